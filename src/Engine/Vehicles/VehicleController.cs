using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;
using Jitter2.LinearMath;

namespace BusGame.Engine.Vehicles;

/// <summary>
/// A raycast vehicle on the rigid body of its object: each wheel is a ray with a spring-damper, tyre grip limited by
/// the load, engine force from the maximum torque through an automatic gearbox, speed-sensitive steering, a
/// maximum speed and a hold brake that keeps a stopped vehicle still on a slope. Forces are applied just before each
/// fixed step. With the engine off there is no drive force whatever the input.
/// </summary>
public sealed class VehicleController : Behaviour, IPhysicsStepListener
{
    private const float Gravity = 9.81f;

    /// <summary>False: the engine gives no force at all (the bus is held by its drag and the hold brake).</summary>
    public bool EngineRunning = true;

    /// <summary>Maximum engine torque in newton-metres; takes effect at the next step.</summary>
    public float MaxEngineTorque = 200f;

    /// <summary>Top speed in km/h; takes effect at the next step.</summary>
    public float MaxSpeed = 60f;

    /// <summary>Top speed backwards in km/h (also capped by <see cref="MaxSpeed"/>).</summary>
    public float MaxReverseSpeed = 15f;

    /// <summary>Axle ratio: the drive force is torque × gear ratio × final drive ÷ wheel radius.</summary>
    public float FinalDrive = 90f;

    /// <summary>The gearbox, first gear first; each gear covers an equal share of the top speed.</summary>
    public float[] GearRatios = { 2.6f, 2.0f, 1.6f, 1.3f, 1.1f };

    /// <summary>
    /// Share of <see cref="MaxEngineTorque"/> the engine gives at evenly spaced engine speeds, from pulling away in a
    /// gear to the top of that gear; one value is a flat curve.
    /// </summary>
    public float[] TorqueCurve = { 1f };

    /// <summary>Steering lock at walking pace, in degrees.</summary>
    public float MaxSteerAngle = 35f;

    /// <summary>Steering lock at <see cref="SteerFadeSpeed"/> and above, in degrees.</summary>
    public float HighSpeedSteerAngle = 9f;

    /// <summary>Speed in m/s at which the steering has narrowed to <see cref="HighSpeedSteerAngle"/>.</summary>
    public float SteerFadeSpeed = 22f;

    /// <summary>
    /// At speed, the steering asks the tyres for at most this share of their grip (0: no limit), so a key slammed to
    /// full lock turns the bus as hard as it can hold instead of sliding or tipping it.
    /// </summary>
    public float CorneringLimit;

    /// <summary>How fast the front wheels follow the steering demand, in degrees a second.</summary>
    public float SteerSpeed = 120f;

    /// <summary>Tyre friction coefficient: the largest tyre force is this times the load.</summary>
    public float Grip = 1.0f;

    /// <summary>Natural frequency of the suspension in hertz; the spring follows from the mass.</summary>
    public float SuspensionFrequency = 1.4f;

    /// <summary>Share of critical damping of the suspension.</summary>
    public float SuspensionDamping = 0.45f;

    /// <summary>Anti-roll bar stiffness relative to one wheel's spring.</summary>
    public float AntiRoll = 1.2f;

    /// <summary>
    /// Where the tyre forces act, from the contact patch (0) to the height of the centre of mass (1): higher
    /// means less roll, which keeps a tall bus on its wheels in a hard turn.
    /// </summary>
    public float TyreForceHeight = 0.65f;

    /// <summary>Braking deceleration at full brake, in m/s².</summary>
    public float BrakeDeceleration = 7f;

    /// <summary>Seconds the brake must be held at a standstill before the gearbox selects reverse.</summary>
    public float ReverseDelay = 0.35f;

    /// <summary>Below this speed in m/s with no drive demand, the hold brake keeps the vehicle still.</summary>
    public float HoldSpeed = 0.8f;

    /// <summary>Read the keyboard, gamepad and on-screen controls every frame (false: code sets <see cref="Input"/>).</summary>
    public bool PlayerControlled = true;

    /// <summary>Becomes the active player vehicle while enabled.</summary>
    public bool IsPlayerVehicle = true;

    public List<Wheel> Wheels = new();

    private RigidBody? _body;
    private PhysicsSystem? _physics;
    private float _steerAngle;
    private float _brakeHeldAtRest;

    public VehicleInput Input { get; private set; } = new();

    public RigidBody? Body => _body;

    /// <summary>Speed along the vehicle's forward axis in m/s (negative backwards).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Unsigned speed in km/h, for the dashboard.</summary>
    public float SpeedKmh => MathF.Abs(ForwardSpeed) * 3.6f;

    public bool InReverse { get; private set; }

    /// <summary>1 to 5 forward, 0 in reverse.</summary>
    public int Gear { get; private set; } = 1;

    public string GearLabel => InReverse ? "R" : Gear.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int GroundedWheels { get; private set; }

    /// <summary>Drive force at the wheels this step, in newtons (for tests and sound).</summary>
    public float DriveForce { get; private set; }

    /// <summary>Adds a wheel; left wheels have positive X. Wheels are paired left then right per axle for the anti-roll bars.</summary>
    public Wheel AddWheel(Vector3 localPosition, float radius, bool steers, bool driven, float suspensionLength = 0.5f)
    {
        var wheel = new Wheel { LocalPosition = localPosition, Radius = radius, Steers = steers, Driven = driven, SuspensionLength = suspensionLength };
        Wheels.Add(wheel);
        return wheel;
    }

    protected override void OnEnabled()
    {
        _body = GetComponent<RigidBody>();
        if (_body == null)
        {
            Log.Error($"VehicleController on '{Name}' needs a RigidBody on the same object.");
            return;
        }

        // Re-activating a vehicle hands it back ready to drive.
        EngineRunning = true;
        InReverse = false;
        _brakeHeldAtRest = 0;
        _physics = World.GetSystem<PhysicsSystem>();
        _physics.AddStepListener(this);
        if (IsPlayerVehicle)
        {
            VehicleManager.SetActivePlayerVehicle(this);
        }
    }

    protected override void OnDisabled()
    {
        _physics?.RemoveStepListener(this);
        Input.Clear();
        VehicleManager.Release(this);
    }

    protected override void OnUpdate()
    {
        if (PlayerControlled)
        {
            Input.ReadDevices(Clock.DeltaTime);
        }

        UpdateWheelModels();
    }

    protected internal override void Copied()
    {
        Input = new VehicleInput();
        var wheels = new List<Wheel>(Wheels.Count);
        foreach (var w in Wheels)
        {
            wheels.Add(w.Clone());
        }

        Wheels = wheels;
        _body = null;
        _physics = null;
    }

    void IPhysicsStepListener.BeforePhysicsStep(float dt)
    {
        var body = _body;
        var jb = body?.Jitter;
        if (body == null || jb == null || body.IsKinematic || Wheels.Count == 0 || !IsActiveAndEnabled)
        {
            return;
        }

        var position = jb.Position.ToN();
        var rotation = jb.Orientation.ToN();
        var velocity = jb.Velocity.ToN();
        var angular = jb.AngularVelocity.ToN();
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(-Vector3.UnitX, rotation);
        float mass = body.Mass;
        float wheelMass = mass / Wheels.Count;
        float spring = wheelMass * MathF.Pow(2 * MathF.PI * SuspensionFrequency, 2);
        float damper = 2 * SuspensionDamping * MathF.Sqrt(spring * wheelMass);

        float forwardSpeed = Vector3.Dot(velocity, forward);
        ForwardSpeed = forwardSpeed;

        // Automatic gearbox with reverse: hold the brake at a standstill to back up, press the throttle to go forward.
        float throttleIn = Input.Throttle;
        float brakeIn = Input.Brake;
        float handbrake = Input.Handbrake;
        if (InReverse)
        {
            if (throttleIn > 0.05f && forwardSpeed > -0.5f)
            {
                InReverse = false;
            }
        }
        else if (brakeIn > 0.05f && throttleIn <= 0.05f && handbrake <= 0.05f && MathF.Abs(forwardSpeed) < 0.5f)
        {
            _brakeHeldAtRest += dt;
            if (_brakeHeldAtRest >= ReverseDelay)
            {
                InReverse = true;
                _brakeHeldAtRest = 0;
            }
        }
        else
        {
            _brakeHeldAtRest = 0;
        }

        float drive = InReverse ? brakeIn : throttleIn;
        float brake = InReverse ? throttleIn : brakeIn;
        if (handbrake > 0.05f)
        {
            // The service brake wins over any pedal: it stops the bus whichever way it is going.
            brake = MathF.Max(brake, handbrake);
            drive = 0;
        }

        if (!EngineRunning)
        {
            drive = 0;
        }

        float topSpeed = MathF.Max(0, MaxSpeed) / 3.6f;
        float limit = InReverse ? MathF.Min(topSpeed, MathF.Max(0, MaxReverseSpeed) / 3.6f) : topSpeed;
        float speedAlong = InReverse ? -forwardSpeed : forwardSpeed;
        float gearSpan = MathF.Max(0.1f, topSpeed / GearRatios.Length);
        Gear = InReverse ? 0 : Math.Clamp(1 + (int)(MathF.Max(0, forwardSpeed) / gearSpan), 1, GearRatios.Length);
        int gearIndex = Math.Max(Gear, 1) - 1;
        float ratio = GearRatios[gearIndex];

        // Engine speed: from rest (or from the shift down) to the top of the gear's band, where it shifts up.
        float revs = Math.Clamp(MathF.Abs(speedAlong) / (gearSpan * (gearIndex + 1)), 0f, 1f);
        float torqueShare = SampleTorqueCurve(revs);

        // Taper the drive over the last 2 % of the top speed so the vehicle settles on it instead of overshooting.
        float taper = limit > 0 ? Math.Clamp((limit - speedAlong) / MathF.Max(0.3f, limit * 0.02f), 0f, 1f) : 0f;
        int drivenGrounded = 0;

        // Steering: narrower at speed; positive turns towards the right.
        float steerLimit = MaxSteerAngle + ((HighSpeedSteerAngle - MaxSteerAngle) * Math.Clamp(MathF.Abs(forwardSpeed) / MathF.Max(0.1f, SteerFadeSpeed), 0f, 1f));
        if (CorneringLimit > 0 && MathF.Abs(forwardSpeed) > 1f)
        {
            float grippy = MathF.Atan(Wheelbase() * CorneringLimit * Grip * Gravity / (forwardSpeed * forwardSpeed)) * (180f / MathF.PI);
            steerLimit = MathF.Min(steerLimit, grippy);
        }

        float steerTarget = Input.Steer * steerLimit;
        float steerStep = SteerSpeed * dt;
        _steerAngle = MathF.Abs(steerTarget - _steerAngle) <= steerStep ? steerTarget : _steerAngle + MathF.CopySign(steerStep, steerTarget - _steerAngle);

        // Suspension first: the loads decide how much grip each tyre has. The wheels' rays share one look through
        // the world for what lies under the vehicle.
        var underMin = new Vector3(float.MaxValue);
        var underMax = new Vector3(float.MinValue);
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            var attach = position + Vector3.Transform(w.LocalPosition, rotation);
            var end = attach - (up * (w.SuspensionLength + w.Radius));
            underMin = Vector3.Min(underMin, Vector3.Min(attach, end));
            underMax = Vector3.Max(underMax, Vector3.Max(attach, end));
        }

        _physics!.GatherForRays(underMin - new Vector3(0.05f), underMax + new Vector3(0.05f), ~0, body);
        int grounded = 0;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            var attach = position + Vector3.Transform(w.LocalPosition, rotation);
            float reach = w.SuspensionLength + w.Radius;
            w.SteerAngle = w.Steers ? _steerAngle : 0;
            if (_physics.RaycastGathered(attach, -up, reach, out var hit))
            {
                w.IsGrounded = true;
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal;
                w.Compression = Math.Clamp(reach - hit.Distance, 0, w.SuspensionLength);
                grounded++;
                if (w.Driven)
                {
                    drivenGrounded++;
                }
            }
            else
            {
                w.IsGrounded = false;
                w.Compression = 0;
            }

            float rate = (w.Compression - w.PreviousCompression) / dt;
            w.PreviousCompression = w.Compression;
            w.Load = w.IsGrounded ? MathF.Max(0, (spring * w.Compression) + (damper * rate)) : 0;
        }

        GroundedWheels = grounded;

        // Anti-roll bars between the left and right wheel of each axle.
        for (int i = 0; i + 1 < Wheels.Count; i += 2)
        {
            var l = Wheels[i];
            var r = Wheels[i + 1];
            float bar = (l.Compression - r.Compression) * spring * AntiRoll;
            if (l.IsGrounded)
            {
                l.Load = MathF.Max(0, l.Load + bar);
            }

            if (r.IsGrounded)
            {
                r.Load = MathF.Max(0, r.Load - bar);
            }
        }

        float engineForce = drive * taper * torqueShare * MathF.Max(0, MaxEngineTorque) * ratio * FinalDrive / MathF.Max(0.1f, Wheels[0].Radius);
        DriveForce = drivenGrounded > 0 ? engineForce : 0;
        bool holding = drive <= 0.01f && MathF.Abs(forwardSpeed) < HoldSpeed;
        var gravity = _physics!.Gravity;

        var totalForce = Vector3.Zero;
        var totalTorque = Vector3.Zero;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            if (!w.IsGrounded)
            {
                continue;
            }

            var n = w.ContactNormal;
            var p = w.ContactPoint;
            var suspension = up * w.Load;
            totalForce += suspension;
            totalTorque += Vector3.Cross(p - position, suspension);

            // The tyre's frame on the ground.
            var heading = forward;
            if (w.SteerAngle != 0)
            {
                float a = w.SteerAngle * (MathF.PI / 180f);
                heading = (forward * MathF.Cos(a)) + (right * MathF.Sin(a));
            }

            var f = heading - (n * Vector3.Dot(heading, n));
            if (f.LengthSquared() < 1e-6f)
            {
                continue;
            }

            f = Vector3.Normalize(f);
            var s = Vector3.Cross(n, f);
            var contactVelocity = velocity + Vector3.Cross(angular, p - position);
            float vLong = Vector3.Dot(contactVelocity, f);
            float vLat = Vector3.Dot(contactVelocity, s);
            float maxForce = Grip * w.Load;

            // Lateral grip: cancel the sideways slide within a couple of steps, as far as the load allows.
            float lateral = -vLat * wheelMass / dt * 0.5f;

            float longitudinal = 0;
            if (w.Driven && drivenGrounded > 0)
            {
                longitudinal += (InReverse ? -engineForce : engineForce) / drivenGrounded;
            }

            if (brake > 0.01f)
            {
                float wanted = wheelMass * BrakeDeceleration * brake;
                float stop = wheelMass * MathF.Abs(vLong) / dt;
                longitudinal -= MathF.CopySign(MathF.Min(wanted, stop), vLong);
            }

            if (holding)
            {
                // Hold brake: cancel gravity's pull along the slope and the last of the roll.
                longitudinal -= (wheelMass * Vector3.Dot(gravity, f)) + (wheelMass * vLong / dt * 0.5f);
            }
            else
            {
                longitudinal -= vLong * wheelMass * 0.01f; // rolling resistance
            }

            float combined = MathF.Sqrt((lateral * lateral) + (longitudinal * longitudinal));
            if (combined > maxForce && combined > 0)
            {
                float k = maxForce / combined;
                lateral *= k;
                longitudinal *= k;
            }

            var tyre = (s * lateral) + (f * longitudinal);
            var at = p + (up * (Vector3.Dot(position - p, up) * TyreForceHeight));
            totalForce += tyre;
            totalTorque += Vector3.Cross(at - position, tyre);
            w.SpinAngle = (w.SpinAngle + (vLong / MathF.Max(0.05f, w.Radius) * dt * (180f / MathF.PI))) % 360f;
        }

        if (totalForce != Vector3.Zero)
        {
            var jf = totalForce.ToJ();
            jb.AddForce(jf, true);
            jb.Torque += totalTorque.ToJ();
        }

        // Top-speed clamp: a lowered maximum brings the vehicle down at once, at a firm but not violent rate.
        if (grounded > 0 && topSpeed > 0)
        {
            var planar = velocity - (up * Vector3.Dot(velocity, up));
            float speed = planar.Length();
            float cap = MathF.Max(topSpeed, limit) + 0.05f;
            if (speed > cap)
            {
                float reduced = MathF.Max(cap, speed - (12f * dt));
                jb.Velocity = (velocity - planar + (planar * (reduced / speed))).ToJ();
            }
        }
    }

    // From the steering axle to the middle of the others.
    private float Wheelbase()
    {
        float front = 0, back = 0;
        int fronts = 0, backs = 0;
        for (int i = 0; i < Wheels.Count; i++)
        {
            if (Wheels[i].Steers)
            {
                front += Wheels[i].LocalPosition.Z;
                fronts++;
            }
            else
            {
                back += Wheels[i].LocalPosition.Z;
                backs++;
            }
        }

        return fronts > 0 && backs > 0 ? MathF.Abs((front / fronts) - (back / backs)) : 5f;
    }

    private float SampleTorqueCurve(float revs)
    {
        var curve = TorqueCurve;
        if (curve.Length == 0)
        {
            return 1f;
        }

        if (curve.Length == 1)
        {
            return curve[0];
        }

        float at = revs * (curve.Length - 1);
        int i = Math.Min((int)at, curve.Length - 2);
        return curve[i] + ((curve[i + 1] - curve[i]) * (at - i));
    }

    private void UpdateWheelModels()
    {
        foreach (var w in Wheels)
        {
            if (w.Model == null)
            {
                continue;
            }

            float drop = w.SuspensionLength - w.Compression;
            w.Model.LocalPosition = w.LocalPosition - new Vector3(0, drop, 0);
            w.Model.LocalRotation = Transform.FromEuler(w.SpinAngle, -w.SteerAngle, 0);
        }
    }
}
