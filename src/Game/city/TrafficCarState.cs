namespace BusGame.City;

/// <summary>Where a pooled car is in its life: waiting in the pool, driving its lanes, or knocked about by a hit.</summary>
public enum TrafficCarState
{
    Pooled,
    Driving,
    Hit,
}
