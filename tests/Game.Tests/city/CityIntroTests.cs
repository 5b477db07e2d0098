/*
 * Checks how the city controller sets up a level, plays its intro and hands the bus to the player,
 * either on time or through a skip. Most tests start a CityFixture on a level index, step once for
 * the set-up, then step simulated time around the moment of the handover and read which named
 * objects are active. Skips are driven through rewardskip directly, or through skip and a
 * simulated rewarded advertisement. The remaining tests cover a sequence that throws when stopped
 * and level or bus numbers the scene does not have.
 */
using System.Numerics;
using BusGame.City;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Menus;
using BusGame.Platform;

namespace BusGame.Game.Tests.City;

public class CityIntroTests
{
    /// <summary>
    /// Pairs a level index with its intro length in seconds, counted from the end of the first
    /// second: level 1 hands over at 1 + 9 = 10 s and level 3 at 28 s. Level 0 is absent because
    /// its opening waits at the station.
    /// </summary>
    public static TheoryData<int, double> LevelsWithIntro => new()
    {
        { 1, 9 },
        { 2, 7 },
        { 3, 27 },
        { 4, 16 },
    };

    [Theory]
    [MemberData(nameof(LevelsWithIntro))]
    public void Set_up_places_the_bus_on_its_level_and_the_intro_hands_over_on_time(int levelNo, double introSeconds)
    {
        using var f = CityFixture.Start(levelNo, bus: 1);
        // Set before the first step, so the scale of 1 below can only come from the controller's
        // set-up.
        Clock.TimeScale = 2;
        f.Host.Step();
        var c = f.C;
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(PlatformSettings.ScreenNeverSleeps);
        // The event counts levels from one, so index 1 logs level_2; Single also fails if the
        // event is logged twice.
        Assert.Equal($"level_{levelNo + 1}_citymode_gameplay", Assert.Single(AnalyticsLog.Events, e => e.Contains("gameplay")));
        var start = f[$"pos{levelNo}"].Transform;
        // The fixture parks the bus at x = -1000 and turns marker i by 30 * i degrees, so both
        // position and heading must really have been copied from this level's marker.
        Assert.True(Vector3.Distance(start.Position, f.Body.Position) < 0.05f);
        Assert.True(Vector3.Dot(start.Forward, f.Bus.Transform.Forward) > 0.999f);
        Assert.True(f.Bus.ActiveSelf && f["cars1"].ActiveSelf);
        Assert.False(f["cars0"].ActiveSelf);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(i == levelNo, f[$"levels{i}"].ActiveSelf));
        Assert.True(f[$"cutscenebus{levelNo}"].ActiveSelf);
        Assert.True(f["skipbtn"].ActiveSelf);

        // Brackets the first second: the vorn camera is on at 0.95 s and off at 1.05 s.
        f.Step(0.95);
        Assert.True(f["vorn_camera"].ActiveSelf);
        f.Step(0.1);
        Assert.False(f["vorn_camera"].ActiveSelf);

        // Switched off by hand so that the running engine expected on the last level must come
        // from the handover; on the other levels it has to stay off.
        f.Vehicle.EngineRunning = false;
        // The clock now stands 0.05 s before the handover, and the next 0.1 s step takes it 0.05 s
        // past: 9.95 s and 10.05 s for level 1.
        f.Step(introSeconds - 0.1);
        Assert.True(f[$"cutscenebus{levelNo}"].ActiveSelf && f["skipbtn"].ActiveSelf);
        Assert.False(f["door_btn"].ActiveSelf);
        f.Step(0.1);
        Assert.False(f[$"cutscenebus{levelNo}"].ActiveSelf || f["skipbtn"].ActiveSelf);
        if (levelNo == 4)
        {
            // The last level drives off at once: the bus is handed over by its re-activation.
            Assert.True(f["vorn_camera"].ActiveSelf && f["vorn_canvas"].ActiveSelf && f.Vehicle.EngineRunning);
            Assert.False(f["door_btn"].ActiveSelf || f["buscamera0"].ActiveSelf);
        }
        else
        {
            // Slot 0 is expected although bus 1 is selected and car_no is 1, so on these levels
            // the camera follows neither number.
            Assert.True(f["buscamera0"].ActiveSelf && f["door_btn"].ActiveSelf);
            Assert.False(f["vorn_camera"].ActiveSelf || f["vorn_canvas"].ActiveSelf || f.Vehicle.EngineRunning);
        }

        // Passes if the flag is clear or the sequence is no longer running; a null sequence counts
        // as not running.
        Assert.False(c.cutsceneRunning && c.delaySequence?.IsRunning == true);
    }

    [Fact]
    public void The_first_level_opens_at_the_station_with_its_start_button_and_no_start_event_or_skip()
    {
        using var f = CityFixture.Start(0);
        f.Host.Step();
        Assert.DoesNotContain(AnalyticsLog.Events, e => e.Contains("gameplay"));
        Assert.True(f["driver"].ActiveSelf && f["startbutton"].ActiveSelf && f["stationcamera"].ActiveSelf);
        Assert.False(f["vorn_camera"].ActiveSelf || f["skipbtn"].ActiveSelf || f["cutscenebus0"].ActiveSelf);
        // Forty seconds is longer than the longest intro, 28 s. No intro volumes were added to the
        // scene, so nothing may hand the bus over by itself.
        f.Step(40);
        Assert.False(f["door_btn"].ActiveSelf || f["buscamera0"].ActiveSelf || f["buscamera1"].ActiveSelf);
    }

    /// <summary>
    /// Each row holds a level index, the objects a skip must hide and those it must show. Level 0
    /// uses the camera of slot CarNo, the others slot 0. Names ending in _k are single passengers
    /// under a group, while dummycharacter3 is a whole group.
    /// </summary>
    public static TheoryData<int, string[], string[]> SkipResults => new()
    {
        {
            0,
            new[] { "charcterticketidel0", "skipbtn", "start_cutscne", "startbutton", "stationcamera", "cutscenebus0" },
            new[] { "dummycharacter0_0", "dummycharacter0_1", "dummycharacter0_2", "dummycharacter0_3", "buscamera1", "door_btn" }
        },
        { 1, new[] { "skipbtn", "cutscenebus1" }, new[] { "buscamera0", "door_btn" } },
        { 2, new[] { "skipbtn", "cutscenebus2" }, new[] { "dummycharacter3", "buscamera0", "door_btn" } },
        {
            3,
            new[] { "skipbtn", "cutscenebus3" },
            new[] { "dummycharacter4_0", "dummycharacter4_1", "dummycharacter4_2", "dummycharacter4_3", "buscamera0", "door_btn" }
        },
        { 4, new[] { "skipbtn", "cutscenebus4" }, new[] { "vorn_camera", "vorn_canvas" } },
    };

    [Theory]
    [MemberData(nameof(SkipResults))]
    public void A_skip_leaves_the_level_as_its_intro_would_with_the_passengers_the_cutscene_would_have_placed(int levelNo, string[] hidden, string[] shown)
    {
        using var f = CityFixture.Start(levelNo);
        f.Host.Step();
        f.Step(2);
        var counter = f.Bus.AddComponent<EnableCounter>();
        // The objects are first put into the opposite of the expected state, so a skip that leaves
        // one untouched fails.
        foreach (var name in hidden)
        {
            f[name].SetActive(true);
        }

        foreach (var name in shown)
        {
            f[name].SetActive(false);
        }

        f.C.rewardskip();
        f.Host.Step();
        Assert.Contains($"skip_level{levelNo + 1}_btn_cm", AnalyticsLog.Events);
        Assert.All(hidden, name => Assert.False(f[name].ActiveSelf, name));
        Assert.All(shown, name => Assert.True(f[name].ActiveSelf, name));
        // The last level needs one activation more than the others because its bus is handed over
        // by being switched off and on again.
        Assert.Equal(levelNo == 4 ? 2 : 1, counter.Enables);
        Assert.False(f.C.cutsceneRunning);
        Assert.Null(f.C.delaySequence);
    }

    [Fact]
    public void A_skip_before_the_intro_ends_stops_it_for_good()
    {
        using var f = CityFixture.Start(1);
        f.Host.Step();
        f.Step(3);
        f.C.rewardskip();
        f.Host.Step();
        // The skip came at 3 s and the intro would end at 10 s. With the camera hidden by hand, an
        // intro still alive would show it again before the clock reaches 13 s.
        f["buscamera0"].SetActive(false);
        f.Step(10);
        Assert.False(f["buscamera0"].ActiveSelf);
        Assert.True(f["door_btn"].ActiveSelf);
    }

    [Fact]
    public void A_reward_that_arrives_after_the_intro_ended_still_applies_its_skip()
    {
        using var f = CityFixture.Start(2);
        f.Host.Step();
        // Level 2 hands over at 1 + 7 = 8 s, so the intro is already finished here; the two
        // objects are then hidden to show that the late skip sets them again.
        f.Step(8.1);
        Assert.True(f["door_btn"].ActiveSelf);
        f["door_btn"].SetActive(false);
        f["dummycharacter3"].SetActive(false);
        f.C.rewardskip();
        Assert.Contains("skip_level3_btn_cm", AnalyticsLog.Events);
        Assert.True(f["door_btn"].ActiveSelf && f["dummycharacter3"].ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_skip_button_skips_only_once_the_rewarded_advertisement_has_been_watched(bool filled)
    {
        using var f = CityFixture.Start(3);
        // Set after Start, which itself puts AdFill to Always and would overwrite an earlier
        // choice.
        GameSettings.Current.RewardedSeconds = 0.5;
        GameSettings.Current.AdFill = filled ? AdFillMode.Always : AdFillMode.Never;
        f.Host.Step();
        f.C.skip();
        f.Step(0.4);
        Assert.True(f["cutscenebus3"].ActiveSelf);
        // At 0.4 s the advertisement of 0.5 s is still playing; at 0.7 s it has ended, and only a
        // filled one has skipped the intro.
        f.Step(0.3);
        Assert.Equal(!filled, f["cutscenebus3"].ActiveSelf);
        Assert.Equal(filled, AnalyticsLog.Events.Contains("skip_level4_btn_cm"));
        f.Step(28);
        Assert.False(f["cutscenebus3"].ActiveSelf); // an unwatched advertisement leaves the intro to end by itself
        Assert.True(f["door_btn"].ActiveSelf);
    }

    [Fact]
    public void An_intro_that_fails_to_stop_is_logged_and_the_skip_goes_ahead()
    {
        using var f = CityFixture.Start(1);
        f.Host.Step();
        f.Step(0.5);
        // Replaces the controller's handle to the real intro, so rewardskip stops the failing
        // sequence and the real one is left running.
        f.C.delaySequence = f.C.StartSequence(FailsWhenStopped());
        f.C.rewardskip();
        f.Host.Step();
        Assert.Single(f.Host.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("wheel clamp stuck"));
        Assert.True(f["door_btn"].ActiveSelf && f["buscamera0"].ActiveSelf);
        Assert.Null(f.C.delaySequence);

        // The real intro was not stopped, but its check after the first second ends it.
        f.Step(1);
        // An intro still in progress would have hidden this camera at 1 s, and the clock is now
        // past 1.5 s.
        Assert.True(f["vorn_camera"].ActiveSelf);
    }

    /// <summary>
    /// The nearest indices on either side of the five valid ones, 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_level_index_without_a_level_sets_up_the_bus_only(int levelNo)
    {
        using var f = CityFixture.Start(levelNo);
        f.Host.Step();
        f.C.rewardskip();
        f.C.pause();
        f.C.Door();
        f.Step(20);
        f.C.Door();
        f.Step(5);
        Assert.DoesNotContain(AnalyticsLog.Events, e => e.Contains("level"));
        Assert.True(f.Bus.ActiveSelf && f["cars0"].ActiveSelf);
        Assert.False(f["skipbtn"].ActiveSelf);
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(f[$"levels{i}"].ActiveSelf || f[$"cutscenebus{i}"].ActiveSelf));
        Assert.False(f["passengers0"].ActiveSelf);
        // The bad index is reported once, however many of the controller's methods are called with
        // it.
        Assert.Single(f.Host.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"index {levelNo}"));
    }

    [Fact]
    public void A_selected_bus_the_scene_does_not_have_drives_bus_zero()
    {
        using var f = CityFixture.Start(1, bus: 7);
        f.Host.Step();
        // The fallback is also written back to the shared selection, so later readers see bus 0
        // and not 7.
        Assert.Equal(0, PlayerSelection.currentPlayer);
        Assert.True(f["cars0"].ActiveSelf);
        Assert.Single(f.Host.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("bus 7"));
    }

    private static IEnumerator<Wait> FailsWhenStopped()
    {
        // A finally block runs on disposal only if the iterator has entered its try, so this
        // relies on StartSequence advancing it to the first yield before rewardskip stops it.
        try
        {
            while (true)
            {
                yield return Wait.Seconds(100);
            }
        }
        finally
        {
            throw new InvalidOperationException("wheel clamp stuck");
        }
    }
}
