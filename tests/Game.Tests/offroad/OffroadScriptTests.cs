/*
 * Drives the offroad level script through cutscenes, stops, fuel, coins, pausing and scene
 * changes, and checks what the player would see and earn. OffroadFixture.Start builds the scene
 * for a level; its C is the script under test, f.Step advances by seconds and f.Host.Step by
 * frames. Results are read from panel states, the bus's drag and engine, PrefStore and
 * AnalyticsLog. Delays are mostly pinned by a pair of checks, one just before the due time and one
 * just after. Level numbers count from 0, while names in logged events count from 1.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;
using BusGame.Menus;
using BusGame.Offroad;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Game.Tests.Offroad;

public class OffroadScriptTests
{
    /// <summary>
    /// Each row holds the level number, the second at which its cutscene ends and its index in the
    /// cutscene array. Level 6 has no cutscene and so no row, which is why the index falls one
    /// behind from level 7 on: level 7 plays cutscene 6.
    /// </summary>
    public static TheoryData<int, double, int> LevelsWithCutscenes => new()
    {
        { 0, 25, 0 },
        { 1, 18.3, 1 },
        { 2, 33.3, 2 },
        { 3, 31.15, 3 },
        { 4, 48.7, 4 },
        { 5, 15, 5 },
        { 7, 15, 6 },
        { 8, 10, 7 },
        { 9, 10, 8 },
    };

    [Theory]
    [MemberData(nameof(LevelsWithCutscenes))]
    public void Set_up_logs_the_level_plays_its_cutscene_shows_skip_after_two_seconds_and_ends_it_on_time(int levelNo, double endAfter, int cutscene)
    {
        using var f = OffroadFixture.Start(levelNo);
        // One frame is enough for the script to set the level up; the checks that follow read the
        // state it leaves.
        f.Host.Step();
        var c = f.C;
        // The predicate form of Assert.Single also fails on a second gameplay event, so the level
        // is logged exactly once.
        Assert.Equal($"level_{levelNo + 1}_offroad_gameplay", Assert.Single(AnalyticsLog.Events, e => e.Contains("gameplay")));
        Assert.True(c.cutscene[cutscene]!.IsActiveInWorld);
        Assert.True(c.level[levelNo]!.ActiveSelf);
        Assert.True(c.leveltext[levelNo]!.Owner.ActiveSelf);
        Assert.True(f.Bus.ActiveSelf);
        Assert.False(f.Vehicle.EngineRunning);
        // The high drag goes with a stopped engine while the cutscene plays; it drops to 0.1 when
        // the cutscene ends.
        Assert.Equal(50f, f.Body.Drag);
        Assert.Equal(levelNo != 4, c.Solvane_camera!.ActiveSelf);
        Assert.Equal(levelNo is 7 or 8, c.people_sitting[0]!.ActiveSelf && c.people_sitting[0]!.GetChild(0).ActiveSelf);
        Assert.False(c.vorn_camera!.ActiveSelf);

        // One frame plus 1.9 s stays under the two seconds, and another 0.2 s passes them.
        f.Step(1.9);
        Assert.False(c.skip_btn!.ActiveSelf);
        f.Step(0.2);
        Assert.True(c.skip_btn.ActiveSelf);

        // Level 4's exit waits a second for its sitting passenger before the stop opens.
        double exitWait = levelNo == 3 ? 1 : 0;
        // Stops 0.05 s short of the due time, so the 0.1 s step below straddles it. Level 3 is due
        // at 31.15 + 1 = 32.15 s: its stop must be closed at about 32.10 and open at about 32.20.
        f.Host.StepUntil(() => Clock.Time >= endAfter + exitWait - 0.05, 60);
        Assert.False(c.pickup_trigger[levelNo]!.ActiveSelf);
        f.Step(0.1);
        Assert.True(c.pickup_trigger[levelNo]!.ActiveSelf);
        Assert.False(c.cutscene_object!.ActiveSelf);
        Assert.False(c.skip_btn.ActiveSelf);
        Assert.Equal(0.1f, f.Body.Drag);
        // The driving buttons come back later than the stop opens: still hidden here, shown within
        // the next 1.05 s.
        Assert.False(f.ControllerButtons.ActiveSelf);
        f.Step(1.05);
        Assert.True(f.ControllerButtons.ActiveSelf);
        Assert.All(c.instruction_panel, p => Assert.False(p!.ActiveSelf));
        Assert.False(c.cutscene[cutscene]!.Owner.IsDestroyed); // only a skip destroys the cutscenes
    }

    [Fact]
    public void Level_seven_has_no_cutscene_and_ends_it_at_once()
    {
        // The test's name counts levels from 1, so this is index 6, the one absent from the
        // cutscene table.
        using var f = OffroadFixture.Start(6);
        f.Host.Step(2);
        var c = f.C;
        Assert.False(c.cutscene_object!.ActiveSelf);
        Assert.True(c.instruction_2nd[2]!.ActiveSelf);
        Assert.True(c.pickup_trigger[6]!.ActiveSelf);
        Assert.True(c.vorn_camera!.ActiveSelf);
        // Five seconds is well past the two after which a cutscene level would offer its skip
        // button.
        f.Step(5);
        Assert.False(c.skip_btn!.ActiveSelf);
    }

    /// <summary>
    /// The levels run from 0 to 9, so -1 and 10 are the nearest values outside on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void A_level_outside_the_table_sets_up_nothing_level_specific(int levelNo)
    {
        using var f = OffroadFixture.Start(levelNo);
        f.Step(60);
        Assert.DoesNotContain(AnalyticsLog.Events, e => e.Contains("gameplay"));
        Assert.False(f.C.skip_btn!.ActiveSelf);
        Assert.False(f.C.cutscene_object!.ActiveSelf);
        Assert.All(f.C.pickup_trigger, t => Assert.False(t!.ActiveSelf));
        // The tank is still full after 60 s. With the engine running it would have lost about 0.3,
        // at the 0.05 per ten seconds measured in the fuel test.
        Assert.Equal(1f, f.C.Fuel);
    }

    [Fact]
    public void A_skip_during_the_cutscene_end_stops_it_runs_the_skip_and_destroys_the_cutscenes()
    {
        using var f = OffroadFixture.Start(3);
        var c = f.C;
        // At 31.65 s the cutscene object is already off, but the end sequence still has half a
        // second to wait, so the skip lands in the middle of it.
        f.Host.StepUntil(() => Clock.Time >= 31.15 + 0.5, 40); // the end sequence waits its second for the sitting passenger
        Assert.False(c.cutscene_object!.ActiveSelf);
        c.add_skip();
        // The end sequence would have shown the sitting passenger at 32.15 s. At about 32.25 s the
        // passenger is still hidden, which proves the sequence was stopped; the skip's own
        // sequence shows the passenger within the next half second.
        f.Step(0.6);
        Assert.False(c.level_4_sitting_chracter!.ActiveSelf); // the stopped end sequence never showed it
        f.Step(0.5);
        Assert.True(c.level_4_sitting_chracter.ActiveSelf);
        Assert.True(c.pickup_trigger[3]!.ActiveSelf);
        // The cutscenes are destroyed last, some 2.2 s after the skip was asked for.
        f.Step(1.1);
        Assert.True(c.IsSkipped);
        Assert.All(c.cutscene, p => Assert.True(p!.Owner.IsDestroyed));
    }

    [Fact]
    public void A_rewarded_skip_ends_the_cutscene_early_and_the_scheduled_end_then_does_nothing()
    {
        using var f = OffroadFixture.Start(0);
        // Shortens the rewarded ad so that its reward arrives within the one-second step after
        // skip_add.
        GameSettings.Current.RewardedSeconds = 0.5;
        var c = f.C;
        f.Step(2.5);
        c.skip_add();
        f.Step(1);
        Assert.True(c.IsSkipped);
        Assert.True(c.pickup_trigger[0]!.ActiveSelf);
        f.Step(1.5);
        Assert.All(c.cutscene, p => Assert.True(p!.Owner.IsDestroyed));

        // Switched on by hand as a marker. Level 0's cutscene was due to end at 25 s, so a panel
        // still on after 26 s shows that the scheduled end left the scene alone.
        c.black_panel!.SetActive(true);
        f.Host.StepUntil(() => Clock.Time > 26, 30);
        Assert.True(c.black_panel.ActiveSelf);
    }

    [Fact]
    public void A_failed_rewarded_skip_changes_nothing_and_the_timer_still_ends_the_cutscene()
    {
        using var f = OffroadFixture.Start(1);
        // With no ad to show, skip_add earns no reward, so the skip must not happen.
        GameSettings.Current.AdFill = AdFillMode.Never;
        var c = f.C;
        f.Step(2.5);
        c.skip_add();
        f.Step(1);
        Assert.False(c.IsSkipped);
        Assert.True(c.cutscene[1]!.IsActiveInWorld);
        Assert.True(c.skip_btn!.ActiveSelf);
        f.Host.StepUntil(() => c.pickup_trigger[1]!.ActiveSelf, 30);
        // Level 1 is due at 18.3 s; the range shows that the failed skip neither hurried nor
        // delayed the timer.
        Assert.InRange(Clock.Time, 18.2, 18.5);
    }

    [Fact]
    public void The_whole_door_script_of_a_level_pays_and_opens_its_slot()
    {
        using var f = OffroadFixture.Start(2);
        var c = f.C;
        // Waits for the cutscene of level 2 to run out, about 33.3 s, because the pick-up stop
        // opens only then.
        f.Host.StepUntil(() => c.pickup_trigger[2]!.ActiveSelf, 40);
        c.engine();
        // The engine starts about two seconds after the button is pressed, so this steps just past
        // that.
        f.Step(2.1);
        Assert.True(f.Vehicle.EngineRunning);

        // The pick-up stop: braked at once, moved onto its spot, engine off a second later.
        f.DriveInto(c.pickup_trigger[2]!);
        Assert.False(c.pickup_trigger[2]!.ActiveSelf);
        Assert.Equal(5f, f.Body.Drag);
        Assert.Equal(c.pickpos[0]!.Transform.Position.X, f.Body.Position.X, 1);
        Assert.True(c.door_btn!.ActiveSelf && c.door_camera[0]!.ActiveSelf && c.checkpoint_drop[1]!.ActiveSelf);
        Assert.True(f.Vehicle.EngineRunning);
        // Braking and switching off are separate steps: the engine was still running just after
        // the stop and must be off after 1.05 s.
        f.Step(1.05);
        Assert.False(f.Vehicle.EngineRunning);
        Assert.False(c.vorn_camera!.ActiveSelf);

        // Boarding: 2 s, passengers walk, 8 s; fast-forward halves what is left.
        c.Door();
        Assert.True(c.door_animator[0]!.GetBool("on"));
        Assert.False(c.door_btn.ActiveSelf);
        f.Step(1.9);
        Assert.True(c.two_x_btn!.ActiveSelf);
        Assert.False(c.passengers[0]!.ActiveSelf);
        f.Step(0.2);
        Assert.True(c.passengers[0]!.GetChild(3).IsActiveInWorld);
        // At 2.1 s about 7.9 s of boarding are left. f.Step counts real seconds, so at double
        // speed 3.8 s cover 7.6 s, which is too little, and 4.0 s cover 8.0 s, which is enough.
        c.btn_two_x();
        f.Step(3.8);
        Assert.False(c.door_btn.ActiveSelf);
        f.Step(0.2);
        Assert.True(c.door_btn.ActiveSelf);
        Assert.True(c.people_sitting[0]!.GetChild(3).IsActiveInWorld);
        Assert.False(c.checkpoint_collect[2]!.ActiveSelf);
        // The end of boarding must put the clock back to normal speed, or the departure delays
        // below would run twice as fast.
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Contains("dooropen_level3_btn_offroad", AnalyticsLog.Events);

        // Departure: 3 s, then the controls, then 0.5 s later the engine.
        c.Door();
        Assert.False(c.door_animator[0]!.GetBool("on"));
        f.Step(3.05);
        Assert.True(c.vorn_canvas!.ActiveSelf && c.vorn_camera.ActiveSelf);
        Assert.False(c.door_camera[0]!.ActiveSelf);
        Assert.False(f.Vehicle.EngineRunning);
        // The engine is due at 3.5 s after the press; the steps so far add up to 3.55 s.
        f.Step(0.5);
        Assert.True(f.Vehicle.EngineRunning);
        Assert.Equal(0.05f, f.Body.Drag);

        // The final stop, alighting for 12 s, then the completion.
        f.DriveInto(f.FinalStops[2]);
        Assert.False(c.parking_area!.ActiveSelf);
        Assert.True(c.animated_camera[0]!.ActiveSelf && c.door_second_btn!.ActiveSelf);
        Assert.False(f.Vehicle.EngineRunning);
        // Taken before alighting so that the reward can be measured as a difference, whatever the
        // store held.
        int coinsBefore = PrefStore.GetInt(PrefKeys.TotalCash);
        c.Door_second();
        Assert.True(c.parking_point!.GetChild(2).ActiveSelf);
        f.Step(2.05);
        Assert.True(c.passengers_second[0]!.GetChild(2).IsActiveInWorld);
        Assert.False(c.people_sitting[0]!.ActiveSelf);
        // Brings the time since Door_second to 12.05 s, just past the alighting. The level's slot
        // is stored at once, but the coins are not paid yet.
        f.Step(10);
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.CurrentLeveloffroad(2)));
        Assert.True(c.loading_panel!.ActiveSelf);
        Assert.Equal(coinsBefore, PrefStore.GetInt(PrefKeys.TotalCash));
        // The complete panel and the 450 coins come together, about four seconds after the loading
        // cover: absent at 3.9 s, present at 4.1 s.
        f.Step(3.9);
        Assert.False(c.complete_panel!.ActiveSelf);
        f.Step(0.2);
        Assert.True(c.complete_panel.ActiveSelf);
        Assert.Equal(coinsBefore + 450, PrefStore.GetInt(PrefKeys.TotalCash));
        // The menu flag stays 0 here because only completing the last level sets it, as the next
        // test shows.
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.mainmenucheck));
    }

    [Fact]
    public void Completing_the_last_level_sets_the_menu_flag_and_hides_next()
    {
        using var f = OffroadFixture.Start(9);
        f.Host.Step();
        // Called directly, which skips the stops and boarding; only what completion itself stores
        // and hides matters here.
        f.C.Complete();
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.mainmenucheck));
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.CurrentLeveloffroad(9)));
        Assert.False(f.C.next_button!.ActiveSelf);
    }

    [Fact]
    public void Level_nine_departure_switches_the_door_camera_off_too()
    {
        using var f = OffroadFixture.Start(8);
        f.Host.Step();
        // With door false, Door() takes its departure branch without a boarding first. The camera
        // is switched on by hand so that its going off can be seen.
        f.C.door = false;
        f.C.door_camera[0]!.SetActive(true);
        f.C.Door();
        // The departure takes three seconds, and its effects are read just after.
        f.Step(3.1);
        Assert.False(f.C.door_camera[0]!.ActiveSelf);
        Assert.True(f.C.instruction_2nd[5]!.ActiveSelf && f.C.checkpoint_drop[6]!.ActiveSelf);
    }

    [Fact]
    public void Coin_checkpoints_pay_ten_each_and_the_effect_goes_off_three_seconds_after_the_first()
    {
        using var f = OffroadFixture.Start(0);
        f.Host.Step();
        foreach (var coin in f.Coins[0])
        {
            f.DriveInto(coin);
            // Spaces the coins out so that the effect's timer can be told apart from one restarted
            // by each coin.
            f.Step(0.5);
        }

        // Three coins at ten each make 30.
        Assert.Equal(30, PrefStore.GetInt(PrefKeys.TotalCash));
        Assert.All(f.Coins[0], coin => Assert.False(coin.ActiveSelf));
        Assert.True(f.C.collected_particle[0]!.ActiveSelf);
        // The three half seconds and this 1.4 s, plus the time spent driving, pass three seconds
        // from the first coin. A timer restarted by the third coin would keep the effect on for
        // about another second.
        f.Step(1.4);
        Assert.False(f.C.collected_particle[0]!.ActiveSelf);
    }

    [Fact]
    public void A_gift_pays_once_and_a_ticket_pays_twenty_and_disappears()
    {
        using var f = OffroadFixture.Start(0);
        var gift = new SceneObject("gift");
        gift.Transform.Position = new Vector3(-300, 2, 0);
        gift.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 4, 4) });
        var box = new SceneObject("giftbox", gift);
        gift.AddComponent(new CheckpointsN { Gift = box });
        var ticket = new SceneObject("ticket") { Tag = "ticket" };
        ticket.Transform.Position = new Vector3(-350, 2, 0);
        ticket.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
        f.Host.Step();
        // The collecting component sits on the bus, and the ticket is a plain trigger known by its
        // tag.
        f.Bus.AddComponent<characterticketcollect>();

        f.DriveInto(gift);
        f.DriveInto(ticket);
        f.Step(0.5);
        // Enters the gift a second time. The total of 30 is 10 for the gift and 20 for the ticket;
        // a second payment for the gift would make it 40.
        f.DriveInto(gift);
        f.Step(2.5);

        Assert.Equal(30, PrefStore.GetInt(PrefKeys.TotalCash));
        Assert.False(box.ActiveSelf);
        Assert.True(ticket.IsDestroyed);
    }

    [Fact]
    public void Fuel_burns_only_while_the_engine_runs_and_an_empty_tank_stops_the_bus_once()
    {
        using var f = OffroadFixture.Start(0);
        var c = f.C;
        // The engine is off at first, so ten seconds leave the tank full; the next ten, with it
        // running, burn 0.05, or 0.005 a second.
        f.Step(10);
        Assert.Equal(1f, c.Fuel);
        f.Vehicle.EngineRunning = true;
        f.Step(10);
        Assert.Equal(0.95f, c.Fuel, 2);

        // In 0.1 s about 0.0005 burns, leaving about 0.0007. The bus is stopped already, so the
        // tank counts as empty slightly above zero.
        c.Fuel = 0.0012f;
        f.Step(0.1);
        Assert.False(f.Vehicle.EngineRunning);
        Assert.Equal(5f, f.Body.Drag);
        // This flag is raised as soon as the tank is empty, while the panel itself appears only
        // about 2.5 s later: hidden at 2.4 s, shown at 2.7 s.
        Assert.True(c.IsFuelLowPanelActive);
        Assert.InRange(c.Fuel, 0f, 0.001f);
        f.Step(2.3);
        Assert.False(c.fuel_low_panel!.ActiveSelf);
        f.Step(0.3);
        Assert.True(c.fuel_low_panel.ActiveSelf);
        Assert.False(c.vorn_canvas!.ActiveSelf);

        // Closes the panel and restarts the engine by hand without refilling. Five seconds would
        // burn 0.025, more than is left, so the fuel must stop at exactly 0, and neither the stop
        // nor the panel may come again.
        c.fuel_low_panel.SetActive(false);
        f.Vehicle.EngineRunning = true;
        f.Step(5);
        Assert.False(c.fuel_low_panel.ActiveSelf); // handled once per empty tank
        Assert.True(f.Vehicle.EngineRunning);
        Assert.Equal(0f, c.Fuel);
    }

    /// <summary>
    /// The cases sit on the price's edge: 500 is just enough and leaves 0, 499 is one short and
    /// stays untouched, and 1234 leaves 734.
    /// </summary>
    [Theory]
    [InlineData(500, true, 0)]
    [InlineData(1234, true, 734)]
    [InlineData(499, false, 499)]
    public void A_coin_refill_costs_exactly_five_hundred(int coins, bool refilled, int coinsAfter)
    {
        using var f = OffroadFixture.Start(0);
        f.Host.Step();
        PrefStore.SetInt(PrefKeys.TotalCash, coins);
        f.Vehicle.EngineRunning = true;
        f.C.Fuel = 0;
        // Three seconds cover the delay of about 2.5 s before the low-fuel panel shows.
        f.Step(3);
        Assert.True(f.C.fuel_low_panel!.ActiveSelf);

        f.C.refill_cash_btn();
        Assert.Equal(coinsAfter, PrefStore.GetInt(PrefKeys.TotalCash));
        Assert.Equal(refilled, f.C.coin_awsome_panel!.ActiveSelf);
        Assert.Equal(!refilled, f.C.coin_notenoughmoney_panel!.ActiveSelf);
        Assert.Equal(refilled, f.Vehicle.EngineRunning);
        Assert.Equal(refilled ? 1f : 0f, f.C.Fuel);
        Assert.Equal(!refilled, f.C.IsFuelLowPanelActive);
        // The low-fuel panel closes after either outcome, a little later than the answer panel
        // opens.
        f.Step(1.2);
        Assert.False(f.C.fuel_low_panel.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_refill_fills_the_tank_and_the_next_empty_tank_stops_the_bus_again()
    {
        using var f = OffroadFixture.Start(0);
        GameSettings.Current.RewardedSeconds = 0.5;
        var c = f.C;
        f.Host.Step();
        f.Vehicle.EngineRunning = true;
        c.Fuel = 0;
        f.Step(3);
        // The store holds fewer than 500 coins, so this opens the not-enough-coins panel, which
        // the reward must close again.
        c.refill_cash_btn();
        c.fuel_refill_add_btn();
        f.Step(0.7);
        Assert.Contains("rewardad_fuel_refil_btn", AnalyticsLog.Events);
        // Compared to two decimals, so a little fuel burnt since the refill does not matter.
        Assert.Equal(1f, c.Fuel, 2);
        f.Step(0.3);
        Assert.True(f.Vehicle.EngineRunning);
        Assert.Equal(0.15f, f.Body.Drag);
        Assert.False(c.coin_notenoughmoney_panel!.ActiveSelf);

        // Below the level that counts as empty. The refill must have re-armed the once-only
        // handling, or the engine would keep running.
        c.Fuel = 0.0005f;
        f.Step(0.1);
        Assert.False(f.Vehicle.EngineRunning);
    }

    [Fact]
    public void A_failed_rewarded_refill_keeps_the_not_enough_coins_panel()
    {
        using var f = OffroadFixture.Start(0);
        GameSettings.Current.AdFill = AdFillMode.Never;
        f.Host.Step();
        // Opened by hand, as a failed coin refill would leave it. The ad attempt hides the fuel
        // and money panels but must leave this one, since nothing was refilled.
        f.C.coin_notenoughmoney_panel!.SetActive(true);
        f.C.fuel_refill_add_btn();
        f.Step(0.2);
        Assert.False(f.C.fuel_panel!.ActiveSelf);
        Assert.False(f.C.usermoney_panel_gameplay!.ActiveSelf);
        Assert.True(f.C.coin_notenoughmoney_panel.ActiveSelf);
    }

    [Fact]
    public void Pause_shows_its_panel_four_seconds_later_behind_the_cover_and_resume_releases_the_bus()
    {
        using var f = OffroadFixture.Start(2);
        var c = f.C;
        f.Host.Step();
        // The pause holds the bus by drag, not by stopping the clock: the time scale is still 1
        // when the panel shows, and the delay needs the clock to run.
        c.Pause_btn();
        Assert.Contains("pause_level3_btn_offroad", AnalyticsLog.Events);
        Assert.True(c.loading_panel!.ActiveSelf);
        Assert.Equal(50f, f.Body.Drag);
        f.Step(3.9);
        Assert.False(c.pause_panel!.ActiveSelf);
        f.Step(0.2);
        Assert.True(c.pause_panel.ActiveSelf);
        Assert.False(c.loading_panel.ActiveSelf);
        Assert.Equal(1f, Clock.TimeScale);

        c.resume_btn();
        Assert.Contains("resume_level3_btn_offroad", AnalyticsLog.Events);
        Assert.True(f.Vehicle.EngineRunning);
        Assert.Equal(0.22f, f.Body.Drag);
    }

    /// <summary>
    /// Columns are the button, the starting level, the event it logs, the scene it loads and the
    /// level number afterwards. Only next changes the level, from 2 to 3.
    /// </summary>
    [Theory]
    [InlineData("restart", 2, "restart_level3_btn_offroad", GameSceneNames.Offroad, 2)]
    [InlineData("home", 2, "home_level3_btn_offroad", GameSceneNames.MainMenu, 2)]
    [InlineData("next", 2, "next_level3_btn_offroad", GameSceneNames.Offroad, 3)]
    public void Restart_home_and_next_load_their_scene_four_seconds_later(string action, int levelNo, string expectedEvent, string expectedScene, int levelAfter)
    {
        using var f = OffroadFixture.Start(levelNo);
        f.Host.Step();
        switch (action)
        {
            case "restart": f.C.restart_btn(); break;
            case "home": f.C.home_btn(); break;
            default: f.C.next_btn(); break;
        }

        Assert.Contains(expectedEvent, AnalyticsLog.Events);
        Assert.True(f.C.loading_panel!.ActiveSelf);
        Assert.Equal(levelAfter, LevelsController2.LevelNo);
        // At 2.6 s the menu flag is already settled, set only by home, while the fixture's own
        // scene, "untitled", is still loaded. The further 1.5 s pass the four-second mark.
        f.Step(2.6);
        Assert.Equal(action == "home" ? 1 : 0, PrefStore.GetInt(PrefKeys.mainmenucheck));
        Assert.Equal("untitled", f.Host.Scene.Name);
        f.Step(1.5);
        Assert.Equal(expectedScene, f.Host.Scene.Name);
    }

    [Fact]
    public void Next_on_the_last_level_only_logs_and_resets_time_and_volume()
    {
        using var f = OffroadFixture.Start(9);
        f.Host.Step();
        // Both are moved off their defaults so that the reset to 1 can be seen.
        Clock.TimeScale = 2;
        PlatformSettings.MasterVolume = 0.3f;
        f.C.next_btn();
        // Longer than the four seconds a scene change takes, so a load started by mistake would
        // show in the scene name.
        f.Step(6);
        Assert.Contains("next_level10_btn_offroad", AnalyticsLog.Events);
        Assert.Equal((1f, 1f, 9), (Clock.TimeScale, PlatformSettings.MasterVolume, LevelsController2.LevelNo));
        Assert.Equal("untitled", f.Host.Scene.Name);
        Assert.False(f.C.loading_panel!.ActiveSelf);
    }

    [Fact]
    public void A_stored_bus_outside_the_scene_drives_bus_zero()
    {
        // The scene has no bus 7. The script falls back to bus 0, writes that back to
        // PlayerSelection and warns once.
        using var f = OffroadFixture.Start(0, storedBus: 7);
        f.Host.Step();
        Assert.Equal(0, PlayerSelection.currentPlayer);
        Assert.True(f.C.cars[0]!.ActiveSelf);
        Assert.Single(f.Host.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("bus 7"));
    }

    [Fact]
    public void The_engine_button_shakes_the_camera_around_where_the_scene_put_it()
    {
        using var f = OffroadFixture.Start(0);
        f.Host.Step();
        // Taken before the shake begins. Every shaken position is measured from it, and the camera
        // must return to exactly this point.
        var rest = f.C.cameraTransform!.LocalPosition;
        Assert.Equal(new Vector3(0, 2.5f, -6), rest);
        f.C.engine();
        f.Host.Step();
        Assert.NotEqual(rest, f.C.cameraTransform.LocalPosition);
        // The small margin allows for rounding when the shake reaches its full amount.
        Assert.True(Vector3.Distance(rest, f.C.cameraTransform.LocalPosition) <= f.C.shakeAmount + 1e-4f);
        f.Step(0.5);
        Assert.Equal(rest, f.C.cameraTransform.LocalPosition);
        // Makes 2.1 s since the button was pressed, just past the two seconds the engine takes to
        // start.
        f.Step(1.6);
        Assert.True(f.Vehicle.EngineRunning);
        Assert.True(f.C.vorn_canvas!.ActiveSelf);
    }
}
