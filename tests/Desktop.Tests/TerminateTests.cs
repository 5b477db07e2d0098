using System.Diagnostics;
using BusGame.Platform;
using Microsoft.Data.Sqlite;

namespace BusGame.Desktop.Tests;

/// <summary>SIGTERM (a logout, a shutdown, a plain kill) ends the game as a normal exit: nothing is left only in a journal.</summary>
public class TerminateTests
{
    private const int SigTerm = 15;

    [Fact]
    public async Task A_terminated_game_quits_normally_and_leaves_all_progress_in_prefs_db()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var dir = Directory.CreateTempSubdirectory("busgame-term");
        string prefs = Path.Combine(dir.FullName, PrefStore.FileName);
        var psi = new ProcessStartInfo(GameExecutable.Path()) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "--headless", "--frames", "2000000000", "--data-dir", dir.FullName })
        {
            psi.ArgumentList.Add(a);
        }

        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(SpinWait.SpinUntil(() => File.Exists(prefs + "-wal") && File.Exists(Path.Combine(dir.FullName, AnalyticsLog.FileName)), 30_000), "the game never opened its store");

            // Past the start-up chain's scene changes (each folds the journal in), the menu waits for the player.
            Thread.Sleep(1500);

            // Progress committed while the game runs sits in the journal, as the game's own writes would.
            using (var db = new SqliteConnection($"Data Source={prefs};Pooling=False;Default Timeout=5"))
            {
                db.Open();
                using var write = db.CreateCommand();
                write.CommandText = "INSERT INTO prefs (key, value) VALUES ('TotalCash', 1234);";
                write.ExecuteNonQuery();
            }

            Assert.True(new FileInfo(prefs + "-wal").Length > 0);
            Assert.Equal(0, Kill(game.Id, SigTerm));

            Assert.True(game.WaitForExit(30_000), "the game did not quit on SIGTERM");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
            }
        }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await errors}");
        Assert.Equal(0, new FileInfo(prefs + "-wal").Length);
        using var alone = new SqliteConnection($"Data Source={new Uri(prefs).AbsoluteUri}?immutable=1;Pooling=False");
        alone.Open();
        using var read = alone.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = 'TotalCash';";
        Assert.Equal(1234L, read.ExecuteScalar());
        await output;
        dir.Delete(true);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
