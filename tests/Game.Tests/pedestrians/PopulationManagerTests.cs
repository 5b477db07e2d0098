/*
 * Exercises the manager that fills the surroundings of the player with pedestrians: where and when
 * a waypoint spawns one, when one is sent away, and how those sent away are used again. The nested
 * Fixture builds a small world, and the tests change its public lists and positions directly, then
 * step the host and look at the people list and the waypoint timers. The manager starts on the
 * first step, so what it should find at its start, such as components on the template, has to be
 * in place before then. Distances are chosen against the defaults one test pins down.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Pedestrians;

namespace BusGame.Game.Tests.Pedestrians;

// The manager registers itself in a process-wide field, which every world that starts empties: another test's world
// starting beside these would empty it between a step and the check.
[Collection(ProcessAloneCollection.Name)]
public class PopulationManagerTests
{
    /// <summary>A player at the origin facing +Z, a template that stands still, and one path with the given waypoints.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly PopulationManager Manager;
        public readonly PathPeople Path;
        public readonly SceneObject Player;
        public readonly SceneObject Template;

        /// <summary>
        /// Waypoints are given per test: one 50 units ahead is well beyond the spawn radius of 10,
        /// so tests that fill the list by hand use it to keep the manager from adding anyone.
        /// </summary>
        public Fixture(params Vector3[] waypoints)
        {
            var world = Host.World;
            Player = new SceneObject(world, "player");
            var holder = new SceneObject(world, "templates");
            // The holder is switched off so that the template under it takes no part in the world;
            // being a child, it is also absent from the scene's roots, which one test counts.
            holder.SetActive(false);
            Template = new SceneObject(world, "stander", holder);
            Path = new SceneObject(world, "path").AddComponent<PathPeople>();
            foreach (var w in waypoints)
            {
                Path.AddWaypoint(w);
            }

            Manager = new SceneObject(world, "manager").AddComponent(new PopulationManager { player = Player.Transform });
            Manager.personTemplates.Add(Template);
            Manager.paths.Add(Path);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A point <paramref name="distance"/> from the origin, <paramref name="degrees"/> off +Z toward +X.</summary>
    private static Vector3 Ahead(float distance, float degrees)
    {
        // Zero degrees gives +Z and 90 gives +X: Ahead(5, 90) is (5, 0, 0), give or take rounding.
        float a = degrees * MathF.PI / 180;
        return new Vector3(MathF.Sin(a) * distance, 0, MathF.Cos(a) * distance);
    }

    [Fact]
    public void Each_place_in_the_list_answers_with_the_walker_of_the_person_there_now()
    {
        using var f = new Fixture(Ahead(50, 0));
        f.Host.Step();
        SceneObject Person(string name, bool walker)
        {
            var o = new SceneObject(f.Host.World, name);
            if (walker)
            {
                o.AddComponent(new PersonAI());
            }

            return o;
        }

        var a = Person("a", true);
        var b = Person("b", true);
        var plain = Person("plain", false);
        // No step is taken in this test, so the list changes by these calls alone and the manager
        // gets no chance to drop or add anyone between them.
        f.Manager.people.AddRange(new[] { a, b, plain });
        Assert.Same(a.GetComponent<PersonAI>(), f.Manager.PersonAt(0));
        Assert.Same(b.GetComponent<PersonAI>(), f.Manager.PersonAt(1));
        Assert.Null(f.Manager.PersonAt(2));

        // The list shifts, and the one without a walker is given one.
        f.Manager.people.RemoveAt(0);
        // After the removal, b sits at 0 and plain at 1. An answer remembered by position would
        // return b for place 1, and a remembered "no walker" would return null, so both kinds of
        // stale answer are caught.
        var late = plain.AddComponent(new PersonAI());
        Assert.Same(b.GetComponent<PersonAI>(), f.Manager.PersonAt(0));
        Assert.Same(late, f.Manager.PersonAt(1));
    }

    [Fact]
    public void A_new_manager_carries_the_defaults_and_registers_itself_at_start()
    {
        using var f = new Fixture(Ahead(50, 0));
        // Never attached to an object, so the values are those set by construction alone; the
        // registration is checked on the fixture's manager instead.
        var m = new PopulationManager();
        Assert.Equal((10f, 15f, 2f, 10, 5f, 3f, 45f, 60f), (m.spawnRadius, m.spawnRadiusToRemove, m.minSpawnDistance, m.maxPeople, m.spawnInterval, m.proximityRadius, m.frontAngle, m.removeAngle));
        f.Host.Step();
        Assert.Same(f.Manager, PopulationManager.instance);
        // A timer holds the clock time from which its waypoint may spawn, so a value equal to now
        // means ready.
        Assert.Equal(new[] { (float)Clock.Time }, f.Manager.waypointTimers.Values); // every waypoint ready from the start
    }

    /// <summary>
    /// The ring includes both its ends, 2 and 10. The cone is frontAngle wide in total, so 45
    /// allows 22.5 to either side: -22.4 spawns and 25 does not.
    /// </summary>
    [Theory]
    [InlineData(5f, 20f, true)]
    [InlineData(5f, -22.4f, true)]
    [InlineData(10f, 0f, true)]
    [InlineData(2f, 0f, true)]
    [InlineData(1.5f, 0f, false)] // too near
    [InlineData(11f, 0f, false)] // too far
    [InlineData(5f, 25f, false)] // outside the cone
    [InlineData(5f, 180f, false)]
    public void A_waypoint_spawns_at_once_only_inside_the_ring_and_the_cone(float distance, float degrees, bool spawns)
    {
        using var f = new Fixture(Ahead(distance, degrees));
        // Three seconds are shorter than the 5 s interval, so a waypoint that qualifies can have
        // spawned once and no more.
        f.Host.StepSeconds(3);

        Assert.Equal(spawns ? 1 : 0, f.Manager.people.Count);
        if (spawns)
        {
            var person = f.Manager.people[0];
            var at = f.Path.waypoints[0].Position;
            Assert.Equal("stander", person.Name);
            Assert.Equal(at.Y, person.Transform.Position.Y);
            // A person is placed up to 2 units from the waypoint on the ground plane, while the
            // height is taken over exactly.
            Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(person.Transform.Position.X, person.Transform.Position.Z)), 0, 2);
            Assert.Equal(Quaternion.Identity, person.Transform.Rotation);
        }
    }

    [Fact]
    public void The_same_waypoint_spawns_again_only_after_the_interval_and_not_while_its_pedestrian_stays_near()
    {
        using var f = new Fixture(Ahead(5, 20));
        f.Host.Step();
        Assert.Single(f.Manager.people);
        var first = f.Manager.people[0];
        // Spawning moves the timer 5 s on from the moment of the spawn.
        Assert.Equal((float)Clock.Time + 5f, f.Manager.waypointTimers[f.Path.waypoints[0]], 3);

        // The interval has run out by now, so what still holds the waypoint back is the pedestrian
        // standing near it.
        f.Host.StepSeconds(6);
        Assert.Single(f.Manager.people); // within 3 units of its waypoint

        // Measured from the waypoint and not from where the person stood, so it lands just past
        // the proximity radius of 3 whatever the random offset was.
        first.Transform.Position = f.Path.waypoints[0].Position + new Vector3(0, 0, 3.01f);
        f.Host.Step();
        Assert.Equal(2, f.Manager.people.Count);
        // About 10 units from the waypoint, so it no longer blocks, yet only 8 from the player, so
        // it is not removed either. That leaves the interval as the one thing the third spawn
        // waits for.
        f.Manager.people[1].Transform.Position = new Vector3(-8, 0, 1);
        double respawned = Clock.Time;
        f.Host.StepUntil(() => f.Manager.people.Count == 3, 10);
        Assert.InRange(Clock.Time - respawned, 4.95, 5.05);
    }

    [Fact]
    public void With_the_list_full_nothing_spawns_even_when_some_pedestrians_are_switched_off()
    {
        using var f = new Fixture(Ahead(5, 0), Ahead(8, 10));
        f.Player.Transform.Rotation = Transform.FromEuler(0, 180, 0); // looking away while the list fills
        f.Host.Step();
        for (int i = 0; i < 10; i++)
        {
            var listed = new SceneObject(f.Host.World, $"listed{i}");
            // At X -9 these are more than 3 units from both waypoints and at most 12.7 from the
            // player, under the removal distance of 15. Neither nearness nor removal can then
            // explain the result, just the limit of 10.
            listed.Transform.Position = new Vector3(-9, 0, i);
            // The odd ones are switched off but still count towards the limit.
            listed.SetActive(i % 2 == 0);
            f.Manager.people.Add(listed);
        }

        f.Player.Transform.Rotation = Quaternion.Identity;
        f.Host.StepSeconds(1);

        Assert.Equal(10, f.Manager.people.Count);
        Assert.DoesNotContain(f.Manager.people, p => p.Name == "stander");

        f.Manager.people[1].Destroy(); // gone for good: dropped when met, which makes room for one
        f.Host.Step(3);
        // Both waypoints are ready, but the one place that came free admits one spawn, which
        // brings the list back to 10.
        Assert.Equal(10, f.Manager.people.Count);
        Assert.Single(f.Manager.people, p => p.Name == "stander");
    }

    /// <summary>
    /// Removal needs both conditions: further than 15 and outside a cone of 60 degrees in total, 30
    /// to either side. At 16 units, 30 degrees is kept and 31 is removed.
    /// </summary>
    [Theory]
    [InlineData(16f, 31f, true)]
    [InlineData(16f, 90f, true)]
    [InlineData(16f, 180f, true)]
    [InlineData(16f, 30f, false)]
    [InlineData(40f, 10f, false)] // far, but in view
    [InlineData(14f, 180f, false)] // behind, but near
    public void Far_pedestrians_outside_the_keep_cone_are_removed_and_destroyed(float distance, float degrees, bool removed)
    {
        using var f = new Fixture(Ahead(50, 0));
        var person = new SceneObject(f.Host.World, "walker");
        person.Transform.Position = Ahead(distance, degrees);
        // Lets the manager start with an empty list, so the person added next is judged by its
        // regular update.
        f.Host.Step();
        f.Manager.people.Add(person);

        f.Host.Step(2);

        Assert.Equal(removed, !f.Manager.people.Contains(person));
        Assert.Equal(removed, person.IsDestroyed);
    }

    [Fact]
    public void People_sent_away_are_switched_off_and_spawned_again_so_a_drive_copies_nobody_after_the_start()
    {
        using var f = new Fixture(Ahead(5, 0));
        // Added before the first step, because the copies are made from the template at the start.
        f.Template.AddComponent(new PersonAI { speed = 1.5f });
        f.Path.looped = true; // a walker at the end of an open path goes by itself
        f.Host.Step();
        // Counts the copies that wait switched off as well as those in use. The template is not
        // among the roots and so is not counted.
        int Copies() => f.Host.Scene.Roots.Count(o => o.Name == "stander" && !o.IsDestroyed);
        int copies = Copies();
        Assert.True(copies >= f.Manager.maxPeople, $"{copies} copies made at the start");
        var first = Assert.Single(f.Manager.people);
        // Leaves a changed value on the person, so that the speed check further down would show it
        // if a reused walker kept its old state.
        first.GetComponent<PersonAI>()!.speed = 0; // held at a kerb when it goes

        // The player turns away and leaves: sent away, but kept.
        f.Player.Transform.Position = new Vector3(0, 0, -40);
        // Facing -Z from Z -40, the player has the person some 45 units behind, which meets both
        // conditions for removal.
        f.Player.Transform.Rotation = Transform.FromEuler(0, 180, 0);
        f.Host.Step();
        Assert.Empty(f.Manager.people);
        Assert.False(first.IsDestroyed);
        Assert.False(first.ActiveSelf);

        // Back again once the waypoint's interval has run: someone spawns, and nobody new was copied for it.
        f.Player.Transform.Position = Vector3.Zero;
        f.Player.Transform.Rotation = Quaternion.Identity;
        // Longer than the 5 s interval, which still runs from the first spawn although that person
        // is gone.
        f.Host.StepSeconds(6);
        var again = Assert.Single(f.Manager.people);
        Assert.True(again.IsActiveInWorld);
        Assert.Equal(copies, Copies());
        var ai = again.GetComponent<PersonAI>()!;
        Assert.Same(f.Path, ai.path);
        Assert.Equal(1.5f, ai.speed);
        // The spawn offset of up to 2 units plus a little rounding; the walker heads for this same
        // waypoint, so walking brings it no further away.
        Assert.InRange(Vector3.Distance(again.Transform.Position, f.Path.waypoints[0].Position), 0, 2.01f);

        // A fallen one is not kept: it goes for good when sent away.
        ai.isRagdolled = true;
        // The same departure as before, so the ragdoll flag is what makes the difference between
        // being kept and being destroyed.
        f.Player.Transform.Position = new Vector3(0, 0, -40);
        f.Player.Transform.Rotation = Transform.FromEuler(0, 180, 0);
        f.Host.Step(2);
        Assert.True(again.IsDestroyed);
    }

    [Fact]
    public void A_pedestrian_that_destroyed_itself_is_dropped_and_a_waypoint_added_later_spawns_at_once_and_gets_a_timer()
    {
        using var f = new Fixture(Ahead(50, 0));
        f.Host.Step();
        var gone = new SceneObject(f.Host.World, "gone");
        f.Manager.people.Add(gone);
        gone.Destroy();
        f.Host.Step(2);
        Assert.Empty(f.Manager.people);

        // Added after the manager has started, so it has no timer yet; it must count as ready and
        // receive its entry when it spawns.
        var late = f.Path.AddWaypoint(Ahead(6, 5));
        f.Host.Step();
        Assert.Single(f.Manager.people);
        Assert.Equal((float)Clock.Time + 5f, f.Manager.waypointTimers[late], 1);
    }

    [Fact]
    public void A_waypoint_moved_into_the_ring_by_code_spawns_soon_after()
    {
        // These stand from 200 to 499 units ahead, all out of reach, and the one moved is number
        // 150, deep inside the list.
        var far = Enumerable.Range(0, 300).Select(i => Ahead(200 + i, 0)).ToArray();
        using var f = new Fixture(far);
        f.Host.Step();
        f.Path.waypoints[150].Position = Ahead(5, 0);

        // Half a second is allowed instead of a single step, so the manager need not look at all
        // 300 waypoints in each update.
        Assert.True(f.Host.StepUntil(() => f.Manager.people.Count == 1, 0.5));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_templates_or_a_player_it_warns_once_and_spawns_nothing(bool withoutPlayer)
    {
        using var f = new Fixture(Ahead(5, 0));
        if (withoutPlayer)
        {
            f.Manager.player = null;
        }
        else
        {
            f.Manager.personTemplates.Clear();
        }

        // Many updates pass in two seconds, so a warning given per update would be counted more
        // than once below.
        f.Host.StepSeconds(2);

        Assert.Empty(f.Manager.people);
        string warning = withoutPlayer ? PopulationManager.NoPlayerWarning : PopulationManager.NoTemplatesWarning;
        Assert.Equal(1, f.Host.LogSink.Messages.Count(m => m == warning));
    }

    [Fact]
    public void A_spawned_agent_is_handed_the_path_and_heads_for_the_waypoint_nearest_to_it()
    {
        using var f = new Fixture(Ahead(5, 0), Ahead(9, 0), Ahead(30, 0));
        f.Template.AddComponent(new PersonAI());
        f.Host.Step();

        var agents = f.Manager.people.Select(p => p.GetComponent<PersonAI>()!).ToList();
        Assert.NotEmpty(agents);
        Assert.Same(f.Path, agents[0].path);
        // Compared by reference after a single step, before the walker has had time to reach its
        // waypoint and go on to the next.
        Assert.Same(f.Path.GetClosestWaypoint(agents[0].Transform.Position), agents[0].currentWaypoint);
    }

    [Fact]
    public void The_angle_counts_a_point_at_the_player_as_straight_ahead()
    {
        using var host = new HeadlessHost();
        var player = new SceneObject(host.World, "player").Transform;
        player.Rotation = Transform.FromEuler(0, 90, 0);
        Assert.Equal(0f, PopulationManager.AngleFromFacing(player, Vector3.Zero));
        // A direction this short has no usable heading, so it gives 0 like the player's own
        // position instead of the 90 its axis would suggest.
        Assert.Equal(0f, PopulationManager.AngleFromFacing(player, new Vector3(0, 0, 1e-6f)));
        Assert.Equal(90f, PopulationManager.AngleFromFacing(player, new Vector3(0, 0, 3)), 3);
        // The player faces +X here, so the 45 degrees come purely from height: the angle is
        // measured in space and not on the ground plane.
        Assert.Equal(45f, PopulationManager.AngleFromFacing(player, new Vector3(2, 2, 0)), 3);
    }
}
