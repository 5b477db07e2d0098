using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace BusGame.Engine.Physics;

/// <summary>
/// Statics moved by code (walkers' contact shapes, turning props) that nothing loose can reach are left where Jitter
/// last had them: moving one costs a tree update, and only a dynamic body ever touches a static. They are brought to
/// their objects as soon as a loose body comes near, or a ray passes near them.
/// </summary>
public sealed partial class PhysicsSystem
{
    // Beyond a loose body's own travel in the step: what Jitter's contacts reach past a shape, with room to spare.
    private const float LooseMargin = 1f;

    private const int MostLooseBoundsToTry = 8;

    private readonly List<Collider> _lagging = new();
    private readonly List<JBoundingBox> _looseBounds = new();

    /// <summary>Where every dynamic body may be during the coming step, asleep ones too (a moved static could wake none, but may touch it).</summary>
    private void GatherLooseBounds(float dt)
    {
        _looseBounds.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsKinematic || !body.DetectCollisions || body.Jitter is not { } jb || jb.Shapes.Count == 0)
            {
                continue;
            }

            if (_looseBounds.Count > MostLooseBoundsToTry)
            {
                return; // enough to know every moved static is followed
            }

            var box = jb.Shapes[0].WorldBoundingBox;
            for (int s = 1; s < jb.Shapes.Count; s++)
            {
                box = JBoundingBox.CreateMerged(box, jb.Shapes[s].WorldBoundingBox);
            }

            float grow = (jb.Velocity.Length() * dt * 2) + LooseMargin;
            var g = new JVector(grow, grow, grow);
            _looseBounds.Add(new JBoundingBox(box.Min - g, box.Max + g));
        }
    }

    /// <summary>Brings a moved static to its object when a loose body could reach it there or where Jitter has it; false when it may lag.</summary>
    private bool FollowStatic(JBody jb, Vector3 position, Quaternion rotation)
    {
        if (_looseBounds.Count > MostLooseBoundsToTry)
        {
            // Among many loose bodies, trying each costs more than the move it would spare.
            MovePose(jb, position, rotation);
            return true;
        }

        float reach = Reach(jb);
        var at = jb.Position.ToN();
        for (int i = 0; i < _looseBounds.Count; i++)
        {
            var box = _looseBounds[i];
            if (Touches(position, reach, box.Min.ToN(), box.Max.ToN()) || Touches(at, reach, box.Min.ToN(), box.Max.ToN()))
            {
                MovePose(jb, position, rotation);
                return true;
            }
        }

        return false;
    }

    /// <summary>Before a ray or a gathering for rays: lagging statics that might lie in the box come to their objects.</summary>
    private void CatchUpLagging(Vector3 min, Vector3 max)
    {
        for (int i = _lagging.Count - 1; i >= 0; i--)
        {
            var c = _lagging[i];
            var t = c.Transform;
            bool done = !c.Registered || c.Parked || c.StaticBody is null || t.Version == c.SyncedVersion;
            if (!done && Touches(t.Position, Reach(c.StaticBody!), min, max))
            {
                MovePose(c.StaticBody!, t.Position, t.Rotation);
                c.SyncedVersion = t.Version;
                done = true;
            }

            if (done)
            {
                _lagging[i] = _lagging[^1];
                _lagging.RemoveAt(_lagging.Count - 1);
            }
        }
    }

    // How far the shapes reach from the body's origin in any turn (their boxes' corners at the pose Jitter has).
    private static float Reach(JBody jb)
    {
        var p = jb.Position;
        float reach = 0;
        for (int s = 0; s < jb.Shapes.Count; s++)
        {
            var b = jb.Shapes[s].WorldBoundingBox;
            var centre = (b.Min + b.Max) * 0.5f;
            reach = MathF.Max(reach, (centre - p).Length() + ((b.Max - b.Min).Length() * 0.5f));
        }

        return reach;
    }

    private static bool Touches(Vector3 centre, float radius, Vector3 min, Vector3 max)
    {
        var nearest = Vector3.Clamp(centre, min, max);
        return Vector3.DistanceSquared(centre, nearest) <= radius * radius;
    }
}
