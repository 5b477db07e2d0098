/*
 * Plays off-road levels from loading to the complete panel with the automatic driver, then checks
 * saved progress and cash against what was collected on the way. The nested classes only pass
 * zero-based level indices to the shared Play. Play lists the pickups before the first step, runs
 * until the panel shows or the budget ends, and then counts which pickups were used up.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Offroad;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Game.Tests.Scenes;

// A level takes seconds to play headless: each pair of levels is a test class of its own, so they play side by side.
public class OffroadLevelsPlayTests
{
    public class Levels1And2
    {
        [Theory]
        [InlineData(0)]
        [InlineData(1)]
        public void The_driver_plays_the_level_from_its_cutscene_to_the_complete_panel(int levelNo) => Play(levelNo);
    }

    public class Levels3And4
    {
        [Theory]
        [InlineData(2)]
        [InlineData(3)]
        public void The_driver_plays_the_level_from_its_cutscene_to_the_complete_panel(int levelNo) => Play(levelNo);
    }

    public class Levels5And6
    {
        [Theory]
        [InlineData(4)]
        [InlineData(5)]
        public void The_driver_plays_the_level_from_its_cutscene_to_the_complete_panel(int levelNo) => Play(levelNo);
    }

    public class Levels7And8
    {
        [Theory]
        [InlineData(6)]
        [InlineData(7)]
        public void The_driver_plays_the_level_from_its_cutscene_to_the_complete_panel(int levelNo) => Play(levelNo);
    }

    public class Levels9And10
    {
        [Theory]
        [InlineData(8)]
        [InlineData(9)]
        public void The_driver_plays_the_level_from_its_cutscene_to_the_complete_panel(int levelNo) => Play(levelNo);
    }

    private static void Play(int levelNo)
    {
        // The remainder spreads the buses over the levels: index 7 is driven with bus 2, and each
        // of buses 0 to 4 gets two levels. The starting cash is the base of the final sum.
        using var drive = OffroadDrive.Load(levelNo, bus: levelNo % 5, cash: 1000);
        double started = Clock.Time;
        var c = drive.C;
        var level = c.level[levelNo]!;
        // ToList fixes the set now; a lazy query would run after the drive, over whatever children
        // were left.
        var coins = level.Children.Where(o => o.CompareTag("coin_checkpoint")).ToList();
        var gifts = level.GetComponentsInChildrenList<CheckpointsN>();
        var tickets = level.Children.Where(o => o.CompareTag("ticket")).ToList();
        var driver = drive.Host.World.FindFirst<AutoDriver>()!;

        bool done = drive.Host.StepUntil(() => c.complete_panel!.IsActiveInWorld, 420);

        Assert.True(done, $"level {levelNo + 1} not completed; driven {driver.Progress:0} m; log: {string.Join(" | ", drive.Host.LogSink.Messages.TakeLast(6))}");
        // A lower bound, so a panel that opens without a real drive fails too.
        Assert.True(Clock.Time - started > 60, $"level {levelNo + 1} took only {Clock.Time - started:0} s");
        Assert.Equal(1, PrefStore.GetInt(PrefKeys.CurrentLeveloffroad(levelNo)));
        // Each kind is used up differently: a coin is switched off, a gift's inner object is
        // switched off, a ticket is destroyed. A null Gift does not count as passed.
        int coinsPassed = coins.Count(o => !o.ActiveSelf);
        int giftsPassed = gifts.Count(g => g.Gift is { ActiveSelf: false });
        int ticketsPassed = tickets.Count(t => t.IsDestroyed);
        Assert.Equal((coins.Count, gifts.Count, tickets.Count), (coinsPassed, giftsPassed, ticketsPassed));
        // With 3 coins, 2 gifts and 1 ticket this is 1000 + 30 + 20 + 20 + 450 = 1520.
        Assert.Equal(1000 + (10 * coinsPassed) + (10 * giftsPassed) + (20 * ticketsPassed) + 450, PrefStore.GetInt(PrefKeys.TotalCash));
    }
}
