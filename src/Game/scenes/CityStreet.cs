namespace BusGame.Scenes;

/// <summary>
/// One street of the town along a grid line: along x on row <see cref="Line"/> (<see cref="AlongX"/>) or along z on
/// column <see cref="Line"/>, with its lane count (two or four), lane width and speed limit in km/h.
/// </summary>
public sealed record CityStreet(string Name, bool AlongX, int Line, int Lanes, float LaneWidth, float SpeedLimit)
{
    public float HalfWidth => Lanes * LaneWidth / 2f;
}
