/*
 * Drives one city level with the automatic driver told to press skip, and checks that the intro
 * ends early while the level still completes, logs the skip event and pays its reward. The polling
 * condition notes when the first boarding or driving control appears, then waits for the
 * completion panel.
 */
using BusGame.City;
using BusGame.Engine.Timing;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Game.Tests.Scenes;

public class CitySkipDriveTests
{
    [Fact]
    public void The_driver_pressing_skip_wherever_it_is_offered_cuts_the_intro_short_and_still_completes_the_level()
    {
        const int levelNo = 3;
        using var drive = CityDrive.Load(levelNo, bus: 4, cash: 200);
        var c = drive.C;
        var driver = drive.Host.World.FindFirst<CityAutoDriver>()!;
        driver.PressSkip = true;
        // NaN marks an intro not yet seen to end. Comparisons with NaN are false, so if it stayed
        // NaN the check against half the intro's length would fail too.
        double started = Clock.Time, introOver = double.NaN;

        bool done = drive.Host.StepUntil(() =>
        {
            // The intro is over when the boarding stop's door button or the driving controls come up.
            if (double.IsNaN(introOver) && (c.door_btn!.ActiveSelf || c.vorn_canvas!.ActiveSelf))
            {
                introOver = Clock.Time - started;
            }

            return c.panel[0]!.IsActiveInWorld;
        }, 600);

        Assert.True(done, $"not completed; driven {driver.Progress:0} m; log: {string.Join(" | ", drive.Host.LogSink.Messages.TakeLast(6))}");
        // The event takes the level counted from one, here 4 for index 3.
        Assert.Contains(CityEvents.Skip(levelNo + 1), AnalyticsLog.Events);
        double intro = CityLevels.All[levelNo].IntroSeconds!.Value;
        Assert.True(introOver < intro / 2, $"the intro ended {introOver:0.0} s in; unskipped it lasts {intro:0} s");
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.CurrentLevelcity(levelNo)));
        Assert.Equal(200 + CityLevels.CompletionCoins, PrefStore.GetInt(PrefKeys.TotalCash));
    }
}
