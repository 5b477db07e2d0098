/*
 * Runs the saved progress, settings, analytics and log against a small mounted disk that is filled
 * and freed on demand. Each test writes while there is room, fills the disk, checks that the game
 * goes on from memory with a warning, then frees space and steps past the retry interval so the
 * store can write again. Reopening the file afterwards shows what truly reached the disk. Where no
 * such disk can be mounted, a test writes the reason to its output and returns, which counts as a
 * pass.
 */
using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.State;
using Xunit.Abstractions;

namespace BusGame.Game.Tests.Platform;

/// <summary>The store, the analytics and the log on a disk that really is full.</summary>
public class FullDiskTests
{
    private readonly ITestOutputHelper _output;

    public FullDiskTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_start_on_a_full_disk_keeps_every_file_and_the_progress_and_writes_back_once_space_is_freed()
    {
        using var disk = SmallDisk.TryMount(out string why);
        if (disk == null)
        {
            _output.WriteLine("Skipped: " + why);
            return;
        }

        // A first session with room to spare leaves real files behind for the second one to find;
        // its host is gone before the disk fills.
        using (new HeadlessHost())
        {
            PrefStore.OpenFile(disk.Path);
            CoinBalance.Add(5000);
            PrefStore.SetInt("CurrentLeveloffroad2", 1);
            AnalyticsLog.OpenFile(disk.Path);
            AnalyticsLog.logEvent("menu_play");
            AnalyticsLog.Flush();
        }

        using var host = new HeadlessHost();
        // The list of files and the exact bytes are taken before the disk is filled, as the state
        // that must survive.
        string[] files = Directory.GetFiles(disk.Path).Order().ToArray();
        byte[] prefs = File.ReadAllBytes(System.IO.Path.Combine(disk.Path, PrefStore.FileName));
        disk.Fill();

        // No half-written settings file that would be complained about at every later launch.
        Assert.Equal("com.studio.busgame", GameSettings.Load(disk.Path).AppIdentifier);
        // Called before the folder is listed, so that a settings write still under way is not
        // overlooked.
        GameSettings.FinishWrites();
        Assert.Empty(Directory.GetFiles(disk.Path, GameSettings.FileName + "*"));

        Assert.Equal(PrefStoreStatus.InMemoryOnly, PrefStore.OpenFile(disk.Path));
        Assert.False(AnalyticsLog.OpenFile(disk.Path));
        // The saved values are still read from the file although it cannot be written: being in
        // memory only does not mean starting from nothing.
        Assert.Equal((5000, 1), (CoinBalance.Current, PrefStore.GetInt("CurrentLeveloffroad2")));
        Assert.Equal(PrefStore.RetryingWarning, PrefStore.StoreWarning);
        // A full disk must not be taken for a damaged file and the store set aside under another
        // name.
        Assert.Empty(Directory.GetFiles(disk.Path, "*unreadable*"));
        Assert.Equal(prefs, File.ReadAllBytes(System.IO.Path.Combine(disk.Path, PrefStore.FileName)));
        foreach (string file in files)
        {
            Assert.True(File.Exists(file), $"{file} is gone");
        }

        CoinBalance.Add(450);
        host.StepSeconds(PrefStore.RetrySeconds + 0.5);
        // One retry has come due while the disk is still full, so the warning has to stay.
        Assert.NotNull(PrefStore.StoreWarning);

        disk.Free();
        host.StepSeconds(PrefStore.RetrySeconds + 0.5);
        Assert.Null(PrefStore.StoreWarning);
        // Lets go of the file first, so that the balance below is read back from disk: 5000 saved
        // earlier plus the 450 earned while it was full.
        PrefStore.UseMemory();
        Assert.Equal(PrefStoreStatus.Opened, PrefStore.OpenFile(disk.Path));
        Assert.Equal(5450, CoinBalance.Current);
        PrefStore.UseMemory();
    }

    [Fact]
    public void A_disk_that_fills_mid_run_loses_no_coin_and_the_log_never_throws()
    {
        using var disk = SmallDisk.TryMount(out string why);
        if (disk == null)
        {
            _output.WriteLine("Skipped: " + why);
            return;
        }

        using var host = new HeadlessHost();
        var logFile = TextLogSink.ToFile(System.IO.Path.Combine(disk.Path, "busgame.log"));
        Log.AddSink(logFile);
        try
        {
            PrefStore.OpenFile(disk.Path);
            disk.Fill();
            // Stops at the first warning; the limit of 200 rounds, about 600,000 characters, keeps
            // the loop finite if the disk never refuses.
            for (int i = 0; i < 200 && PrefStore.StoreWarning == null; i++)
            {
                CoinBalance.Add(10);
                PrefStore.SetString("filler" + i, new string('x', 3000)); // the journal grows until the disk refuses
            }

            Assert.Equal(PrefStore.RetryingWarning, PrefStore.StoreWarning);
            // Earned after the store has begun to fail, so this coin reaches the disk only if the
            // retry writes the current state.
            CoinBalance.Add(10);
            int earned = CoinBalance.Current;
            Log.Info(new string('y', 100_000)); // a line the full disk cannot take

            disk.Free();
            host.StepSeconds(PrefStore.RetrySeconds + 0.5);
            Assert.Null(PrefStore.StoreWarning);
            PrefStore.UseMemory();
            Assert.Equal(PrefStoreStatus.Opened, PrefStore.OpenFile(disk.Path));
            Assert.Equal(earned, CoinBalance.Current);
            PrefStore.UseMemory();

            // Filled again so that the log still has a line it cannot write when it is disposed
            // below.
            disk.Fill();
            Log.Info(new string('z', 100_000));
        }
        finally
        {
            // Removed before it is disposed, so no later message is sent to a closed sink; the
            // finally block does this even when an assertion fails.
            Log.RemoveSink(logFile);
            logFile.Dispose(); // must not throw on the full disk
        }
    }
}
