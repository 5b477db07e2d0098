/*
 * Tests how a crossing holds a walker at the kerb while traffic is near or approaching, and how it
 * reports that someone is on the road. The nested Fixture lays a straight path along Z, ties the
 * crossing, the population list and one walker together, and keeps a car far off until a test
 * parks it. Each test then steps the host and reads the walker's Z: the kerbs are at 2 and 10, the
 * road lies between 2.5 and 9.5, and the walker covers 2 units a second.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Pedestrians;

namespace BusGame.Game.Tests.Pedestrians;

public class SafeCrossingTests
{
    /// <summary>
    /// A crossing along +Z: pavement (0), near kerb (1), road (2, 3), far kerb (4), pavement (5); one person of the
    /// population walking it from the start, and a car that can be parked anywhere.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly SafeCrossing Crossing;
        public readonly PersonAI Person;
        public readonly RigidBody Car;

        /// <summary>
        /// With reverse set, the walker starts at the other end, Z 12, and meets waypoint 4 as its
        /// first kerb.
        /// </summary>
        public Fixture(bool reverse = false)
        {
            var world = Host.World;
            var path = new SceneObject(world, "crossing").AddComponent(new PathPeople());
            foreach (float z in new[] { 0f, 2f, 2.5f, 9.5f, 10f, 12f })
            {
                path.AddWaypoint(new Vector3(0, 0, z));
            }

            var car = new SceneObject(world, "car");
            car.Transform.Position = new Vector3(200, 0, 6);
            // There is no ground in this world, so with gravity on the car would fall away from
            // the crossing.
            Car = car.AddComponent(new RigidBody { UseGravity = false });
            car.AddComponent(new BoxCollider { Size = Vector3.One });
            Crossing = path.Owner.AddComponent(new SafeCrossing { path = path, kerbFrom = 1, kerbTo = 4, centre = new Vector3(0, 0, 6), vehicles = { car } });
            // Has neither a player nor templates, so it spawns nobody and serves purely as the
            // list the crossing reads its walkers from.
            var manager = new SceneObject(world, "population").AddComponent(new PopulationManager());
            Crossing.population = manager;
            var person = new SceneObject(world, "person");
            person.Transform.Position = new Vector3(0, 0, reverse ? 12 : 0);
            Person = person.AddComponent(new PersonAI { speed = 2, reverse = reverse });
            Person.SetPath(path);
            Host.Step();
            manager.people.Add(person);
        }

        /// <summary>
        /// Sets both the object's transform and the rigid body's position, so the two agree at
        /// once. The velocity carries the car on while the host steps, so its position is a
        /// starting point.
        /// </summary>
        public void Park(Vector3 at, Vector3 velocity)
        {
            Car.Transform.Position = at;
            Car.Position = at;
            Car.Velocity = velocity;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The columns are a label, the car's position, its velocity and whether the walker crosses.
    /// Distance alone does not decide: a car 30 m off and closing at 5 m/s holds the walker, while
    /// one 25 m off and leaving does not.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Traffic => new()
    {
        { "none near", new Vector3(200, 0, 6), Vector3.Zero, true },
        { "standing close by", new Vector3(7, 0, 6), Vector3.Zero, false },
        { "coming at 5 m/s from 30 m", new Vector3(30, 0, 6), new Vector3(-5, 0, 0), false },
        { "driving away 25 m off", new Vector3(25, 0, 6), new Vector3(10, 0, 0), true },
        { "coming slowly from beyond the watch", new Vector3(45, 0, 6), new Vector3(-1, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Traffic))]
    public void A_walker_waits_at_the_kerb_only_while_a_vehicle_is_close_or_coming(string what, Vector3 car, Vector3 velocity, bool crosses)
    {
        using var f = new Fixture();
        f.Park(car, velocity);
        f.Host.StepSeconds(2);
        // The comparison with 2.6 is evaluated before the equality, so this demands the same
        // answer from both sides. Unhindered, the walker would be near Z 4 after two seconds;
        // held, it stays short of the road at 2.5.
        Assert.True(crosses == f.Person.Transform.Position.Z > 2.6f, $"{what}: the walker stands at z {f.Person.Transform.Position.Z:0.00}");
        if (!crosses)
        {
            Assert.Equal(2f, f.Person.Transform.Position.Z, 0.4f);
            Assert.False(f.Crossing.IsOccupied);

            // The road clears: over they go, at their own pace.
            f.Park(new Vector3(200, 0, 6), Vector3.Zero);
            f.Host.StepSeconds(1.5);
            Assert.True(f.Person.Transform.Position.Z > 3f);
            // Waiting must not leave its mark on the walker: the speed given at the start has to
            // be back.
            Assert.Equal(2f, f.Person.speed);
        }
    }

    [Fact]
    public void Someone_on_the_road_is_never_stopped_and_the_crossing_says_it_is_occupied_until_they_reach_the_far_kerb()
    {
        using var f = new Fixture();
        Assert.True(f.Host.StepUntil(() => f.Person.Transform.Position.Z > 4f, 5));
        Assert.True(f.Crossing.IsOccupied);
        // The second argument is a radius around the point asked about: the crossing's centre is 3
        // units from the first point and 30 from the second.
        var watch = new SceneObject(f.Host.World, "watch").AddComponent(new CrossingWatch { crossings = new[] { f.Crossing } });
        Assert.True(watch.IsSomeoneCrossing(new Vector3(3, 0, 6), 5));
        Assert.False(watch.IsSomeoneCrossing(new Vector3(30, 0, 6), 5));

        // Near enough to hold someone at the kerb, but this walker is already on the road and must
        // go on.
        f.Park(new Vector3(6, 0, 6), Vector3.Zero);
        Assert.True(f.Host.StepUntil(() => f.Person.Transform.Position.Z > 10.5f, 5), "the walker finished crossing");
        Assert.False(f.Crossing.IsOccupied);
    }

    [Fact]
    public void A_walker_on_the_reversed_path_waits_at_the_far_kerb()
    {
        using var f = new Fixture(reverse: true);
        f.Park(new Vector3(6, 0, 6), Vector3.Zero);
        // The kerb at Z 10 is reached after about one second; without the car the walker would be
        // near Z 4 by now.
        f.Host.StepSeconds(4);
        Assert.Equal(10f, f.Person.Transform.Position.Z, 0.4f);
    }
}
