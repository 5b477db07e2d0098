namespace BusGame.Driving;

/// <summary>
/// Up to three stars for a finished level: one for finishing within the par time, one for a careful drive (at most one
/// knock against a prop or a vehicle and at most two hard stops), one for bringing the doors in on the stop's mark.
/// The stars pay nothing: they are the player's own measure.
/// </summary>
public static class StarRules
{
    public const int MostCollisions = 1;
    public const int MostHardBrakes = 2;

    /// <summary>Metres from the stop's mark that still count as on it.</summary>
    public const float MarkTolerance = 1.5f;

    /// <summary>Deceleration, in m/s², that counts as a hard stop (a calm service stop stays near 2).</summary>
    public const float HardBrakeDeceleration = 5f;

    public static StarScore Score(DriveRecord drive) => new(
        drive.ParSeconds > 0 && drive.Seconds <= drive.ParSeconds,
        drive.Collisions <= MostCollisions && drive.HardBrakes <= MostHardBrakes,
        drive.StopOffset >= 0 && drive.StopOffset <= MarkTolerance);

    /// <summary>What the completion panel says for each star, earned or not.</summary>
    public static string Reason(StarScore score, DriveRecord drive, int star) => star switch
    {
        0 => score.OnTime ? $"On time: {Minutes(drive.Seconds)} (par {Minutes(drive.ParSeconds)})" : $"Over par: {Minutes(drive.Seconds)} (par {Minutes(drive.ParSeconds)})",
        1 => score.Careful ? "Careful driving" : $"{drive.Collisions} knocks, {drive.HardBrakes} hard stops",
        _ => score.OnTheMark ? "Doors on the mark" : $"Stopped {drive.StopOffset:0.0} m off the mark",
    };

    private static string Minutes(double seconds) => $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}";
}
