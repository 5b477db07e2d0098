using BusGame.Driving;

namespace BusGame.Offroad;

/// <summary>What the cab dashboard and the route aids read from the run.</summary>
public partial class busoffroad : IDrivingStatus
{
    float IDrivingStatus.FuelLevel => Fuel;

    // The door flag says the next press opens them: false while they stand open.
    bool IDrivingStatus.DoorsOpen => !door;

    bool IDrivingStatus.IsDark => night_directional_light != null && night_directional_light.ActiveSelf;

    // No offroad level has rain yet; the ambience work will answer this.
    bool IDrivingStatus.IsRaining => false;
}
