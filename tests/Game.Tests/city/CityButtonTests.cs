/*
 * Presses the controller's button methods on a headless city scene and checks what they leave in
 * the scene objects, the vehicle, the stored preferences, the analytics log and the loaded scene.
 * Each test builds its own CityFixture, steps the host once so that the controller sets up the
 * level, and then calls the method; delayed effects are checked by stepping to just before and
 * just after they are due. Clock, PlatformSettings, PrefStore and levelscontrollercity hold static
 * state, so several tests first store a value that differs from the expected one, which makes the
 * write visible.
 */
using System.Numerics;
using System.Reflection;
using BusGame.City;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Game.Tests.City;

public class CityButtonTests
{
    [Fact]
    public void Pause_holds_the_bus_behind_its_panel_while_the_intro_keeps_running_and_resume_releases_it()
    {
        using var f = CityFixture.Start(1);
        var c = f.C;
        f.Host.Step();
        // The fixture builds this canvas hidden, so it is shown first; otherwise finding it hidden
        // after the pause would prove nothing.
        f["vorn_canvas"].SetActive(true);
        f.Step(0.5);
        c.pause();
        Assert.Contains("pause_level2_btn_cm", AnalyticsLog.Events);
        Assert.Equal(0f, PlatformSettings.MasterVolume);
        Assert.False(f["vorn_canvas"].ActiveSelf || f.Vehicle.EngineRunning);
        Assert.Equal(CityLevels.PauseDrag, f.Body.Drag);
        Assert.True(f["loading"].ActiveSelf);
        // The panel is still hidden 3.9 s after the pause and up at 4.1 s, which brackets a wait
        // of 4 s; the loading object covers that wait and goes when the panel comes.
        f.Step(3.9);
        Assert.False(f["panel1"].ActiveSelf);
        f.Step(0.2);
        Assert.True(f["panel1"].ActiveSelf);
        Assert.False(f["loading"].ActiveSelf);

        // The world runs on behind the panel: the intro ends on time.
        Assert.Equal(1f, Clock.TimeScale);
        // The steps now add up to 0.5 + 3.9 + 0.2 + 5.5 = 10.1 s, just past the 10 s at which this
        // level's intro hands over, so a pause that stopped the clock would fail here.
        f.Step(5.5);
        Assert.True(f["door_btn"].ActiveSelf && f["buscamera0"].ActiveSelf);
        Assert.False(f["cutscenebus1"].ActiveSelf);

        // The scale was still 1 after the pause, so it is changed by hand to let the reset in
        // resume show.
        Clock.TimeScale = 2;
        c.resume();
        Assert.Contains("resume_level2_btn_cm", AnalyticsLog.Events);
        Assert.Equal((1f, 1f), (PlatformSettings.MasterVolume, Clock.TimeScale));
        Assert.False(f["panel1"].ActiveSelf);
        Assert.True(f["vorn_canvas"].ActiveSelf && f.Vehicle.EngineRunning);
        Assert.Equal(CityLevels.DriveDrag, f.Body.Drag);
    }

    /// <summary>
    /// Event names count levels from one: index 2 logs level3. For next, the event names the level
    /// being left, although LevelNo has already moved on to 3 when the call returns.
    /// </summary>
    [Theory]
    [InlineData("restart", 2, "restart_level3_btn_cm", GameSceneNames.City, 2)]
    [InlineData("home", 2, "home_level3_btn_cm", GameSceneNames.MainMenu, 2)]
    [InlineData("next", 2, "next_level3_btn_cm", GameSceneNames.City, 3)]
    public void Restart_home_and_next_load_their_scene_after_the_advertisement_break(string action, int levelNo, string expectedEvent, string expectedScene, int levelAfter)
    {
        using var f = CityFixture.Start(levelNo);
        f.Host.Step();
        // Scale 2, volume 0 and a visible panel are set up because the three buttons treat them
        // differently, so the checks can tell a changed value from an untouched one.
        Clock.TimeScale = 2;
        PlatformSettings.MasterVolume = 0;
        f["panel0"].SetActive(true);
        switch (action)
        {
            case "restart": f.C.restart(); break;
            case "home": f.C.home(); break;
            default: f.C.next_btn(); break;
        }

        Assert.Contains(expectedEvent, AnalyticsLog.Events);
        Assert.True(f["loading"].ActiveSelf);
        Assert.Equal(levelAfter, levelscontrollercity.LevelNo);
        Assert.Equal(action == "home" ? 1 : 0, PrefStore.GetInt(PrefKeys.mainmenucheck));
        Assert.Equal(action == "restart" ? 2f : 1f, Clock.TimeScale);
        Assert.Equal(action == "next", !f["panel0"].ActiveSelf);

        // The break is 4 s of game time; restart leaves the time scale to the reloaded scene.
        f.Step(action == "restart" ? 1.9 : 3.9);
        // At scale 2, stepping 1.9 s passes 3.8 s of game time, so both branches stop just short
        // of the 4 s break with the fixture's own scene still in place.
        Assert.Equal("untitled", f.Host.Scene.Name);
        // Restart turns the sound back on before its scene loads; home and next are still muted at
        // this point.
        Assert.Equal(action == "restart" ? 1f : 0f, PlatformSettings.MasterVolume);
        f.Step(1.5);
        Assert.Equal(expectedScene, f.Host.Scene.Name);
        Assert.Equal(1f, PlatformSettings.MasterVolume);
    }

    [Fact]
    public void Next_on_the_last_level_only_logs_and_resets_the_time_scale()
    {
        using var f = CityFixture.Start(4);
        f.Host.Step();
        Clock.TimeScale = 2;
        f.C.next_btn();
        // Six seconds outlast the 4 s break, so a scene load queued by this call would have
        // happened by now.
        f.Step(6);
        Assert.Contains("next_level5_btn_cm", AnalyticsLog.Events);
        Assert.Equal((1f, 4), (Clock.TimeScale, levelscontrollercity.LevelNo));
        Assert.Equal("untitled", f.Host.Scene.Name);
        Assert.False(f["loading"].ActiveSelf);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(2, false)]
    public void Completion_writes_its_slot_and_exactly_four_hundred_and_fifty_coins_and_no_other_key(int levelNo, bool lastLevel)
    {
        using var f = CityFixture.Start(levelNo);
        f.Host.Step();
        var keys = EveryKey().ToList();
        foreach (var key in keys)
        {
            PrefStore.SetInt(key, 7);
        }

        // Counted after seeding, so a write to a key outside the registry raises the count, while
        // a write to a known key replaces its 7; together the two checks catch both kinds.
        int count = PrefStore.Count;
        f.C.complete();

        Assert.Equal(count, PrefStore.Count);
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.CurrentLevelcity(levelNo)));
        // The reward is added to the old balance, 7 + 450 = 457, and does not replace it.
        Assert.Equal(7 + 450, PrefStore.GetInt(PrefKeys.TotalCash));
        Assert.Equal(lastLevel ? 1 : 7, PrefStore.GetInt(PrefKeys.mainmenucheck));
        Assert.Equal(!lastLevel, f["next_button"].ActiveSelf);
        // The cash-in flag is left out because the check above already expects 1 on the last level
        // and 7 on the other.
        var unchanged = keys.Where(k => k != PrefKeys.CurrentLevelcity(levelNo) && k != PrefKeys.TotalCash && k != PrefKeys.mainmenucheck);
        Assert.All(unchanged, k => Assert.Equal(7, PrefStore.GetInt(k)));
    }

    [Fact]
    public void Toggling_the_controls_twice_returns_to_the_wheel_with_two_interstitials_and_two_engine_restarts()
    {
        using var f = CityFixture.Start(1);
        f.Host.Step();
        int restarts = 0;
        // Subscribed after the set-up step, so only engine starts that follow the toggles are
        // counted.
        VehicleManager.EngineStarted += _ => restarts++;
        Assert.Equal(MobileControllerMode.SteeringWheel, VehicleSettings.Shared.MobileController);

        f.C.controlChange();
        Assert.Equal(MobileControllerMode.TouchButtons, VehicleSettings.Shared.MobileController);
        f.Step(2.6);
        // This is a running total: 1 here and 2 below mean one advertisement for each toggle.
        Assert.Equal(1, f.Ads.InterstitialsShown);
        f.Ads.InterstitialCloseButton.Press();
        f.C.controlChange();
        Assert.Equal(MobileControllerMode.SteeringWheel, VehicleSettings.Shared.MobileController);
        f.Step(0.6);
        Assert.Equal(2, f.Ads.InterstitialsShown);
        Assert.Equal(2, restarts);
        Assert.True(f.Vehicle.EngineRunning);
    }

    [Fact]
    public void The_engine_power_buttons_set_torque_and_top_speed()
    {
        using var f = CityFixture.Start(1);
        f.Host.Step();
        f.C.two_x();
        Assert.Equal((200f, 90f), (f.Vehicle.MaxEngineTorque, f.Vehicle.MaxSpeed));
        f.C.four_x();
        Assert.Equal((250f, 120f), (f.Vehicle.MaxEngineTorque, f.Vehicle.MaxSpeed));
    }

    [Fact]
    public void The_traffic_anchor_stays_ahead_of_the_bus_facing_its_way_every_frame()
    {
        using var f = CityFixture.Start(3);
        f.Host.Step();
        var anchor = f.C.Traffic_Sponer_in_Car!;
        for (int turn = 0; turn < 2; turn++)
        {
            // The yaw goes to 70 and then 115 degrees with one step after each, so an anchor
            // lagging a frame behind the second turn would be far outside the 0.01 tolerance at
            // 150 units.
            f.Body.Rotation = Transform.FromEuler(0, 70 + (turn * 45), 0);
            f.Host.Step();
            var bus = f.Bus.Transform;
            Assert.True(Vector3.Distance(bus.Position + (bus.Forward * 150f), anchor.Position) < 0.01f);
            // A dot product above 0.9999 allows the two headings to differ by about 0.8 degrees.
            Assert.True(Vector3.Dot(bus.Forward, anchor.Forward) > 0.9999f);
        }
    }

    [Fact]
    public void Instance_finds_the_scene_controller_and_finds_it_again_after_a_reload()
    {
        using var f = CityFixture.Start(1);
        f.Host.Step();
        Assert.Same(f.C, gameplaubus.Instance);
        // Destroying the owner checks that the static Instance does not hold on to a dead
        // controller but looks up the new one.
        f.C.Owner.Destroy();
        f.Host.Step();
        var other = new SceneObject(f.Host.World, "controller2").AddComponent<gameplaubus>();
        Assert.Same(other, gameplaubus.Instance);
    }

    /// <summary>Every key of the registry, with every level slot of both modes.</summary>
    private static IEnumerable<string> EveryKey()
    {
        // IsLiteral keeps only const fields, so a new public const string in PrefKeys is covered
        // without touching this test. Distinct drops a name that is both a constant and a slot
        // key.
        var constants = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(field => field.IsLiteral && field.FieldType == typeof(string))
            .Select(field => (string)field.GetRawConstantValue()!);
        var slots = Enumerable.Range(0, PrefKeys.OffroadSlots).Select(PrefKeys.CurrentLeveloffroad)
            .Concat(Enumerable.Range(0, PrefKeys.CitySlots).Select(PrefKeys.CurrentLevelcity));
        return constants.Concat(slots).Distinct();
    }
}
