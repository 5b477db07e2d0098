using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.Ambience;

/// <summary>
/// Beside a <see cref="PoolHit"/> whose body only reports contacts (so a standing prop never stops the bus dead):
/// once the prop has fallen it becomes solid and is thrown along the bus's way, tumbling.
/// </summary>
public sealed class ToppleOnHit : Behaviour
{
    public PoolHit? Prop;
    public float Throw = 0.7f;
    private bool _thrown;

    protected override void OnCollisionEntered(Collision collision)
    {
        if (_thrown || Prop is not { hasFallen: true, rb: { } body })
        {
            return;
        }

        _thrown = true;
        var bus = collision.OtherCollider.AttachedRigidBody;
        var along = bus?.Velocity ?? Vector3.Zero;
        body.ReportContactsOnly = false;
        body.Velocity = (along * Throw) + new Vector3(0, 3f + (along.Length() * 0.15f), 0);
        body.AngularVelocity = new Vector3(along.Z, 0, -along.X) * 0.6f;
    }
}
