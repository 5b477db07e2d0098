using System.Numerics;
using BusGame.Engine.Core;
using Jitter2.Dynamics;

namespace BusGame.Engine.Physics;

/// <summary>
/// A body moved by physics (dynamic) or by code (kinematic), made of the solid colliders on its object and on
/// children without a body of their own. A dynamic body drives its object's transform; a kinematic one follows it,
/// or glides to where <see cref="MovePosition"/> sends it. Moving the transform of a dynamic body teleports it.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _freezeRotation;
    private bool _useGravity = true;
    private bool _detectCollisions = true;

    // Runtime state, never shared with a copy.
    internal Jitter2.Dynamics.RigidBody? Jitter;
    internal List<Collider> Colliders = new();
    internal bool ShapesDirty = true;
    internal bool Registered;
    internal int SyncedVersion = -1;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool HasPendingForce;
    internal Vector3? MoveTarget;
    internal Quaternion? RotateTarget;
    internal Vector3 StoredVelocity;
    internal Vector3 StoredAngularVelocity;
    internal Vector3 LastKinematicPosition;
    internal Vector3 KinematicVelocity;

    // A kinematic body out of all contacts is not moved in Jitter; set when Jitter's pose lags the transform's.
    internal bool PoseStale;

    /// <summary>Mass in kilograms (dynamic bodies).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
            if (Jitter != null && !_isKinematic)
            {
                Jitter.SetMassInertia(_mass);
            }
        }
    }

    /// <summary>
    /// Linear drag, applied each step to the velocity in the body's own ground plane (not along its up axis, so the
    /// suspension keeps its own damping): 50 holds a bus still, 5 brakes it within about a second, 0.05 lets it roll.
    /// </summary>
    public float Drag { get; set; }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) && value > 0 ? value : 0;
            ApplyDamping();
        }
    }

    /// <summary>Moved by code, not by forces; other bodies bounce off it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Jitter == null)
            {
                return;
            }

            if (value)
            {
                StoredVelocity = Jitter.Velocity.ToN();
                Jitter.MotionType = MotionType.Kinematic;
                Jitter.Velocity = default;
                Jitter.AngularVelocity = default;
                LastKinematicPosition = Transform.Position;
            }
            else
            {
                CatchUpPose();
                Jitter.MotionType = MotionType.Dynamic;
                Jitter.SetMassInertia(_mass);
                ApplyMotionLimits();

                // A walker let go keeps the speed it was moved at.
                Jitter.Velocity = KinematicVelocity.ToJ();
                Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>When false the body takes part in no contact, trigger or ray cast, but still moves.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions != value)
            {
                _detectCollisions = value;
                if (value)
                {
                    CatchUpPose();
                }

                Jitter?.SetActivationState(true);
            }
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            ApplyMotionLimits();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Jitter != null)
            {
                Jitter.AffectedByGravity = value;
            }
        }
    }

    /// <summary>
    /// Contacts with this body are reported (collision entered on both objects) but never pushed: a walker moved by
    /// code that a bus drives into reacts without becoming a wall.
    /// </summary>
    public bool ReportContactsOnly { get; set; }

    /// <summary>Bodies that share a non-zero group never touch each other (the limbs of one ragdoll).</summary>
    public int CollisionGroup { get; set; }

    public Vector3 Position
    {
        get => Jitter != null && !PoseStale ? Jitter.Position.ToN() : Transform.Position;
        set
        {
            Transform.Position = value;
            if (Jitter != null)
            {
                CatchUpPose();
                Jitter.Position = value.ToJ();
                LastKinematicPosition = value;
                SyncedVersion = Transform.Version;
                Jitter.SetActivationState(true);
            }
        }
    }

    public Quaternion Rotation
    {
        get => Jitter != null && !PoseStale ? Jitter.Orientation.ToN() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Jitter != null)
            {
                CatchUpPose();
                Jitter.Orientation = Quaternion.Normalize(value).ToJ();
                SyncedVersion = Transform.Version;
                Jitter.SetActivationState(true);
            }
        }
    }

    public Vector3 Velocity
    {
        get
        {
            if (_isKinematic)
            {
                return KinematicVelocity;
            }

            return Jitter != null ? Jitter.Velocity.ToN() : StoredVelocity;
        }
        set
        {
            StoredVelocity = value;
            if (Jitter != null && !_isKinematic)
            {
                Jitter.Velocity = value.ToJ();
                Jitter.SetActivationState(true);
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Jitter != null ? Jitter.AngularVelocity.ToN() : StoredAngularVelocity;
        set
        {
            StoredAngularVelocity = value;
            if (Jitter != null && !_isKinematic)
            {
                Jitter.AngularVelocity = value.ToJ();
                Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>True while the body rests asleep in the physics world.</summary>
    public bool IsSleeping => Jitter != null && !Jitter.IsActive;

    /// <summary>The Jitter2 body while the object is active (null otherwise), for joints between bodies (ragdolls).</summary>
    public Jitter2.Dynamics.RigidBody? JitterBody => Jitter;

    /// <summary>True while the body is part of the running physics world.</summary>
    public bool IsInWorld => Jitter != null;

    /// <summary>The velocity of a point of the body, in world space.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Jitter == null)
        {
            return Vector3.Zero;
        }

        return Velocity + Vector3.Cross(Jitter.AngularVelocity.ToN(), worldPoint - Jitter.Position.ToN());
    }

    /// <summary>A force in newtons acting through the centre of mass during the next fixed step.</summary>
    public void AddForce(Vector3 force)
    {
        PendingForce += force;
        HasPendingForce = true;
    }

    /// <summary>A force in newtons acting at a world point during the next fixed step.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - Position, force);
        HasPendingForce = true;
    }

    public void AddTorque(Vector3 torque)
    {
        PendingTorque += torque;
        HasPendingForce = true;
    }

    /// <summary>An impulse in newton-seconds: the velocity changes at once.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic)
        {
            return;
        }

        Velocity += impulse / _mass;
    }

    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (_isKinematic)
        {
            return;
        }

        if (Jitter == null)
        {
            StoredVelocity += impulse / _mass;
            return;
        }

        var j = impulse.ToJ();
        var p = worldPoint.ToJ();
        Jitter.ApplyImpulse(j, p, true);
    }

    /// <summary>Kinematic bodies: glide to <paramref name="position"/> during the next fixed step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic)
        {
            Position = position;
            return;
        }

        MoveTarget = position;
    }

    /// <summary>Kinematic bodies: turn to <paramref name="rotation"/> during the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic)
        {
            Rotation = rotation;
            return;
        }

        RotateTarget = Quaternion.Normalize(rotation);
    }

    public void WakeUp() => Jitter?.SetActivationState(true);

    /// <summary>Brings a Jitter body that was left behind while out of all contacts to where its object stands.</summary>
    internal void CatchUpPose()
    {
        if (Jitter != null && PoseStale)
        {
            Jitter.Position = Transform.Position.ToJ();
            Jitter.Orientation = Transform.Rotation.ToJ();
            PoseStale = false;
        }
    }

    protected internal override void BecameActive() => World.GetSystem<PhysicsSystem>().BodyActivated(this);

    protected internal override void BecameInactive()
    {
        if (Registered)
        {
            World.GetSystem<PhysicsSystem>().BodyDeactivated(this);
        }
    }

    protected internal override void Copied() => ResetRuntime();

    internal override void ResetEngineState() => ResetRuntime();

    internal void ApplyDamping()
    {
        if (Jitter != null)
        {
            Jitter.Damping = (0f, Math.Clamp(_angularDrag * PhysicsSystem.StepSeconds, 0f, 1f));
        }
    }

    internal void ApplyMotionLimits()
    {
        if (Jitter != null && !_isKinematic)
        {
            Jitter.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
            if (_freezeRotation)
            {
                Jitter.AngularVelocity = default;
            }
        }
    }

    private void ResetRuntime()
    {
        Jitter = null;
        Colliders = new List<Collider>();
        ShapesDirty = true;
        Registered = false;
        SyncedVersion = -1;
        PendingForce = PendingTorque = Vector3.Zero;
        HasPendingForce = false;
        MoveTarget = null;
        RotateTarget = null;
        KinematicVelocity = Vector3.Zero;
        PoseStale = false;
    }
}
