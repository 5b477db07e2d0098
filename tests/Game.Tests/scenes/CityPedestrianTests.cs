/*
 * Checks the walking people of the city levels in running scenes. One test lets the automatic
 * driver drive each level for half a minute of clock time while it watches the number of people
 * and where they walk. The other turns the driver off, puts a person in the way of the bus and
 * sets the bus's velocity by hand, to see that the person falls and the bus keeps its speed. Both
 * use the people, bus and world that CityDrive loads.
 */
using System.Numerics;
using BusGame.Engine.Physics;
using BusGame.Pedestrians;
using BusGame.Scenes;

namespace BusGame.Game.Tests.Scenes;

public class CityPedestrianTests
{
    public static TheoryData<int> Levels => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void People_walk_the_pavements_of_every_level_and_the_manager_keeps_them_coming_round_the_bus_but_never_through_a_stop(int levelNo)
    {
        using var drive = CityDrive.Load(levelNo);
        var world = drive.Host.World;
        var manager = Assert.Single(world.FindAll<PopulationManager>());
        Assert.Equal(PedestrianPrefab.Templates.Length, manager.personTemplates.Count);
        Assert.Equal(CityWalkPaths.Derive(CityStreetPlan.Town).Count, manager.paths.Count);
        // A person counts as walking only while a path is set.
        int walking = world.FindAll<PersonAI>().Count(a => a.path != null);
        Assert.True(walking >= CityPedestrianBuilder.OpeningWalkers, $"{walking} people already out when the level opens");
        var watch = Assert.Single(world.FindAll<CrossingWatch>());
        var cars = world.FindAll<BusGame.City.TrafficCar>(includeInactive: true);
        // Inactive cars are included, so a car that is switched off at this moment must already be
        // on every crossing's list.
        Assert.All(watch.crossings, c => Assert.True(c.vehicles.Contains(drive.C.playerbus) && cars.All(car => c.vehicles.Contains(car.Owner)), "every crossing looks out for the bus and the traffic"));

        var clear = CityTownBuilder.StopClearings(CityStreetPlan.Town);
        var bus = drive.C.playerbus!.Transform;
        int most = 0;
        double until = BusGame.Engine.Timing.Clock.Time + 30;
        drive.Host.StepUntil(
            () =>
            {
                // Keeps the peak of the living: destroyed people can still be in the manager's
                // list and are left out.
                most = Math.Max(most, manager.people.Count(p => !p.IsDestroyed));
                foreach (var ai in world.FindAll<PersonAI>())
                {
                    // Only people on a path are held to this; someone knocked down may come to lie
                    // in a clearing.
                    Assert.False(CityWalkPaths.InStopClearing(clear, ai.Transform.Position) && !ai.isRagdolled && ai.path != null, $"a walker in a stop's clearing at {ai.Transform.Position}");
                }

                // Both conditions must hold, so the clearings are watched for the full 30 s and
                // not just until the first person appears.
                return most > 0 && BusGame.Engine.Timing.Clock.Time > until;
            },
            150,
            0.05);
        Assert.True(most > 0, "the manager spawned people round the bus");
        Assert.True(manager.people.Count <= manager.maxPeople);
        Assert.NotNull(manager.player);
        // Compares X and Z only, as the watched point may differ from the bus in height.
        Assert.True(new Vector2(manager.player!.Position.X - bus.Position.X, manager.player.Position.Z - bus.Position.Z).Length() < 0.01f, "the manager watches the bus");
    }

    [Fact]
    public void A_person_the_bus_hits_in_town_falls_while_the_bus_drives_on()
    {
        using var drive = CityDrive.Load(1, autodrive: false);
        drive.Host.StepSeconds(1);
        var busObject = drive.C.playerbus!;
        var body = busObject.GetComponent<RigidBody>()!;
        var bus = busObject.Transform;
        var ai = drive.Host.World.FindAll<PersonAI>().First(a => a.path != null);
        // Dropping the vertical part and normalising gives a level direction of length 1, so the
        // 12 below is a true distance along the ground.
        var forward = new Vector3(bus.Forward.X, 0, bus.Forward.Z);
        forward = Vector3.Normalize(forward);
        // The path is cleared first, so the person has no walk to follow away from the spot ahead
        // of the bus.
        ai.SetPath(null);
        ai.Transform.Position = new Vector3(bus.Position.X, 0, bus.Position.Z) + (forward * 12f);

        // The level holds the bus at the stop; let go and send it along at 30 km/h.
        float speed = 30 / 3.6f;
        // At 30 / 3.6 = 8.3 m/s the 12 m take about 1.4 s, well inside the limit of 3.
        drive.Host.StepUntil(
            () =>
            {
                body.Drag = 0.05f;
                if (body.Velocity.Length() < speed)
                {
                    body.Velocity = forward * speed;
                }

                return ai.isRagdolled;
            },
            3);
        Assert.True(ai.isRagdolled, "the bus knocked the person down");
        // These 30 steps keep the drag low but no longer set the velocity, so speed lost in the
        // impact stays lost and shows in the checks below.
        for (int i = 0; i < 30; i++)
        {
            body.Drag = 0.05f;
            drive.Host.Step();
        }

        Assert.True(body.Velocity.Length() > 25 / 3.6f, $"the bus is not thrown: {body.Velocity.Length() * 3.6f:0} km/h");
        Assert.True(MathF.Abs(body.Velocity.Y) < 1.5f);
    }
}
