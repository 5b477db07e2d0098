using BusGame.Engine.Core;

namespace BusGame.Engine.Vehicles;

/// <summary>The driving settings shared by every vehicle: today the on-screen controller mode.</summary>
public sealed class VehicleSettings
{
    static VehicleSettings() => ProcessWide.OnReset(static () => Shared = new VehicleSettings());

    public static VehicleSettings Shared { get; private set; } = new();

    public MobileControllerMode MobileController { get; set; } = MobileControllerMode.SteeringWheel;
}
