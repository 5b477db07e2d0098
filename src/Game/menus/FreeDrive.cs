using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Menus;

/// <summary>The practice ground: switches on the chosen bus, applies the chosen controls, and takes the player home.</summary>
public class FreeDrive : Behaviour
{
    /// <summary>One driveable bus per garage bus, by index.</summary>
    public SceneObject?[] buses = Array.Empty<SceneObject?>();
    public ChaseCamera? chaseCamera;

    /// <summary>The bus being driven.</summary>
    public SceneObject? Bus { get; private set; }

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1;
        int index = PrefStore.GetInt(PrefKeys.CurrentPlayer);
        if (index < 0 || index >= buses.Length)
        {
            Log.Warning($"Stored bus {index} is not on the practice ground; driving bus 0.");
            index = 0;
        }

        for (int i = 0; i < buses.Length; i++)
        {
            buses[i]?.SetActive(i == index);
        }

        Bus = index < buses.Length ? buses[index] : null;
        DrivingControls.ApplyStored();
        if (Bus?.GetComponent<VehicleController>() is { } vehicle)
        {
            VehicleManager.SetActivePlayerVehicle(vehicle);
            vehicle.EngineRunning = true;
        }

        if (chaseCamera != null && Bus != null)
        {
            chaseCamera.Target = Bus;
            chaseCamera.Snap();
        }
    }

    /// <summary>The practice ground is gameplay: coming home from it opens the menu on its main panel, as a level's home does.</summary>
    public void home()
    {
        PrefStore.SetInt(PrefKeys.mainmenucheck, 1);
        World.LoadScene(GameSceneNames.MainMenu);
    }
}
