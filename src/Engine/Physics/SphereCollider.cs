using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BusGame.Engine.Physics;

/// <summary>A sphere about the collider's centre; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale) => new SphereShape(MathF.Max(1e-3f, ScaledRadius(scale)));

    internal override float ComputeBoundingRadius(Vector3 scale) => ScaledRadius(scale);

    private float ScaledRadius(Vector3 scale) => MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
}
