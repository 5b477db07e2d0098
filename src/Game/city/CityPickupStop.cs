namespace BusGame.City;

/// <summary>
/// A stop on the way that runs by itself: the figure <see cref="Waiting"/> boards as passenger group
/// <see cref="Group"/>, then the finish marker and the route checkpoint are shown.
/// </summary>
public sealed record CityPickupStop(int Group, int Waiting, int FinishMarker, int Checkpoint);
