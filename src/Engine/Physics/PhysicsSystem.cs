using System.Numerics;
using BusGame.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace BusGame.Engine.Physics;

/// <summary>
/// The world's physics: fixed steps of 1/60 s of scaled time on a single-threaded Jitter2 world, our ground-plane
/// drag, then the collision and trigger callbacks each step produced. Triggers are our own overlap pass, since
/// Jitter2 has no sensors and never looks at pairs without a dynamic body.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    public const float StepSeconds = Timing.Clock.FixedStep;

    /// <summary>Groups below this are for scenes to set by hand; <see cref="NewCollisionGroup"/> hands out the rest.</summary>
    public const int FirstHandedOutGroup = 1 << 20;
    private const float MaxAccumulated = 0.25f;

    private readonly Jitter2.World _jitter;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<RigidBody> _dirtyBodies = new();
    private readonly StaticColliderSet _statics = new();
    private readonly List<Collider> _dirtyStatics = new();
    private readonly List<IPhysicsStepListener> _listeners = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<Arbiter> _newArbiters = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<RigidBodyShape> _scratchShapes = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly TreeRayCast _treeRay = new();
    private readonly PairSetTrimmer _pairTrimmer;
    private readonly List<IDynamicTreeProxy> _gathered = new();
    private readonly INarrowPhaseFilter? _edgeFilter;
    private readonly Dictionary<(Collider, Collider), long> _softContacts = new();
    private readonly List<(Collider A, Collider B, Vector3 Point, Vector3 Normal)> _newSoftContacts = new();
    private float _accumulator;
    private int _lastCollisionGroup = FirstHandedOutGroup - 1;

    // State of the ray cast under way (ray casts do not nest).
    private int _rayMask;
    private Func<Collider, bool>? _rayPredicate;
    private RigidBody? _rayIgnore;

    public PhysicsSystem()
    {
        _jitter = new Jitter2.World
        {
            Gravity = new JVector(0, -9.81f, 0),
            SubstepCount = 2,
            AllowDeactivation = true,
        };
        _jitter.BroadPhaseFilter = this;

        // Pairs without a dynamic body are turned down by the broad-phase filter anyway; keeping them out of the pair
        // set spares every step walking them (kinematic traffic beside the kerbs, walkers' shapes, props). A static
        // collider's body is still dynamic while its shapes go in (so that Jitter leaves them out of its per-step
        // updates once it is made static), so static colliders are told apart by their tag. A body let go keeps
        // the pairs it had and gains the rest as the tree sees it move.
        _jitter.DynamicTree.Filter = static (a, b) =>
            !(IsStill(a) && IsStill(b)) && Jitter2.World.DefaultDynamicTreeFilter(a, b);

        // Keep Jitter's own filter (it stops wheels and bodies snagging on mesh edges) for every pair we do not handle.
        _edgeFilter = _jitter.NarrowPhaseFilter;
        _jitter.NarrowPhaseFilter = this;
        _onBeginCollide = OnBeginCollide;
        _rayFilter = RayPreFilter;
        _pairTrimmer = new PairSetTrimmer(_jitter.DynamicTree);
        Triggers = new TriggerTracker(this);
        ContactWarmUp.Start();
    }

    public override int Order => 0;

    // Never moved by the solver: a static collider (told by its tag) or a kinematic body.
    private static bool IsStill(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody: { } body } && (body.Tag is Collider || body.MotionType != MotionType.Dynamic);

    /// <summary>When set, every fixed step adds where its time went (benchmarks only).</summary>
    public PhysicsStepTimings? Timings { get; set; }

    /// <summary>Fixed steps taken since the world started.</summary>
    public long StepCount { get; private set; }

    public Vector3 Gravity
    {
        get => _jitter.Gravity.ToN();
        set => _jitter.Gravity = value.ToJ();
    }

    /// <summary>Bodies in the running world (active objects).</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    internal TriggerTracker Triggers { get; }

    /// <summary>The Jitter2 world, for joints (create them after the bodies are in the world: see <see cref="EnsureBodies"/>).</summary>
    public Jitter2.World JitterWorld => _jitter;

    /// <summary>Creates the Jitter bodies of everything activated since the last step, so joints can be made at once.</summary>
    public void EnsureBodies() => Sync();

    /// <summary>A collision group no other caller has been given (the limbs of one ragdoll).</summary>
    public int NewCollisionGroup() => ++_lastCollisionGroup;

    public void AddStepListener(IPhysicsStepListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    public void RemoveStepListener(IPhysicsStepListener listener) => _listeners.Remove(listener);

    /// <summary>Runs one fixed step now, whatever the clock says (tests, benchmarks, warming at load).</summary>
    public void StepOnce()
    {
        Sync();
        FixedStep();
    }

    /// <summary>
    /// The nearest solid collider along a ray, skipping triggers, bodies without collision detection, layers
    /// outside <paramref name="layerMask"/> and colliders the predicate turns down.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, Func<Collider, bool>? predicate = null)
        => Raycast(origin, direction, maxDistance, out hit, layerMask, predicate, null);

    /// <summary>As the public ray cast, also skipping every collider of <paramref name="ignore"/> (a wheel's own chassis).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, Func<Collider, bool>? predicate, RigidBody? ignore)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-9f || !(maxDistance > 0))
        {
            return false;
        }

        Sync();
        var dir = direction / length;
        if (_lagging.Count > 0)
        {
            var end = origin + (dir * MathF.Min(maxDistance, 1e5f));
            CatchUpLagging(Vector3.Min(origin, end), Vector3.Max(origin, end));
        }

        _rayMask = layerMask;
        _rayPredicate = predicate;
        _rayIgnore = ignore;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try
        {
            found = _treeRay.Cast(_jitter.DynamicTree, origin.ToJ(), dir.ToJ(), maxDistance, _rayFilter, out proxy, out normal, out lambda);
        }
        finally
        {
            _rayPredicate = null;
            _rayIgnore = null;
        }

        if (!found || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider))
        {
            return false;
        }

        hit = new RaycastHit(origin + (dir * lambda), normal.ToN(), lambda, collider);
        return true;
    }

    /// <summary>
    /// Gathers the solids in the box from <paramref name="min"/> to <paramref name="max"/> for ray casts that all stay
    /// inside it (a vehicle's wheels in one step), with the same skipping as <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int, Func{Collider, bool}?, RigidBody?)"/>:
    /// the tree is walked once and <see cref="RaycastGathered"/> tries only what was found. Good until the world changes.
    /// </summary>
    public void GatherForRays(Vector3 min, Vector3 max, int layerMask, RigidBody? ignore)
    {
        Sync();
        if (_lagging.Count > 0)
        {
            CatchUpLagging(min, max);
        }

        _rayMask = layerMask;
        _rayIgnore = ignore;
        try
        {
            _treeRay.Gather(_jitter.DynamicTree, min.ToJ(), max.ToJ(), _rayFilter, _gathered);
        }
        finally
        {
            _rayIgnore = null;
        }
    }

    /// <summary>The nearest of the solids <see cref="GatherForRays"/> found along a ray inside its box.</summary>
    public bool RaycastGathered(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-9f || !(maxDistance > 0))
        {
            return false;
        }

        var dir = direction / length;
        if (!TreeRayCast.CastAmong(_gathered, origin.ToJ(), dir.ToJ(), maxDistance, out var proxy, out var normal, out float lambda)
            || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider))
        {
            return false;
        }

        hit = new RaycastHit(origin + (dir * lambda), normal.ToN(), lambda, collider);
        return true;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }

        // Jitter moves only dynamic bodies, and triggers are our own pass: a pair without one is never needed.
        if (a.RigidBody is not { MotionType: MotionType.Dynamic } && b.RigidBody is not { MotionType: MotionType.Dynamic })
        {
            return false;
        }

        var bodyA = a.RigidBody?.Tag as RigidBody;
        var bodyB = b.RigidBody?.Tag as RigidBody;
        if ((bodyA != null && !bodyA.DetectCollisions) || (bodyB != null && !bodyB.DetectCollisions))
        {
            return false;
        }

        int groupA = bodyA?.CollisionGroup ?? (a.RigidBody?.Tag as Collider)?.CollisionGroup ?? 0;
        int groupB = bodyB?.CollisionGroup ?? (b.RigidBody?.Tag as Collider)?.CollisionGroup ?? 0;
        return groupA == 0 || groupA != groupB;
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var bodyA = shapeA.RigidBody?.Tag as RigidBody;
        var bodyB = shapeB.RigidBody?.Tag as RigidBody;
        if ((bodyA?.ReportContactsOnly ?? false) || (bodyB?.ReportContactsOnly ?? false)
            || shapeA.RigidBody?.Tag is Collider { ReportContactsOnly: true } || shapeB.RigidBody?.Tag is Collider { ReportContactsOnly: true })
        {
            if (_shapeOwners.TryGetValue(shapeA.ShapeId, out var a) && _shapeOwners.TryGetValue(shapeB.ShapeId, out var b))
            {
                var key = (a, b);
                if (!_softContacts.TryGetValue(key, out long seen) || seen < StepCount - 1)
                {
                    _newSoftContacts.Add((a, b, ((pointA + pointB) * 0.5f).ToN(), normal.ToN()));
                }

                _softContacts[key] = StepCount;
            }

            return false; // reported, never pushed
        }

        return _edgeFilter == null || _edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    protected internal override void Physics(float scaledDeltaTime)
    {
        if (!(scaledDeltaTime > 0))
        {
            return; // time scale 0: physics stands still
        }

        _accumulator = MathF.Min(_accumulator + scaledDeltaTime, MaxAccumulated);
        if (_accumulator < StepSeconds - 1e-6f)
        {
            return;
        }

        Sync();
        while (_accumulator >= StepSeconds - 1e-6f)
        {
            _accumulator -= StepSeconds;
            FixedStep();
        }
    }

    // No Dispose of the Jitter world on quitting: it frees the bodies' native memory while the quitting frame's later
    // phases (sequences, cameras, end-of-frame destruction) may still write to them, which corrupted the native heap
    // and aborted the process at exit. The process ends right after quitting and takes the memory with it.

    /// <summary>A new scene's active colliders go into Jitter as part of its load, not in its first frame.</summary>
    protected internal override void SceneLoaded(Scene scene) => Sync();

    internal void BodyActivated(RigidBody body)
    {
        if (!body.Registered)
        {
            body.Registered = true;
            _bodies.Add(body);
        }

        MarkDirty(body);
    }

    internal void BodyDeactivated(RigidBody body)
    {
        body.Registered = false;
        _bodies.Remove(body);
        _dirtyBodies.Remove(body);
        if (body.Jitter != null)
        {
            ForgetShapes(body.Jitter);
            _jitter.Remove(body.Jitter);
            body.Jitter = null;
        }

        foreach (var c in body.Colliders)
        {
            c.Body = null;
        }

        body.Colliders.Clear();
        body.ShapesDirty = true;

        // A body switched back on comes back at rest where its object stands.
        body.StoredVelocity = body.StoredAngularVelocity = Vector3.Zero;
        body.KinematicVelocity = Vector3.Zero;
    }

    internal void ColliderActivated(Collider collider)
    {
        if (collider.Registered)
        {
            return;
        }

        collider.Registered = true;
        collider.QueryShape = null;
        var owner = collider.Owner.GetComponentInParent<RigidBody>();
        if (collider.IsTrigger)
        {
            collider.Body = owner;
            Triggers.Add(collider);
        }
        else if (owner != null)
        {
            MarkDirty(owner);
        }
        else
        {
            _statics.Add(collider);
            _dirtyStatics.Add(collider);
        }
    }

    internal void ColliderDeactivated(Collider collider)
    {
        if (!collider.Registered)
        {
            return;
        }

        collider.Registered = false;
        if (collider.IsTrigger)
        {
            Triggers.Remove(collider);
            collider.Body = null;
            return;
        }

        if (collider.Body != null)
        {
            MarkDirty(collider.Body);
            collider.Body.Colliders.Remove(collider);
            collider.Body = null;
            return;
        }

        _statics.Remove(collider);
        _dirtyStatics.Remove(collider);
        _lagging.Remove(collider);
        RemoveStaticBody(collider);
    }

    /// <summary>
    /// A static solid switched off while its object stays (scenery near the bus comes and goes every few seconds):
    /// its shapes leave the tree but it keeps its body and shapes, so switching it on again builds and allocates nothing.
    /// </summary>
    internal void ColliderDisabled(Collider collider)
    {
        if (!collider.Registered || collider.IsTrigger || collider.Body != null || collider.StaticBody is not { } jb
            || collider.Shapes is not { Count: > 0 } shapes || _dirtyStatics.Contains(collider))
        {
            ColliderDeactivated(collider);
            return;
        }

        collider.Registered = false;
        _statics.Remove(collider);
        for (int i = 0; i < shapes.Count; i++)
        {
            jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }

        collider.Parked = true;
    }

    /// <summary>Frees the kept body of a switched-off collider that is going away or changing shape.</summary>
    internal void ReleaseParked(Collider collider)
    {
        if (!collider.Parked)
        {
            return;
        }

        collider.Parked = false;
        if (collider.Shapes != null)
        {
            foreach (var s in collider.Shapes)
            {
                _shapeOwners.Remove(s.ShapeId);
            }

            collider.Shapes.Clear();
        }

        if (collider.StaticBody != null)
        {
            _jitter.Remove(collider.StaticBody);
            collider.StaticBody = null;
        }
    }

    internal void ColliderChanged(Collider collider)
    {
        if (collider.IsTrigger)
        {
            return; // the trigger pass rebuilds its query shape when it is missing
        }

        if (collider.Body != null)
        {
            MarkDirty(collider.Body);
        }
        else if (!_dirtyStatics.Contains(collider))
        {
            _dirtyStatics.Add(collider);
        }
    }

    internal Collider? ColliderOf(RigidBodyShape shape) => _shapeOwners.TryGetValue(shape.ShapeId, out var c) ? c : null;

    /// <summary>Calls a physics hook on every enabled behaviour of an object active in the world.</summary>
    internal void Deliver<TArg>(SceneObject target, TArg argument, Action<Behaviour, TArg> hook)
    {
        if (!target.IsActiveInWorld)
        {
            return;
        }

        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { Enabled: true, CreatedCalled: true } b && target.IsActiveInWorld)
            {
                try
                {
                    hook(b, argument);
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name} on '{target.Name}': {e}");
                }
            }
        }
    }

    private void MarkDirty(RigidBody body)
    {
        body.ShapesDirty = true;
        if (!_dirtyBodies.Contains(body))
        {
            _dirtyBodies.Add(body);
        }
    }

    /// <summary>Brings Jitter bodies in line with what was activated, deactivated or reshaped since the last step.</summary>
    private void Sync()
    {
        if (_dirtyBodies.Count > 0)
        {
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var body = _dirtyBodies[i];
                if (body.Registered && body.IsActiveInWorld)
                {
                    BuildBody(body);
                }
            }

            _dirtyBodies.Clear();
        }

        if (_dirtyStatics.Count > 0)
        {
            for (int i = 0; i < _dirtyStatics.Count; i++)
            {
                var c = _dirtyStatics[i];
                if (c.Registered && c.IsActiveInWorld)
                {
                    BuildStatic(c);
                }
            }

            _dirtyStatics.Clear();
        }
    }

    private void BuildBody(RigidBody body)
    {
        var jb = body.Jitter;
        var transform = body.Transform;
        if (jb == null)
        {
            jb = _jitter.CreateRigidBody();
            jb.Tag = body;
            jb.BeginCollide += _onBeginCollide;
            jb.Position = transform.Position.ToJ();
            jb.Orientation = transform.Rotation.ToJ();
            body.Jitter = jb;
            body.SyncedVersion = transform.Version;
            body.LastKinematicPosition = transform.Position;
        }
        else
        {
            ForgetShapes(jb);
            jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        foreach (var c in body.Colliders)
        {
            c.Body = null;
        }

        body.Colliders.Clear();
        _scratchColliders.Clear();
        body.Owner.GetComponentsInChildren(_scratchColliders);
        var bodyPosition = transform.Position;
        var bodyRotation = transform.Rotation;
        var toBody = Quaternion.Inverse(bodyRotation);
        foreach (var c in _scratchColliders)
        {
            if (c.IsTrigger || !c.Registered || c.Owner.GetComponentInParent<RigidBody>() != body || c is MeshCollider)
            {
                continue;
            }

            if (c.StaticBody != null || _statics.Contains(c))
            {
                // The collider was static until this body appeared above it.
                _statics.Remove(c);
                _dirtyStatics.Remove(c);
                RemoveStaticBody(c);
            }

            var ct = c.Transform;
            var offset = Vector3.Transform(ct.TransformPoint(c.Center) - bodyPosition, toBody);
            var rotation = toBody * ct.Rotation;
            _scratchShapes.Clear();
            c.CreateBodyShapes(_scratchShapes, ct.LossyScale, offset, rotation);
            c.Shapes ??= new List<RigidBodyShape>();
            c.Shapes.Clear();
            foreach (var s in _scratchShapes)
            {
                c.Shapes.Add(s);
                _shapeOwners[s.ShapeId] = c;
                jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            }

            c.Body = body;
            body.Colliders.Add(c);
        }

        // Working lists keep nothing past their use: the last body built would otherwise stay reachable, with its scene
        // through it, after that scene has gone (a menu builds no solids that would overwrite them).
        _scratchColliders.Clear();
        _scratchShapes.Clear();

        jb.Friction = body.Colliders.Count > 0 ? body.Colliders[0].Friction : 0.6f;
        jb.AffectedByGravity = body.UseGravity;
        if (body.IsKinematic)
        {
            jb.MotionType = MotionType.Kinematic;
        }
        else
        {
            jb.MotionType = MotionType.Dynamic;
            jb.SetMassInertia(body.Mass);
            jb.Velocity = body.StoredVelocity.ToJ();
            jb.AngularVelocity = body.StoredAngularVelocity.ToJ();
        }

        body.ApplyDamping();
        body.ApplyMotionLimits();
        body.ShapesDirty = false;
        jb.SetActivationState(true);
    }

    private void BuildStatic(Collider c)
    {
        var t = c.Transform;
        if (c.Parked && c.StaticBody is { } kept && c.Shapes != null && c.SyncedVersion == t.Version)
        {
            c.Parked = false;
            for (int i = 0; i < c.Shapes.Count; i++)
            {
                kept.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            }

            return;
        }

        ReleaseParked(c);
        RemoveStaticBody(c);
        var jb = _jitter.CreateRigidBody();
        jb.Tag = c;
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        jb.Friction = c.Friction;
        _scratchShapes.Clear();
        c.CreateBodyShapes(_scratchShapes, t.LossyScale, c.Center * t.LossyScale, Quaternion.Identity);
        c.Shapes ??= new List<RigidBodyShape>();
        c.Shapes.Clear();
        foreach (var s in _scratchShapes)
        {
            c.Shapes.Add(s);
            _shapeOwners[s.ShapeId] = c;
        }

        if (_scratchShapes.Count > 0)
        {
            jb.AddShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
            _scratchShapes.Clear();
        }

        jb.MotionType = MotionType.Static;
        c.StaticBody = jb;
        c.SyncedVersion = t.Version;
    }

    private void RemoveStaticBody(Collider c)
    {
        if (c.StaticBody == null)
        {
            return;
        }

        ForgetShapes(c.StaticBody);
        _jitter.Remove(c.StaticBody);
        c.StaticBody = null;
    }

    private void ForgetShapes(JBody jb)
    {
        foreach (var s in jb.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
        }
    }

    private void FixedStep()
    {
        const float dt = StepSeconds;
        StepCount++;
        var timings = Timings;
        long t0 = timings != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

        // Statics moved by code follow their objects, checked once per object however many colliders it carries;
        // those out of every loose body's reach wait (and are looked at again each step) until one comes near.
        var groups = _statics.Groups;
        _lagging.Clear();
        bool looseGathered = false;
        for (int i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            var t = group.Transform;
            int version = t.Version;
            if (version == group.CheckedVersion)
            {
                continue;
            }

            if (!looseGathered)
            {
                GatherLooseBounds(dt);
                looseGathered = true;
            }

            bool allFollowed = true;
            foreach (var c in group.Colliders)
            {
                if (c.StaticBody != null && version != c.SyncedVersion)
                {
                    if (FollowStatic(c.StaticBody, t.Position, t.Rotation))
                    {
                        c.SyncedVersion = version;
                    }
                    else
                    {
                        _lagging.Add(c);
                        allFollowed = false;
                    }
                }
            }

            if (allFollowed)
            {
                group.CheckedVersion = version;
            }
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            PrepareBody(_bodies[i], dt);
        }

        long t1 = timings != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        for (int i = 0; i < _listeners.Count; i++)
        {
            _listeners[i].BeforePhysicsStep(dt);
        }

        long t2 = timings != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        _newArbiters.Clear();
        _jitter.Step(dt, false);
        _pairTrimmer.Trim();
        long t3 = timings != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

        for (int i = 0; i < _bodies.Count; i++)
        {
            FinishBody(_bodies[i], dt);
        }

        DispatchCollisions();
        long t4 = timings != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Triggers.Run(StepCount);
        timings?.Add(t0, t1, t2, t3, t4, System.Diagnostics.Stopwatch.GetTimestamp(), _jitter.DebugTimings, _jitter.DynamicTree.DebugTimings, _jitter.DynamicTree.HashSetInfo.Item2);
    }

    private static void PrepareBody(RigidBody body, float dt)
    {
        var jb = body.Jitter;
        if (jb == null)
        {
            return;
        }

        var t = body.Transform;
        if (body.IsKinematic)
        {
            if (!body.DetectCollisions && body.MoveTarget == null && body.RotateTarget == null)
            {
                // Out of every contact, trigger and ray: Jitter need not follow (moving a body there costs a
                // bounding-box and tree update) until it takes part again. Its speed is still kept step by step, as a
                // followed body's is: a let-go starts from it, and others read it (a crossing watching the traffic).
                body.PoseStale = true;
                if (t.Version != body.SyncedVersion)
                {
                    var now = t.Position;
                    body.KinematicVelocity = (now - body.LastKinematicPosition) / dt;
                    body.LastKinematicPosition = now;
                    body.SyncedVersion = t.Version;
                }
                else
                {
                    body.KinematicVelocity = Vector3.Zero;
                }

                // Left alone, Jitter lets it sleep, and it then costs the step nothing; whatever brings it back
                // (collision detection on, a let-go, a pose set) wakes it.
                return;
            }

            var position = t.Position;
            if (t.Version != body.SyncedVersion)
            {
                // Moved by code: follow at once, and remember how fast it went for a later switch to dynamic.
                body.KinematicVelocity = (position - body.LastKinematicPosition) / dt;
                if (!MovePose(jb, position, t.Rotation))
                {
                    // Stood still (a car at a light sets the same pose every frame): Jitter's move would only have
                    // woken it, and a kinematic body must stay awake.
                    jb.SetActivationState(true);
                }

                body.SyncedVersion = t.Version;
                body.LastKinematicPosition = position;
            }
            else if (body.MoveTarget == null && body.RotateTarget == null)
            {
                body.KinematicVelocity = Vector3.Zero;
            }

            var velocity = JVector.Zero;
            var angular = JVector.Zero;
            if (body.MoveTarget is { } target)
            {
                velocity = ((target - jb.Position.ToN()) / dt).ToJ();
                body.KinematicVelocity = velocity.ToN();
                body.MoveTarget = null;
            }

            if (body.RotateTarget is { } rotationTarget)
            {
                var delta = rotationTarget * Quaternion.Inverse(jb.Orientation.ToN());
                if (delta.W < 0)
                {
                    delta = -delta;
                }

                float angle = 2 * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                if (axis.LengthSquared() > 1e-12f)
                {
                    angular = (Vector3.Normalize(axis) * (angle / dt)).ToJ();
                }

                body.RotateTarget = null;
            }

            // Most kinematic bodies stand or are placed by pose, at zero speed already: Jitter's setters are not free.
            ref var motion = ref jb.Data;
            if (motion.Velocity != velocity)
            {
                jb.Velocity = velocity;
            }

            if (motion.AngularVelocity != angular)
            {
                jb.AngularVelocity = angular;
            }

            if (velocity.LengthSquared() > 0 || angular.LengthSquared() > 0)
            {
                jb.SetActivationState(true);
            }

            return;
        }

        if (t.Version != body.SyncedVersion)
        {
            // Code moved a dynamic body: teleport it, keeping its velocity.
            MovePose(jb, t.Position, t.Rotation);
            body.SyncedVersion = t.Version;
            jb.SetActivationState(true);
        }

        if (body.HasPendingForce)
        {
            var f = body.PendingForce.ToJ();
            jb.AddForce(f, true);
            jb.Torque += body.PendingTorque.ToJ();
            body.PendingForce = body.PendingTorque = Vector3.Zero;
            body.HasPendingForce = false;
        }

        float drag = body.Drag;
        if (drag > 0 && jb.IsActive)
        {
            // Drag acts in the body's ground plane only, so it brakes the bus without stiffening the suspension.
            var v = jb.Velocity;
            var up = jb.Orientation.GetBasisY();
            float along = JVector.Dot(v, up);
            var normal = up * along;
            var planar = v - normal;
            float keep = Math.Clamp(1f - (drag * dt), 0f, 1f);
            jb.Velocity = normal + (planar * keep);
        }
    }

    /// <summary>
    /// Puts a Jitter body at a pose with one refit of its shapes in the broad-phase tree (each of Jitter's pose
    /// setters takes every shape out of the tree and puts it back), and none when the pose is already the body's.
    /// False when nothing had to move.
    /// </summary>
    private static bool MovePose(JBody jb, Vector3 position, Quaternion rotation)
    {
        var p = position.ToJ();
        var q = rotation.ToJ();
        ref var data = ref jb.Data;
        var at = data.Position;
        var turned = data.Orientation;
        if (at.X == p.X && at.Y == p.Y && at.Z == p.Z && turned.X == q.X && turned.Y == q.Y && turned.Z == q.Z && turned.W == q.W)
        {
            return false;
        }

        data.Orientation = q;
        jb.Position = p;
        return true;
    }

    private static void FinishBody(RigidBody body, float dt)
    {
        var jb = body.Jitter;
        if (jb == null)
        {
            return;
        }

        if (body.IsKinematic)
        {
            if (jb.Velocity.LengthSquared() > 0 || jb.AngularVelocity.LengthSquared() > 0)
            {
                WriteBack(body, jb);
                body.LastKinematicPosition = jb.Position.ToN();
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }

            return;
        }

        if (jb.IsActive)
        {
            WriteBack(body, jb);
        }
    }

    private static void WriteBack(RigidBody body, JBody jb)
    {
        var t = body.Transform;
        t.Position = jb.Position.ToN();
        t.Rotation = jb.Orientation.ToN();
        body.SyncedVersion = t.Version;
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (!_newArbiters.Contains(arbiter))
        {
            _newArbiters.Add(arbiter);
        }
    }

    private void DispatchCollisions()
    {
        if (_softContacts.Count > 0)
        {
            foreach (var (key, seen) in _softContacts)
            {
                if (seen < StepCount)
                {
                    _softContacts.Remove(key);
                }
            }

            for (int i = 0; i < _newSoftContacts.Count; i++)
            {
                var (a, b, point, normal) = _newSoftContacts[i];
                if (a.IsActiveInWorld && b.IsActiveInWorld)
                {
                    var relative = (a.Body?.Velocity ?? Vector3.Zero) - (b.Body?.Velocity ?? Vector3.Zero);
                    DeliverCollision(a, b, point, normal, relative);
                    DeliverCollision(b, a, point, -normal, -relative);
                }
            }

            _newSoftContacts.Clear();
        }

        if (_newArbiters.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _newArbiters.Count; i++)
        {
            var arbiter = _newArbiters[i];
            ref var data = ref arbiter.Handle.Data;
            if (!_shapeOwners.TryGetValue(data.Key.Key1, out var a) || !_shapeOwners.TryGetValue(data.Key.Key2, out var b))
            {
                continue;
            }

            if (!a.IsActiveInWorld || !b.IsActiveInWorld)
            {
                continue;
            }

            var body1 = arbiter.Body1;
            var body2 = arbiter.Body2;
            Vector3 point;
            Vector3 normal;
            if ((data.UsageMask & ContactData.MaskContact0) != 0)
            {
                point = (data.Contact0.RelativePosition1 + body1.Position).ToN();
                normal = data.Contact0.Normal.ToN();
            }
            else
            {
                point = (body1.Position.ToN() + body2.Position.ToN()) * 0.5f;
                normal = Vector3.Normalize(body2.Position.ToN() - body1.Position.ToN());
            }

            var relative = body1.Velocity.ToN() - body2.Velocity.ToN();

            // The key names shapes in the arbiter's body order; line colliders up with the bodies.
            if (a.Body?.Jitter != body1 && a.StaticBody != body1)
            {
                (a, b) = (b, a);
            }

            DeliverCollision(a, b, point, normal, relative);
            DeliverCollision(b, a, point, -normal, -relative);
        }

        _newArbiters.Clear();
    }

    private void DeliverCollision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (!HearsCollisions(self.Owner) && !HearsCollisions(self.Body?.Owner))
        {
            return;
        }

        var collision = new Collision(self, other, point, normal, relativeVelocity);
        Deliver(self.Owner, collision, static (b, c) => b.OnCollisionEntered(c));
        var bodyOwner = self.Body?.Owner;
        if (bodyOwner != null && bodyOwner != self.Owner)
        {
            Deliver(bodyOwner, collision, static (b, c) => b.OnCollisionEntered(c));
        }
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape)
        {
            return false;
        }

        // A static collider's body names it directly, which spares the look-up for every terrain triangle a ray meets.
        if (shape.RigidBody?.Tag is not Collider collider && !_shapeOwners.TryGetValue(shape.ShapeId, out collider!))
        {
            return false;
        }

        if (((1 << (collider.Layer & 31)) & _rayMask) == 0)
        {
            return false;
        }

        var body = collider.Body;
        if (body != null && (body == _rayIgnore || !body.DetectCollisions))
        {
            return false;
        }

        return _rayPredicate == null || _rayPredicate(collider);
    }
}
