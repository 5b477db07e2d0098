namespace BusGame.City;

/// <summary>
/// What the city level controller does differently on one level. <see cref="IntroSeconds"/> is how long the opening
/// cutscene runs after its first second (null: the level opens at the station with its start button instead).
/// A level that <see cref="StartsDriving"/> hands the bus over when its intro ends and boards its passengers at a
/// pick-up volume on the way. <see cref="RideCutscene"/> is the slot of its mid-route cutscene (null: none).
/// The groups are the children of the bus's passenger holders that board, sit and alight; the waiting figures
/// are the stop's passengers that disappear when boarding starts.
/// </summary>
public sealed record CityLevel(
    int Number,
    double? IntroSeconds,
    bool StartsDriving,
    int? RideCutscene,
    double RideCutsceneSeconds,
    int BoardingGroup,
    int[] WaitingPassengers,
    double DepartureSeconds,
    int DepartureCheckpoint,
    int AlightingGroup,
    int? DestinationMarker = null,
    CityPickupStop? PickupStop = null)
{
    /// <summary>The level opens at the station: its station camera is shown until the bus leaves the boarding stop.</summary>
    public bool OpensAtStation => IntroSeconds is null;
}
