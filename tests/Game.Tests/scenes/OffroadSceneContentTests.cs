/*
 * Checks that the built offroad scene holds what its behaviours index into, and that lights, bus
 * handling, nearby colliders and route plans follow their tables. Most tests load a drive with
 * OffroadDrive and read the scene through its C property; the last one plans routes from level
 * data alone. Buses and levels that are not in play are built when first switched on, so the slot
 * test must activate them before it can look inside.
 */
using BusGame.Engine.Core;
using BusGame.Offroad;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.State;

namespace BusGame.Game.Tests.Scenes;

public class OffroadSceneContentTests
{
    [Fact]
    public void Every_slot_the_behaviours_address_exists_for_every_level_and_bus()
    {
        using var drive = OffroadDrive.Load(0, autodrive: false);
        var c = drive.C;
        int levels = 10, buses = OffroadBusBuilder.BusCount;
        // Checks length first, then each slot up to that length for null. A longer array passes,
        // and its extra slots are not looked at.
        void All(string name, Array array, int length)
        {
            Assert.True(array.Length >= length, $"{name} has {array.Length} of {length}");
            for (int i = 0; i < length; i++)
            {
                Assert.True(array.GetValue(i) != null, $"{name}[{i}] is missing");
            }
        }

        All(nameof(c.level), c.level, levels);
        All(nameof(c.bus_positions), c.bus_positions, levels);
        All(nameof(c.parking_point_positions), c.parking_point_positions, levels);
        All(nameof(c.pickup_trigger), c.pickup_trigger, levels);
        All(nameof(c.leveltext), c.leveltext, levels);
        All(nameof(c.pickpos), c.pickpos, 2);
        All(nameof(c.instruction_panel), c.instruction_panel, 6);
        All(nameof(c.instruction_2nd), c.instruction_2nd, 7);
        All(nameof(c.checkpoint_collect), c.checkpoint_collect, 7);
        All(nameof(c.checkpoint_drop), c.checkpoint_drop, 8);
        All(nameof(c.dummycharacter), c.dummycharacter, 3);
        All(nameof(c.coin_text), c.coin_text, 1);
        All(nameof(c.cutscene), c.cutscene, 9);

        // Only the driven bus is built with the scene; another is built when something switches it on.
        for (int b = 1; b < buses; b++)
        {
            Assert.Null(c.doors[b]);
            c.cars[b]!.SetActive(true);
            c.cars[b]!.SetActive(false);
        }

        foreach (var (name, array) in new (string, Array)[]
        {
            (nameof(c.cars), c.cars), (nameof(c.door_camera), c.door_camera), (nameof(c.trigercube), c.trigercube), (nameof(c.passengers), c.passengers),
            (nameof(c.passengers_second), c.passengers_second), (nameof(c.people_sitting), c.people_sitting), (nameof(c.animated_camera), c.animated_camera),
            (nameof(c.collected_particle), c.collected_particle), (nameof(c.doors), c.doors), (nameof(c.door_animator), c.door_animator),
        })
        {
            All(name, array, buses);
        }

        for (int b = 0; b < buses; b++)
        {
            // The groups the level tables switch: boarding P and seated S up to 3, alighting A up to 2.
            Assert.True(c.passengers[b]!.ChildCount >= 4 && c.people_sitting[b]!.ChildCount >= 4 && c.passengers_second[b]!.ChildCount >= 3);
            Assert.True(c.cars[b]!.CompareTag("Player"));
            Assert.NotNull(c.cars[b]!.GetComponent<busplayer>());
            Assert.NotNull(c.cars[b]!.GetComponent<characterticketcollect>());
        }

        Assert.True(c.parking_point!.ChildCount >= 3);
        foreach (var field in new[] { c.all_sounds, c.vorn_canvas, c.vorn_camera, c.cutscene_object, c.parking_area, c.level_4_sitting_chracter, c.Solvane_camera, c.night_directional_light, c.day_directional_light, c.enginesound })
        {
            Assert.NotNull(field);
        }

        Assert.All(new object?[] { c.firework_sound, c.dooropen, c.clap_sound, c.brake_sound, c.checkpoint_sound, c.doorclose, c.day_sky_material, c.night_sky_material, c.cameraTransform }, Assert.NotNull);
        // Only the played level is built with the scene; another is built when something switches it on.
        for (int k = 0; k < 9; k++)
        {
            // Nine cutscenes serve ten levels, and level 6 has none: k = 5 gives level 5, k = 6
            // gives level 7 and k = 8 gives level 9.
            int level = k < 6 ? k : k + 1;
            // Read before the level is switched on: only level 0, the one loaded, may have its
            // terrain already.
            Assert.Equal(level == 0, c.level[level]!.FindChild("terrain") != null);
            c.level[level]!.SetActive(true);
            Assert.NotNull(c.level[level]!.FindChild("terrain"));
            // The two tables are indexed differently, duration by cutscene and delay by level, so
            // cutscene 6 is held against the delay of level 7.
            Assert.True(c.cutscene[k]!.Duration >= OffroadCutsceneBuilder.EndDelay[level], $"cutscene {k} is shorter than its end delay");
            // Leaves level 0 alone active again, as it was after loading.
            c.level[level]!.SetActive(level == 0);
        }
    }

    /// <summary>
    /// The rows vary one cause at a time: the level's own night, the hour and the weather. The
    /// 05:59 row expects the night to last at least until then.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "12:00", WeatherMode.Dry, false)]
    [InlineData(9, 3, "12:00", WeatherMode.Dry, true)] // the moonlit woods keep their night at any hour
    [InlineData(0, 2, "23:00", WeatherMode.Dry, true)]
    [InlineData(4, 0, "05:59", WeatherMode.Dry, true)]
    [InlineData(0, 1, "12:00", WeatherMode.Rain, true)]
    public void The_chosen_bus_lights_the_road_ahead_at_night_and_in_rain(int levelNo, int bus, string clock, WeatherMode weather, bool lit)
    {
        using var drive = OffroadDrive.Load(levelNo, bus, autodrive: false, clock: clock, weather: weather);
        drive.Host.StepSeconds(1);
        var beams = drive.C.cars[bus]!.FindChild("model")!.FindChild(OffroadAtmosphere.BeamsName)!;
        Assert.Equal(lit, beams.IsActiveInWorld);

        // One sun lights the level: the ambience's, never the scene's day or night light beside it.
        var sun = drive.Host.World.GetSystem<BusGame.Engine.Rendering.RenderingSystem>().Sun;
        Assert.Equal("sun", sun?.Name);
        Assert.False(drive.C.day_directional_light!.ActiveSelf || drive.C.night_directional_light!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_chosen_bus_drives_as_the_catalogue_says_and_the_drive_modes_set_only_torque_and_top_speed(int bus)
    {
        using var drive = OffroadDrive.Load(3, bus, autodrive: false);
        var v = drive.C.Vehicle!;
        var own = BusCatalogue.All[bus].Handling;
        (float, float, float, float, float, float) Character() => (v.Body!.Mass, v.Grip, v.BrakeDeceleration, v.MaxSteerAngle, v.FinalDrive, v.GearRatios[0]);
        // What a drive mode must leave alone. Character reads the vehicle afresh at each call, so
        // comparing it with this tuple after each switch reveals any change; of the gears only the
        // first is compared.
        var character = (own.Mass, own.Grip, own.BrakeDeceleration, own.SteerLock, own.FinalDrive, own.GearRatios[0]);
        Assert.Equal((own.PeakTorque, own.TopSpeed), (v.MaxEngineTorque, v.MaxSpeed));
        Assert.Equal(character, Character());

        drive.C.two_x();
        // The modes set fixed figures whichever bus is driven, replacing those of the catalogue.
        Assert.Equal((200f, 35f), (v.MaxEngineTorque, v.MaxSpeed));
        Assert.Equal(character, Character());
        // Called straight after two_x, which shows that the modes replace each other's values and
        // do not add up.
        drive.C.four_x();
        Assert.Equal((250f, 60f), (v.MaxEngineTorque, v.MaxSpeed));
        Assert.Equal(character, Character());
    }

    [Fact]
    public void Only_the_trees_and_buildings_near_the_bus_are_in_the_physics_world()
    {
        using var drive = OffroadDrive.Load(2, autodrive: true);
        // A minute of driving takes the bus away from its start, so the enabled set must have
        // followed it.
        drive.Host.StepSeconds(60);
        var solids = drive.C.level[2]!.FindChild("scenery")!.FindChild("solid_scenery")!;
        var near = solids.GetComponent<NearbySolids>()!;
        var colliders = new List<BusGame.Engine.Physics.Collider>();
        solids.GetComponents(colliders);
        var bus = drive.C.cars[0]!.Transform.Position;
        // At least one collider is on, and no more than half of them: of 400, at most 200.
        Assert.InRange(near.ActiveCount, 1, colliders.Count / 2);
        foreach (var c in colliders)
        {
            // Collider centres are local to the scenery object and must be brought into world
            // space before they are measured against the bus.
            var at = solids.Transform.TransformPoint(c.Center);
            float distance = new System.Numerics.Vector2(at.X - bus.X, at.Z - bus.Z).Length();
            // Colliders within 10 units of the radius on either side are left out, which lets the
            // set trail the bus a little. With a radius of 60, those nearer than 50 must be on and
            // those beyond 70 off.
            if (distance < near.Radius - 10 || distance > near.Radius + 10)
            {
                Assert.Equal(distance < near.Radius, c.Enabled);
            }
        }
    }

    [Fact]
    public void Roads_stay_climbable_and_levels_grow_longer()
    {
        // Zero makes the first level prove a positive length; each later one must be strictly
        // longer than the one before it.
        float previous = 0;
        foreach (var level in OffroadLevels.All)
        {
            // Made-up terrain: the sine and cosine product stays within -1 and 1, so heights stay
            // within the theme's Hills value above and below zero.
            var plan = OffroadRoutePlan.Plan(level, (x, z) => level.Theme.Hills * MathF.Sin(x / level.Theme.HillScale) * MathF.Cos(z / level.Theme.HillScale));
            Assert.True(plan.SteepestGrade() <= 0.12f, $"level {level.Number} climbs {plan.SteepestGrade():P0}");
            Assert.True(level.RouteLength > previous, $"level {level.Number} is not longer than the one before");
            // With five legs, 1 to 4 are allowed: the pickup never falls on the first leg.
            Assert.InRange(level.PickupLeg, 1, level.Legs.Length - 1);
            previous = level.RouteLength;
        }
    }
}
