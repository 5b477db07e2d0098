/*
 * Runs headless simulations of a pedestrian's jointed body, first struck by a bus and then falling
 * out of a walk. The first test takes its scene from BusTowardPerson, steps until the AI reports a
 * fall, then samples joints and limb heights frame by frame until the person is switched off, and
 * judges the extremes it gathered. The second compares limb bodies with the bones that carry them,
 * before, during and after a walk. Both stand the figure on the same ground, whose surface is at
 * height 0, so the limits on limb height are plain Y values.
 */
using System.Numerics;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Vehicles;
using BusGame.Pedestrians;
using BusGame.Scenes;

namespace BusGame.Game.Tests.Pedestrians;

public class PedestrianRagdollTests
{
    /// <summary>
    /// In metres per second: 30 km/h is about 8.33, so the 20 m to the person take roughly 2.4 s,
    /// inside the 4 s the test waits for the hit.
    /// </summary>
    private const float BusSpeed = 30f / 3.6f;

    /// <summary>
    /// The box is 2 m thick and centred at Y -1, which puts its top face at exactly 0. The height
    /// checks below depend on that.
    /// </summary>
    private static SceneObject Ground(World world)
    {
        var ground = new SceneObject(world, "ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400, 2, 400) });
        return ground;
    }

    /// <summary>A bus rolling at 30 km/h toward a pedestrian standing 20 m ahead on flat ground, its engine holding the speed.</summary>
    private static (HeadlessHost Host, SceneObject Bus, SceneObject Person) BusTowardPerson(int template, float sideways = 0)
    {
        var host = new HeadlessHost();
        var world = host.World;
        SceneObject bus = null!, person = null!;
        world.BuildDeferred(() =>
        {
            Ground(world);
            var (_, people, _) = PedestrianPrefab.BuildTemplates();
            // A yaw of 90 degrees turns the figure to face +X, so the bus, coming along +Z,
            // strikes it from the side.
            person = people[template].Instantiate(new Vector3(sideways, 0, 20), Transform.FromEuler(0, 90, 0));
        });
        bus = VehicleFactory.CreateBus(world, "bus", Vector3.Zero, Quaternion.Identity);
        bus.Tag = "Player";
        var vehicle = bus.GetComponent<VehicleController>()!;
        vehicle.PlayerControlled = false;
        // Half a second to settle on the ground comes before the push; the speed is then set
        // directly instead of being built up over the short run.
        host.StepSeconds(0.5);
        bus.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, BusSpeed);
        vehicle.MaxSpeed = 30;
        vehicle.Input.Throttle = 1;
        return (host, bus, person);
    }

    /// <summary>How far the lower limb has turned about the figure's side axis from the upper one, in degrees.</summary>
    private static float Bend(Ragdoll ragdoll, int upper, int lower)
    {
        // The lower limb's rotation as seen from the upper one, so the pose of the whole body in
        // the world drops out.
        var q = Quaternion.Inverse(ragdoll.Bodies[upper].Rotation) * ragdoll.Bodies[lower].Rotation;
        // Doubling the arctangent can give up to 360 either way, so the result is folded back into
        // -180 to 180. A quarter turn has X and W both 0.707, giving 2 * 45 = 90; the same turn
        // with its signs flipped gives 2 * -135 = -270, which folds to 90 as well.
        return 2 * MathF.Atan2(q.X, q.W) * 180 / MathF.PI is var a && a > 180 ? a - 360 : a < -180 ? a + 360 : a;
    }

    /// <summary>
    /// Needs a body that has been built in the physics world, since the shapes are read from it.
    /// The box is aligned to the world axes, so a tilted limb may reach slightly less low than this
    /// says.
    /// </summary>
    private static float LowestPoint(RigidBody body) => body.JitterBody!.Shapes.Min(s => s.WorldBoundingBox.Min.Y);

    private static float HighestPoint(RigidBody body) => body.JitterBody!.Shapes.Max(s => s.WorldBoundingBox.Max.Y);

    [Theory]
    [InlineData(0, 0f)] // an adult, hit square on
    [InlineData(4, 0f)] // a small child
    [InlineData(5, 0.9f)] // an elderly man, caught by a corner of the bus
    public void The_bus_at_thirty_knocks_a_person_down_and_the_body_stays_whole_and_above_the_ground(int template, float sideways)
    {
        var (host, bus, person) = BusTowardPerson(template, sideways);
        using var _ = host;
        var ai = person.GetComponent<PersonAI>()!;
        var ragdoll = person.GetComponentInChildren<Ragdoll>()!;
        var torso = ragdoll.Bodies[0];
        // Read before the hit, as the yardstick for "knocked down" and "thrown" at the end.
        float standingHeight = torso.Position.Y;
        var start = torso.Position;

        Assert.True(host.StepUntil(() => ai.isRagdolled, 4), "the bus reached the person");
        var vehicle = bus.GetComponent<VehicleController>()!;
        float worstGap = 0;
        // Overwritten on each pass, while worstGap and lowestTop keep their extremes, so what
        // remains is the pose of the last frame sampled. A knee (6 to 7, 8 to 9) counts when its
        // bend is negative, an elbow (2 to 3, 4 to 5) when it is positive.
        float wrongWay = 0;
        float lowestTop = float.PositiveInfinity;
        float busSpeedAfterHit = 0;
        int frames = 0;
        while (true)
        {
            // True on the 19th pass, 18 steps after the hit. The speed is read before the throttle
            // and drag change, so braking cannot be mistaken for the person slowing the bus.
            if (frames++ == 18)
            {
                // The driver brakes once past the person.
                busSpeedAfterHit = vehicle.SpeedKmh;
                vehicle.Input.Throttle = 0;
                bus.GetComponent<RigidBody>()!.Drag = 5;
            }

            worstGap = MathF.Max(worstGap, ragdoll.LargestJointGap());
            // Where it comes to rest, knees bend backward only and elbows forward only (the blow itself may force them briefly).
            wrongWay = MathF.Max(MathF.Max(-Bend(ragdoll, 6, 7), -Bend(ragdoll, 8, 9)), MathF.Max(Bend(ragdoll, 2, 3), Bend(ragdoll, 4, 5)));
            // Until the limbs let go they follow the walk out of the physics world, with no shapes to sink.
            foreach (var body in ragdoll.Bodies)
            {
                if (body.IsInWorld)
                {
                    lowestTop = MathF.Min(lowestTop, HighestPoint(body));
                }
            }

            // An upper bound of 4 s at 60 steps a second plus five spare. If the person is still
            // active by then, the loop ends and the first assertion below fails instead of the
            // test hanging.
            if (frames > (60 * 4) + 5)
            {
                break;
            }

            host.Step();
            if (!person.ActiveSelf)
            {
                break;
            }
        }

        Assert.False(person.ActiveSelf, "switched off 4 s after the fall began");
        Assert.True(busSpeedAfterHit > 25, $"the person did not stop the bus ({busSpeedAfterHit:F0} km/h)");
        Assert.All(ragdoll.Bodies, b => Assert.False(b.IsKinematic));
        person.SetActive(true); // back in the world where it lay, to read its bodies' shapes
        host.World.GetSystem<PhysicsSystem>().EnsureBodies();
        Assert.True(torso.Position.Y < standingHeight * 0.6f, $"knocked down: torso at {torso.Position.Y:F2} m, was {standingHeight:F2} m");
        Assert.True(Vector3.Distance(torso.Position, start) > 1f, "thrown by the bus");
        // A limb may dip into the surface during the blow, but its highest point must stay above
        // 0, so none was ever wholly under.
        Assert.True(lowestTop > 0, $"a limb went through the ground (its top {lowestTop:F2} m)");
        Assert.All(ragdoll.Bodies, b => Assert.True(LowestPoint(b) > -0.03f, $"{b.Name} ends {-LowestPoint(b):F2} m in the ground"));
        Assert.True(worstGap < 0.15f, $"a joint opened by {worstGap:F2} m");
        Assert.True(wrongWay < 12, $"a knee or elbow lies bent {wrongWay:F0}° the wrong way");
        // No two body centres may lie further apart than the figure is tall, which catches a limb
        // left behind even where the joint gap looked small.
        float reach = PedestrianPrefab.Templates[template].Look.Height;
        foreach (var a in ragdoll.Bodies)
        {
            foreach (var b in ragdoll.Bodies)
            {
                Assert.True(Vector3.Distance(a.Position, b.Position) < reach, $"{a.Name} and {b.Name} are {Vector3.Distance(a.Position, b.Position):F2} m apart");
            }
        }
    }

    [Fact]
    public void A_walker_keeps_its_limbs_out_of_the_physics_world_until_it_falls_and_then_falls_at_its_walking_speed()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        SceneObject person = null!;
        world.BuildDeferred(() =>
        {
            Ground(world);
            var (_, people, _) = PedestrianPrefab.BuildTemplates();
            person = people[0].Instantiate(Vector3.Zero, Quaternion.Identity);
            var path = new SceneObject(world, "path").AddComponent(new PathPeople());
            path.AddWaypoint(new Vector3(0, 0, 1));
            path.AddWaypoint(new Vector3(0, 0, 60));
            person.GetComponent<PersonAI>()!.SetPath(path);
        });
        var physics = world.GetSystem<PhysicsSystem>();
        var ai = person.GetComponent<PersonAI>()!;
        var ragdoll = person.GetComponentInChildren<Ragdoll>()!;

        // A fresh copy builds no limb bodies at all, not even for its first step.
        physics.EnsureBodies();
        Assert.True(ragdoll.IsParked);
        // Each body's offset from its bone, turned into the bone's own frame, so it stays valid
        // however the walk later moves and turns the bone.
        var restOffsets = ragdoll.Bones.Select((bone, i) => Vector3.Transform(ragdoll.Bodies[i].Position - bone.Position, Quaternion.Inverse(bone.Rotation))).ToArray();
        Assert.All(ragdoll.Bodies, b => Assert.False(b.IsInWorld, $"{b.Name} was built into the physics world"));

        host.StepSeconds(1.5);
        Assert.True(ragdoll.IsParked);
        Assert.All(ragdoll.Bodies, b => Assert.False(b.IsInWorld, $"{b.Name} is in the physics world while walking"));
        Assert.DoesNotContain(physics.Bodies, b => ragdoll.Bodies.Contains(b));
        var walkedTo = ragdoll.Bones[0].Position;
        Assert.True(walkedTo.Z > 1.5f, "the figure walked on while its limbs were out of the world");

        // The fall is asked for in the first frame and taken in the next step: every limb comes back where the walk's
        // last pose held it on its bone (within the one step it has fallen since).
        ai.StartRagdoll();
        host.Step(1);
        Assert.True(ragdoll.IsParked);
        // Taken after the step in which the limbs are still parked and before the one that frees
        // them. It undoes the restOffsets calculation: rotate the offset by the bone, then add the
        // bone's position.
        var expected = ragdoll.Bones.Select((bone, i) => bone.Position + Vector3.Transform(restOffsets[i], bone.Rotation)).ToArray();
        host.Step(1);
        for (int i = 0; i < ragdoll.Bones.Length; i++)
        {
            float off = Vector3.Distance(expected[i], ragdoll.Bodies[i].Position);
            // The allowance grows with the limb's own speed: at 1.2 m/s and a step of 1/60 s it is
            // 0.02 m, plus the fixed 0.01 m.
            float stepTravel = ragdoll.Bodies[i].Velocity.Length() * PhysicsSystem.StepSeconds;
            Assert.True(off < stepTravel + 0.01f, $"{ragdoll.Bodies[i].Name} let go {off:F3} m from where the walk held it");
        }

        Assert.False(ragdoll.IsParked);
        Assert.All(ragdoll.Bodies, b => Assert.True(b.IsInWorld && !b.IsKinematic, $"{b.Name} did not join the fall"));
        // The sum is 23, and it is checked after the release, so a joint that did not come back
        // with its limbs shows up here.
        Assert.Equal((5 * 3) + (4 * 2), ragdoll.ConstraintCount);
        var torsoVelocity = ragdoll.Bodies[0].Velocity;
        float walk = PedestrianPrefab.Templates[0].Speed;
        // A walk of 1.2 m/s would accept 0.6 to 1.8 m/s, which rules out both a fall that starts
        // from rest and one that starts with a kick.
        Assert.True(torsoVelocity.Z > 0.5f * walk && torsoVelocity.Z < 1.5f * walk, $"the torso let go at {torsoVelocity} after walking at {walk} m/s along +Z");

        host.StepSeconds(3);
        Assert.True(ragdoll.Bodies[0].Position.Y < 0.6f, $"it fell: torso at {ragdoll.Bodies[0].Position.Y:F2} m");
        Assert.All(ragdoll.Bodies, b => Assert.True(LowestPoint(b) > -0.03f, $"{b.Name} sank {-LowestPoint(b):F2} m into the ground"));
    }
}
