using BusGame.Engine.Core;

namespace BusGame.Engine.Vehicles;

/// <summary>Knows the vehicle the player drives; kill-engine and start-engine act on it.</summary>
public static class VehicleManager
{
    private static readonly WorldLocal<State> Own = new(static () => new State());

    /// <summary>The player's vehicle, or null when none is active.</summary>
    public static VehicleController? ActivePlayerVehicle
    {
        get => Own.Value.Active;
        private set => Own.Value.Active = value;
    }

    /// <summary>Raised after <see cref="StartEngine"/>, so the dashboard can pick up a new controller mode.</summary>
    public static event Action<VehicleController>? EngineStarted
    {
        add => Own.Value.EngineStarted += value;
        remove => Own.Value.EngineStarted -= value;
    }

    public static bool HasActivePlayerVehicle => ActivePlayerVehicle != null;

    /// <summary>Stops the active vehicle's engine. Without an active vehicle it does nothing.</summary>
    public static void KillEngine()
    {
        if (ActivePlayerVehicle != null)
        {
            ActivePlayerVehicle.EngineRunning = false;
        }
    }

    /// <summary>Starts the active vehicle's engine again, with the current controller mode.</summary>
    public static void StartEngine()
    {
        var vehicle = ActivePlayerVehicle;
        if (vehicle == null)
        {
            return;
        }

        vehicle.EngineRunning = true;
        Own.Value.EngineStarted?.Invoke(vehicle);
    }

    public static void SetActivePlayerVehicle(VehicleController? vehicle) => ActivePlayerVehicle = vehicle;

    internal static void Release(VehicleController vehicle)
    {
        if (ActivePlayerVehicle == vehicle)
        {
            ActivePlayerVehicle = null;
        }
    }

    private sealed class State
    {
        public VehicleController? Active;
        public Action<VehicleController>? EngineStarted;
    }
}
