using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Engine.Vehicles;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>
/// The physical part of catalogue bus k under its model: body, collider and wheels where the model has them, with the
/// bus's own driving character. Every scene that drives a bus, and the test track that measures them, builds it here.
/// </summary>
public static class BusChassis
{
    public const float RideHeight = VehicleFactory.BusRideHeight;
    private const float Suspension = 0.5f;
    private const float Clearance = 0.4f;

    /// <summary>
    /// Gives <paramref name="bus"/> (origin at the centre of mass) its body and wheels; the model must already hang
    /// <see cref="RideHeight"/> below it. Each wheel's model moves to the bus itself so the suspension can move it.
    /// </summary>
    public static VehicleController Build(SceneObject bus, BusModel model, int index)
    {
        var handling = BusCatalogue.All[Math.Clamp(index, 0, BusCatalogue.Count - 1)].Handling;
        var size = model.Size;
        var body = bus.AddComponent<RigidBody>();
        body.Drag = 0.05f;
        body.AngularDrag = 0.5f;
        var box = bus.AddComponent(new BoxCollider { Size = new Vector3(size.X, size.Y - Clearance, size.Z), Friction = 0.4f });
        box.Center = new Vector3(0, -RideHeight + ((Clearance + size.Y) / 2), 0);

        bus.AddComponent(new BlobShadow { Size = new Vector2(size.X + 0.7f, size.Z + 0.9f), Opacity = 0.6f, GroundOffset = RideHeight, Reach = 3f });
        var vehicle = bus.AddComponent<VehicleController>();
        handling.ApplyTo(vehicle, body);

        // The springs sit so that the bus rests at its ride height whatever their stiffness.
        float restCompression = 9.81f / MathF.Pow(2 * MathF.PI * vehicle.SuspensionFrequency, 2);
        for (int i = 0; i < model.WheelPositions.Length; i++)
        {
            var centre = model.WheelPositions[i] + new Vector3(0, -RideHeight, 0);
            var attach = centre + new Vector3(0, Suspension - restCompression, 0);
            var wheel = vehicle.AddWheel(attach, model.Look.WheelRadius, steers: i < 2, driven: i >= 2, Suspension);
            var wheelObject = model.Wheels[i];
            wheelObject.SetParent(bus, keepWorldPose: false);
            wheelObject.Transform.LocalPosition = centre;
            wheel.Model = wheelObject.Transform;
        }

        return vehicle;
    }
}
