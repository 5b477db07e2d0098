/*
 * Checks that the daily reward pays once per calendar day, across restarts and when the preference
 * file cannot be opened. Each HeadlessHost block stands for one run of the game; runs share the
 * temporary folder, so only what PrefStore wrote there carries over.
 */
using BusGame.Engine.Core;
using BusGame.Game.Tests.Platform;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Game.Tests.Menus;

public class DailyRewardTests
{
    [Fact]
    public void Todays_reward_is_paid_once_a_day_and_the_claim_survives_a_restart()
    {
        using var folder = new TempFolder();
        // A Wednesday has index 2, so the week is counted from Monday as 0.
        var wednesday = new DateTime(2026, 12, 23, 9, 0, 0);
        using (var host = new HeadlessHost())
        {
            PrefStore.OpenFile(folder.Path);
            DeviceClock.Set(wednesday);
            PrefStore.SetInt(PrefKeys.TotalCash, 40);
            var panel = new SceneObject("daily").AddComponent<DailyRewardPanel>();
            Assert.Equal(2, DailyRewardPanel.TodayIndex);

            // Claiming twice must pay once: 40 plus 200 gives the 240 expected after the relaunch.
            panel.claim();
            panel.claim();
            Assert.Equal(40 + DailyRewardPanel.Rewards[2], PrefStore.GetInt(PrefKeys.TotalCash));
        }

        using (var relaunch = new HeadlessHost())
        {
            PrefStore.OpenFile(folder.Path);
            DeviceClock.Set(wednesday.AddHours(5));
            var panel = new SceneObject("daily").AddComponent<DailyRewardPanel>();
            panel.claim();
            Assert.Equal(240, PrefStore.GetInt(PrefKeys.TotalCash));

            // The next day makes the panel pay again, now from index 3.
            DeviceClock.Set(wednesday.AddDays(1));
            panel.claim();
            Assert.Equal(240 + DailyRewardPanel.Rewards[3], PrefStore.GetInt(PrefKeys.TotalCash));
        }
    }

    [Fact]
    public void A_claim_made_is_not_offered_again_while_the_store_cannot_write()
    {
        using var folder = new TempFolder();
        var wednesday = new DateTime(2026, 12, 23, 9, 0, 0);
        using (new HeadlessHost())
        {
            PrefStore.OpenFile(folder.Path);
            DeviceClock.Set(wednesday);
            new SceneObject("daily").AddComponent<DailyRewardPanel>().claim();
        }

        using var full = new HeadlessHost();
        // Only the open operation fails, which leaves the store running in memory.
        DatabaseFile.FaultForTests = op => op == "open" ? new Microsoft.Data.Sqlite.SqliteException("database or disk is full", 13) : null;
        try
        {
            Assert.Equal(PrefStoreStatus.InMemoryOnly, PrefStore.OpenFile(folder.Path));
            DeviceClock.Set(wednesday.AddHours(2));
            // The balance is read after the failed open, so the check concerns the claim alone.
            int coins = PrefStore.GetInt(PrefKeys.TotalCash);
            new SceneObject("daily").AddComponent<DailyRewardPanel>().claim();
            Assert.Equal(coins, PrefStore.GetInt(PrefKeys.TotalCash));
        }
        finally
        {
            // The hook is static and would make later tests fail to open their stores if it stayed
            // set.
            DatabaseFile.FaultForTests = null;
        }
    }
}
