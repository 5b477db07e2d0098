using System.Numerics;

namespace BusGame.Scenes;

/// <summary>
/// One walk path of the town: its waypoints, whether it loops, and for a path over a zebra crossing the indices of
/// its two kerb waypoints (the road lies between them) and the crossing's centre; -1 and zero otherwise.
/// </summary>
public sealed record CityWalk(Vector3[] Points, bool Looped, int KerbFrom = -1, int KerbTo = -1, Vector3 CrossingCentre = default)
{
    public bool IsCrossing => KerbFrom >= 0;
}
