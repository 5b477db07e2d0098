/*
 * Turns a full-extent size and the object's scale into a Jitter box, and reports each size change
 * so the physics rebuilds it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BusGame.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) about the collider's centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        // Abs undoes mirrored scales, and the floor keeps a flat or zero side at 0.001.
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override float ComputeBoundingRadius(Vector3 scale) => (Vector3.Abs(_size * scale) * 0.5f).Length();
}
