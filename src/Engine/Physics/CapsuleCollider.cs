/*
 * Derives a Jitter capsule and its bounding radius from one scaled radius and straight length, so
 * both follow the same scaling; setters report changes for a rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BusGame.Engine.Physics;

/// <summary>A capsule standing along the object's local Y axis; <see cref="Height"/> is its full length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        var (radius, length) = Scaled(scale);
        return new CapsuleShape(MathF.Max(1e-3f, radius), MathF.Max(1e-3f, length));
    }

    internal override float ComputeBoundingRadius(Vector3 scale)
    {
        var (radius, length) = Scaled(scale);
        return radius + (length / 2);
    }

    private (float Radius, float Length) Scaled(Vector3 scale)
    {
        // The cross-section must stay round, so the larger of the X and Z scales wins.
        float radius = MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float height = MathF.Abs(_height * scale.Y);
        // The length excludes the caps: radius 0.5 and height 2 leave 1, while a height under two
        // radii leaves 0, nearly a sphere.
        return (radius, MathF.Max(0, height - (2 * radius)));
    }
}
