/*
 * Checks rigid bodies in small worlds: landing, collision callbacks, switching between kinematic
 * and dynamic, sleep, teleporting, ray casts and copying. Each test makes its own HeadlessHost,
 * places boxes from PhysicsFixture, steps the world and compares positions or the journal of a
 * PhysicsProbe. A step is a sixtieth of a second, so moving speed / 60 per step gives a speed in
 * metres per second. The ground's top is at y = 0, so a unit crate rests with its centre at 0.5,
 * the height many of the checks expect.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Vehicles;

namespace BusGame.Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    /// <summary>
    /// The probe makes the crate a collision listener, so tests can read what it hit; the body gets
    /// the fixture's mass of 10.
    /// </summary>
    private static SceneObject Crate(World world, string name, Vector3 position, bool kinematic = false)
    {
        var crate = PhysicsFixture.Box(world, name, position, Vector3.One, body: true, kinematic: kinematic);
        crate.AddComponent<PhysicsProbe>();
        return crate;
    }

    [Fact]
    public void ADroppedCrateLandsAndBothObjectsHearTheCollisionOnce()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsFixture.Ground(host.World);
        var groundProbe = ground.AddComponent<PhysicsProbe>();
        var crate = Crate(host.World, "crate", new Vector3(0, 3, 0));

        // The fall of 2.5 m takes well under a second, so the rest of the time shows that a
        // lasting contact adds no second entry.
        host.StepSeconds(3);

        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        var crateProbe = crate.GetComponent<PhysicsProbe>()!;
        Assert.Equal(new[] { "hit:ground" }, crateProbe.Journal);
        Assert.Equal(new[] { "hit:crate" }, groundProbe.Journal);
        var hit = crateProbe.Collisions[0];
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.Collider);
        // The contact must lie near the ground's top at y = 0, not at the centre of either box.
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
    }

    [Theory]
    [InlineData(true, 0.5f)] // one ragdoll's limbs: the upper box sinks through the lower one to the ground
    [InlineData(false, 1.5f)] // anything else: it comes to rest on top
    public void BodiesOfOneCollisionGroupPassThroughEachOtherButStillLandOnTheGround(bool sameGroup, float restingHeight)
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var physics = host.World.GetSystem<PhysicsSystem>();
        int group = physics.NewCollisionGroup();
        var lower = PhysicsFixture.Box(host.World, "lower", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        // The upper box starts with its underside at 1.5, half a metre above the lower one, so it
        // falls and must either land or pass through.
        var upper = PhysicsFixture.Box(host.World, "upper", new Vector3(0, 2f, 0), Vector3.One, body: true);
        lower.GetComponent<RigidBody>()!.CollisionGroup = group;
        // In the other case the upper box gets a group of its own, so both boxes are in a group
        // and only the difference between the groups makes them collide.
        upper.GetComponent<RigidBody>()!.CollisionGroup = sameGroup ? group : physics.NewCollisionGroup();

        host.StepSeconds(2);

        Assert.InRange(lower.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(upper.Transform.Position.Y, restingHeight - 0.06f, restingHeight + 0.06f);
    }

    /// <summary>
    /// Adds nothing on purpose: it stands for a listener that only inherits its callbacks.
    /// </summary>
    private sealed class CountingProbe : PhysicsProbe;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACollisionReachesItsListenerWhetherItListensOnTheBodyOrOnTheColliderBelowIt(bool onBody)
    {
        // Collisions are only built for objects with a listener; the listener may sit on either object, and may be
        // a subclass of a behaviour that listens.
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var crate = new SceneObject(host.World, "crate");
        crate.Transform.Position = new Vector3(0, 3, 0);
        crate.AddComponent(new RigidBody { Mass = 10 });
        var shell = new SceneObject("shell", crate);
        shell.AddComponent(new BoxCollider { Size = Vector3.One });
        // The two cases differ in place and in type: the plain probe on the body's object, the
        // subclass on the child that holds the collider.
        PhysicsProbe probe = onBody ? crate.AddComponent<PhysicsProbe>() : shell.AddComponent<CountingProbe>();

        host.StepSeconds(3);

        Assert.Equal(new[] { "hit:ground" }, probe.Journal);
        // The collision names the child's collider in both cases, even when the listener sits on
        // the body above it.
        Assert.Same(shell.GetComponent<BoxCollider>(), probe.Collisions[0].Collider);
    }

    [Fact]
    public void AKinematicPropHitByADynamicBodyHearsItAndCanBeLetGo()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var prop = Crate(host.World, "prop", new Vector3(0, 0.5f, 0), kinematic: true);
        var ball = new SceneObject(host.World, "ball");
        ball.Transform.Position = new Vector3(-3, 0.5f, 0);
        // The gap between the ball's surface and the prop is 3 - 0.5 - 0.5 = 2 m, so at 8 m/s it
        // hits after about a quarter of a second.
        ball.AddComponent(new RigidBody { Mass = 50, Velocity = new Vector3(8, 0, 0) });
        ball.AddComponent(new SphereCollider { Radius = 0.5f });

        host.StepSeconds(1);
        var propProbe = prop.GetComponent<PhysicsProbe>()!;
        // There is no entry for the ground the prop stands on, since a kinematic body and a static
        // one make no contact pair.
        Assert.Equal(new[] { "hit:ball" }, propProbe.Journal);
        Assert.Equal(new Vector3(0, 0.5f, 0), prop.Transform.Position);

        var body = prop.GetComponent<RigidBody>()!;
        body.IsKinematic = false;
        // An impulse of 80 on a mass of 10 gives 8 m/s, so even with friction the prop should pass
        // z = 1 within the second.
        body.AddImpulse(new Vector3(0, 0, 80));
        host.StepSeconds(1);
        Assert.True(prop.Transform.Position.Z > 1, "dynamic now: physics moves it");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKinematicCrateLetGoOnTheGroundStandsOnIt(bool movedByCodeFirst)
    {
        // The broad phase keeps no pair of two kinematic or static bodies; a crate let go must still find the ground
        // it rests on, whether it stood there from the start or was carried down onto it as a kinematic body.
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        // Both cases end at the resting height: the carried crate starts at 30.5 and comes down 60
        // times 0.5 m.
        var crate = Crate(host.World, "crate", new Vector3(0, movedByCodeFirst ? 30.5f : 0.5f, 0), kinematic: true);
        host.Step();
        // The flag is part of the loop condition, so the crate that stood there from the start
        // skips the descent.
        for (int i = 0; movedByCodeFirst && i < 60; i++)
        {
            crate.Transform.Position = new Vector3(0, 30.5f - (i + 1) * 0.5f, 0);
            host.Step();
        }

        // Standing still first clears the 30 m/s of the descent, which the crate would otherwise
        // keep when let go.
        host.StepSeconds(0.5);
        crate.GetComponent<RigidBody>()!.IsKinematic = false;
        host.StepSeconds(2);

        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
        Assert.Equal(0f, crate.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void AKinematicBodySetToTheSamePoseForSecondsStillFollowsAndCanBeLetGo()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var physics = host.World.GetSystem<PhysicsSystem>();
        var prop = Crate(host.World, "prop", new Vector3(0, 3, 0), kinematic: true);

        // Set where it already is every frame, longer than it takes a body left alone to fall asleep.
        for (int i = 0; i < 180; i++)
        {
            prop.Transform.Position = new Vector3(0, 3, 0);
            host.Step();
        }

        Assert.True(prop.GetComponent<RigidBody>()!.Jitter!.IsActive, "Jitter keeps it awake, or it could not be woken once let go");
        prop.Transform.Position = new Vector3(0, 3, 6);
        host.Step();
        Assert.True(physics.Raycast(new Vector3(0, 3, -5), Vector3.UnitZ, 20, out var hit));
        // The ray starts at z = -5 and the near face of the moved prop is at 6 - 0.5 = 5.5, so
        // 10.5 shows that the collider followed the object.
        Assert.Equal(10.5f, hit.Distance, 0.01f);

        // Left standing a moment (it would keep the jump's speed otherwise), then let go: it falls to the ground.
        host.StepSeconds(0.5);
        prop.GetComponent<RigidBody>()!.IsKinematic = false;
        host.StepSeconds(1.5);
        Assert.InRange(prop.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Equal(6f, prop.Transform.Position.Z, 0.05f);
    }

    [Fact]
    public void AWalkerThatOnlyReportsContactsHearsTheBusWithoutStoppingIt()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var walker = new SceneObject(host.World, "walker");
        walker.Transform.Position = new Vector3(0, 0.9f, 25);
        // Kinematic keeps the walker where it is, and reporting only means the bus hears the
        // contact without being slowed by it.
        walker.AddComponent(new RigidBody { IsKinematic = true, ReportContactsOnly = true });
        walker.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
        var walkerProbe = walker.AddComponent<PhysicsProbe>();
        var bus = VehicleFactory.CreateBus(host.World, "bus", Vector3.Zero, Quaternion.Identity);
        var busProbe = bus.AddComponent<PhysicsProbe>();
        var vehicle = bus.GetComponent<VehicleController>()!;
        vehicle.PlayerControlled = false;
        vehicle.Input.Throttle = 1;

        // The walker stands at z = 25, so reaching 45 means the bus has driven through it; the
        // second argument bounds the wait.
        host.StepUntil(() => bus.Transform.Position.Z > 45, 15);

        // The bus is in touch with the walker over many steps, yet each side must hear one hit
        // only.
        Assert.Equal(new[] { "hit:bus" }, walkerProbe.Journal);
        Assert.Equal(new[] { "hit:walker" }, busProbe.Journal);
        Assert.True(vehicle.SpeedKmh > 40, $"bus kept going at {vehicle.SpeedKmh:F0} km/h");
        Assert.Equal(new Vector3(0, 0.9f, 25), walker.Transform.Position);
    }

    [Fact]
    public void AWalkerOutOfAllContactsIsLetGoWhereItsObjectStandsAtTheSpeedItWasMoved()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var limb = PhysicsFixture.Box(host.World, "limb", new Vector3(0, 1, 0), new Vector3(0.3f, 0.3f, 0.3f), body: true, kinematic: true);
        var body = limb.GetComponent<RigidBody>()!;
        body.DetectCollisions = false;
        host.Step();
        for (int i = 0; i < 60; i++)
        {
            // 60 steps of 0.025 m make 1.5 m, and the 10 after the pause add 0.25 m, which gives
            // the 1.75 expected below.
            limb.Transform.Position += new Vector3(1.5f / 60f, 0, 0);
            host.Step();
        }

        host.StepSeconds(1.5); // held still long enough for Jitter to think of sleep
        for (int i = 0; i < 10; i++)
        {
            limb.Transform.Position += new Vector3(1.5f / 60f, 0, 0);
            host.Step();
        }

        // The body must follow its object even while it takes part in no contacts and after the
        // pause.
        Assert.InRange(body.Position.X, 1.74f, 1.76f);
        body.IsKinematic = false;
        body.DetectCollisions = true;
        // Six steps are 0.1 s, so at 1.5 m/s the limb should be 0.15 m on, at 1.90. That is too
        // short for it to fall from height 1 to the ground, so friction plays no part in the
        // speed.
        host.Step(6);

        Assert.InRange(body.Position.X, 1.85f, 1.95f); // 0.1 s on at 1.5 m/s
        Assert.InRange(body.Velocity.X, 1.3f, 1.6f);
    }

    [Theory]
    [InlineData(true)] // let go (a walker falling, a car knocked)
    [InlineData(false)] // back among the contacts, still kinematic (a car the bus comes near), then let go
    public void AKinematicBodyOutOfAllContactsThatSleptLongStillFallsWhenLetGo(bool letGoAtOnce)
    {
        // Left out of contacts it may sleep in Jitter; it must wake when it takes part again.
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var car = PhysicsFixture.Box(host.World, "car", new Vector3(0, 3, 0), Vector3.One, body: true, kinematic: true);
        var body = car.GetComponent<RigidBody>()!;
        body.DetectCollisions = false;
        host.StepSeconds(5);
        // Without this check the test could pass on a body that never slept and so never had to be
        // woken.
        Assert.True(body.IsSleeping, "the scenario needs a body that went to sleep");

        if (!letGoAtOnce)
        {
            // The second route wakes the body in two stages: it rejoins the contacts while still
            // kinematic, has a second to settle, and only then becomes dynamic.
            body.DetectCollisions = true;
            host.StepSeconds(1);
        }

        body.IsKinematic = false;
        body.DetectCollisions = true;
        host.StepSeconds(2);
        // A body still asleep would hang at height 3, so reaching the resting height shows that it
        // woke.
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ABodyOutOfAllContactsStillTellsTheSpeedItIsMovedAtStepByStep()
    {
        // Others read it (a crossing watching the traffic): a speed a few steps old would let a walker out in front of a car.
        using var host = new HeadlessHost();
        var car = PhysicsFixture.Box(host.World, "car", new Vector3(0, 1, 0), new Vector3(1.8f, 1.4f, 4.2f), body: true, kinematic: true);
        var body = car.GetComponent<RigidBody>()!;
        body.DetectCollisions = false;
        host.Step();
        // The list has a rise, a full stop and a new start, so a velocity that is averaged or kept
        // from the previous speed shows up.
        foreach (float speed in new[] { 1.5f, 9f, 0f, 4f })
        {
            for (int i = 0; i < 3; i++)
            {
                car.Transform.Position += new Vector3(speed / 60f, 0, 0);
                host.Step();
                // Checked after each step, including the first at a new speed, so a lag of one
                // step already fails.
                Assert.True(MathF.Abs(body.Velocity.X - speed) < 0.01f, $"moved at {speed} m/s, it says {body.Velocity.X:F2}");
            }
        }
    }

    [Fact]
    public void MovingADynamicBodysTransformTeleportsItAndReactivationPlacesItWhereItsObjectStands()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var crate = Crate(host.World, "crate", new Vector3(0, 0.5f, 0));
        host.StepSeconds(1);

        // Writing the transform of a dynamic body must override the simulated pose instead of
        // being undone by the next step.
        crate.Transform.Position = new Vector3(20, 0.5f, 0);
        host.Step();
        Assert.InRange(crate.Transform.Position.X, 19.99f, 20.01f);

        crate.SetActive(false);
        // Moved while inactive, so on reactivation the body has to take its pose from the object
        // and not from where it last was.
        crate.Transform.Position = new Vector3(-20, 0.5f, 5);
        host.Step(5);
        Assert.Equal(new Vector3(-20, 0.5f, 5), crate.Transform.Position); // inactive: out of the world
        crate.SetActive(true);
        host.StepSeconds(0.5);
        // The new place is already at resting height, so the crate should hardly move once it is
        // active again.
        Assert.InRange(Vector3.Distance(crate.Transform.Position, new Vector3(-20, 0.5f, 5)), 0, 0.01f);
    }

    [Fact]
    public void MovePositionGlidesAKinematicBodyAndPushesWhatIsInTheWay()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var pusher = PhysicsFixture.Box(host.World, "pusher", new Vector3(0, 0.5f, 0), Vector3.One, body: true, kinematic: true);
        // The crate's near face is at 1.1 and the pusher's front at 0.5, so the pusher glides 0.6
        // m freely before it touches.
        var crate = Crate(host.World, "crate", new Vector3(1.6f, 0.5f, 0));
        var body = pusher.GetComponent<RigidBody>()!;
        host.StepSeconds(0.5);

        for (int i = 0; i < 60; i++)
        {
            // The target is built from the body's current position, so the steps add up: 60 times
            // 2 / 60 m is 2 m, at 2 m/s.
            body.MovePosition(body.Position + new Vector3(2f / 60f, 0, 0));
            host.Step();
        }

        Assert.InRange(pusher.Transform.Position.X, 1.95f, 2.05f);
        Assert.InRange(body.Velocity.X, 1.9f, 2.1f);
        // The pusher's front ends near 2.5, which puts a touching crate near 3; the limit of 2.4
        // leaves slack and is still far beyond its start at 1.6.
        Assert.True(crate.Transform.Position.X > 2.4f, $"crate pushed to {crate.Transform.Position.X:F2}");
    }

    [Fact]
    public void BodiesWithoutCollisionDetectionPassThroughAndRaysSkipThem()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var ghost = Crate(host.World, "ghost", new Vector3(0, 3, 0));
        ghost.GetComponent<RigidBody>()!.DetectCollisions = false;
        var physics = host.World.GetSystem<PhysicsSystem>();

        // The ray starts above the ghost and passes through it, so a hit on the ground shows that
        // the body was skipped.
        Assert.True(physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Equal("ground", hit.Collider.Name);
        host.StepSeconds(1.5);
        // Resting on the ground would leave the centre near 0.5, so anything below -1 means
        // nothing held it.
        Assert.True(ghost.Transform.Position.Y < -1, "fell through the ground");
    }

    [Fact]
    public void RayCastsFindTheNearestColliderThatPassesTheFilter()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsFixture.Ground(host.World);
        var near = PhysicsFixture.Box(host.World, "near", new Vector3(0, 1, 5), Vector3.One);
        near.GetComponent<BoxCollider>()!.Layer = 3;
        PhysicsFixture.Box(host.World, "far", new Vector3(0, 1, 10), Vector3.One);
        // The trigger is the closest box on the ray, so the casts below also show that trigger
        // volumes are passed over.
        PhysicsFixture.Box(host.World, "volume", new Vector3(0, 1, 2), Vector3.One, trigger: true);
        var terrain = new SceneObject(host.World, "terrain");
        terrain.Transform.Position = new Vector3(0, 0, 40);
        var mesh = terrain.AddComponent<MeshCollider>();
        // The triangle rises from y = 0 at z = 35 to y = 4 at z = 45, so the ray at height 1 meets
        // it near z = 37.5. The index order turns its face upwards and towards the ray.
        mesh.SetMesh(new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(0, 4, 5) }, new[] { 0, 2, 1 });
        var physics = host.World.GetSystem<PhysicsSystem>();
        var origin = new Vector3(0, 1, 0);

        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 100, out var first));
        Assert.Equal("near", first.Collider.Name);
        // The box is centred at z = 5 and one metre deep, so its near face is 4.5 from the origin,
        // and the normal points back along the ray.
        Assert.InRange(first.Distance, 4.49f, 4.51f);
        Assert.InRange(first.Normal.Z, -1.01f, -0.99f);

        // The mask has one bit per layer; clearing bit 3 hides the near box, and the next one
        // behind it is found.
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 100, out var masked, ~(1 << 3)));
        Assert.Equal("far", masked.Collider.Name);
        // The mask lets all layers through here, so the predicate alone rejects both boxes and the
        // ray goes on to the mesh.
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 100, out var filtered, ~0, c => c.Name != "near" && c.Name != "far"));
        Assert.Equal("terrain", filtered.Collider.Name);
        // A length of 4 ends short of the near face at 4.5, and the trigger at z = 2 does not
        // count as a hit.
        Assert.False(physics.Raycast(origin, Vector3.UnitZ, 4, out _));
        Assert.NotNull(ground);
    }

    [Fact]
    public void ACopiedBodyIsItsOwnBody()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground(host.World);
        var template = Crate(host.World, "crate", new Vector3(0, 0.5f, 0));
        host.StepSeconds(0.5);

        // The template has been simulated before it is copied, so the copy must get a Jitter body
        // of its own and not share the live one.
        var copy = template.Instantiate(new Vector3(10, 3, 0), Quaternion.Identity);
        host.StepSeconds(2);

        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.Transform.Position.X, 9.9f, 10.1f);
        // A shared body would drag the template towards the copy at x = 10.
        Assert.InRange(template.Transform.Position.X, -0.05f, 0.05f);
        Assert.NotSame(template.GetComponent<RigidBody>()!.Jitter, copy.GetComponent<RigidBody>()!.Jitter);
    }
}
