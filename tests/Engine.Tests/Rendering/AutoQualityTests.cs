/*
 * Feeds made-up frame times to AutoQuality and checks the level it settles on, with Levels
 * recording it after each stretch of equal frames.
 */
using BusGame.Engine.Rendering;

namespace BusGame.Engine.Tests.Rendering;

public class AutoQualityTests
{
    /// <summary>
    /// A second here means WindowFrames calls of Feed, whatever the frame time. The level carries
    /// over from one stretch to the next.
    /// </summary>
    private static int[] Levels(AutoQuality auto, params (double Ms, int Seconds)[] stretches)
    {
        var levels = new List<int>();
        foreach (var (ms, seconds) in stretches)
        {
            for (int i = 0; i < seconds * AutoQuality.WindowFrames; i++)
            {
                auto.Feed(ms);
            }

            levels.Add(auto.Level);
        }

        return levels.ToArray();
    }

    [Fact]
    public void Slow_seconds_step_down_to_low_and_only_a_run_of_fast_ones_steps_back_up()
    {
        var auto = new AutoQuality();
        // 30 ms frames: down a level a second until low; 20 ms (neither slow nor fast) holds; a run of fast ones rises.
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 1, 2 }, Levels(auto, (30, 1), (30, 1), (30, 3), (20, 10), (10, AutoQuality.FastWindowsToRise - 1), (10, 1), (10, AutoQuality.FastWindowsToRise)));
    }

    [Fact]
    public void A_few_hitches_in_a_second_do_not_move_the_level()
    {
        var auto = new AutoQuality();
        for (int i = 0; i < AutoQuality.WindowFrames * 3; i++)
        {
            // One frame in ten at 200 ms lifts the mean to 34.4 ms, slower than the 30 ms that
            // lowers the level above, so judging by the mean would fail here.
            Assert.False(auto.Feed(i % 10 == 0 ? 200 : 16));
        }

        Assert.Equal(RenderQuality.High, auto.Level);
        Assert.False(auto.Feed(double.NaN));
    }
}
