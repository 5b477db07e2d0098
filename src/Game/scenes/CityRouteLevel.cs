namespace BusGame.Scenes;

/// <summary>
/// Where one city level drives in the town: the junctions it passes (grid nodes, in order), the stop it starts at
/// (boarding there, or driving off from it on a level that boards on the way), the optional pick-up stop, the
/// distance along the route of the ride cutscene's volume, and the terminal it ends at.
/// </summary>
public sealed record CityRouteLevel(
    string Title,
    (int Col, int Row)[] Nodes,
    string StartStop,
    string? PickupStop,
    float? RideCutsceneAt,
    string Terminal,
    string[] Captions);
