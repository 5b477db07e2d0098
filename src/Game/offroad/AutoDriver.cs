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

    public float CruiseSpeed = 13.5f;
    public float StopDeceleration = 1.4f;
    public float CornerGrip = 2.2f;

    /// <summary>Seconds between a button appearing and the driver pressing it.</summary>
    public float ReactionTime = 0.7f;

    /// <summary>Also press the cutscene skip button (it asks for a rewarded advertisement).</summary>
    public bool PressSkip;

    private readonly Dictionary<SceneObject, float> _seen = new();
    private float _s = float.NaN;
    private float _stuck;
    private float _engineWait;
    private bool _boarded;

    /// <summary>Distance driven along the route, in metres.</summary>
    public float Progress => float.IsNaN(_s) ? 0 : _s;

    /// <summary>True once the completion panel shows.</summary>
    public bool Finished { get; private set; }

    /// <summary>Buttons pressed so far.</summary>
    public int ButtonsPressed { get; private set; }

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

    /// <summary>Presses the button on or under <paramref name="target"/> once it has been visible for the reaction time; calls <paramref name="fallback"/> when it has no button.</summary>
    // The fallback is a static call on the controller, so a frame that presses nothing allocates nothing.
    private bool Press<T>(SceneObject? target, T state, Action<T> fallback)
    {
        if (target is not { IsActiveInWorld: true })
        {
            if (target != null)
            {
                _seen.Remove(target);
            }

            return false;
        }

        float now = (float)Clock.RealTime;
        if (!_seen.TryGetValue(target, out float since))
        {
            _seen[target] = now;
            return false;
        }

        if (now - since < ReactionTime)
        {
            return false;
        }

        _seen.Remove(target);
        var button = target.GetComponent<Button>() ?? target.GetComponentInChildren<Button>();
        if (button == null || !button.Press())
        {
            fallback(state);
        }

        ButtonsPressed++;
        return true;
    }

    private static SceneObject? FindButton(SceneObject? root, string nameContains)
    {
        if (root == null)
        {
            return null;
        }

        var buttons = new List<Button>();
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
        var input = vehicle.Input;
        var position = bus.Transform.Position;
        _s = float.IsNaN(_s) ? route.Project(position, route.StartDistance, route.Length) : route.Project(position, _s);
        float drag = c.BusBody?.Drag ?? 0;
        if (!vehicle.EngineRunning || drag >= busoffroad.BrakeDrag)
        {
            input.Throttle = 0;
            input.Brake = 0;
            input.Steer = 0;
            _stuck = 0;
            return;
        }

        float speed = vehicle.ForwardSpeed;

        // Pure pursuit on a point ahead.
        float ahead = 7f + (MathF.Max(0, speed) * 0.8f);
        var target = route.PointAt(_s + ahead);
        var local = bus.Transform.InverseTransformPoint(target);
        float rightward = -local.X;
        float alpha = MathF.Atan2(rightward, MathF.Max(0.1f, local.Z));
        const float wheelbase = 6f;
        float steerDeg = MathF.Atan(2 * wheelbase * MathF.Sin(alpha) / ahead) * 180f / MathF.PI;
        float limit = vehicle.MaxSteerAngle + ((vehicle.HighSpeedSteerAngle - vehicle.MaxSteerAngle) * Math.Clamp(MathF.Abs(speed) / MathF.Max(0.1f, vehicle.SteerFadeSpeed), 0f, 1f));
        input.Steer = Math.Clamp(steerDeg / MathF.Max(1f, limit), -1f, 1f);

        // Speed: cruise, slow for the sharpest bend ahead, and come to the next stop gently.
        float wanted = MathF.Min(CruiseSpeed, (vehicle.MaxSpeed / 3.6f) - 1f);
        var here = route.DirectionAt(_s);
        for (float d = 10; d <= 60; d += 10)
        {
            var there = route.DirectionAt(_s + d);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(here, there), -1f, 1f));
            if (turn > 0.05f)
            {
                float radius = d / turn;
                wanted = MathF.Min(wanted, MathF.Sqrt(CornerGrip * radius) + (d * 0.08f));
            }
        }

        float stopAt = _boarded ? route.FinalDistance : route.PickupDistance;
        float toStop = stopAt - _s;
        wanted = MathF.Min(wanted, MathF.Sqrt(2 * StopDeceleration * MathF.Max(0, toStop - 3)) + 2.5f);
        wanted = MathF.Max(wanted, 2.5f);

        float error = wanted - speed;
        input.Throttle = Math.Clamp(error * 0.6f, 0f, 1f);
        input.Brake = Math.Clamp(-error * 0.35f, 0f, 1f);
        if (speed < -0.2f)
        {
            // Rolled back: throttle pulls it out of reverse.
            input.Brake = 0;
            input.Throttle = 1;
        }

        _stuck = speed < 0.5f && input.Throttle > 0.5f ? _stuck + Clock.DeltaTime : 0;
        if (_stuck > 8f)
        {
            Log.Warning($"Autodrive: the bus has not moved for 8 s at {_s:0} m of {route.Length:0} m.");
            _stuck = 0;
        }
    }
}
