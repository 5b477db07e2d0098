using BusGame.Engine.Interface;

namespace BusGame.Engine.Vehicles;

/// <summary>
/// The driver's demands that a vehicle reads each step: throttle and brake 0 to 1, steering -1 (left) to 1 (right),
/// and the service brake (Space) that only ever slows the vehicle, whichever way it rolls.
/// <see cref="ReadDevices"/> fills them from the keyboard (with ramps, so a key steers like a stick), the gamepad
/// and the on-screen controls; code (tests, cutscenes, traffic) can set them directly instead.
/// </summary>
public sealed class VehicleInput
{
    private const float DeadZone = 0.12f;
    private float _throttle;
    private float _brake;
    private float _handbrake;
    private float _steer;

    public float Throttle
    {
        get => _throttle;
        set => _throttle = Clamp01(value);
    }

    public float Brake
    {
        get => _brake;
        set => _brake = Clamp01(value);
    }

    /// <summary>Brakes in either direction and never selects reverse, 0 to 1.</summary>
    public float Handbrake
    {
        get => _handbrake;
        set => _handbrake = Clamp01(value);
    }

    public float Steer
    {
        get => _steer;
        set => _steer = float.IsNaN(value) ? 0 : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>How fast a held key moves the steering towards full lock, per second.</summary>
    public float SteerRamp { get; set; } = 2.5f;

    /// <summary>How fast the steering comes back to the centre when the keys are released, per second.</summary>
    public float SteerReturn { get; set; } = 4f;

    public float PedalRamp { get; set; } = 3f;

    public float PedalRelease { get; set; } = 6f;

    /// <summary>How fast Space brings the brake on, per second: a key is all or nothing, and a brake must bite at once.</summary>
    public float HandbrakeRamp { get; set; } = 10f;

    public void Clear()
    {
        _throttle = _brake = _handbrake = _steer = 0;
    }

    /// <summary>Reads keyboard, gamepad and on-screen controls for one frame of <paramref name="deltaSeconds"/>.</summary>
    public void ReadDevices(float deltaSeconds)
    {
        float dt = MathF.Max(0, deltaSeconds);
        if (Input.GameInputSuspended)
        {
            // Nothing reaches the bus through a full-screen cover: let go of every control.
            _steer = MoveTowards(_steer, 0, SteerReturn * dt);
            _throttle = Ramp(_throttle, false, dt);
            _brake = Ramp(_brake, false, dt);
            _handbrake = Ramp(_handbrake, false, dt);
            return;
        }

        bool left = KeyBindings.Held(InputAction.SteerLeft);
        bool right = KeyBindings.Held(InputAction.SteerRight);
        bool accelerate = KeyBindings.Held(InputAction.Accelerate);
        bool brake = KeyBindings.Held(InputAction.Brake);
        bool handbrake = KeyBindings.Held(InputAction.Handbrake);

        float? wheelSteer = null;
        foreach (var w in OnScreenDriveControls.Wheels)
        {
            w.Track(dt);
            if (w.IsHeld || w.Rotation != 0)
            {
                wheelSteer = w.Steer;
            }
        }

        foreach (var b in OnScreenDriveControls.Buttons)
        {
            if (!b.IsHeld)
            {
                continue;
            }

            switch (b.Action)
            {
                case DriveAction.Accelerate:
                    accelerate = true;
                    break;
                case DriveAction.Brake:
                    brake = true;
                    break;
                case DriveAction.SteerLeft:
                    left = true;
                    break;
                case DriveAction.SteerRight:
                    right = true;
                    break;
            }
        }

        // Steering: an analogue source wins; keys ramp towards their target like a stick would move.
        float stick = Input.GetAxis("Gamepad LX");
        if (wheelSteer is { } ws)
        {
            _steer = ws;
        }
        else if (MathF.Abs(stick) > DeadZone)
        {
            _steer = Math.Clamp(stick, -1f, 1f);
        }
        else
        {
            float target = (right ? 1f : 0f) - (left ? 1f : 0f);
            float rate = target == 0 || MathF.Sign(target) != MathF.Sign(_steer) && _steer != 0 ? SteerReturn : SteerRamp;
            _steer = MoveTowards(_steer, target, rate * dt);
        }

        float rt = Input.GetAxis("Gamepad RT");
        float lt = Input.GetAxis("Gamepad LT");
        _throttle = rt > DeadZone ? Clamp01(rt) : Ramp(_throttle, accelerate, dt);
        _brake = lt > DeadZone ? Clamp01(lt) : Ramp(_brake, brake, dt);
        _handbrake = handbrake ? MoveTowards(_handbrake, 1, HandbrakeRamp * dt) : MoveTowards(_handbrake, 0, PedalRelease * dt);
    }

    private float Ramp(float value, bool held, float dt) => held ? MoveTowards(value, 1, PedalRamp * dt) : MoveTowards(value, 0, PedalRelease * dt);

    private static float MoveTowards(float value, float target, float maxStep)
    {
        float delta = target - value;
        return MathF.Abs(delta) <= maxStep ? target : value + MathF.CopySign(maxStep, delta);
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);
}
