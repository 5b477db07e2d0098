/*
 * Drives the preference store and the analytics log through opens that fail, writes that fail, a
 * journal that belongs to another database, and a scene change followed by an exit, all on real
 * SQLite files in temporary folders. A test records progress through PrefStore or CoinBalance,
 * brings about its trouble, then compares what the game reads with what a separate connection or a
 * copy of the files shows on disk. PrefStore.UseMemory comes before a reopening or a byte
 * comparison, so that the store is off the file by then. Retries run only as the host is stepped,
 * which lets a test look at the state before and after one.
 */
using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.Services;
using BusGame.State;
using Microsoft.Data.Sqlite;

namespace BusGame.Game.Tests.Platform;

/// <summary>What the store does when the disk, the permissions or a lock get in its way, and what it leaves on disk at exit.</summary>
public class StoreFailureTests
{
    /// <summary>
    /// Both builders are empty; the second scene is there so that a test can cause a scene change.
    /// </summary>
    private static readonly SceneRegistry TwoScenes = new SceneRegistry().Add("first", 0, _ => { }).Add("second", 1, _ => { });

    // Failures that say nothing about the file itself (0 stands for a permission error of the file system).
    public static TheoryData<int, string> DiskFailures => new()
    {
        { 10, "disk I/O error" },
        { 13, "database or disk is full" },
        { 8, "attempt to write a readonly database" },
        { 5, "database is locked" },
        { 14, "unable to open database file" },
        { 0, "Access to the path is denied." },
    };

    /// <summary>
    /// Runs once per row of DiskFailures: a file with 5000 coins meets a failing open, 450 coins
    /// are earned meanwhile, one retry fails and the next succeeds. The reopened file must then
    /// hold 5000 + 450 = 5450.
    /// </summary>
    [Theory]
    [MemberData(nameof(DiskFailures))]
    public void A_start_that_cannot_write_keeps_the_file_plays_on_its_progress_and_writes_it_back_once_it_can(int code, string message)
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(TwoScenes).Load("first");
        PrefStore.OpenFile(folder.Path);
        PrefStore.SetInt("TotalCash", 5000);
        PrefStore.SetString("username", "Ana");
        // Takes the store off the file first, so the bytes and the file list read next are a
        // settled baseline for the comparisons below.
        PrefStore.UseMemory();
        string path = folder.File(PrefStore.FileName);
        byte[] before = File.ReadAllBytes(path);
        // Sorted because GetFiles promises no order. Comparing the whole list also catches an
        // extra file, such as a copy set aside.
        string[] files = Directory.GetFiles(folder.Path).Order().ToArray();

        bool failing = true;
        Exception Failure() => code == 0 ? new UnauthorizedAccessException(message) : new SqliteException(message, code);
        // The lambda captures the failing variable, so setting it to false later lifts the fault
        // without replacing the hook. Returning null lets the operation go ahead, as does any
        // operation other than "open".
        DatabaseFile.FaultForTests = op => failing && op == "open" ? Failure() : null;
        try
        {
            Assert.Equal(PrefStoreStatus.InMemoryOnly, PrefStore.OpenFile(folder.Path));

            // The file stays where it is, as it was, and the game plays on what it holds.
            Assert.Equal(files, Directory.GetFiles(folder.Path).Order().ToArray());
            Assert.Equal(before, File.ReadAllBytes(path));
            Assert.Null(PrefStore.KeptAsidePath);
            Assert.Equal((5000, "Ana"), (PrefStore.GetInt("TotalCash"), PrefStore.GetString("username")));
            Assert.Equal(PrefStore.RetryingWarning, PrefStore.StoreWarning);
            Assert.True(host.LogSink.Contains(message));

            CoinBalance.Add(450);
            // Waits half a second past the retry interval, so a retry falls due while the fault
            // still holds; it must leave both the file and the in-memory state as they are.
            host.StepSeconds(PrefStore.RetrySeconds + 0.5);
            Assert.False(PrefStore.IsPersistent);
            Assert.Equal(before, File.ReadAllBytes(path));

            failing = false;
            // The same wait with the fault lifted: this retry must reattach the file, clear the
            // warning and leave nothing unsaved.
            host.StepSeconds(PrefStore.RetrySeconds + 0.5);
            Assert.True(PrefStore.IsPersistent);
            Assert.Null(PrefStore.StoreWarning);
            Assert.Equal(0, PrefStore.UnsavedCount);
        }
        finally
        {
            // Cleared even when an assertion throws, because the hook is static and outlives this
            // method.
            DatabaseFile.FaultForTests = null;
        }

        // Leaving the file and opening it again shows that the 5450 coins were written to disk and
        // not just held in memory.
        PrefStore.UseMemory();
        Assert.Equal(PrefStoreStatus.Opened, PrefStore.OpenFile(folder.Path));
        Assert.Equal((5450, "Ana"), (PrefStore.GetInt("TotalCash"), PrefStore.GetString("username")));
    }

    /// <summary>
    /// Follows one balance through a blocked write: 540 is stored, 30 and then 10 are added while
    /// writes fail, so the game shows 570 and then 580 while the file stays at 540 until a retry.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_that_fails_mid_run_shows_the_strip_at_once_and_the_retry_writes_what_waited(bool realLock)
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(TwoScenes).Load("first");
        PrefStore.OpenFile(folder.Path);
        PrefStore.ShowWarningsWith(GameServices.ShowStoreWarning);
        CoinBalance.Add(540);
        Assert.Null(Strip(host));

        // Either a disk that refuses writes, or another program holding the file's write lock.
        using var other = new SqliteConnection($"Data Source={folder.File(PrefStore.FileName)};Pooling=False;Default Timeout=1");
        // Opened in both cases, since StoredCash reads through this connection even when it holds
        // no lock. With pooling off, disposing it really closes the file.
        other.Open();
        SqliteTransaction? held = null;
        if (realLock)
        {
            // A non-deferred transaction takes SQLite's write lock at once. A deferred one would
            // hold no lock until its first write, and the store's own write would get through.
            held = other.BeginTransaction(System.Data.IsolationLevel.Serializable, deferred: false);
        }
        else
        {
            // Only "write" operations fail here; the file has already been opened normally.
            DatabaseFile.FaultForTests = op => op == "write" ? new SqliteException("database or disk is full", 13) : null;
        }

        try
        {
            CoinBalance.Add(30);
            Assert.Equal(PrefStore.RetryingWarning, Strip(host)); // this very frame, before anything else runs
            Assert.Equal(570, CoinBalance.Current);

            host.StepSeconds(1);
            CoinBalance.Add(10);
            Assert.Equal(PrefStore.RetryingWarning, Strip(host));
            // Two additions are waiting but the count is 1, as both change the same TotalCash
            // entry.
            Assert.Equal(1, PrefStore.UnsavedCount);
        }
        finally
        {
            // Disposing the uncommitted transaction rolls it back and releases the lock; in the
            // injected case it is null and only the hook needs clearing.
            held?.Dispose();
            DatabaseFile.FaultForTests = null;
        }

        // Read before the host is stepped again, so the file must still hold the 540 from before
        // the trouble.
        Assert.Equal(540L, StoredCash(other));
        host.StepSeconds(PrefStore.RetrySeconds + 0.5);
        Assert.Null(Strip(host));
        Assert.Null(PrefStore.StoreWarning);
        Assert.Equal(580L, StoredCash(other));
    }

    /// <summary>
    /// Saves 700 coins and one event, puts another database's journal beside both files, and
    /// reopens them. The journal must be moved away unchanged, and neither database may take
    /// anything from it.
    /// </summary>
    [Fact]
    public void A_journal_from_another_database_is_kept_aside_and_the_progress_and_analytics_stay_as_they_were()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        PrefStore.OpenFile(folder.Path);
        CoinBalance.Add(700);
        PrefStore.UseMemory();
        Assert.True(AnalyticsLog.OpenFile(folder.Path));
        AnalyticsLog.logEvent("menu_play");
        AnalyticsLog.Flush();
        using (new HeadlessHost())
        {
            // a new world closes the analytics file
        }

        byte[] journal = ForeignJournal(folder);
        foreach (string name in new[] { PrefStore.FileName, AnalyticsLog.FileName })
        {
            // SQLite looks for a write-ahead journal under the database's name plus "-wal", so
            // here the foreign one passes for each file's own.
            File.WriteAllBytes(folder.File(name + "-wal"), journal);
        }

        Assert.Equal(PrefStoreStatus.Opened, PrefStore.OpenFile(folder.Path));
        Assert.Equal(700, CoinBalance.Current);
        // IsType fails on null, so this checks that a path was reported as well as fetching it.
        string kept = Assert.IsType<string>(PrefStore.ForeignJournalPath);
        Assert.Equal(journal, File.ReadAllBytes(kept));
        Assert.True(host.LogSink.Contains(kept));
        Assert.True(AnalyticsLog.OpenFile(folder.Path));
        // Lets go of both files before they are inspected: UseMemory for the store, and the new
        // host below for the analytics.
        PrefStore.UseMemory();
        using (new HeadlessHost())
        {
        }

        // One journal kept aside for each of the two databases.
        Assert.Equal(2, Directory.GetFiles(folder.Path, "*.foreign-journal-*.db-wal").Length);
        foreach (string name in new[] { PrefStore.FileName, AnalyticsLog.FileName })
        {
            using var db = new SqliteConnection($"Data Source={folder.File(name)};Pooling=False");
            db.Open();
            // Had SQLite replayed the journal, its table would be listed in the schema. The
            // expected value is 0L because SQLite integers arrive as long.
            Assert.Equal(0L, Scalar(db, "SELECT count(*) FROM sqlite_schema WHERE name = 'foreign_things';"));
        }

        var printed = new StringWriter();
        AnalyticsLog.PrintCounts(folder.Path, printed);
        Assert.Contains("menu_play", printed.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies just the main database files, without their "-wal" journals, so anything still
    /// waiting in a journal would be missing from the copy. This is done once after a scene change
    /// and once after quitting.
    /// </summary>
    [Fact]
    public void A_scene_change_and_a_normal_exit_leave_all_progress_and_analytics_in_the_database_files_alone()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(TwoScenes).Load("first");
        PrefStore.OpenFile(folder.Path);
        AnalyticsLog.OpenFile(folder.Path);
        AnalyticsLog.Attach(host.World);
        PrefStore.SetString("username", "Bo");
        CoinBalance.Add(450);
        AnalyticsLog.logEvent("level_1_offroad_gameplay");
        host.Step();

        host.Load("second");
        // The store is still open on the original here, so the scene change alone must have
        // brought the file up to date.
        using (var copy = CopyAlone(folder, PrefStore.FileName, AnalyticsLog.FileName))
        {
            Assert.Equal((450L, "Bo"), ((long)ReadCopy(copy, "TotalCash")!, (string)ReadCopy(copy, "username")!));
        }

        CoinBalance.Add(450);
        PrefStore.SetInt("CurrentLeveloffroad0", 1);
        AnalyticsLog.logEvent("home_level1_offroad");
        // Raises the quitting event without disposing the host, so the copy below shows what that
        // event by itself has written: 450 + 450 = 900 coins.
        host.World.RaiseQuitting();
        using (var copy = CopyAlone(folder, PrefStore.FileName, AnalyticsLog.FileName))
        {
            Assert.Equal((900L, 1L), ((long)ReadCopy(copy, "TotalCash")!, (long)ReadCopy(copy, "CurrentLeveloffroad0")!));
            var printed = new StringWriter();
            AnalyticsLog.PrintCounts(copy.Path, printed);
            Assert.Contains("home_level1_offroad", printed.ToString(), StringComparison.Ordinal);
            Assert.Contains("level_1_offroad_gameplay", printed.ToString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Gives the text of the warning strip the player would see, or null when no live, active root
    /// of that name exists.
    /// </summary>
    private static string? Strip(HeadlessHost host)
    {
        var strip = host.World.AllRoots().FirstOrDefault(r => r.Name == "store_warning" && r.IsActiveInWorld && !r.IsDestroyed);
        if (strip == null)
        {
            return null;
        }

        var labels = new List<BusGame.Engine.Interface.TextLabel>();
        strip.GetComponentsInChildren(labels, includeInactive: false);
        // Fails unless the strip has exactly one active label, so a second or missing label is not
        // passed over.
        return Assert.Single(labels).Text;
    }

    /// <summary>
    /// A missing row makes ExecuteScalar return null, and unboxing that throws, so an absent
    /// balance cannot be mistaken for zero.
    /// </summary>
    private static long StoredCash(SqliteConnection db) => (long)Scalar(db, "SELECT value FROM prefs WHERE key = 'TotalCash';")!;

    /// <summary>
    /// Returns the first column of the first row, or null when there is none, which lets it run
    /// statements without a result too.
    /// </summary>
    private static object? Scalar(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    // The journal of an unrelated database, taken while it is open (closing would fold it into its file).
    private static byte[] ForeignJournal(TempFolder folder)
    {
        string other = folder.File("other.sqlite");
        using var db = new SqliteConnection($"Data Source={other};Pooling=False");
        db.Open();
        // Must come before the table is created, so that the writes below go to the "-wal" file.
        Scalar(db, "PRAGMA journal_mode=WAL;");
        Scalar(db, "CREATE TABLE foreign_things (a, b, c);");
        Scalar(db, "INSERT INTO foreign_things VALUES (1, 2, 3);");
        byte[] journal = File.ReadAllBytes(other + "-wal");
        // An empty journal would let the test pass without trying anything.
        Assert.NotEmpty(journal);
        return journal;
    }

    /// <summary>
    /// Copies only the named files and leaves any journal behind. The caller owns the returned
    /// folder and must dispose it.
    /// </summary>
    private static TempFolder CopyAlone(TempFolder from, params string[] names)
    {
        var copy = new TempFolder();
        foreach (string name in names)
        {
            File.Copy(from.File(name), copy.File(name));
        }

        return copy;
    }

    private static object? ReadCopy(TempFolder copy, string key)
    {
        // Read-only mode fails on a missing file instead of creating an empty one.
        using var db = new SqliteConnection($"Data Source={copy.File(PrefStore.FileName)};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key;";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar();
    }
}
