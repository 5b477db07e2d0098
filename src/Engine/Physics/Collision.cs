using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Engine.Physics;

/// <summary>What a behaviour learns about a new solid contact.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider otherCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiving object's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider that was hit.</summary>
    public Collider OtherCollider { get; }

    public SceneObject Other => OtherCollider.Owner;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }
}
