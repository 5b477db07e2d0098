using BusGame.Engine.Core;

namespace BusGame.City;

/// <summary>
/// The stop lines of the lit junctions on a level's route, in driving order: each one's distance along the route,
/// its junction's lights and whether the route comes to it along x.
/// </summary>
public sealed class CityStopLines : Component
{
    public float[] Distances = Array.Empty<float>();
    public CityTrafficLight?[] Lights = Array.Empty<CityTrafficLight?>();
    public bool[] AlongX = Array.Empty<bool>();
}
