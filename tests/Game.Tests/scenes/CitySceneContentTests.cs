/*
 * Loads the city scene for each level and checks that its contents match the rules in CityLevels.
 * The first test goes through every bus and collects missing objects into one list, while
 * comparing cutscene lengths with the waits they cover. The second checks the trigger volumes
 * along the level's route: which kinds exist, their order and their position. The automatic driver
 * is off in both, so the scene is examined as it stands one step after loading.
 */
using System.Numerics;
using BusGame.City;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Offroad;
using BusGame.Scenes;

namespace BusGame.Game.Tests.Scenes;

/// <summary>The real city scene, walked for every level and bus the way the controller addresses it.</summary>
public class CitySceneContentTests
{
    /// <summary>
    /// Zero-based level numbers; the failure messages add 1.
    /// </summary>
    public static TheoryData<int> Levels => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_slot_the_controller_addresses_exists_for_each_bus_and_each_cutscene_outlasts_its_wait(int levelNo)
    {
        var rules = CityLevels.All[levelNo];
        var missing = new List<string>();
        for (int bus = 0; bus < OffroadBusBuilder.BusCount; bus++)
        {
            // A fresh scene for each bus, since the bus is chosen before loading.
            using var drive = CityDrive.Load(levelNo, bus, autodrive: false);
            var c = drive.C;
            // Records a gap instead of asserting, so one run reports every missing object for all
            // buses. A destroyed object counts as missing.
            void Need(SceneObject? o, string what)
            {
                if (o == null || o.IsDestroyed)
                {
                    missing.Add($"bus {bus}: {what}");
                }
            }

            // Checks one array entry and, when asked, its first children: a count of 3 checks
            // children 0, 1 and 2.
            void Slot(SceneObject?[] array, int i, string name, int children = 0)
            {
                var o = gameplaubus.At(array, i);
                Need(o, $"{name}[{i}]");
                for (int k = 0; k < children; k++)
                {
                    Need(gameplaubus.Child(o, k), $"{name}[{i}] child {k}");
                }
            }

            foreach (var (o, name) in new[]
            {
                (c.playerbus, "playerbus"), (c.driver, "driver"), (c.startbutton, "startbutton"), (c.stationcamera, "stationcamera"),
                (c.door_btn, "door_btn"), (c.dooropensound, "dooropensound"), (c.door_second_btn, "door_second_btn"), (c.two_x_btn, "two_x_btn"),
                (c.trigercub, "trigercub"), (c.loading, "loading"), (c.next_button, "next_button"), (c.vorn_camera, "vorn_camera"),
                (c.vorn_canvas, "vorn_canvas"), (c.skipbtn, "skipbtn"), (c.start_cutscne, "start_cutscne"), (c.firwork?.Owner, "firwork"),
                (drive.Host.World.FindByName("Traffic_Sponer_in_Car"), "Traffic_Sponer_in_Car"),
            })
            {
                Need(o, name);
            }

            Slot(c.levels, levelNo, "levels");
            Slot(c.pos, levelNo, "pos");
            Slot(c.cutscenebus, levelNo, "cutscenebus");
            Slot(c.cars, bus, "cars");
            Slot(c.doors, bus, "doors");
            // The doors and cameras are looked up by the controller's car_no as well as by the bus
            // index, so both entries must exist.
            Slot(c.doors, c.car_no, "doors");
            Slot(c.buscamera, 0, "buscamera");
            Slot(c.buscamera, c.car_no, "buscamera");
            Slot(c.buscamera, bus, "buscamera");
            Slot(c.door_camera, bus, "door_camera");
            // The groups are zero-based child indexes, so adding 1 gives the number of children to
            // check: group 2 needs children 0 to 2.
            Slot(c.passengers, bus, "passengers", rules.BoardingGroup + 1);
            Slot(c.people_sitting, bus, "people_sitting", rules.BoardingGroup + 1);
            Slot(c.passengers_second, bus, "passengers_second", rules.AlightingGroup + 1);
            Slot(c.panel, 0, "panel");
            Slot(c.panel, 1, "panel");
            Slot(c.firework, 0, "firework");
            Slot(c.charcterticketidel, 0, "charcterticketidel");
            Slot(c.dummycharacter, 0, "dummycharacter", 4);
            Slot(c.dummycharacter, 4, "dummycharacter", 4);
            foreach (int w in rules.WaitingPassengers)
            {
                Slot(c.dummycharacter, w, "dummycharacter");
            }

            Slot(c.checkpoints, rules.DepartureCheckpoint, "checkpoints");
            // Only levels with a pick-up stop need these entries; its passenger group may reach
            // further than the boarding group checked above.
            if (rules.PickupStop is { } p)
            {
                Slot(c.dummycharacter, p.Waiting, "dummycharacter");
                Slot(c.finishpoint, p.FinishMarker, "finishpoint");
                Slot(c.checkpoints, p.Checkpoint, "checkpoints");
                Slot(c.passengers, bus, "passengers", p.Group + 1);
                Slot(c.people_sitting, bus, "people_sitting", p.Group + 1);
            }

            if (rules.DestinationMarker is { } marker)
            {
                Slot(c.destinationpoint, marker, "destinationpoint");
            }

            // ElementAtOrDefault gives null past the end, so a list that is too short and an empty
            // entry are both reported.
            if (c.door_animator.ElementAtOrDefault(bus) == null)
            {
                missing.Add($"bus {bus}: door_animator[{bus}]");
            }

            // Each cutscene runs at least as long as the wait it is shown for.
            float wait = levelNo == 0 ? NextTrigger3.BusCutsceneSeconds : (float)(rules.IntroSeconds!.Value + CityLevels.IntroCheckDelay);
            // The first level takes its wait from NextTrigger3; the others add the check delay to
            // their intro time. IntroSeconds is read only for those others, and a null there would
            // throw.
            Assert.True(c.cutscenebus[levelNo]!.GetComponent<CutscenePlayer>()!.Duration >= wait, $"level {levelNo + 1}: the opening cutscene is shorter than its {wait} s");
            if (rules.RideCutscene is { } ride)
            {
                Slot(c.cutscene2nd, ride, "cutscene2nd");
                Assert.True(c.cutscene2nd[ride]!.GetComponent<CutscenePlayer>()!.Duration >= rules.RideCutsceneSeconds, $"level {levelNo + 1}: the ride cutscene is shorter than its wait");
            }
        }

        // Distinct removes repeats, which arise when two checks reach the same entry, such as
        // buscamera 0 for bus 0.
        Assert.True(missing.Count == 0, $"level {levelNo + 1}: " + string.Join(", ", missing.Distinct()));
    }

    /// <summary>
    /// Works out from the level's rules which volumes should exist, then compares that with the
    /// volumes on the route and with the whole scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_route_volumes_stand_on_the_route_in_order_and_only_where_the_level_has_their_branch(int levelNo)
    {
        var rules = CityLevels.All[levelNo];
        using var drive = CityDrive.Load(levelNo, levelNo, autodrive: false);
        var level = drive.C.levels[levelNo]!;
        var route = level.GetComponent<OffroadRoute>()!;
        var volumes = level.GetComponent<CityRouteVolumes>()!;
        var tags = volumes.Volumes.Select(v => v!.Tag).ToList();

        var expected = new List<string>();
        if (rules.RideCutscene != null)
        {
            expected.Add(playerbus.CutsceneTag);
        }

        if (rules.PickupStop != null || rules.StartsDriving)
        {
            expected.Add(playerbus.PassengerPickTag);
        }

        expected.Add(playerbus.CompleteTag);
        // Both sides are sorted, so this compares which tags exist and how many of each; the order
        // along the route is checked separately below.
        Assert.Equal(expected.Order(), tags.Order());
        Assert.Equal(playerbus.CompleteTag, tags[^1]);
        // The distances must already be ascending. Together with the next check on the first one,
        // this puts every volume beyond the start.
        Assert.Equal(volumes.Distances.Order(), volumes.Distances);
        Assert.True(volumes.Distances[0] > route.StartDistance, "a volume stands behind the start");
        for (int i = 0; i < tags.Count; i++)
        {
            // Volume i belongs to distance i. Only X and Z are compared, so a difference in height
            // does not count as being off the route.
            var at = volumes.Volumes[i]!.Transform.Position;
            var onRoute = route.PointAt(volumes.Distances[i]);
            Assert.True(Vector2.Distance(new(at.X, at.Z), new(onRoute.X, onRoute.Z)) < 0.5f, $"{tags[i]} stands off the route");
        }

        // No route volume of any kind stands anywhere else in the scene.
        var all = drive.Host.World.FindAll<Engine.Physics.BoxCollider>().Select(b => b.Owner).Where(o => o.CompareTag(playerbus.CutsceneTag) || o.CompareTag(playerbus.PassengerPickTag) || o.CompareTag(playerbus.CompleteTag));
        // The route's own volumes are among those found, so a larger total means a stray one
        // elsewhere.
        Assert.Equal(tags.Count, all.Count());
    }
}
