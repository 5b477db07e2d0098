namespace BusGame.Driving;

/// <summary>
/// What a mode's rules tell the driving aids about the run: the fuel and the doors for the cab dashboard, and whether it
/// is dark (headlights come on by themselves) or raining (the wipers run).
/// The offroad controller answers it; the city's controller answers it the same way.
/// </summary>
public interface IDrivingStatus
{
    /// <summary>Fuel left, 0..1.</summary>
    float FuelLevel { get; }

    bool DoorsOpen { get; }

    bool IsDark { get; }

    bool IsRaining { get; }
}
