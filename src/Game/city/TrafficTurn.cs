namespace BusGame.City;

/// <summary>Which way a junction connector leads, for the indicators and the rules of who turns from which lane.</summary>
public enum TrafficTurn
{
    None,
    Straight,
    Left,
    Right,
}
