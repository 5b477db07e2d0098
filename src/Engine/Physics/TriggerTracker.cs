using System.Numerics;
using BusGame.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace BusGame.Engine.Physics;

/// <summary>
/// Our trigger volumes. After each step every trigger is tested against every solid collider of a body (dynamic or
/// kinematic): a bounding-sphere reject, then an exact convex overlap. A pair reports entered once when it begins
/// and left once when it ends, including when either side is switched off or destroyed. Static scenery never
/// takes part, so two things without a body never report.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsSystem _system;
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<Pair, long> _inside = new();
    private readonly List<Event> _events = new();
    private readonly List<Candidate> _candidates = new(64);
    private readonly List<int> _hits = new(16);
    private float[] _alongX = new float[64];
    private int[] _order = new int[64];

    public TriggerTracker(PhysicsSystem system) => _system = system;

    /// <summary>Compiles the pair table's and event list's code (see <see cref="ContactWarmUp"/>).</summary>
    internal static void WarmUp()
    {
        var inside = new Dictionary<Pair, long> { [default] = 1 };
        inside.TryGetValue(default, out _);
        inside.Remove(default);
        var events = new List<Event> { default };
        events.Clear();
    }

    public int TriggerCount => _triggers.Count;

    /// <summary>Pairs inside each other now.</summary>
    public int OverlapCount => _inside.Count;

    public void Add(Collider trigger)
    {
        // A refused mesh is never listed, so a later Remove for it finds nothing and does no harm.
        if (trigger is MeshCollider)
        {
            Log.Warning($"'{trigger.Owner.Name}': a mesh collider cannot be a trigger volume; use a box, sphere or capsule.");
            return;
        }

        _triggers.Add(trigger);
    }

    /// <summary>
    /// Pairs of the removed trigger stay in the table on purpose: the next Run no longer renews
    /// their stamps and so reports them as left.
    /// </summary>
    public void Remove(Collider trigger) => _triggers.Remove(trigger);

    public void Run(long step)
    {
        // Bodies out of all contacts (walkers' limbs) are left out once here rather than once per trigger. The
        // colliders that can enter a trigger are sorted along X, so each trigger tries only those whose bounding
        // spheres can reach it along that axis instead of every one in the town.
        var all = _system.Bodies;
        _candidates.Clear();
        float widest = 0;
        for (int b = 0; b < all.Count; b++)
        {
            var body = all[b];
            if (!body.DetectCollisions)
            {
                continue;
            }

            var colliders = body.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var other = colliders[c];
                UpdatePose(other);
                if (other.QueryShape == null)
                {
                    continue;
                }

                _candidates.Add(new Candidate(other, body, _candidates.Count));
                widest = MathF.Max(widest, other.BoundingRadius);
            }
        }

        int count = _candidates.Count;
        if (_alongX.Length < count)
        {
            _alongX = new float[count * 2];
            _order = new int[count * 2];
        }

        for (int i = 0; i < count; i++)
        {
            float x = _candidates[i].Collider.WorldCenter.X;
            _alongX[i] = float.IsNaN(x) ? float.PositiveInfinity : x;
            _order[i] = i;
        }

        Array.Sort(_alongX, _order, 0, count);
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            UpdatePose(trigger);
            if (count == 0)
            {
                continue;
            }

            // A little over the reach, so rounding never drops a pair the exact test would take.
            float reach = ((trigger.BoundingRadius + widest) * 1.001f) + 1e-3f;
            float x = trigger.WorldCenter.X;
            int first = LowerBound(_alongX, count, x - reach);
            _hits.Clear();
            for (int k = first; k < count && _alongX[k] <= x + reach; k++)
            {
                _hits.Add(_order[k]);
            }

            // Entries are reported in the order of the bodies and their colliders, as a full pass would find them.
            if (_hits.Count > 1)
            {
                _hits.Sort();
            }

            var triggerBody = trigger.Body;
            for (int h = 0; h < _hits.Count; h++)
            {
                var (other, body, _) = _candidates[_hits[h]];
                if (body == triggerBody || (trigger.CollisionGroup != 0 && trigger.CollisionGroup == body.CollisionGroup) || !Overlaps(trigger, other))
                {
                    continue;
                }

                var key = new Pair(trigger, other);
                if (!_inside.ContainsKey(key))
                {
                    _events.Add(new Event(trigger, other, true));
                }

                _inside[key] = step;
            }
        }

        foreach (var (key, seen) in _inside)
        {
            if (seen != step)
            {
                _inside.Remove(key);
                _events.Add(new Event(key.Trigger, key.Other, false));
            }
        }

        if (_events.Count > 0)
        {
            // Callbacks run after the pass: they may switch volumes off or destroy objects.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                Deliver(e.Trigger, e.Other, e.Entered);
                Deliver(e.Other, e.Trigger, e.Entered);
            }

            _events.Clear();
        }
    }

    private void Deliver(Collider self, Collider other, bool entered)
    {
        // An earlier callback in the same batch may have destroyed this collider, so ownership is
        // checked at delivery, not when the event was queued.
        if (!self.HasOwner)
        {
            return;
        }

        var owner = self.Owner;
        Send(owner, other, entered);
        var bodyOwner = self.Body?.Owner;
        // A collider on a child object also informs the object carrying the body; the comparison
        // avoids telling one object twice.
        if (bodyOwner != null && bodyOwner != owner)
        {
            Send(bodyOwner, other, entered);
        }
    }

    private void Send(SceneObject target, Collider other, bool entered)
    {
        if (entered)
        {
            // The lambda captures nothing and receives the collider as an argument, so no closure
            // is allocated per event.
            _system.Deliver(target, other, static (b, c) => b.OnTriggerEntered(c));
        }
        else
        {
            _system.Deliver(target, other, static (b, c) => b.OnTriggerLeft(c));
        }
    }

    private static void UpdatePose(Collider c)
    {
        var t = c.Transform;
        // Scale is read only when the shape is missing, so a new scale takes effect only once
        // QueryShape has been cleared.
        if (c.QueryShape == null)
        {
            var scale = t.LossyScale;
            c.QueryShape = c.CreateConvexShape(scale);
            c.BoundingRadius = c.ComputeBoundingRadius(scale);
            // Forces the pose below to be recomputed along with the new shape.
            c.SyncedVersion = -1;
        }

        if (c.SyncedVersion != t.Version)
        {
            c.WorldCenter = t.TransformPoint(c.Center);
            c.WorldRotation = t.Rotation;
            c.SyncedVersion = t.Version;
        }
    }

    /// <summary>The first index in the sorted <paramref name="keys"/> whose key is not below <paramref name="value"/>.</summary>
    private static int LowerBound(float[] keys, int count, float value)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid] < value)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private static bool Overlaps(Collider trigger, Collider other)
    {
        float reach = trigger.BoundingRadius + other.BoundingRadius;
        // Compares squares to avoid a root: radii 1 and 2 give reach 3, so a squared distance
        // above 9 is rejected, while exactly 9 goes on to the exact test.
        if (Vector3.DistanceSquared(trigger.WorldCenter, other.WorldCenter) > reach * reach)
        {
            return false;
        }

        var a = trigger.QueryShape!;
        var b = other.QueryShape!;
        var qa = trigger.WorldRotation.ToJ();
        var qb = other.WorldRotation.ToJ();
        var pa = trigger.WorldCenter.ToJ();
        var pb = other.WorldCenter.ToJ();
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    /// <summary>
    /// Keyed by object identity and by order, trigger first. The identity hash accepts null, which
    /// lets WarmUp use a default pair.
    /// </summary>
    private readonly record struct Pair(Collider Trigger, Collider Other)
    {
        public bool Equals(Pair other) => ReferenceEquals(Trigger, other.Trigger) && ReferenceEquals(Other, other.Other);

        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Trigger), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Other));
    }

    private readonly record struct Candidate(Collider Collider, RigidBody Body, int Index);

    private readonly record struct Event(Collider Trigger, Collider Other, bool Entered);
}
