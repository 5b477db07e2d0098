using BusGame.Game.Tests.Platform;
using BusGame.Platform;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace BusGame.Desktop.Tests;

/// <summary>The real executable started on a disk with no space left: it plays, ends with status 0 and loses nothing.</summary>
public class FullDiskLaunchTests
{
    private readonly ITestOutputHelper _output;

    public FullDiskLaunchTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_level_played_on_a_full_disk_keeps_the_progress_file_and_ends_cleanly()
    {
        using var disk = SmallDisk.TryMount(out string why);
        if (disk == null)
        {
            _output.WriteLine("Skipped: " + why);
            return;
        }

        string[] level = { "--headless", "--level", "offroad:1", "--autodrive", "--data-dir", disk.Path };
        Assert.Equal(0, GameExecutable.Run(level).Code);
        string prefs = Path.Combine(disk.Path, PrefStore.FileName);
        long earned = Cash(prefs);
        Assert.True(earned > 450, $"the first run earned only {earned}");
        byte[] before = File.ReadAllBytes(prefs);
        foreach (string journal in Directory.GetFiles(disk.Path, "*-wal").Concat(Directory.GetFiles(disk.Path, "*-shm")))
        {
            File.Delete(journal); // as a closed game leaves it: the index file is what a full disk cannot make
        }

        disk.Fill();
        var (code, stdout, stderr) = GameExecutable.Run(level);
        _output.WriteLine(stdout + stderr);
        Assert.Equal(0, code);
        Assert.DoesNotContain("   at ", stdout + stderr, StringComparison.Ordinal);
        // Whether the last few bytes let SQLite open the file or not, the store says so, and only in the log.
        bool refusedAtStart = (stdout + stderr).Contains("could not be opened for writing", StringComparison.Ordinal);
        Assert.True(refusedAtStart || (stdout + stderr).Contains("Writing to the progress file", StringComparison.Ordinal), stdout + stderr);
        Assert.Empty(Directory.GetFiles(disk.Path, "*unreadable*"));
        if (refusedAtStart)
        {
            Assert.Equal(before, File.ReadAllBytes(prefs));
        }

        disk.Free();
        Assert.Equal(0, GameExecutable.Run(new[] { "--headless", "--frames", "2", "--data-dir", disk.Path }).Code);
        Assert.True(Cash(prefs) >= earned, $"{Cash(prefs)} coins kept of {earned}");
    }

    private static long Cash(string prefs)
    {
        using var db = new SqliteConnection($"Data Source={prefs};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = 'TotalCash';";
        return (long)command.ExecuteScalar()!;
    }
}
