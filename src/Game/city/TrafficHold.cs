namespace BusGame.City;

/// <summary>What a car's speed is held by this frame.</summary>
public enum TrafficHold
{
    Free,
    Car,
    Obstacle,
    Light,
    GiveWay,
    JunctionBusy,
}
