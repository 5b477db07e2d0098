/*
 * Runs the scripted stops of the city levels through CityFixture and checks what the player sees
 * and gets back at each moment. AtBoardingStop brings a level to a standing bus; a test then
 * presses a door method or drives the bus into a tagged volume and steps time. Most timings are
 * pinned from both sides: a step ending 0.05 s before the expected moment shows that nothing has
 * happened yet, and a short further step carries time past it. The flag c.door reads backwards at
 * first sight: it is true while the doors are shut and false while they are open.
 */
using System.Numerics;
using BusGame.City;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Game.Tests.City;

public class CityStopTests
{
    /// <summary>
    /// Each row gives the level index, the passenger group that boards, the indices of the dummy
    /// characters waiting at the stop, the seconds from the closing door press to the hand-back,
    /// and the checkpoint lit afterwards. Level 0 has two dummies, 0 and 6, for its one group;
    /// level 4 hands back after 1 s instead of 3.
    /// </summary>
    public static TheoryData<int, int, int[], double, int> BoardingStops => new()
    {
        { 0, 0, new[] { 0, 6 }, 3, 0 },
        { 1, 1, new[] { 1 }, 3, 1 },
        { 2, 3, new[] { 3 }, 3, 3 },
        { 3, 0, new[] { 4 }, 3, 4 },
        { 4, 1, new[] { 5 }, 1, 5 },
    };

    /// <summary>A level set up with its intro stopped, the bus standing at its boarding stop with the engine off.</summary>
    private static CityFixture AtBoardingStop(int levelNo)
    {
        // One frame has to run before the intro is stopped. Engine and drag are set last, so the
        // state the tests start from is this method's own and not whatever stopping the intro
        // leaves behind.
        var f = CityFixture.Start(levelNo);
        f.Host.Step();
        f.C.StopCutscene();
        f.Vehicle.EngineRunning = false;
        f.Body.Drag = CityLevels.BrakeDrag;
        return f;
    }

    /// <summary>
    /// The steps add up from the opening press: 1.95 and 2.05 s bracket the swap of dummies for
    /// passengers at 2 s, then 16.95 and 17.05 s bracket the end of boarding at 17 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoardingStops))]
    public void The_boarding_stop_boards_for_seventeen_seconds_and_the_departure_hands_the_bus_back(int levelNo, int group, int[] waiting, double departure, int checkpoint)
    {
        using var f = AtBoardingStop(levelNo);
        var c = f.C;
        // Counts activations of the bus from here on, which is how the end of the test tells a
        // re-activated bus from one that merely had its engine and drag restored.
        var counter = f.Bus.AddComponent<EnableCounter>();
        // The same method opens and shuts the doors; this first press finds them shut and so opens
        // them.
        c.Door();
        Assert.False(c.door);
        Assert.True(c.door_animator[0]!.GetBool("on") && !c.door_animator[0]!.GetBool("off"));
        Assert.True(f["doors0"].ActiveSelf && f["dooropensound"].ActiveSelf && f["two_x_btn"].ActiveSelf && f["trigercub"].ActiveSelf);
        Assert.False(f["door_btn"].ActiveSelf);
        Assert.Contains($"dooropen_level{levelNo + 1}_btn_cm", AnalyticsLog.Events);

        f.Step(1.95);
        Assert.False(f["passengers0"].ActiveSelf);
        Assert.All(waiting, w => Assert.True(f[$"dummycharacter{w}"].ActiveSelf));
        f.Step(0.1);
        Assert.True(f[$"passengers0_{group}"].IsActiveInWorld);
        Assert.All(waiting, w => Assert.False(f[$"dummycharacter{w}"].ActiveSelf));
        // Counting the hidden ones among all seven dummies proves that no dummy outside the row
        // was hidden too. For level 0 the count must be 2, for the others 1.
        Assert.Equal(waiting.Length, Enumerable.Range(0, 7).Count(i => !f[$"dummycharacter{i}"].ActiveSelf));

        f.Step(14.9);
        Assert.False(f["door_btn"].ActiveSelf);
        Assert.True(f["two_x_btn"].ActiveSelf);
        f.Step(0.1);
        Assert.True(f["door_btn"].ActiveSelf && f[$"people_sitting0_{group}"].IsActiveInWorld);
        Assert.False(f["dooropensound"].ActiveSelf || f["two_x_btn"].ActiveSelf || f["trigercub"].ActiveSelf);

        // All three cameras are switched on by hand, so that the checks below can tell which one
        // the departure switches off.
        f["buscamera0"].SetActive(true);
        f["buscamera1"].SetActive(true);
        f["stationcamera"].SetActive(true);
        c.Door();
        Assert.True(c.door);
        Assert.True(c.door_animator[0]!.GetBool("off") && !c.door_animator[0]!.GetBool("on"));
        Assert.False(f["door_btn"].ActiveSelf);
        Assert.True(f["dooropensound"].ActiveSelf);
        Assert.Contains($"doorclose_level{levelNo + 1}_btn_cm", AnalyticsLog.Events);
        // With a departure of 3 s this stops at 2.95 s and the next step reaches 3.05 s; for level
        // 4 it is 0.95 and 1.05 s.
        f.Step(departure - 0.05);
        Assert.False(f[$"checkpoints{checkpoint}"].ActiveSelf || f["vorn_canvas"].ActiveSelf || f.Vehicle.EngineRunning);
        f.Step(0.1);
        Assert.True(f[$"checkpoints{checkpoint}"].ActiveSelf && f["vorn_camera"].ActiveSelf && f["vorn_canvas"].ActiveSelf);
        Assert.True(f.Vehicle.EngineRunning);
        // Exactly one of the six checkpoints may be lit, so a wrong extra one fails even when the
        // expected one is on.
        Assert.Equal(1, Enumerable.Range(0, 6).Count(i => f[$"checkpoints{i}"].ActiveSelf));
        // Only level 0 switches the station camera off on departure; on the other levels it stays
        // as it was set above.
        Assert.Equal(levelNo != 0, f["stationcamera"].ActiveSelf);
        if (levelNo == 4)
        {
            // Driving is given back by the drag and the engine; the bus camera of the bus index goes off.
            Assert.Equal(CityLevels.DriveDrag, f.Body.Drag);
            Assert.True(f["destinationpoint6"].ActiveSelf);
            Assert.False(f["buscamera0"].ActiveSelf);
            Assert.True(f["buscamera1"].ActiveSelf);
            // The single count comes from adding the counter to the active bus, so the bus was not
            // switched off and on again.
            Assert.Equal(1, counter.Enables);
        }
        else
        {
            // Driving is given back by re-activating the bus; the camera in the scene's car slot goes off.
            Assert.Equal(2, counter.Enables);
            Assert.False(f["destinationpoint6"].ActiveSelf);
            Assert.False(f["buscamera1"].ActiveSelf);
            Assert.True(f["buscamera0"].ActiveSelf);
        }
    }

    [Fact]
    public void Fast_forward_halves_the_rest_of_boarding_and_the_time_scale_is_one_again_only_when_it_ends()
    {
        // Steps here are in unscaled seconds, so at time scale 2 each counts double. The dummies
        // are gone after 1.05 s (2.1 s of game time), boarding is still running at 8.4 s (16.8),
        // and it has ended at 8.5 s (17).
        using var f = AtBoardingStop(2);
        f.C.Door();
        f.C.btn_two_x();
        Assert.False(f["two_x_btn"].ActiveSelf);
        Assert.Equal(2f, Clock.TimeScale);
        f.Step(1.05);
        Assert.False(f["dummycharacter3"].ActiveSelf);
        Assert.True(f["passengers0_3"].IsActiveInWorld);
        f.Step(7.35);
        Assert.False(f["door_btn"].ActiveSelf);
        Assert.Equal(2f, Clock.TimeScale);
        f.Step(0.1);
        Assert.True(f["door_btn"].ActiveSelf);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void The_pick_up_stop_of_level_two_runs_by_itself_and_gives_driving_back_sixteen_seconds_after_the_volume()
    {
        // The sequence is timed from entering the volume: doors open at 3 s, shut at 13 s, and
        // driving returns at 16 s. The steps reach 2.95 and 3.05, 12.95 and 13.05, then 15.95 and
        // 16.05 s.
        using var f = AtBoardingStop(1);
        var c = f.C;
        // The helper leaves the bus braked with its engine off, so driving state is restored
        // first; otherwise the checks that the volume stops the bus would pass without it doing
        // anything.
        f.Vehicle.EngineRunning = true;
        f.Body.Drag = CityLevels.DriveDrag;
        f["vorn_canvas"].SetActive(true);
        var volume = f.Volume(playerbus.PassengerPickTag, CityFixture.LevelOrigin(1) + new Vector3(0, 2, 60));
        f.DriveInto(volume);
        Assert.False(f.Vehicle.EngineRunning);
        Assert.Equal(CityLevels.BrakeDrag, f.Body.Drag);
        Assert.True(f["buscamera0"].ActiveSelf && f["dooropensound"].ActiveSelf);
        Assert.False(f["vorn_camera"].ActiveSelf || f["vorn_canvas"].ActiveSelf);

        f.Step(2.95);
        Assert.True(c.door && f["dummycharacter2"].ActiveSelf);
        f.Step(0.1);
        Assert.False(c.door || f["dummycharacter2"].ActiveSelf);
        Assert.True(c.door_animator[0]!.GetBool("on"));
        Assert.True(f["passengers0_2"].IsActiveInWorld);
        f.Step(9.9);
        Assert.False(f["people_sitting0"].ActiveSelf);
        f.Step(0.1);
        Assert.True(c.door && c.door_animator[0]!.GetBool("off"));
        Assert.True(f["people_sitting0_2"].IsActiveInWorld);
        f.Step(2.9);
        Assert.False(f.Vehicle.EngineRunning || f["checkpoints2"].ActiveSelf);
        f.Step(0.1);
        Assert.True(f.Vehicle.EngineRunning);
        Assert.Equal(CityLevels.DriveDrag, f.Body.Drag);
        Assert.True(f["vorn_camera"].ActiveSelf && f["vorn_canvas"].ActiveSelf && f["finishpoint0"].ActiveSelf && f["checkpoints2"].ActiveSelf);
        Assert.False(f["buscamera0"].ActiveSelf);
        // No door button is pressed in this sequence, so no door event may reach the analytics
        // log.
        Assert.DoesNotContain(AnalyticsLog.Events, e => e.Contains("door"));
    }

    [Fact]
    public void The_pick_up_volume_of_the_last_level_stops_the_bus_at_its_boarding_stop()
    {
        using var f = AtBoardingStop(4);
        f.Vehicle.EngineRunning = true;
        f["vorn_canvas"].SetActive(true);
        var volume = f.Volume(playerbus.PassengerPickTag, CityFixture.LevelOrigin(4) + new Vector3(0, 2, 60));
        f.DriveInto(volume);
        Assert.True(f["door_btn"].ActiveSelf && f["buscamera0"].ActiveSelf);
        Assert.False(f["vorn_camera"].ActiveSelf || f["vorn_canvas"].ActiveSelf);
        // Twenty seconds is longer than the sixteen-second sequence of level index 1. An engine
        // still off after it shows that this stop waits for the door button instead of running by
        // itself.
        f.Step(20);
        Assert.False(f.Vehicle.EngineRunning);
        Assert.DoesNotContain(f.Host.LogSink.Lines, l => l.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(0, 0, 16)]
    [InlineData(1, 1, 8)]
    [InlineData(2, 2, 8)]
    public void A_cutscene_volume_plays_the_ride_cutscene_and_then_gives_driving_back(int levelNo, int slot, double seconds)
    {
        // The slot is the index of the cutscene object, and the seconds are its full length: the
        // steps check 7.95 and 8.05 s for the short ones, 15.95 and 16.05 s for level 0.
        using var f = AtBoardingStop(levelNo);
        f.Vehicle.EngineRunning = true;
        f["vorn_canvas"].SetActive(true);
        f.DriveInto(f.Volume(playerbus.CutsceneTag, CityFixture.LevelOrigin(levelNo) + new Vector3(0, 2, 60)));
        Assert.True(f[$"cutscene2nd{slot}"].ActiveSelf);
        Assert.False(f["vorn_camera"].ActiveSelf || f["vorn_canvas"].ActiveSelf || f.Vehicle.EngineRunning);
        f.Step(seconds - 0.05);
        Assert.True(f[$"cutscene2nd{slot}"].ActiveSelf);
        Assert.Equal(CityLevels.BrakeDrag, f.Body.Drag);
        f.Step(0.1);
        Assert.False(f[$"cutscene2nd{slot}"].ActiveSelf);
        Assert.True(f.Vehicle.EngineRunning && f["vorn_camera"].ActiveSelf && f["vorn_canvas"].ActiveSelf);
        Assert.Equal(CityLevels.DriveDrag, f.Body.Drag);
    }

    [Theory]
    [InlineData(playerbus.CutsceneTag, 3)]
    [InlineData(playerbus.CutsceneTag, 4)]
    [InlineData(playerbus.PassengerPickTag, 0)]
    [InlineData(playerbus.PassengerPickTag, 2)]
    [InlineData(playerbus.PassengerPickTag, 3)]
    public void A_route_volume_on_a_level_without_its_sequence_gives_the_bus_back_with_a_warning(string tag, int levelNo)
    {
        // The bus arrives with engine off and brake drag on, so the checks for a running engine
        // and drive drag prove that the volume's handler restored them. Without that the player
        // would be stuck at the volume.
        using var f = AtBoardingStop(levelNo);
        var volume = f.Volume(tag, CityFixture.LevelOrigin(levelNo) + new Vector3(0, 2, 60));
        f.DriveInto(volume);
        Assert.False(volume.ActiveSelf);
        Assert.True(f.Vehicle.EngineRunning);
        Assert.Equal(CityLevels.DriveDrag, f.Body.Drag);
        // Exactly one warning must quote the tag, so a handler that warned again on each frame of
        // contact would fail.
        Assert.Single(f.Host.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"\"{tag}\""));
    }

    /// <summary>
    /// After the door press the passengers change over at 2 s, the money is paid at 8 s and the
    /// panel opens at 12 s. The steps reach 1.95 and 2.05, 7.95 and 8.05, then 11.95 and 12.15 s.
    /// </summary>
    [Fact]
    public void The_final_stop_pays_eight_seconds_after_the_door_press_and_shows_the_panel_four_seconds_later()
    {
        using var f = AtBoardingStop(2);
        var c = f.C;
        // A known starting balance makes the payment exact: 100 before and 550 after means this
        // level pays 450.
        PrefStore.SetInt(PrefKeys.TotalCash, 100);
        f.Vehicle.EngineRunning = true;
        f["vorn_canvas"].SetActive(true);
        f["people_sitting0"].SetActive(true);
        var volume = f.Volume(playerbus.CompleteTag, CityFixture.LevelOrigin(2) + new Vector3(0, 2, 110));
        f.DriveInto(volume);
        Assert.False(f.Vehicle.EngineRunning);
        Assert.Equal(CityLevels.BrakeDrag, f.Body.Drag);
        f.Step(0.95);
        Assert.False(f["door_second_btn"].ActiveSelf);
        f.Step(0.1);
        Assert.True(f["door_second_btn"].ActiveSelf);
        Assert.False(f["vorn_canvas"].ActiveSelf);

        // The doors are shut at this point, which is what makes the press take the completing
        // branch.
        c.Door_second();
        Assert.False(c.door || f["door_second_btn"].ActiveSelf || f["vorn_camera"].ActiveSelf);
        Assert.True(f["dooropensound"].ActiveSelf && f["door_camera0"].ActiveSelf && f[$"doors{CityFixture.CarNo}"].ActiveSelf && f["firework0"].ActiveSelf);
        Assert.True(c.firwork!.IsPlaying && c.door_animator[0]!.GetBool("on"));
        Assert.Contains("dooropen_complete_level3_cm", AnalyticsLog.Events);
        f.Step(1.95);
        Assert.True(f["people_sitting0"].ActiveSelf);
        f.Step(0.1);
        Assert.False(f["people_sitting0"].ActiveSelf);
        Assert.True(f["passengers_second0_2"].IsActiveInWorld);
        f.Step(5.9);
        // Neither the money nor the level's progress may be stored before the eight-second mark;
        // both change together in the next step.
        Assert.Equal(100, PrefStore.GetInt(PrefKeys.TotalCash));
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.CurrentLevelcity(2)));
        f.Step(0.1);
        Assert.Equal(550, PrefStore.GetInt(PrefKeys.TotalCash));
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.CurrentLevelcity(2)));
        Assert.False(c.firwork.IsPlaying);
        Assert.Equal(0f, PlatformSettings.MasterVolume);
        Assert.True(f["loading"].ActiveSelf);
        f.Step(3.9);
        Assert.False(f["panel0"].ActiveSelf);
        f.Step(0.2);
        Assert.True(f["panel0"].ActiveSelf);
        Assert.False(f["loading"].ActiveSelf);
        Assert.Equal(0f, PlatformSettings.MasterVolume); // until a button of the panel turns it back on
        Assert.True(f["next_button"].ActiveSelf);
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.mainmenucheck));
    }

    [Fact]
    public void The_final_door_pressed_while_open_shuts_it_and_drives_on_instead_of_completing()
    {
        using var f = AtBoardingStop(1);
        var c = f.C;
        // An open door is what sends Door_second down its other branch. The cameras and the button
        // are set to the opposite of the expected result, so each check sees a real change.
        c.door = false;
        f["door_camera0"].SetActive(true);
        f["vorn_camera"].SetActive(false);
        f["door_btn"].SetActive(true);
        c.Door_second();
        Assert.True(c.door && c.door_animator[0]!.GetBool("off"));
        Assert.True(f["doors0"].ActiveSelf && f["vorn_camera"].ActiveSelf);
        Assert.False(f["door_camera0"].ActiveSelf || f["door_btn"].ActiveSelf);
        Assert.True(f.Vehicle.EngineRunning);
        // The drag given back here is FinalStopDrag, whereas the other stops hand the bus back
        // with DriveDrag.
        Assert.Equal(CityLevels.FinalStopDrag, f.Body.Drag);
        // Long enough to pass the eight-second payment of the completing branch, had it been
        // started. HasKey then shows that progress was never written, which reading a zero could
        // not.
        f.Step(12);
        Assert.DoesNotContain(AnalyticsLog.Events, e => e.Contains("complete"));
        Assert.False(PrefStore.HasKey(PrefKeys.CurrentLevelcity(1)));
        Assert.False(f["panel0"].ActiveSelf);
    }
}
