using System.Numerics;
using BusGame.Engine.Core;
using Jitter2.Collision.Shapes;

namespace BusGame.Engine.Physics;

/// <summary>
/// A shape attached to an object: solid, or a trigger volume that reports entered and left and never pushes.
/// A solid collider belongs to the nearest rigid body on its object or an ancestor; without one it is static.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _enabled = true;
    private Vector3 _center;

    // Runtime state, never shared with a copy.
    internal RigidBody? Body;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal List<RigidBodyShape>? Shapes;
    internal RigidBodyShape? QueryShape;
    internal int SyncedVersion = -1;
    internal bool Registered;

    // Disabled, with its static body kept in Jitter's world without shapes, to be refilled when enabled again.
    internal bool Parked;
    internal Vector3 WorldCenter;
    internal Quaternion WorldRotation = Quaternion.Identity;
    internal float BoundingRadius;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Reregister();
            }
        }
    }

    /// <summary>A disabled collider takes no part in contacts, triggers or ray casts until enabled again.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!HasOwner)
            {
                return;
            }

            if (!value && Registered)
            {
                World.GetSystem<PhysicsSystem>().ColliderDisabled(this);
            }
            else if (value && IsActiveInWorld && !Registered)
            {
                World.GetSystem<PhysicsSystem>().ColliderActivated(this);
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Layer 0 to 31, for ray-cast masks.</summary>
    public int Layer { get; set; }

    public float Friction { get; set; } = 0.6f;

    /// <summary>
    /// For a collider without a body (static, moved by code): contacts with it are reported on both objects but
    /// never pushed, so a walker's contact shape hears the bus without becoming a wall. Bodies have their own flag.
    /// </summary>
    public bool ReportContactsOnly { get; set; }

    /// <summary>
    /// For a collider without a body of its own (static, or a trigger): it never touches, nor reports, bodies of the
    /// same non-zero group (a figure's contact shape and volume against its own ragdoll). Bodies have their own group.
    /// </summary>
    public int CollisionGroup { get; set; }

    /// <summary>The rigid body this collider moves with, or null for a static collider or a trigger without one.</summary>
    public RigidBody? AttachedRigidBody => IsActiveInWorld ? Owner.GetComponentInParent<RigidBody>() : null;

    /// <summary>The shape in the collider's own frame (centre and object scale applied by the caller), or null for shapes that cannot be one convex piece.</summary>
    internal abstract RigidBodyShape? CreateConvexShape(Vector3 scale);

    /// <summary>Radius of a sphere about the centre that holds the whole shape.</summary>
    internal abstract float ComputeBoundingRadius(Vector3 scale);

    /// <summary>Every Jitter shape of this collider, offset by <paramref name="offset"/> and <paramref name="rotation"/> in the frame of the body that carries it.</summary>
    internal virtual void CreateBodyShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var shape = CreateConvexShape(scale);
        if (shape == null)
        {
            return;
        }

        if (offset.LengthSquared() < 1e-12f && Quaternion.Dot(rotation, Quaternion.Identity) > 0.999999f)
        {
            into.Add(shape);
            return;
        }

        var m = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rotation.ToJ());
        into.Add(new TransformedShape(shape, offset.ToJ(), m));
    }

    /// <summary>Call when a size changes: the physics rebuilds the shape at the next step.</summary>
    protected void ShapeChanged()
    {
        QueryShape = null;
        if (Registered)
        {
            World.GetSystem<PhysicsSystem>().ColliderChanged(this);
        }
        else if (Parked)
        {
            World.GetSystem<PhysicsSystem>().ReleaseParked(this);
        }
    }

    protected internal override void BecameActive()
    {
        if (_enabled)
        {
            World.GetSystem<PhysicsSystem>().ColliderActivated(this);
        }
    }

    protected internal override void BecameInactive()
    {
        if (Registered)
        {
            World.GetSystem<PhysicsSystem>().ColliderDeactivated(this);
        }
        else if (Parked)
        {
            World.GetSystem<PhysicsSystem>().ReleaseParked(this);
        }
    }

    protected internal override void Copied() => ResetRuntime();

    internal override void ResetEngineState() => ResetRuntime();

    private void ResetRuntime()
    {
        Body = null;
        StaticBody = null;
        Shapes = null;
        QueryShape = null;
        SyncedVersion = -1;
        Registered = false;
        Parked = false;
    }

    private void Reregister()
    {
        if (Registered)
        {
            var system = World.GetSystem<PhysicsSystem>();
            system.ColliderDeactivated(this);
            system.ColliderActivated(this);
        }
    }
}
