using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Vehicles;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Driving;

/// <summary>
/// Keeps the player's driving view: restores it from the store when the drive starts and writes it back whenever
/// the player cycles to another one (the camera key or its button).
/// </summary>
public sealed class CameraChoice : Behaviour
{
    public DrivingCamera? rig;

    protected override void OnCreated()
    {
        if (rig == null)
        {
            return;
        }

        int stored = PrefStore.GetInt(PrefKeys.CameraView);
        rig.SetView(Enum.IsDefined((CameraView)stored) ? (CameraView)stored : CameraView.Chase);
        rig.ViewChanged += Keep;
    }

    protected override void OnDestroyed()
    {
        if (rig != null)
        {
            rig.ViewChanged -= Keep;
        }
    }

    /// <summary>The camera button's operation.</summary>
    public void Cycle() => rig?.Cycle();

    private bool _padDown;

    // The gamepad's right stick click cycles too (the keyboard's C comes through the button's shortcut).
    protected override void OnUpdate()
    {
        bool down = Input.GetAxis("Gamepad RS") > 0.5f;
        if (down && !_padDown && !Input.GameInputSuspended)
        {
            Cycle();
        }

        _padDown = down;
    }

    private static void Keep(CameraView view) => PrefStore.SetInt(PrefKeys.CameraView, (int)view);
}
