namespace BusGame.Driving;

/// <summary>
/// What a mode's rules tell the driving aids about the run: the fuel and the doors for the cab dashboard.
/// The offroad controller answers it; the city's controller answers it the same way.
/// </summary>
public interface IDrivingStatus
{
    /// <summary>Fuel left, 0..1.</summary>
    float FuelLevel { get; }

    bool DoorsOpen { get; }
}
