using BusGame.Engine.Vehicles;
using BusGame.Platform;

namespace BusGame.State;

/// <summary>The player's choice of on-screen driving controls: kept in the progress store, applied to the vehicles.</summary>
public static class DrivingControls
{
    /// <summary>The stored choice (the steering wheel until the player picks the arrows).</summary>
    public static MobileControllerMode Stored => PrefStore.GetInt(PrefKeys.MobileControl) == 1 ? MobileControllerMode.TouchButtons : MobileControllerMode.SteeringWheel;

    /// <summary>Keeps <paramref name="mode"/> as the player's choice and drives with it from now on.</summary>
    public static void Choose(MobileControllerMode mode)
    {
        PrefStore.SetInt(PrefKeys.MobileControl, mode == MobileControllerMode.TouchButtons ? 1 : 0);
        VehicleSettings.Shared.MobileController = mode;
    }

    /// <summary>Drives with the stored choice.</summary>
    public static void ApplyStored() => VehicleSettings.Shared.MobileController = Stored;
}
