using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>
/// Drives a catalogue bus headless on a flat test track, built exactly as the levels build it, and measures what the
/// garage shows: 0 to 40 km/h, the top speed at full throttle, the smallest circle at 20 km/h and the stop from 40 km/h.
/// </summary>
public static class BusTestTrack
{
    private const double Frame = HeadlessHost.DefaultFrame;

    public static BusFigures Measure(int index)
    {
        using var host = new HeadlessHost();
        var (bus, vehicle) = Place(host, index);
        var body = bus.GetComponent<RigidBody>()!;

        // From rest to 40 km/h, then on to where the speed stops rising.
        vehicle.Input.Throttle = 1;
        float start = (float)Clock.Time;
        host.StepUntil(() => vehicle.SpeedKmh >= 40, 60, Frame);
        float zeroToForty = (float)Clock.Time - start;
        float top = 0, lastRise = (float)Clock.Time;
        host.StepUntil(() =>
        {
            if (vehicle.SpeedKmh > top + 0.05f)
            {
                top = vehicle.SpeedKmh;
                lastRise = (float)Clock.Time;
            }

            return Clock.Time - lastRise > 3;
        }, 90, Frame);
        Stop(host, vehicle);

        // Back up to 40 km/h and stop at full brake.
        vehicle.Input.Throttle = 1;
        host.StepUntil(() => vehicle.SpeedKmh >= 40, 60, Frame);
        var from = body.Position;
        Stop(host, vehicle);
        float braking = Flat(body.Position - from).Length();

        // Full lock at a held 20 km/h: once the turn has settled, the width of one whole circle.
        float circle = Circle(host, vehicle, body, 20f / 3.6f, 1f);
        return new BusFigures(Round(zeroToForty, 0.01f), Round(top, 0.1f), Round(circle, 0.1f), Round(braking, 0.1f));
    }

    /// <summary>
    /// The worst roll in degrees while the bus, at its own top speed, is thrown to full lock one way and then the
    /// other, and whether every wheel stayed on the ground throughout.
    /// </summary>
    public static (float WorstRoll, bool StayedDown) FullLockAtTopSpeed(int index)
    {
        using var host = new HeadlessHost();
        var (bus, vehicle) = Place(host, index);
        vehicle.Input.Throttle = 1;
        host.StepUntil(() => vehicle.SpeedKmh >= vehicle.MaxSpeed - 1, 90, Frame);
        float worst = 0;
        bool down = true;
        foreach (float steer in new[] { 1f, -1f })
        {
            vehicle.Input.Steer = steer;
            host.StepUntil(() =>
            {
                worst = MathF.Max(worst, MathF.Abs(Roll(bus)));
                down &= vehicle.GroundedWheels == vehicle.Wheels.Count;
                return false;
            }, 4, Frame);
        }

        return (worst, down);
    }

    private static (SceneObject Bus, VehicleController Vehicle) Place(HeadlessHost host, int index)
    {
        var world = host.World;
        var ground = new SceneObject(world, "track");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(4000, 2, 4000) });
        SceneObject bus = null!;
        world.BuildDeferred(() =>
        {
            bus = new SceneObject(world, $"bus_{index}");
            bus.Transform.Position = new Vector3(0, BusChassis.RideHeight, -1500);
            var model = BusModels.Build(index, bus);
            model.Root.Transform.LocalPosition = new Vector3(0, -BusChassis.RideHeight, 0);
            BusChassis.Build(bus, model, index);
        });
        var vehicle = bus.GetComponent<VehicleController>()!;
        vehicle.PlayerControlled = false;
        vehicle.IsPlayerVehicle = false;
        host.StepSeconds(1, Frame);
        return (bus, vehicle);
    }

    private static void Stop(HeadlessHost host, VehicleController vehicle)
    {
        vehicle.Input.Throttle = 0;
        vehicle.Input.Steer = 0;
        vehicle.Input.Brake = 1;
        host.StepUntil(() => vehicle.SpeedKmh < 0.2f, 30, Frame);
        vehicle.Input.Brake = 0;
        host.StepSeconds(0.5, Frame);
    }

    private static float Circle(HeadlessHost host, VehicleController vehicle, RigidBody body, float speed, float steer)
    {
        void Hold() => vehicle.Input.Throttle = Math.Clamp((speed - vehicle.ForwardSpeed) * 0.8f, 0f, 1f);
        host.StepUntil(() =>
        {
            Hold();
            return vehicle.ForwardSpeed >= speed;
        }, 30, Frame);
        vehicle.Input.Steer = steer;
        host.StepUntil(() =>
        {
            Hold();
            return false;
        }, 4, Frame);

        // One whole turn of the heading, keeping the extremes of the path.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float turned = 0, heading = Heading(body);
        host.StepUntil(() =>
        {
            Hold();
            var p = new Vector2(body.Position.X, body.Position.Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            float now = Heading(body);
            turned += MathF.Abs(MathF.IEEERemainder(now - heading, MathF.Tau));
            heading = now;
            return turned >= MathF.Tau;
        }, 60, Frame);
        var size = max - min;
        return (size.X + size.Y) / 2;
    }

    private static float Heading(RigidBody body)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        return MathF.Atan2(forward.X, forward.Z);
    }

    private static float Roll(SceneObject bus)
    {
        var up = bus.Transform.Up;
        var side = Vector3.Normalize(Vector3.Cross(bus.Transform.Forward, Vector3.UnitY));
        return MathF.Asin(Math.Clamp(Vector3.Dot(up, side), -1, 1)) * 180f / MathF.PI;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float Round(float value, float step) => MathF.Round(value / step) * step;
}
