using BusGame.Engine.Core;

namespace BusGame.Engine.Vehicles;

/// <summary>The driving settings shared by every vehicle: today the on-screen controller mode.</summary>
public sealed class VehicleSettings
{
    private static readonly WorldLocal<VehicleSettings> Own = new(static () => new VehicleSettings());

    /// <summary>The running world's settings.</summary>
    public static VehicleSettings Shared => Own.Value;

    public MobileControllerMode MobileController { get; set; } = MobileControllerMode.SteeringWheel;
}
