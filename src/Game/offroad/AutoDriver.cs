using System.Numerics;
using System.Runtime.CompilerServices;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;
using BusGame.Platform;

namespace BusGame.Offroad;

/// <summary>
/// Plays an offroad level by itself, as a player would: it follows the level's road with throttle, brake and
/// steering, slows for bends and stops, and presses the engine, door, fast-forward and instruction buttons when they
/// appear (after a short human pause). It never moves the bus itself.
/// </summary>
public sealed class AutoDriver : Behaviour
{
    /// <summary>Set by the command line (--autodrive) or a test before the scene loads.</summary>
    public static bool Requested
    {
        get => Own.Value.Value;
        set => Own.Value.Value = value;
    }

    private static readonly WorldLocal<StrongBox<bool>> Own = new(static () => new());

    /// <summary>Also press the cutscene skip button (it asks for a rewarded advertisement).</summary>
    public bool PressSkip;

    private readonly RouteFollower _follower = new();
    private float _engineWait;
    private bool _boarded;

    /// <summary>Distance driven along the route, in metres.</summary>
    public float Progress => _follower.Progress;

    /// <summary>True once the completion panel shows.</summary>
    public bool Finished { get; private set; }

    /// <summary>Buttons pressed so far.</summary>
    public int ButtonsPressed => _follower.ButtonsPressed;

    protected override void OnUpdate()
    {
        // An interstitial covers everything until the player closes it; close it as a player would.
        if (AdService.Instance is { IsInterstitialShowing: true } ads)
        {
            Press(ads.InterstitialCloseButton.Owner, 0, static _ => { });
        }

        var c = busoffroad.Instance;
        var bus = c == null ? null : busoffroad.At(c.cars, busoffroad.Bus);
        var vehicle = bus?.GetComponent<VehicleController>();
        var route = c == null ? null : busoffroad.At(c.level, busoffroad.LevelNo)?.GetComponent<OffroadRoute>();
        if (c == null || bus == null || vehicle == null || route == null || route.Points.Length < 2)
        {
            return;
        }

        vehicle.PlayerControlled = false;
        if (c.complete_panel is { IsActiveInWorld: true })
        {
            Finished = true;
            vehicle.Input.Clear();
            return;
        }

        PressButtons(c, vehicle);
        Drive(c, bus, vehicle, route);
    }

    private void PressButtons(busoffroad c, VehicleController vehicle)
    {
        if (PressSkip)
        {
            Press(c.skip_btn, c, static x => x.skip_add());
        }

        if (Press(c.door_btn, c, static x => x.Door()))
        {
            _boarded = true;
        }

        Press(c.door_second_btn, c, static x => x.Door_second());
        Press(c.two_x_btn, c, static x => x.btn_two_x());
        foreach (var panel in c.instruction_2nd)
        {
            if (panel is { IsActiveInWorld: true })
            {
                Press(panel, c, static x => x.ok_btn());
            }
        }

        // The engine button: the controls are up, nothing else to press, and the bus is not held at a stop.
        _engineWait -= Clock.RealDeltaTime;
        bool controlsUp = c.vorn_canvas is { IsActiveInWorld: true };
        bool atStop = c.door_btn is { IsActiveInWorld: true } || c.door_second_btn is { IsActiveInWorld: true } || (c.BusBody?.Drag ?? 0) >= busoffroad.BrakeDrag;
        if (controlsUp && !vehicle.EngineRunning && !atStop && !c.IsFuelLowPanelActive && _engineWait <= 0)
        {
            if (Press(FindButton(c.vorn_canvas, "engine"), c, static x => x.engine()))
            {
                _engineWait = 3f;
            }
        }
    }

    // The fallback is a static call on the controller, so a frame that presses nothing allocates nothing.
    private bool Press<T>(SceneObject? target, T state, Action<T> fallback) => _follower.Press(target, state, fallback);

    // Kept between calls: the engine button is looked for every frame the bus waits with its engine off.
    private readonly List<Button> _buttons = new();

    private SceneObject? FindButton(SceneObject? root, string nameContains)
    {
        if (root == null)
        {
            return null;
        }

        var buttons = _buttons;
        buttons.Clear();
        root.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
        {
            if (b.Owner.Name.Contains(nameContains, StringComparison.OrdinalIgnoreCase))
            {
                return b.Owner;
            }
        }

        // No engine button of its own on the overlay: the operation stands in for it.
        return root;
    }

    private void Drive(busoffroad c, SceneObject bus, VehicleController vehicle, OffroadRoute route)
    {
        bool held = !vehicle.EngineRunning || (c.BusBody?.Drag ?? 0) >= busoffroad.BrakeDrag;
        _follower.Drive(bus, vehicle, route, _boarded ? route.FinalDistance : route.PickupDistance, held);
    }
}
