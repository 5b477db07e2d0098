/*
 * Checks how a finished drive is turned into up to three stars, for time, for knocks and hard
 * stops, and for stopping accuracy, and how each is explained.
 */
using BusGame.Driving;

namespace BusGame.Game.Tests.Driving;

public class StarRulesTests
{
    /// <summary>
    /// The limits are inclusive: on par, 1 knock, 2 hard stops and 1.5 off the mark still give
    /// three stars, while 181 against 180 s, 2 knocks, 3 hard stops or 1.6 each cost one.
    /// </summary>
    [Theory]
    [InlineData("a clean drive under par", 170, 180, 0, 0, 0.4f, 3)]
    [InlineData("exactly on par", 180, 180, 1, 2, 1.5f, 3)]
    [InlineData("a second over par", 181, 180, 0, 0, 0.4f, 2)]
    [InlineData("two knocks", 170, 180, 2, 0, 0.4f, 2)]
    [InlineData("three hard stops", 170, 180, 0, 3, 0.4f, 2)]
    [InlineData("doors past the mark", 170, 180, 0, 0, 1.6f, 2)]
    [InlineData("no stop measured", 170, 180, 0, 0, -1f, 2)]
    [InlineData("a level without a par never earns the time star", 10, 0, 0, 0, 0f, 2)]
    [InlineData("everything wrong", 400, 180, 5, 9, 6f, 0)]
    public void Each_star_has_its_own_rule(string drive, double seconds, double par, int collisions, int hardBrakes, float offset, int stars)
    {
        var record = new DriveRecord(seconds, par, collisions, hardBrakes, offset);
        var score = StarRules.Score(record);
        Assert.True(stars == score.Stars, $"{drive}: {score}");
    }

    [Fact]
    public void The_panel_says_what_earned_or_missed_each_star()
    {
        // 125 s reads as 2:05 and misses the par of 120; three knocks miss the second star; 0.8 is
        // within the mark.
        var record = new DriveRecord(125, 120, 3, 0, 0.8f);
        var score = StarRules.Score(record);
        Assert.Equal("Over par: 2:05 (par 2:00)", StarRules.Reason(score, record, 0));
        Assert.Equal("3 knocks, 0 hard stops", StarRules.Reason(score, record, 1));
        Assert.Equal("Doors on the mark", StarRules.Reason(score, record, 2));
    }
}
