/*
 * Plays the station opening of level 0 by letting characters walk into trigger volumes and
 * checking what each volume shows, hides and destroys over time. The nested Opening class adds
 * four volumes, their parts and their walkers to the fixture scene while it is being built. One
 * test follows volumes one to three, where each reveals the start object of the next and so sets
 * its character walking; the other runs volume zero, which is not linked to them. Arrive steps
 * until a volume has taken its character, and the timed checks count from there.
 */
using System.Numerics;
using BusGame.City;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Pedestrians;

namespace BusGame.Game.Tests.City;

/// <summary>The station opening of the first city level: characters walk into the intro volumes, which hand over one to the next.</summary>
public class CityOpeningTests
{
    [Fact]
    public void The_chain_of_volumes_one_to_three_hands_over_through_each_start_and_ends_at_the_boarding_stop()
    {
        // Assigned inside addContent, which the fixture runs at the end of its build, so the
        // volumes exist before the first step and can use objects such as the driver.
        Opening o = null!;
        using var f = CityFixture.Start(0, addContent: fx => o = new Opening(fx, shownStart: 1));
        f.Host.Step();
        Assert.Equal(1f, Engine.Timing.Clock.TimeScale);

        // Only the volume's own character counts.
        var stray = Opening.Character(f.Host.World, "char2", o.T1.Transform.Position, null);
        // These are five host steps and not five seconds; the stray already stands inside the
        // volume, so a volume that ignored tags would react at once.
        f.Host.Step(5);
        Assert.True(stray.ActiveSelf);
        Assert.False(o.T1.cutscene!.ActiveSelf);
        stray.Destroy();

        // char1 walks from its start into the first volume: hidden on arrival, before the cutscene shows.
        Arrive(f, o.Walker1);
        Assert.False(o.Walker1.ActiveSelf);
        // The probe noted the walker's state at the moment the cutscene became active. False means
        // it was already hidden; null, from a cutscene that was never shown, fails too.
        Assert.False(o.Cutscene1Probe.WatchedWasActive);
        Assert.True(o.T1.cutscene.ActiveSelf && o.T1.Particle!.ActiveSelf);
        Assert.False(o.T1.start!.ActiveSelf || f["driver"].ActiveSelf);
        // Volume one holds its cutscene for about 8.4 s: the next start is still hidden at 8.35 s
        // and shown at 8.45 s.
        f.Step(8.35);
        Assert.False(o.T2.start!.ActiveSelf);
        f.Step(0.1);
        Assert.False(o.T1.cutscene.ActiveSelf);
        Assert.True(f["driver"].ActiveSelf && o.T1.girlwaypoint!.ActiveSelf && o.T2.start.ActiveSelf);
        Assert.True(o.T1.Owner.IsDestroyed);

        // Its start shown, char2 walks into the second volume.
        Arrive(f, o.Walker2);
        Assert.True(o.T2.cutscene!.ActiveSelf);
        // Volume two hands over after 5 s, bracketed by 4.95 and 5.05.
        f.Step(4.95);
        Assert.False(o.T3.start!.ActiveSelf);
        f.Step(0.1);
        Assert.True(o.T3.start.ActiveSelf && o.T2.girlwaypoint!.ActiveSelf && o.T2.Owner.IsDestroyed);

        // The last volume plays the bus's opening cutscene and leaves the bus at its boarding stop.
        f["stationcamera"].SetActive(true);
        Arrive(f, o.Walker3);
        f.Step(4.95);
        Assert.False(f["cutscenebus0"].ActiveSelf);
        f.Step(0.1);
        Assert.True(f["cutscenebus0"].ActiveSelf && f["driver"].ActiveSelf && o.T3.girlwaypoint!.ActiveSelf);
        Assert.False(o.T3.cutscene!.ActiveSelf || f["stationcamera"].ActiveSelf);
        // The bus cutscene starts 5 s after arrival and runs for 14 s, so the total of 18.95 s is
        // just before its end and the next step just after. The volume has to outlive that wait,
        // since it still has the handover to do.
        f.Step(13.9);
        Assert.False(f["door_btn"].ActiveSelf || o.T3.Owner.IsDestroyed);
        f.Step(0.1);
        Assert.False(f["cutscenebus0"].ActiveSelf);
        // Bus 0 is selected while CarNo is 1, so this camera shows that the slot comes from car_no
        // and not from the selected bus.
        Assert.True(f[$"buscamera{CityFixture.CarNo}"].ActiveSelf && f["door_btn"].ActiveSelf);
        Assert.True(o.T3.Owner.IsDestroyed);
    }

    [Fact]
    public void The_first_volume_places_the_waiting_passengers_and_shows_the_door_button_eleven_seconds_after_its_character()
    {
        Opening o = null!;
        using var f = CityFixture.Start(0, addContent: fx => o = new Opening(fx, shownStart: 0));
        f.Host.Step();
        Assert.True(f["stationcamera"].ActiveSelf);
        Arrive(f, o.Walker0);
        Assert.False(f["stationcamera"].ActiveSelf);
        Assert.True(o.T0.cutscene!.ActiveSelf);
        // Brackets the 11 s wait at 10.95 and 11.05 s.
        f.Step(10.95);
        Assert.False(f["door_btn"].ActiveSelf || f["dummycharacter0_0"].ActiveSelf);
        f.Step(0.1);
        Assert.False(o.T0.cutscene.ActiveSelf || f["driver"].ActiveSelf);
        // IsActiveInWorld also requires the parent group to be active, which ActiveSelf on the
        // passenger alone would not show.
        Assert.All(Enumerable.Range(0, 4), k => Assert.True(f[$"dummycharacter0_{k}"].IsActiveInWorld));
        Assert.True(f[$"buscamera{CityFixture.CarNo}"].ActiveSelf && f["door_btn"].ActiveSelf);
        f.Host.Step();
        Assert.True(o.T0.Owner.IsDestroyed);
    }

    /// <summary>
    /// ActiveSelf ignores parents, so a character waiting under a hidden start does not count as
    /// arrived; only being switched off itself ends the wait.
    /// </summary>
    private static void Arrive(CityFixture f, SceneObject character) =>
        Assert.True(f.Host.StepUntil(() => !character.ActiveSelf, 10), $"{character.Name} never reached its volume");

    /// <summary>
    /// The four intro volumes in a row beside the station, each with a character under its start object that walks
    /// into it from 6 m away; only the start of <c>shownStart</c> is shown at first.
    /// </summary>
    private sealed class Opening
    {
        public Opening(CityFixture f, int shownStart)
        {
            var world = f.Host.World;
            T0 = Volume<NextTrigger>(world, 0, f["driver"]);
            T1 = Volume<NextTrigger1>(world, 1, f["driver"]);
            T2 = Volume<NextTrigger2>(world, 2, f["driver"]);
            T3 = Volume<NextTrigger3>(world, 3, f["driver"]);
            // Only volumes one and two get a successor. Volume zero stays outside the chain, and
            // volume three ends it.
            T1.next = T2;
            T2.next = T3;
            // Volume creates every start hidden, and a character under a hidden start does not
            // walk, so this choice decides which one moves first.
            new IntroTrigger[] { T0, T1, T2, T3 }[shownStart].start!.SetActive(true);
            Walker0 = Character(world, "char0", T0.Transform.Position, T0.start);
            Walker1 = Character(world, "char1", T1.Transform.Position, T1.start);
            Walker2 = Character(world, "char2", T2.Transform.Position, T2.start);
            Walker3 = Character(world, "char3", T3.Transform.Position, T3.start);
            // Added while the cutscene is still hidden and after Walker1 exists, so the probe
            // first fires when the volume shows the cutscene and already has its object to watch.
            Cutscene1Probe = T1.cutscene!.AddComponent(new ActivationProbe { Watched = Walker1 });
        }

        public NextTrigger T0 { get; }

        public NextTrigger1 T1 { get; }

        public NextTrigger2 T2 { get; }

        public NextTrigger3 T3 { get; }

        public SceneObject Walker0 { get; }

        public SceneObject Walker1 { get; }

        public SceneObject Walker2 { get; }

        public SceneObject Walker3 { get; }

        public ActivationProbe Cutscene1Probe { get; }

        /// <summary>A tagged character with a kinematic body. Under <paramref name="start"/>, it walks into the volume at <paramref name="volume"/>.</summary>
        public static SceneObject Character(World world, string tag, Vector3 volume, SceneObject? start)
        {
            var character = new SceneObject(world, $"{tag}_character", start) { Tag = tag };
            // Without a start object the character stands at the centre of the volume and gets no
            // walk component.
            character.Transform.Position = start == null ? volume : volume + new Vector3(-6, 0, 0);
            character.AddComponent(new RigidBody { IsKinematic = true });
            character.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1.6f, 0.5f) });
            if (start != null)
            {
                var marker = new SceneObject(world, $"{tag}_marker");
                marker.Transform.Position = volume;
                // The waypoint is the volume's centre. The half sizes 1.5 and 0.25 make the boxes
                // meet 1.75 m before it, after 4.25 of the 6 m, so the trigger is reached well
                // before the walk ends.
                character.AddComponent(new walk { Speed = 3, Speed1 = 2, Distance = 0.1f, Way = new[] { marker.Transform } });
            }

            return character;
        }

        private static T Volume<T>(World world, int n, SceneObject driver) where T : IntroTrigger, new()
        {
            SceneObject Part(string name) => new(world, $"t{n}_{name}");
            var volume = new SceneObject(world, $"intro_volume{n}");
            // The volumes sit 20 m apart at x = -40, -20, 0 and 20, so a walker starting 6 m
            // before its own volume never touches the neighbouring one.
            volume.Transform.Position = new Vector3(-40 + (n * 20), 1, 40);
            volume.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3, 3, 3) });
            var trigger = volume.AddComponent(new T { driver = driver });
            trigger.Particle = Part("particle");
            trigger.cutscene = Part("cutscene");
            trigger.start = Part("start");
            trigger.girlwaypoint = Part("girlwaypoint");
            // Only the parts are hidden. The volume itself stays active, so it can detect a
            // character at any time.
            foreach (var part in new[] { trigger.Particle, trigger.cutscene, trigger.start, trigger.girlwaypoint })
            {
                part.SetActive(false);
            }

            return trigger;
        }
    }
}
