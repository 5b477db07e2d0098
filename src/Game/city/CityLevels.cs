namespace BusGame.City;

/// <summary>
/// The city levels as the controller plays them, by level index, and the timings and amounts every level shares.
/// The scene builder reads the same table to know which slots each level needs.
/// </summary>
public static class CityLevels
{
    public const int CompletionCoins = 450;

    /// <summary>Drag of a bus stopped by a route volume (with its engine off).</summary>
    public const float BrakeDrag = 5f;

    /// <summary>Drag of a bus handed back to the player.</summary>
    public const float DriveDrag = 0.05f;

    /// <summary>Drag that holds the bus behind the pause panel.</summary>
    public const float PauseDrag = 30f;

    /// <summary>Drag of the bus when the player shuts the doors again at the final stop.</summary>
    public const float FinalStopDrag = 0.22f;

    public const double TopBannerDelay = 0.2;

    /// <summary>The intro checks after its first second whether it was stopped meanwhile.</summary>
    public const double IntroCheckDelay = 1;

    public const double BoardingWalkDelay = 2;
    public const double BoardingSeconds = 15;
    public const double AlightingWalkDelay = 2;
    public const double AlightingSeconds = 6;
    public const double FinalStopButtonDelay = 1;

    public const double PickupDoorDelay = 3;
    public const double PickupBoardingSeconds = 10;
    public const double PickupDepartureDelay = 3;

    /// <summary>Fast-forward during boarding.</summary>
    public const float FastForwardScale = 2f;

    public static readonly CityLevel[] All =
    {
        new(1, IntroSeconds: null, StartsDriving: false, RideCutscene: 0, RideCutsceneSeconds: 16,
            BoardingGroup: 0, WaitingPassengers: new[] { 0, 6 }, DepartureSeconds: 3, DepartureCheckpoint: 0, AlightingGroup: 0),
        new(2, IntroSeconds: 9, StartsDriving: false, RideCutscene: 1, RideCutsceneSeconds: 8,
            BoardingGroup: 1, WaitingPassengers: new[] { 1 }, DepartureSeconds: 3, DepartureCheckpoint: 1, AlightingGroup: 1,
            PickupStop: new(Group: 2, Waiting: 2, FinishMarker: 0, Checkpoint: 2)),
        new(3, IntroSeconds: 7, StartsDriving: false, RideCutscene: 2, RideCutsceneSeconds: 8,
            BoardingGroup: 3, WaitingPassengers: new[] { 3 }, DepartureSeconds: 3, DepartureCheckpoint: 3, AlightingGroup: 2),
        new(4, IntroSeconds: 27, StartsDriving: false, RideCutscene: null, RideCutsceneSeconds: 0,
            BoardingGroup: 0, WaitingPassengers: new[] { 4 }, DepartureSeconds: 3, DepartureCheckpoint: 4, AlightingGroup: 0),
        new(5, IntroSeconds: 16, StartsDriving: true, RideCutscene: null, RideCutsceneSeconds: 0,
            BoardingGroup: 1, WaitingPassengers: new[] { 5 }, DepartureSeconds: 1, DepartureCheckpoint: 5, AlightingGroup: 1,
            DestinationMarker: 6),
    };

    public static int Count => All.Length;

    /// <summary>The level at <paramref name="levelNo"/>, or null for an index the game has no level for.</summary>
    public static CityLevel? Of(int levelNo) => levelNo >= 0 && levelNo < All.Length ? All[levelNo] : null;
}
