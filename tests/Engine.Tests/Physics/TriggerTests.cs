/*
 * Checks which overlaps with trigger volumes are reported, to whom, how often and in what order.
 * PhysicsProbe components on the volume and on the visitor keep a journal of texts such as
 * "entered:bus", and the tests compare these after stepping the host. Stop and Walker build the
 * usual pair: a static volume across the road and a kinematic body that code moves. The last test
 * leaves triggers aside and ties the number of physics steps to the clock's time scale.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Vehicles;

namespace BusGame.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// The volume spans x -3 to 3, y 0 to 3 and z 28 to 32. The host is handed over undisposed, so
    /// the caller owns it and has to dispose it, as the tests do with a using declaration.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Volume, PhysicsProbe VolumeProbe) Stop()
    {
        var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var volume = PhysicsFixture.Box(host.World, "stop", new Vector3(0, 1.5f, 30), new Vector3(6, 3, 4), trigger: true);
        var probe = volume.AddComponent<PhysicsProbe>();
        return (host, volume, probe);
    }

    /// <summary>
    /// Being kinematic, the walker stays where code puts it, so a test decides exactly when it
    /// overlaps a volume.
    /// </summary>
    private static SceneObject Walker(World world, Vector3 position)
    {
        var walker = new SceneObject(world, "walker");
        walker.Transform.Position = position;
        walker.AddComponent(new RigidBody { IsKinematic = true });
        walker.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
        walker.AddComponent<PhysicsProbe>();
        return walker;
    }

    [Fact]
    public void ADrivingBusEntersAndLeavesAStaticTriggerOnceAndBothSidesHearIt()
    {
        var (host, volume, stopProbe) = Stop();
        using var _ = host;
        var bus = VehicleFactory.CreateBus(host.World, "bus", Vector3.Zero, Quaternion.Identity);
        var busProbe = bus.AddComponent<PhysicsProbe>();
        var vehicle = bus.GetComponent<VehicleController>()!;
        // Player control is turned off so that the throttle set by hand is what drives the bus.
        vehicle.PlayerControlled = false;
        vehicle.Input.Throttle = 1;

        // The volume ends at z = 32, so at 60 the whole bus is well clear of it and its leaving
        // must have been reported.
        host.StepUntil(() => bus.Transform.Position.Z > 60, 20);

        // The whole journal is compared, so a second entry, for instance from another collider of
        // the same bus, would fail the test.
        Assert.Equal(new[] { "entered:bus", "left:bus" }, stopProbe.Journal);
        Assert.Equal(new[] { "entered:stop", "left:stop" }, busProbe.Journal);
        Assert.Equal(Vector3.Zero, volume.Transform.Position - new Vector3(0, 1.5f, 30)); // a trigger never moves or pushes
    }

    [Fact]
    public void AKinematicWalkerMovedByCodeEntersAndLeavesOnce()
    {
        var (host, _, stopProbe) = Stop();
        using var h = host;
        var walker = Walker(host.World, new Vector3(-10, 1, 30));

        // Walk straight through the volume at 1.5 m/s, setting the transform every frame as an animation would.
        host.StepUntil(() =>
        {
            // A step of 0.025 m takes the walker the 20 m from -10 to 10 in about 800 frames, or
            // 13.3 s. It never jumps over the 6 m wide volume.
            walker.Transform.Position += new Vector3(1.5f / 60f, 0, 0);
            return walker.Transform.Position.X > 10;
        }, 20);

        Assert.Equal(new[] { "entered:walker", "left:walker" }, stopProbe.Journal);
        Assert.Equal(new[] { "entered:stop", "left:stop" }, walker.GetComponent<PhysicsProbe>()!.Journal);
        Assert.InRange(walker.Transform.Position.Y, 0.99f, 1.01f); // kinematic: gravity and the trigger leave it alone
    }

    [Fact]
    public void EachTriggerHearsJustTheBodiesOverlappingItInTheOrderOfTheBodiesWhereverTheyLieAlongX()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        // The volumes span x -2 to 2, 18 to 22 and 38 to 42, all with z from -2 to 2. The gaps
        // between them let a body be in reach of one and clear of the others.
        var triggers = new[] { 0f, 20f, 40f }.Select(x =>
            PhysicsFixture.Box(world, $"volume{x}", new Vector3(x, 1, 0), new Vector3(4, 4, 4), trigger: true).AddComponent<PhysicsProbe>()).ToArray();

        // Two in one volume from the start, the first made lying further along X; one level with a volume along X but
        // off to its side; one inside; and a long one whose centre lies far beyond the last volume's reach but whose
        // end pokes into it.
        PhysicsFixture.Box(world, "east", new Vector3(1.5f, 1, 0), Vector3.One, body: true, kinematic: true);
        PhysicsFixture.Box(world, "west", new Vector3(-1.5f, 1, 0), Vector3.One, body: true, kinematic: true);
        // Level with the middle volume along x, but its z of 9.5 to 10.5 lies outside the volume's
        // reach of 2.
        PhysicsFixture.Box(world, "beside", new Vector3(20, 1, 10), Vector3.One, body: true, kinematic: true);
        PhysicsFixture.Box(world, "inside", new Vector3(41, 1, 0), Vector3.One, body: true, kinematic: true);
        // Centred at 56 and 30 m long, it starts at x = 41 and so overlaps the last volume by 1 m.
        // Looking at centres alone would miss it.
        var pole = PhysicsFixture.Box(world, "pole", new Vector3(56, 1, 0), new Vector3(30, 1, 1), body: true, kinematic: true);

        host.StepSeconds(0.2);
        // East comes first because it was made first, although west has the smaller x: the order
        // must not depend on where the bodies lie.
        Assert.Equal(new[] { "entered:east", "entered:west" }, triggers[0].Journal);
        Assert.Empty(triggers[1].Journal);
        Assert.Equal(new[] { "entered:inside", "entered:pole" }, triggers[2].Journal);

        // Moved by code out of reach along X, the pole leaves; moved across the middle volume, it enters that one.
        pole.Transform.Position = new Vector3(20, 1, 0);
        // The pole now spans 5 to 35, which covers the middle volume and stays clear of the first,
        // ending at 2, and the last, starting at 38.
        host.StepSeconds(0.2);
        Assert.Equal(new[] { "entered:pole" }, triggers[1].Journal);
        Assert.Equal(new[] { "entered:inside", "entered:pole", "left:pole" }, triggers[2].Journal);
    }

    [Fact]
    public void StaticThingsInsideATriggerNeverReport()
    {
        var (host, _, stopProbe) = Stop();
        using var h = host;
        // Neither this crate nor the second trigger has a rigid body, and both lie wholly inside
        // the stop's volume, so an empty journal cannot come from a lack of overlap.
        var crate = PhysicsFixture.Box(host.World, "crate", new Vector3(0, 1, 30), Vector3.One);
        var crateProbe = crate.AddComponent<PhysicsProbe>();
        var other = PhysicsFixture.Box(host.World, "otherTrigger", new Vector3(0, 1, 30), Vector3.One, trigger: true);

        host.StepSeconds(1);

        Assert.Empty(stopProbe.Journal);
        Assert.Empty(crateProbe.Journal);
        Assert.NotNull(other);
    }

    [Theory]
    [InlineData(false, false)] // trigger switched off
    [InlineData(false, true)] // trigger destroyed
    [InlineData(true, false)] // walker switched off
    public void LeavingIsReportedWhenEitherSideGoesAwayInside(bool removeWalker, bool destroy)
    {
        var (host, volume, stopProbe) = Stop();
        using var h = host;
        var walker = Walker(host.World, new Vector3(0, 1, 30));
        var walkerProbe = walker.GetComponent<PhysicsProbe>()!;
        host.Step(3);
        // The entry has to be there before one side is taken away, or there would be nothing to
        // leave.
        Assert.Equal(new[] { "entered:walker" }, stopProbe.Journal);

        var gone = removeWalker ? walker : volume;
        if (destroy)
        {
            gone.Destroy();
        }
        else
        {
            gone.SetActive(false);
        }

        host.Step(3);

        // The side that remains is the one asked, as it has to hear of the leaving although its
        // partner is gone.
        var stayed = removeWalker ? stopProbe : walkerProbe;
        Assert.Equal(removeWalker ? "left:walker" : "left:stop", stayed.Journal.Last());
        Assert.Equal(1, stayed.Journal.Count(e => e.StartsWith("left:")));

        // A destroyed object cannot be switched on again, so only the two deactivated cases go on
        // to a second entry.
        if (!destroy)
        {
            // Back in place: a fresh entry.
            gone.SetActive(true);
            host.Step(3);
            Assert.Equal(removeWalker ? "entered:walker" : "entered:stop", stayed.Journal.Last());
            // One entry from the start and one from the return. A pair still remembered from
            // before would leave the count at 1.
            Assert.Equal(2, stayed.Journal.Count(e => e.StartsWith("entered:")));
        }
    }

    [Fact]
    public void ATriggerOnAKinematicBodyReportsADynamicBodyThatFallsThroughIt()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var sensor = Walker(host.World, new Vector3(0, 1, 0));
        // The walker's own capsule stays solid beside this trigger sphere, so one body carries
        // both kinds of collider.
        sensor.AddComponent(new SphereCollider { Radius = 2, IsTrigger = true });
        var ball = new SceneObject(host.World, "ball");
        // At x = 1.8 the ball passes the solid capsule, which needs 0.3 + 0.3 = 0.6 m, but crosses
        // the sphere, which reaches 2 + 0.3 = 2.3 m.
        ball.Transform.Position = new Vector3(1.8f, 6, 0);
        ball.AddComponent(new RigidBody { Mass = 1 });
        ball.AddComponent(new SphereCollider { Radius = 0.3f });

        host.StepSeconds(2);

        var sensorProbe = sensor.GetComponent<PhysicsProbe>()!;
        // The ball comes to rest about 1.9 m from the sphere's centre, still overlapping it, and
        // staying inside must not add further entries.
        Assert.Equal(1, sensorProbe.Count("entered:ball"));
        Assert.InRange(ball.Transform.Position.Y, 0.25f, 0.35f); // came to rest on the ground, not on the sensor
    }

    [Fact]
    public void NoPhysicsRunsAtTimeScaleZero()
    {
        using var host = new HeadlessHost();
        var ball = new SceneObject(host.World, "ball");
        ball.Transform.Position = new Vector3(0, 10, 0);
        ball.AddComponent(new RigidBody());
        ball.AddComponent(new SphereCollider());
        host.Step();
        var physics = host.World.GetSystem<PhysicsSystem>();
        // Counted after a first step, so that both the count and the ball's height are taken from
        // a running world.
        long steps = physics.StepCount;
        var y = ball.Transform.Position.Y;

        BusGame.Engine.Timing.Clock.TimeScale = 0;
        host.StepSeconds(1);
        Assert.Equal(steps, physics.StepCount);
        // Nothing holds the ball up, so even one physics step would change its height; exact
        // equality is therefore fair.
        Assert.Equal(y, ball.Transform.Position.Y);

        BusGame.Engine.Timing.Clock.TimeScale = 2;
        host.StepSeconds(1);
        Assert.InRange(physics.StepCount - steps, 119, 121); // two seconds of scaled time, fixed steps of 1/60 s
    }
}
