using System.Numerics;
using BusGame.Engine.Physics;

namespace BusGame.City;

public sealed partial class TrafficSystem
{
    /// <summary>
    /// A driving car farther than this from everything physics moves (the bus, a knocked car, a fallen walker or prop)
    /// takes no part in contacts, triggers or rays, so the physics world need not follow it each step. Well beyond what
    /// closes in one frame, what the chase camera's ray reaches behind the bus, and what a car's contact can reach.
    /// </summary>
    public float TouchRadius = 45f;

    private readonly List<Vector3> _loose = new(16);
    private PhysicsSystem? _physics;

    /// <summary>Cars near something loose are in touch; the rest ride along outside the physics world's contacts.</summary>
    private void UpdateTouch()
    {
        _physics ??= World.GetSystem<PhysicsSystem>();
        _loose.Clear();
        var bodies = _physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsKinematic && body.DetectCollisions)
            {
                _loose.Add(body.Transform.Position);
            }
        }

        float reach = TouchRadius * TouchRadius;
        for (int i = 0; i < _active.Count; i++)
        {
            var car = _active[i];
            if (car.Physics is not { } physics || !physics.IsKinematic)
            {
                continue; // a knocked car is loose itself and always in touch
            }

            var at = car.Position;
            bool near = false;
            for (int k = 0; k < _loose.Count && !near; k++)
            {
                near = Vector3.DistanceSquared(_loose[k], at) < reach;
            }

            physics.DetectCollisions = near;
        }
    }
}
