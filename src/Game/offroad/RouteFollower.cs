using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;

namespace BusGame.Offroad;

/// <summary>
/// What the route-following drivers of both modes share: pressing a button as a player would (after a short human
/// pause, through the button itself), and driving the bus's own controls along a route's centre line, slowing for
/// bends and coming gently to a stop at a given distance along it.
/// </summary>
public sealed class RouteFollower
{
    public float CruiseSpeed = 13.5f;
    public float StopDeceleration = 1.4f;
    public float CornerGrip = 2.2f;

    /// <summary>Metres ahead of the bus it steers for, at a standstill and for each m/s of speed.</summary>
    public float LookAhead = 7f;

    public float LookAheadPerSpeed = 0.8f;

    /// <summary>
    /// A cap on the speed for the next <see cref="Drive"/>, in m/s, from what the driver sees ahead (a red light); near
    /// zero it brakes the bus to a stand. Infinite: no cap.
    /// </summary>
    public float SpeedCap = float.PositiveInfinity;

    /// <summary>Seconds between a button appearing and the driver pressing it.</summary>
    public float ReactionTime = 0.7f;

    private readonly Dictionary<SceneObject, float> _seen = new();
    private float _s = float.NaN;
    private float _stuck;

    /// <summary>Distance driven along the route, in metres.</summary>
    public float Progress => float.IsNaN(_s) ? 0 : _s;

    public int ButtonsPressed { get; private set; }

    /// <summary>Presses the button on or under <paramref name="target"/> once it has been visible for the reaction time; calls <paramref name="fallback"/> when it has no button.</summary>
    // The fallback is a static call on the state, so a frame that presses nothing allocates nothing.
    public bool Press<T>(SceneObject? target, T state, Action<T> fallback)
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

    /// <summary>
    /// One frame of driving along <paramref name="route"/> towards a stop at <paramref name="stopAt"/> metres.
    /// A <paramref name="held"/> bus (engine off, braked at a stop) gets no input.
    /// </summary>
    public void Drive(SceneObject bus, VehicleController vehicle, OffroadRoute route, float stopAt, bool held)
    {
        var input = vehicle.Input;
        var position = bus.Transform.Position;
        _s = float.IsNaN(_s) ? route.Project(position, route.StartDistance, route.Length) : route.Project(position, _s);
        if (held)
        {
            input.Throttle = 0;
            input.Brake = 0;
            input.Handbrake = 0;
            input.Steer = 0;
            _stuck = 0;
            return;
        }

        float speed = vehicle.ForwardSpeed;

        // Judged on the pedals the bus last had, after anything that overrode this follower (a driver yielding to traffic).
        _stuck = speed < 0.5f && input.Throttle > 0.5f ? _stuck + Clock.DeltaTime : 0;
        if (_stuck > 8f)
        {
            Log.Warning($"Autodrive: the bus has not moved for 8 s at {_s:0} m of {route.Length:0} m.");
            _stuck = 0;
        }

        // Pure pursuit on a point ahead.
        float ahead = LookAhead + (MathF.Max(0, speed) * LookAheadPerSpeed);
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

        float toStop = stopAt - _s;
        wanted = MathF.Min(wanted, MathF.Sqrt(2 * StopDeceleration * MathF.Max(0, toStop - 3)) + 2.5f);
        wanted = MathF.Max(wanted, 2.5f);

        bool capped = SpeedCap < wanted;
        wanted = MathF.Min(wanted, SpeedCap);

        float error = wanted - speed;
        input.Throttle = Math.Clamp(error * 0.6f, 0f, 1f);
        input.Brake = Math.Clamp(-error * 0.35f, 0f, 1f);
        input.Handbrake = 0;
        if (capped && SpeedCap < 0.6f)
        {
            // Held on the service brake: the pedal brake at a standstill would select reverse and back the bus up.
            input.Throttle = 0;
            input.Brake = 0;
            input.Handbrake = 1;
        }
        if (speed < -0.2f && !capped)
        {
            // Rolled back: throttle pulls it out of reverse.
            input.Brake = 0;
            input.Throttle = 1;
        }

    }
}
