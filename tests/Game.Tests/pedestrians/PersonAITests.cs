/*
 * Checks how a pedestrian walks along a path and how it falls when the player's bus reaches it.
 * The walking tests build a Path and a Person and record the waypoints it heads for with Visits.
 * The falling tests use RagdollPerson, a reduced figure with one limb, and touch it either through
 * a trigger volume or through a contact shape. Both routes start the ragdoll, but only the trigger
 * volume marks the player as in front.
 */
using System.Numerics;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Pedestrians;

namespace BusGame.Game.Tests.Pedestrians;

public class PersonAITests
{
    // A 10 × 10 square, corners 0..3 counter-clockwise from the origin.
    private static readonly Vector3[] Square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };

    /// <summary>
    /// Waypoints take their indices from the order of the points, which the expected visit lists
    /// rely on.
    /// </summary>
    private static PathPeople Path(World world, bool looped, params Vector3[] points)
    {
        var path = new SceneObject(world, "path").AddComponent(new PathPeople { looped = looped });
        foreach (var p in points)
        {
            path.AddWaypoint(p);
        }

        return path;
    }

    private static PersonAI Person(World world, Vector3 at, PathPeople? path, bool reverse = false, float speed = 2)
    {
        var person = new SceneObject(world, "person");
        person.Transform.Position = at;
        var ai = person.AddComponent(new PersonAI { reverse = reverse, speed = speed });
        // Set after the position, because the first waypoint is chosen at once as the one nearest
        // to where the person stands.
        ai.SetPath(path);
        return ai;
    }

    /// <summary>The waypoint indices the pedestrian heads for, in order, each time it changes (the first included).</summary>
    private static List<int> Visits(HeadlessHost host, PersonAI ai, int count)
    {
        // Only changes are recorded, so a waypoint headed for over many frames appears once, but
        // again on a later round. Recording ends at the wanted count, when the pedestrian is gone,
        // or after 120 s.
        var visits = new List<int> { ai.currentWaypointIndex };
        host.StepUntil(() =>
        {
            if (ai.currentWaypointIndex != visits[^1])
            {
                visits.Add(ai.currentWaypointIndex);
            }

            return visits.Count >= count || !ai.IsAlive;
        }, 120);
        return visits;
    }

    [Theory]
    [InlineData(false, new[] { 3, 0, 1, 2, 3, 0 })]
    [InlineData(true, new[] { 3, 2, 1, 0, 3, 2 })]
    public void On_a_looped_path_it_walks_from_the_nearest_waypoint_round_and_round(bool reverse, int[] expected)
    {
        using var host = new HeadlessHost();
        var path = Path(host.World, looped: true, Square);
        // The point (1, 0, 9) is nearest to corner 3. Forward the index wraps from 3 to 0, in
        // reverse it goes to 2 and later wraps from 0 to 3.
        var ai = Person(host.World, new Vector3(1, 0, 9), path, reverse, speed: 5);

        Assert.Same(path.waypoints[3], ai.currentWaypoint);
        Assert.Equal(expected, Visits(host, ai, expected.Length));
        Assert.True(ai.IsAlive);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void At_the_end_of_an_open_path_the_pedestrian_is_destroyed(bool reverse, int startNear)
    {
        using var host = new HeadlessHost();
        var path = Path(host.World, looped: false, Square);
        // Starts just off the first waypoint of its direction, so that it walks the whole path.
        var ai = Person(host.World, Square[startNear] + new Vector3(0.5f, 0, 0.5f), path, reverse, speed: 5);
        var person = ai.Owner;

        // Ten visits cannot happen on four waypoints without a loop, so this ends only through the
        // pedestrian's removal.
        var visits = Visits(host, ai, 10);

        Assert.Equal(reverse ? new[] { 3, 2, 1, 0 } : new[] { 0, 1, 2, 3 }, visits);
        Assert.True(person.IsDestroyed);
        var last = reverse ? Square[0] : Square[3];
        // The position can still be read after the removal and shows that it went all the way to
        // the last waypoint.
        Assert.True(Vector3.Distance(person.Transform.Position, last) < PersonAI.ArrivalDistance);
    }

    [Fact]
    public void On_an_empty_path_or_none_it_never_moves()
    {
        using var host = new HeadlessHost();
        // The path exists but holds no points, so there is no waypoint to head for; the other
        // pedestrian has no path at all.
        var empty = Person(host.World, new Vector3(3, 0, 4), Path(host.World, looped: true));
        var none = Person(host.World, new Vector3(-3, 0, 4), null);

        host.StepSeconds(2);

        Assert.Null(empty.currentWaypoint);
        Assert.Equal(new Vector3(3, 0, 4), empty.Transform.Position);
        Assert.Equal(new Vector3(-3, 0, 4), none.Transform.Position);
    }

    [Fact]
    public void It_steps_at_its_speed_without_overshooting_and_turns_by_dt_times_speed_toward_the_waypoint_even_upward()
    {
        using var host = new HeadlessHost();
        // The first waypoint is 5 units away, 3 up and 4 ahead, which keeps the numbers below
        // simple.
        var path = Path(host.World, looped: false, new Vector3(0, 3, 4), new Vector3(0, 3, 40));
        var ai = Person(host.World, Vector3.Zero, path, speed: 3);
        var look = Transform.LookRotation(new Vector3(0, 3, 4), Vector3.UnitY);

        // One step of 0.1 s at speed 3 covers 0.3 units along (0, 0.6, 0.8), which gives (0, 0.18,
        // 0.24). The turn is a slerp by the same 0.1 × 3 = 0.3.
        host.Step(1, 0.1);
        AssertNear(new Vector3(0, 0.18f, 0.24f), ai.Transform.Position);
        float expected = Angle(Quaternion.Identity, Quaternion.Slerp(Quaternion.Identity, look, 0.3f));
        Assert.Equal(expected, Angle(Quaternion.Identity, ai.Transform.Rotation), 2);

        // Sixteen steps make 4.8 units, and the 0.2 left does not yet count as arrival. A full
        // seventeenth step would reach 5.1, so it has to be cut short at the waypoint.
        host.Step(15, 0.1); // 4.8 units of walking for 5 units of path: not there yet
        Assert.Equal(0, ai.currentWaypointIndex);
        host.Step(1, 0.1);
        Assert.Equal(1, ai.currentWaypointIndex);
        AssertNear(new Vector3(0, 3, 4), ai.Transform.Position); // landed on it, not past
    }

    [Fact]
    public void The_bus_entering_the_volume_twice_restarts_the_fall_with_a_second_effect_and_the_figure_goes_four_seconds_after_the_limbs_let_go()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var (ai, limb, animator) = RagdollPerson(world, withTrigger: true);
        var effectTemplate = new SceneObject(world, "rip_effect");
        effectTemplate.AddComponent<EffectMarker>();
        ai.ripparticleTemplate = effectTemplate;
        // The template carries the marker as well, so it is left out of the count, as are effects
        // already destroyed.
        List<EffectMarker> Effects() => world.FindAll<EffectMarker>().Where(e => e.Owner != effectTemplate && !e.Owner.IsDestroyed).ToList();
        var bus = new SceneObject(world, "bus") { Tag = "Player" };
        bus.Transform.Position = new Vector3(0, 1, -10);
        bus.AddComponent(new RigidBody { IsKinematic = true });
        bus.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        // Lets the figure take its standing state with the bus far away: the limb follows the
        // animation and does not collide.
        host.Step(2);
        Assert.True(limb.IsKinematic);
        Assert.False(limb.DetectCollisions);

        // Placed straight into the trigger volume, so the entry is noticed in the very next frame.
        bus.Transform.Position = new Vector3(0, 1, 0);
        host.Step();
        Assert.True(ai.isRagdolled && ai.isPlayerInFront);
        Assert.False(animator.Enabled);
        Assert.True(limb.IsKinematic, "the limbs let go one frame later");
        var effect = Assert.Single(Effects());
        AssertNear(new Vector3(0, PersonAI.EffectRaise, 0), effect.Transform.Position);
        Assert.Equal(Quaternion.Identity, effect.Transform.Rotation);
        host.Step();
        Assert.False(limb.IsKinematic);
        Assert.True(limb.DetectCollisions);

        // Moved out again, because a second entry needs an exit first.
        bus.Transform.Position = new Vector3(0, 1, -10);
        host.Step();
        Assert.False(ai.isPlayerInFront);
        host.StepSeconds(1);
        bus.Transform.Position = new Vector3(0, 1, 0);
        host.Step();
        Assert.Equal(2, Effects().Count);

        // The first sequence switches the figure off 4 s after the limbs first let go; each effect goes 4 s after its start.
        host.StepSeconds(2.9);
        Assert.True(ai.Owner.ActiveSelf);
        Assert.Equal(2, Effects().Count);
        host.StepSeconds(0.15);
        Assert.False(ai.Owner.ActiveSelf);
        Assert.False(ai.Owner.IsDestroyed);
        Assert.Single(Effects());
    }

    [Fact]
    public void A_collision_with_the_player_starts_the_fall_once_with_its_log_line_and_other_tags_are_ignored()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var (ai, _, _) = RagdollPerson(world, withTrigger: false);
        var crate = Thrown(world, "crate", "Untagged", new Vector3(-3, 0.9f, 0));
        // At 6 units a second the crate flies from -3 to about 1.8 in 0.8 s. Passing 1.5 shows
        // that the contact shape did not hold it up.
        host.StepSeconds(0.8);
        Assert.False(ai.isRagdolled);
        Assert.True(crate.Transform.Position.X > 1.5f, "the crate went through: the contact shape only reports");
        crate.Destroy();

        Thrown(world, "bus", "Player", new Vector3(3, 0.9f, 0), speed: -6);
        Assert.True(host.StepUntil(() => ai.isRagdolled, 1));
        // Gives a repeated contact time to start the fall again, which would write a second log
        // line.
        host.StepSeconds(0.5);

        Assert.Equal(1, host.LogSink.Messages.Count(m => m == "Player hit NPC — Ragdoll enabled."));
        // This figure has no trigger volume, so a mere collision leaves the mark unset.
        Assert.False(ai.isPlayerInFront);
    }

    /// <summary>A pedestrian with one limb body, a contact shape that only reports, and optionally a trigger volume.</summary>
    private static (PersonAI Ai, RigidBody Limb, Animator Animator) RagdollPerson(World world, bool withTrigger)
    {
        var person = new SceneObject(world, "person");
        // The limb is a child with its own body, apart from the contact capsule on the person.
        var limbObject = new SceneObject(world, "limb", person);
        limbObject.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var limb = limbObject.AddComponent(new RigidBody { Mass = 60 });
        limbObject.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 1.6f, 0.3f) });
        if (withTrigger)
        {
            person.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.2f, 1.8f, 1.2f), Center = new Vector3(0, 0.9f, 0) });
        }

        // This shape tells the person about a hit without pushing back, so what touches it flies
        // on.
        person.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), ReportContactsOnly = true });
        var animator = person.AddComponent(new Animator());
        var ai = person.AddComponent(new PersonAI { animator = animator });
        return (ai, limb, animator);
    }

    private static SceneObject Thrown(World world, string name, string tag, Vector3 at, float speed = 6)
    {
        var thrown = new SceneObject(world, name) { Tag = tag };
        thrown.Transform.Position = at;
        // Without gravity it flies level at the given height; the sign of the speed sets the
        // direction along X.
        thrown.AddComponent(new RigidBody { Mass = 5, UseGravity = false, Velocity = new Vector3(speed, 0, 0) });
        thrown.AddComponent(new SphereCollider { Radius = 0.3f });
        return thrown;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    private static float Angle(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0, 1)) * 180 / MathF.PI;

    /// <summary>
    /// Has no behaviour of its own; it only lets the test find the spawned effects by type.
    /// </summary>
    private sealed class EffectMarker : Behaviour
    {
    }
}
