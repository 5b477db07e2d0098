/*
 * Checks PrefStore, the static key store behind the player's progress, both in memory and on its
 * SQLite file. OpenFile connects it to a folder and reports the outcome as a status; UseMemory
 * lets go of the file, which tests do before another process or a direct connection touches it.
 * The tests cover typed reads, kills, damaged files, unusable folders and a second running copy.
 * Tests that need a real process use StoreChild, which reports its coin total line by line while
 * it writes.
 */
using BusGame.Engine.Core;
using BusGame.Platform;
using Microsoft.Data.Sqlite;

namespace BusGame.Game.Tests.Platform;

public class PrefStoreTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_are_typed_default_when_missing_or_of_the_other_type_and_survive_a_reopen(bool onFile)
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        if (onFile)
        {
            Assert.Equal(PrefStoreStatus.Opened, PrefStore.OpenFile(folder.Path));
        }

        // A fresh store: the defaults of a first launch.
        Assert.Equal(0, PrefStore.GetInt("TotalCash"));
        Assert.Equal(1, PrefStore.GetInt("global_ckg_sound", 1));
        Assert.Equal(string.Empty, PrefStore.GetString("username"));
        Assert.Equal("Player", PrefStore.GetString("AvtarName", "Player"));
        Assert.False(PrefStore.HasKey("HasLaunchedBefore"));

        PrefStore.SetInt("TotalCash", 450);
        // 450 - 500 gives -50: the store keeps negative numbers as they are, without a floor at
        // zero.
        PrefStore.SetInt("TotalCash", PrefStore.GetInt("TotalCash") - 500);
        PrefStore.SetInt("global_ckg_sound", 0);
        PrefStore.SetString("username", "Zoë «driver» 🚌");
        PrefStore.SetString("empty", string.Empty);
        PrefStore.SetInt("LastReminderID", 7);
        PrefStore.SetString("flip", "text first");
        // Writing the other type replaces the value, so "flip" holds the number 5 afterwards and
        // its text is gone.
        PrefStore.SetInt("flip", 5);
        PrefStore.DeleteKey("LastReminderID");
        // Deleting a key that does not exist must be harmless.
        PrefStore.DeleteKey("never-there");

        // The same checks run on the live store and again after a reopen, so memory and file must
        // agree on types, deleted keys and empty strings.
        void Check()
        {
            Assert.Equal(-50, PrefStore.GetInt("TotalCash"));
            Assert.Equal(0, PrefStore.GetInt("global_ckg_sound", 1));
            Assert.Equal("Zoë «driver» 🚌", PrefStore.GetString("username"));
            Assert.True(PrefStore.HasKey("empty"));
            Assert.Equal(string.Empty, PrefStore.GetString("empty", "fallback"));

            // One key, one type: the other type's read gives its default.
            Assert.Equal("fallback", PrefStore.GetString("TotalCash", "fallback"));
            Assert.Equal(9, PrefStore.GetInt("username", 9));
            Assert.Equal(5, PrefStore.GetInt("flip"));
            Assert.Equal(string.Empty, PrefStore.GetString("flip"));

            Assert.False(PrefStore.HasKey("LastReminderID"));
            Assert.Equal(3, PrefStore.GetInt("LastReminderID", 3));
            Assert.False(PrefStore.HasKey("totalcash")); // keys are case-sensitive
        }

        Check();
        if (onFile)
        {
            PrefStore.Save();
            // The folder is opened again while the store is still on it, so OpenFile has to
            // replace its own earlier connection.
            Assert.Equal(PrefStoreStatus.Opened, PrefStore.OpenFile(folder.Path));
            Check();
        }
    }

    [Fact]
    public void Every_new_world_starts_on_an_empty_store_in_memory()
    {
        using var folder = new TempFolder();
        using (new HeadlessHost())
        {
            PrefStore.OpenFile(folder.Path);
            PrefStore.SetInt("TotalCash", 1000);
            Assert.True(PrefStore.IsPersistent);
        }

        using var host = new HeadlessHost();
        // The earlier world wrote to a file; a new host must drop that connection and its values,
        // or tests would see each other's progress.
        Assert.False(PrefStore.IsPersistent);
        Assert.Null(PrefStore.StoreWarning);
        Assert.False(PrefStore.HasKey("TotalCash"));
    }

    [Fact]
    public void Writes_made_before_the_process_is_killed_are_read_back_on_the_next_start()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        PrefStore.OpenFile(folder.Path);
        PrefStore.SetInt("UserRating", 4);
        PrefStore.UseMemory(); // close the file so the child owns it, as a new launch would

        using var child = StoreChild.Start(folder.Path);
        bool choicesWritten = false;
        // Reading goes on until the child has reported at least 3000. The callback sees the lines
        // on the way, and |= keeps the flag set once "choices" has passed.
        int lastReportedCash = child.ReadCashUntil(3000, line => choicesWritten |= line == "choices");

        child.Process.Kill(); // SIGKILL: no exit handlers, no flush
        // Kill returns before the process is gone, and until then it may still hold the database.
        child.Process.WaitForExit();
        // Lines still in the pipe were written after their writes had committed.
        lastReportedCash = Math.Max(lastReportedCash, child.ReadCashToEnd());
        Assert.True(choicesWritten, "the child never wrote its choices");
        // With the journal file still there, the reopen has to recover writes that were not yet
        // moved into the main file; without it the test would prove less.
        Assert.True(File.Exists(folder.File(PrefStore.FileName + "-wal")), "the writes should still sit in the journal");

        Assert.Equal(PrefStoreStatus.Opened, PrefStore.OpenFile(folder.Path));
        Assert.Equal("Ünal the driver", PrefStore.GetString("username"));
        Assert.Equal(3, PrefStore.GetInt("CurrentPlayer"));
        Assert.Equal(1, PrefStore.GetInt("CurrentLeveloffroad4"));
        // The parent set UserRating before the child started, so its absence shows that the
        // child's delete survived the kill too.
        Assert.False(PrefStore.HasKey("UserRating"));
        // Every write the child reported was complete; one more may have finished before the kill landed.
        int cash = PrefStore.GetInt("TotalCash");
        // The total grows by 10 with each write. If 3000 was the last report, 3000 and 3010 are
        // both right: a lower value means a lost write, a higher one a wrong count.
        Assert.InRange(cash, lastReportedCash, lastReportedCash + 10);
    }

    /// <summary>
    /// Each name selects a branch of the switch below; "folder" is handled by the default branch,
    /// which puts a directory where the database belongs.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new() { "garbage", "truncated", "folder" };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_database_is_kept_aside_and_the_game_starts_empty(string damage)
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        string path = folder.File(PrefStore.FileName);
        switch (damage)
        {
            case "garbage":
                File.WriteAllText(path, "this is the player's old save, but not a database at all ......................................................");
                break;
            case "truncated":
                PrefStore.OpenFile(folder.Path);
                // 400 values of 200 characters spread the data over many database pages, so that
                // cutting the file in half removes pages that are needed.
                for (int i = 0; i < 400; i++)
                {
                    PrefStore.SetString("key" + i, new string('x', 200));
                }

                // Saving and then leaving the file puts the data in the main file and ends the
                // connection before the file is cut.
                PrefStore.Save();
                PrefStore.UseMemory();
                using (var stream = new FileStream(path, FileMode.Open))
                {
                    stream.SetLength(stream.Length / 2);
                }

                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }

        // The bytes are taken after the damage and before the open, to prove that the kept copy is
        // exactly what the player had. A folder has no bytes to compare.
        byte[] before = damage == "folder" ? Array.Empty<byte>() : File.ReadAllBytes(path);

        Assert.Equal(PrefStoreStatus.StartedAfterUnreadableFile, PrefStore.OpenFile(folder.Path));

        Assert.Equal(0, PrefStore.Count);
        // The store is empty but not in memory: a new database took the place of the damaged one.
        Assert.True(PrefStore.IsPersistent);
        // IsType also fails on null, so a missing path is caught here before it is used.
        string kept = Assert.IsType<string>(PrefStore.KeptAsidePath);
        Assert.True(host.LogSink.Contains(kept), "the log names the kept file");
        if (damage != "folder")
        {
            Assert.Equal(before, File.ReadAllBytes(kept));
        }

        // The new store works and keeps what is written.
        PrefStore.SetInt("TotalCash", 10);
        // Opened, rather than the unreadable status, shows that the replacement is a sound
        // database and is not moved aside in turn.
        Assert.Equal(PrefStoreStatus.Opened, PrefStore.OpenFile(folder.Path));
        Assert.Equal(10, PrefStore.GetInt("TotalCash"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_keeps_progress_in_memory_and_says_so()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        File.WriteAllText(folder.File("not-a-folder"), "x");
        // A path below a regular file cannot be created by any user, whereas removed permissions
        // would not stop root.
        string unwritable = Path.Combine(folder.File("not-a-folder"), "busgame");

        Assert.Equal(PrefStoreStatus.InMemoryOnly, PrefStore.OpenFile(unwritable));

        Assert.False(PrefStore.IsPersistent);
        Assert.Equal(PrefStore.NotKeptWarning, PrefStore.StoreWarning);
        // The error must name the folder and appear once; play then goes on in memory.
        Assert.Single(host.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(unwritable, StringComparison.Ordinal));
        PrefStore.SetInt("TotalCash", 20);
        Assert.Equal(20, PrefStore.GetInt("TotalCash"));
    }

    [Fact]
    public void A_data_folder_path_too_long_for_the_database_or_the_system_moves_nothing_and_claims_nothing()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        // Long enough for SQLite to refuse it while the file system takes it, and then too long for both.
        foreach (int depth in new[] { 3, 20 })
        {
            // Each folder name has 230 characters, within the usual limit of 255 for one name.
            // Three of them give about 690 characters, past SQLite's usual limit of 512; twenty
            // give about 4,600, past the 4,096 that Linux allows.
            string tooLong = Path.Combine(folder.Path, string.Join('/', Enumerable.Repeat(new string('d', 230), depth)));

            Assert.Equal(PrefStoreStatus.InMemoryOnly, PrefStore.OpenFile(tooLong));

            // A path that cannot be opened is not a damaged database, so nothing may be moved
            // aside and the log may not say that it was.
            Assert.Null(PrefStore.KeptAsidePath);
            Assert.DoesNotContain(host.LogSink.Messages, m => m.Contains("Kept", StringComparison.Ordinal) || m.Contains("moved aside", StringComparison.Ordinal));
            Assert.NotNull(PrefStore.StoreWarning);
            PrefStore.SetInt("TotalCash", 10);
            Assert.Equal(10, PrefStore.GetInt("TotalCash"));
        }
    }

    [Fact]
    public void Values_of_a_type_the_game_never_writes_are_ignored_and_left_in_the_file_and_huge_integers_are_clamped()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        PrefStore.OpenFile(folder.Path);
        PrefStore.SetInt("TotalCash", 30);
        PrefStore.UseMemory();
        // Pooling is off so that disposing the connection really closes the file before the store
        // opens it again.
        using (var db = new SqliteConnection($"Data Source={folder.File(PrefStore.FileName)};Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            // 1.5 is neither an integer nor text, so it is ignored. The two integers lie outside
            // the range of int and read as 2147483647 and -2147483648.
            command.CommandText = "INSERT INTO prefs VALUES ('speed', 1.5), ('huge', 99999999999), ('deep', -99999999999);";
            command.ExecuteNonQuery();
        }

        Assert.Equal(PrefStoreStatus.Opened, PrefStore.OpenFile(folder.Path));
        Assert.Equal(30, PrefStore.GetInt("TotalCash"));
        Assert.False(PrefStore.HasKey("speed"));
        Assert.Equal(int.MaxValue, PrefStore.GetInt("huge"));
        Assert.Equal(int.MinValue, PrefStore.GetInt("deep"));
        // The count is 1 because clamped integers are still usable values; "speed" is the one that
        // is skipped.
        Assert.True(host.LogSink.Contains("Ignored 1 value(s)"));
        PrefStore.UseMemory();
        using (var db = new SqliteConnection($"Data Source={folder.File(PrefStore.FileName)};Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = "SELECT value FROM prefs WHERE key = 'huge';";
            Assert.Equal(99999999999L, command.ExecuteScalar()); // reading never rewrites it
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_and_no_coin_of_the_first_is_lost()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        // The first child holds the folder's lock from here until it is killed, so both attempts
        // below meet a live owner.
        using var first = StoreChild.Start(folder.Path);
        int reported = first.ReadCashUntil(500);

        // The game itself would be refused the same way while the first copy runs.
        Assert.Null(DataFolderLock.TryAcquire(folder.Path, out string refusal));
        Assert.Contains(folder.Path, refusal, StringComparison.Ordinal);

        using var second = StoreChild.Start(folder.Path);
        // The second copy has to stop by itself; the time limit turns a hang into a failure.
        Assert.True(second.Process.WaitForExit(30_000), "the second copy did not stop");
        Assert.Equal(4, second.Process.ExitCode);
        // The child prints the very text that TryAcquire returned in this process, and nothing
        // else.
        Assert.Equal(new[] { refusal }, second.ErrorLines());
        Assert.Equal(0, second.ReadCashToEnd());

        // Another 500 coins after the refusal show that the first copy was not disturbed and goes
        // on writing.
        int more = first.ReadCashUntil(reported + 500);
        first.Process.Kill();
        first.Process.WaitForExit();
        more = Math.Max(more, first.ReadCashToEnd());

        // The lock went with the killed process: no stale lock keeps the next launch out.
        using (var next = DataFolderLock.TryAcquire(folder.Path, out _))
        {
            Assert.NotNull(next);
            Assert.Equal(PrefStoreStatus.Opened, PrefStore.OpenFile(folder.Path));
            // As in the kill test, one write of 10 may have been committed without being reported.
            Assert.InRange(PrefStore.GetInt("TotalCash"), more, more + 10);
        }
    }
}
