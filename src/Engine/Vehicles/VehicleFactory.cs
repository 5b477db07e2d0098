using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.Engine.Vehicles;

/// <summary>Builds the physical part of a bus: a 12 t body 2.5 × 3 × 11 m on four or six raycast wheels.</summary>
public static class VehicleFactory
{
    /// <summary>Height of a bus's origin (its centre of mass) above flat ground when it rests on its wheels.</summary>
    public const float BusRideHeight = 1.82f;

    public const float BusMass = 12000f;

    /// <summary>
    /// A bus standing with its wheels on <paramref name="groundPosition"/>: rigid body, box collider and vehicle
    /// controller with front steering and rear drive. The object's origin is the centre of mass, 1.85 m up the body.
    /// </summary>
    public static SceneObject CreateBus(World world, string name, Vector3 groundPosition, Quaternion rotation, bool sixWheels = false, SceneObject? parent = null)
    {
        SceneObject bus = null!;
        world.BuildDeferred(() =>
        {
            bus = new SceneObject(world, name, parent);
            bus.Transform.Position = groundPosition + Vector3.Transform(new Vector3(0, BusRideHeight, 0), rotation);
            bus.Transform.Rotation = rotation;
            var body = bus.AddComponent<RigidBody>();
            body.Mass = BusMass;
            body.Drag = 0.05f;
            body.AngularDrag = 0.5f;
            var box = bus.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.5f, 3f, 11f);
            box.Friction = 0.4f;
            var vehicle = bus.AddComponent<VehicleController>();
            const float track = 1.1f;
            const float attach = -0.9f;
            vehicle.AddWheel(new Vector3(track, attach, 3.6f), 0.55f, steers: true, driven: false);
            vehicle.AddWheel(new Vector3(-track, attach, 3.6f), 0.55f, steers: true, driven: false);
            if (sixWheels)
            {
                vehicle.AddWheel(new Vector3(track, attach, -2.8f), 0.55f, steers: false, driven: true);
                vehicle.AddWheel(new Vector3(-track, attach, -2.8f), 0.55f, steers: false, driven: true);
                vehicle.AddWheel(new Vector3(track, attach, -4.0f), 0.55f, steers: false, driven: true);
                vehicle.AddWheel(new Vector3(-track, attach, -4.0f), 0.55f, steers: false, driven: true);
            }
            else
            {
                vehicle.AddWheel(new Vector3(track, attach, -3.4f), 0.55f, steers: false, driven: true);
                vehicle.AddWheel(new Vector3(-track, attach, -3.4f), 0.55f, steers: false, driven: true);
            }
        });
        return bus;
    }
}
