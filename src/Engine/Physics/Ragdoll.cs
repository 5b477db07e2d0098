using System.Numerics;
using BusGame.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace BusGame.Engine.Physics;

/// <summary>
/// Joins rigid bodies into a ragdoll and ties them to the bones of an animated figure. A kinematic body follows its
/// bone (the walk animates the bones); a dynamic one leads it, so the figure falls as the bodies do. Which it is
/// is each body's own kinematic flag. The bodies sit at their limbs' centres of mass, apart from the bones, and
/// share a collision group of their own so the limbs never push each other. Joints are made in the rest pose the
/// figure had when it first became active, whatever pose it is in when they are made.
/// </summary>
public sealed class Ragdoll : Behaviour, IPhysicsStepListener
{
    /// <summary>Bone i carries body i; its origin is the joint to the parent body.</summary>
    public Transform[] Bones = Array.Empty<Transform>();

    public RigidBody[] Bodies = Array.Empty<RigidBody>();

    /// <summary>Joint i joins body i to its parent; parents come before their children.</summary>
    public RagdollJoint[] Joints = Array.Empty<RagdollJoint>();

    /// <summary>The figure's own colliders without a body (its contact shape, its volume), kept out of touch with its limbs.</summary>
    public Collider[] Companions = Array.Empty<Collider>();

    private readonly List<Constraint> _constraints = new();
    private PhysicsSystem? _physics;
    private Vector3[] _offset = Array.Empty<Vector3>();
    private Quaternion[] _turn = Array.Empty<Quaternion>();
    private Vector3[] _restBody = Array.Empty<Vector3>();
    private Quaternion[] _restBodyRotation = Array.Empty<Quaternion>();
    private Vector3[] _restJoint = Array.Empty<Vector3>();
    private Vector3[] _walkVelocity = Array.Empty<Vector3>();
    private Vector3[] _lastBodyPosition = Array.Empty<Vector3>();
    private bool _jointsMade;

    /// <summary>The joints in the physics world now (three per ball-socket, two per hinge).</summary>
    public int ConstraintCount => _constraints.Count;

    /// <summary>The largest gap between the two sides of any joint, in metres (a stretched or broken ragdoll shows here).</summary>
    public float LargestJointGap()
    {
        float worst = 0;
        foreach (var c in _constraints)
        {
            if (c is BallSocket socket)
            {
                worst = MathF.Max(worst, (socket.Anchor1 - socket.Anchor2).Length());
            }
        }

        return worst;
    }

    private static int _warmUpStarted;

    /// <summary>
    /// Runs a few dynamic steps of a small ragdoll in a world of its own, so the first fall in play does not pay for
    /// compiling the joint solver (tens of milliseconds once). Once per process, on a worker thread: done in line it
    /// held up every scene with walkers by some 70 ms, and no fall comes that soon after a load.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warmUpStarted, 1) == 0)
        {
            Task.Run(RunWarmUp);
        }
    }

    private static void RunWarmUp()
    {
        using var world = new Jitter2.World();
        var a = world.CreateRigidBody();
        a.AddShape(new BoxShape(0.4f, 0.6f, 0.25f));
        var b = world.CreateRigidBody();
        b.AddShape(new CapsuleShape(0.06f, 0.3f));
        b.Position = new JVector(0, -0.6f, 0);
        var c = world.CreateRigidBody();
        c.AddShape(new SphereShape(0.1f));
        c.Position = new JVector(0, -1.1f, 0);
        var socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(new JVector(0, -0.3f, 0));
        world.CreateConstraint<ConeLimit>(a, b).Initialize(-JVector.UnitY, AngularLimit.FromDegree(0, 60));
        world.CreateConstraint<TwistAngle>(a, b).Initialize(-JVector.UnitY, -JVector.UnitY, AngularLimit.FromDegree(-30, 30));
        world.CreateConstraint<BallSocket>(b, c).Initialize(new JVector(0, -0.9f, 0));
        world.CreateConstraint<HingeAngle>(b, c).Initialize(JVector.UnitX, AngularLimit.FromDegree(0, 120));
        b.Velocity = new JVector(3, 0, 1);
        for (int i = 0; i < 3; i++)
        {
            world.Step(1f / 60f, false);
        }
    }

    void IPhysicsStepListener.BeforePhysicsStep(float stepSeconds)
    {
        bool falling = false;
        foreach (var body in Bodies)
        {
            falling |= !body.IsKinematic;
        }

        // Joints only while the limbs are physical: a walking figure's bodies follow their bones and need none.
        if (!falling)
        {
            if (_jointsMade)
            {
                RemoveJoints();
            }

            if (!IsParked && CanPark())
            {
                SetParked(true);
            }

            return;
        }

        if (IsParked)
        {
            SetParked(false);
        }

        if (!_jointsMade)
        {
            MakeJoints();
            _fallSeconds = 0;
            _stillSeconds = 0;
            IsSettled = false;
            return;
        }

        // A figure that has come to rest keeps its pose without the solver: once every limb is still for a moment (or
        // the fall has gone on long enough) the limbs are put to sleep where they lie, and cost next to nothing.
        if (IsSettled)
        {
            if (!AnyAwake())
            {
                return;
            }

            // Hit again: a new fall, to settle in its turn.
            IsSettled = false;
            _fallSeconds = _stillSeconds = 0;
        }

        _fallSeconds += stepSeconds;
        _stillSeconds = IsStill(1) ? _stillSeconds + stepSeconds : 0;
        if ((_fallSeconds >= MinFallSeconds && _stillSeconds >= StillSeconds) || (_fallSeconds >= MaxFallSeconds && IsStill(3)))
        {
            Settle();
        }
    }

    /// <summary>A fall lasts at least this long before the figure may settle.</summary>
    public const float MinFallSeconds = 0.6f;

    /// <summary>After this long a fall settles at three times the stillness (it never freezes a limb in mid-air).</summary>
    public const float MaxFallSeconds = 2.5f;

    /// <summary>How long every limb must have been slow before the figure settles.</summary>
    public const float StillSeconds = 0.2f;

    public const float StillSpeed = 0.35f;

    public const float StillSpin = 2.5f;

    private float _fallSeconds;
    private float _stillSeconds;

    /// <summary>True once the fall has come to rest and the limbs hold their pose.</summary>
    public bool IsSettled { get; private set; }

    /// <summary>
    /// True while the limbs' objects are switched off: a walking figure whose limbs touch nothing keeps them out of the
    /// physics world altogether, so walkers cost the step nothing. They come back, at the speed the walk moved them,
    /// in the step the figure falls.
    /// </summary>
    public bool IsParked { get; private set; }

    private bool CanPark()
    {
        if (_walkVelocity.Length != Bodies.Length)
        {
            return false;
        }

        foreach (var body in Bodies)
        {
            // Only a limb's own leaf object is switched off, never the figure or a bone that carries its meshes.
            if (body == null || !body.IsAlive || body.DetectCollisions || body.Owner == Owner || body.Owner.ChildCount > 0)
            {
                return false;
            }
        }

        return true;
    }

    private void SetParked(bool parked)
    {
        IsParked = parked;
        if (!parked)
        {
            LayOnBones();
        }

        for (int i = 0; i < Bodies.Length; i++)
        {
            var body = Bodies[i];
            if (body == null || !body.IsAlive)
            {
                continue;
            }

            body.Owner.SetActive(!parked);
            if (!parked && !body.IsKinematic)
            {
                // A walker let go keeps the speed it was moved at.
                body.Velocity = _walkVelocity[i];
            }
        }
    }

    private bool IsStill(float slack)
    {
        float speed = StillSpeed * slack, spin = StillSpin * slack;
        foreach (var body in Bodies)
        {
            if (body.Velocity.LengthSquared() > speed * speed || body.AngularVelocity.LengthSquared() > spin * spin)
            {
                return false;
            }
        }

        return true;
    }

    private bool AnyAwake()
    {
        foreach (var body in Bodies)
        {
            if (body.JitterBody is { IsActive: true })
            {
                return true;
            }
        }

        return false;
    }

    private void Settle()
    {
        // Asleep, the limbs and their joints drop out of the solver; the bus touching them again wakes them.
        foreach (var body in Bodies)
        {
            body.JitterBody?.SetActivationState(false);
        }

        IsSettled = true;
    }

    private void RemoveJoints()
    {
        var jitter = _physics?.JitterWorld;
        foreach (var c in _constraints)
        {
            // Bodies that left the world took their joints with them.
            if (jitter != null && IsInWorld(c.Body1) && IsInWorld(c.Body2))
            {
                jitter.Remove(c);
            }
        }

        _constraints.Clear();
        _jointsMade = false;
    }

    protected override void OnCreated()
    {
        int n = Math.Min(Bones.Length, Math.Min(Bodies.Length, Joints.Length));
        _offset = new Vector3[n];
        _turn = new Quaternion[n];
        _restBody = new Vector3[n];
        _restBodyRotation = new Quaternion[n];
        _restJoint = new Vector3[n];
        _walkVelocity = new Vector3[Bodies.Length];
        _lastBodyPosition = new Vector3[Bodies.Length];
        var root = Transform;
        var toRoot = Quaternion.Inverse(root.Rotation);
        _physics = World.GetSystem<PhysicsSystem>();
        int group = _physics.NewCollisionGroup();
        for (int i = 0; i < n; i++)
        {
            var bone = Bones[i];
            var body = Bodies[i].Transform;
            var boneTurn = Quaternion.Inverse(bone.Rotation);
            _offset[i] = Vector3.Transform(body.Position - bone.Position, boneTurn);
            _turn[i] = boneTurn * body.Rotation;
            _restBody[i] = root.InverseTransformPoint(body.Position);
            _restBodyRotation[i] = toRoot * body.Rotation;
            _restJoint[i] = root.InverseTransformPoint(bone.Position);
            _lastBodyPosition[i] = body.Position;
            Bodies[i].CollisionGroup = group;
        }

        // Limbs built switched off start out of the world, as if they had been put there after a step.
        IsParked = Bodies.Length > 0 && CanPark();
        for (int i = 0; i < Bodies.Length && IsParked; i++)
        {
            IsParked = !Bodies[i].Owner.ActiveSelf;
        }

        foreach (var companion in Companions)
        {
            if (companion != null)
            {
                companion.CollisionGroup = group;
            }
        }
    }

    protected override void OnEnabled()
    {
        _physics ??= World.GetSystem<PhysicsSystem>();
        _physics.AddStepListener(this);
        _jointsMade = false;
    }

    protected override void OnDisabled()
    {
        _physics?.RemoveStepListener(this);
        RemoveJoints();
    }

    /// <summary>Over about this long the limbs' speed is averaged while they follow the walk (the fall keeps it).</summary>
    private const float WalkSpeedSeconds = 1f / 15f;

    // Frames between two samples of parked limbs' speed: well inside the averaging time.
    private const int ParkedSampleFrames = 3;
    private int _parkedFrames;
    private float _parkedSeconds;

    protected override void OnLateUpdate()
    {
        int n = _offset.Length;

        // Averaged, so the frame in which the walk stops before the limbs let go does not stop them dead. Parked, the
        // average is taken over a few frames at a time: it is all a fall needs of them, and far cheaper.
        float dt = Timing.Clock.DeltaTime;
        if (IsParked && dt > 0)
        {
            _parkedSeconds += dt;
            if (++_parkedFrames < ParkedSampleFrames)
            {
                return;
            }

            dt = _parkedSeconds;
        }

        _parkedFrames = 0;
        _parkedSeconds = 0;
        float follow = dt > 0 ? 1f - MathF.Exp(-dt / WalkSpeedSeconds) : 0f;

        // Parked limbs are switched off: nothing sees or touches them, so only their speed is kept up here, and they are
        // laid on their bones in the step they are let go (see SetParked).
        bool parked = IsParked;
        var follower = new BoneFollower();
        for (int i = 0; i < n; i++)
        {
            var body = Bodies[i];
            var bone = Bones[i];
            if (body.IsKinematic || !body.IsInWorld)
            {
                var turn = bone.Rotation;
                var position = bone.Position + Vector3.Transform(_offset[i], turn);
                if (!parked)
                {
                    follower.Place(body, position, turn * _turn[i]);
                }

                if (dt > 0 && body.IsKinematic)
                {
                    _walkVelocity[i] = Vector3.Lerp(_walkVelocity[i], (position - _lastBodyPosition[i]) / dt, follow);
                }

                _lastBodyPosition[i] = position;
            }
            else
            {
                var turn = body.Rotation * Quaternion.Inverse(_turn[i]);
                bone.SetPositionAndRotation(body.Position - Vector3.Transform(_offset[i], turn), turn);
                follower.Forget();
            }
        }
    }

    /// <summary>Puts every limb where its bone holds it now (parked limbs did not follow while switched off).</summary>
    private void LayOnBones()
    {
        var follower = new BoneFollower();
        for (int i = 0; i < _offset.Length; i++)
        {
            var bone = Bones[i];
            var turn = bone.Rotation;
            follower.Place(Bodies[i], bone.Position + Vector3.Transform(_offset[i], turn), turn * _turn[i]);
        }
    }

    /// <summary>
    /// Writes limbs' poses as local ones. The limbs mostly share one parent (the figure): its inverse pose is taken
    /// once, not once per limb. Anything moved here that might be a parent (a limb with children) forgets it.
    /// </summary>
    private struct BoneFollower
    {
        private Transform? _parentSeen;
        private Matrix4x4 _toParent;
        private Quaternion _parentTurnBack;

        public void Forget() => _parentSeen = null;

        public void Place(RigidBody body, Vector3 position, Quaternion rotation)
        {
            var limb = body.Transform;
            var parent = body.Owner.Parent?.Transform;
            if (parent == null)
            {
                limb.SetPositionAndRotation(position, rotation);
            }
            else
            {
                // The same sums as setting the world pose, with the parent's inverse shared.
                if (parent != _parentSeen)
                {
                    Matrix4x4.Invert(parent.WorldMatrix, out _toParent);
                    _parentTurnBack = Quaternion.Inverse(parent.Rotation);
                    _parentSeen = parent;
                }

                limb.LocalPosition = Vector3.Transform(position, _toParent);
                limb.LocalRotation = _parentTurnBack * rotation;
            }

            if (body.Owner.ChildCount > 0)
            {
                _parentSeen = null; // a limb that carries objects may be some later limb's parent
            }
        }
    }

    private bool IsInWorld(Jitter2.Dynamics.RigidBody jb)
    {
        foreach (var body in Bodies)
        {
            if (body.JitterBody == jb)
            {
                return true;
            }
        }

        return false;
    }

    private void MakeJoints()
    {
        int n = _offset.Length;
        if (_physics == null || n == 0)
        {
            return;
        }

        for (int i = 0; i < n; i++)
        {
            if (!Bodies[i].IsInWorld)
            {
                _physics.EnsureBodies();
                break;
            }
        }

        for (int i = 0; i < n; i++)
        {
            if (!Bodies[i].IsInWorld)
            {
                return; // a limb is switched off: no ragdoll until it is back
            }
        }

        // Joints take their frames from the bodies' poses, so lay the bodies out in the rest pose first.
        var root = Transform;
        var rootTurn = root.Rotation;
        Span<(JVector Position, JQuaternion Orientation)> saved = n <= 32 ? stackalloc (JVector, JQuaternion)[n] : new (JVector, JQuaternion)[n];
        for (int i = 0; i < n; i++)
        {
            var jb = Bodies[i].JitterBody!;
            saved[i] = (jb.Position, jb.Orientation);
            jb.Position = root.TransformPoint(_restBody[i]).ToJ();
            jb.Orientation = (rootTurn * _restBodyRotation[i]).ToJ();
        }

        var jitter = _physics.JitterWorld;
        for (int i = 0; i < n; i++)
        {
            var joint = Joints[i];
            if (joint.Kind == RagdollJointKind.None || joint.Parent < 0 || joint.Parent >= n || joint.Parent == i)
            {
                continue;
            }

            var parent = Bodies[joint.Parent].JitterBody!;
            var child = Bodies[i].JitterBody!;
            var anchor = root.TransformPoint(_restJoint[i]).ToJ();
            var axis = Vector3.Normalize(Vector3.Transform(joint.Axis, rootTurn)).ToJ();
            var socket = jitter.CreateConstraint<BallSocket>(parent, child);
            socket.Initialize(anchor);
            _constraints.Add(socket);
            if (joint.Kind == RagdollJointKind.BallSocket)
            {
                var cone = jitter.CreateConstraint<ConeLimit>(parent, child);
                cone.Initialize(axis, AngularLimit.FromDegree(0, joint.ConeDegrees));
                _constraints.Add(cone);
                var twist = jitter.CreateConstraint<TwistAngle>(parent, child);
                twist.Initialize(axis, axis, AngularLimit.FromDegree(-joint.TwistDegrees, joint.TwistDegrees));
                _constraints.Add(twist);
            }
            else
            {
                var hinge = jitter.CreateConstraint<HingeAngle>(parent, child);
                hinge.Initialize(axis, AngularLimit.FromDegree(joint.MinDegrees, joint.MaxDegrees));
                _constraints.Add(hinge);
            }
        }

        for (int i = 0; i < n; i++)
        {
            var jb = Bodies[i].JitterBody!;
            (jb.Position, jb.Orientation) = saved[i];
        }

        _jointsMade = true;
    }
}
