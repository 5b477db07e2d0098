/*
 * Checks that AnalyticsLog keeps events in memory, writes them to a SQLite file when a frame ends,
 * and prints counts from that file. Tests open the log in a temporary folder, log events and step
 * a HeadlessHost; until that step the file has no new rows. A new host begins a new session with
 * an empty event list, while the file carries over. Rows reads the table through its own
 * connection, and other tests damage or replace the file to see how the log recovers.
 */
using BusGame.Engine.Core;
using BusGame.Platform;
using Microsoft.Data.Sqlite;

namespace BusGame.Game.Tests.Platform;

public class AnalyticsLogTests
{
    [Fact]
    public void Events_are_kept_in_order_and_written_in_one_transaction_at_the_end_of_the_frame()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        // Sets a known time for the written rows. The check below leaves out the last digit of the
        // seconds, so the clock may run on a little.
        DeviceClock.Set(new DateTime(2026, 12, 1, 18, 30, 0));
        Assert.True(AnalyticsLog.OpenFile(folder.Path));

        AnalyticsLog.logEvent("mainmenu_play_btn");
        AnalyticsLog.logEvent("level_3_offroad_gameplay");
        AnalyticsLog.logEvent("mainmenu_play_btn");
        Assert.Empty(Rows(folder));

        host.Step();
        var rows = Rows(folder);
        Assert.Equal(new[] { "mainmenu_play_btn", "level_3_offroad_gameplay", "mainmenu_play_btn" }, rows.Select(r => r.Name));
        Assert.All(rows, r => Assert.Equal(AnalyticsLog.SessionId, r.Session));
        Assert.All(rows, r => Assert.StartsWith("2026-12-01 18:30:0", r.Time, StringComparison.Ordinal));
        // Writing does not empty the list in memory; it still matches the rows.
        Assert.Equal(rows.Select(r => r.Name), AnalyticsLog.Events);

        // Creating another host is enough to clear the events of the one before.
        using var next = new HeadlessHost();
        Assert.Empty(AnalyticsLog.Events);
    }

    [Fact]
    public void Printed_counts_group_events_by_session_newest_first()
    {
        using var folder = new TempFolder();
        string firstSession;
        using (var host = new HeadlessHost())
        {
            AnalyticsLog.OpenFile(folder.Path);
            // Saved now, because the next host gets a different session id.
            firstSession = AnalyticsLog.SessionId;
            AnalyticsLog.logEvent("garage_btn");
            host.Step();
        }

        using (var host = new HeadlessHost())
        {
            AnalyticsLog.OpenFile(folder.Path);
            AnalyticsLog.logEvent("levelselect_1_citymode");
            AnalyticsLog.logEvent("garage_btn");
            host.Step();
            // Logged in a later frame but in the same session, so it is added to the earlier one
            // and gives 2.
            AnalyticsLog.logEvent("levelselect_1_citymode");
            host.Step();
        }

        var output = new StringWriter();
        AnalyticsLog.PrintCounts(folder.Path, output);
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("2 session(s), 4 event(s)", lines[0], StringComparison.Ordinal);
        Assert.Contains("3 event(s)", lines[1], StringComparison.Ordinal);
        Assert.Equal(new[] { "2  levelselect_1_citymode", "1  garage_btn" }, lines[2..4]);
        Assert.Contains(firstSession, lines[4], StringComparison.Ordinal);
        Assert.Equal("1  garage_btn", lines[5]);

        var empty = new StringWriter();
        // A folder that does not exist gives a message and no exception.
        AnalyticsLog.PrintCounts(Path.Combine(folder.Path, "nowhere"), empty);
        Assert.StartsWith("No analytics recorded yet", empty.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_database_that_fails_is_reported_once_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        AnalyticsLog.OpenFile(folder.Path);
        // Drops the table behind the log's back, so that its next write fails. Pooling is off so
        // that disposing the connection really closes the file.
        using (var other = new SqliteConnection($"Data Source={folder.File(AnalyticsLog.FileName)};Pooling=False"))
        {
            other.Open();
            using var drop = other.CreateCommand();
            drop.CommandText = "DROP TABLE events;";
            drop.ExecuteNonQuery();
        }

        // Three frames give three chances to report the failure, yet one message is allowed. The
        // events themselves must all stay in memory.
        for (int i = 0; i < 3; i++)
        {
            AnalyticsLog.logEvent("pause_level1_btn_cm");
            host.Step();
        }

        Assert.Equal(3, AnalyticsLog.Events.Count);
        Assert.False(AnalyticsLog.IsPersistent);
        Assert.Single(host.LogSink.Messages, m => m.StartsWith("Analytics could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_analytics_file_is_kept_aside_and_a_new_one_started()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        // Plain text has no SQLite header, so it cannot be read as a database.
        File.WriteAllText(folder.File(AnalyticsLog.FileName), "not a database, but someone's data all the same ...................................................");
        Assert.True(AnalyticsLog.OpenFile(folder.Path));
        AnalyticsLog.logEvent("home_btn");
        host.Step();
        // The new file holds only the event logged after the old one was set aside.
        Assert.Single(Rows(folder));
        Assert.Single(Directory.GetFiles(folder.Path, "analytics.unreadable-*.db"));
    }

    [Fact]
    public void Printing_reads_the_file_without_changing_it_and_counts_rows_that_are_not_events()
    {
        using var folder = new TempFolder();
        using (var host = new HeadlessHost())
        {
            AnalyticsLog.OpenFile(folder.Path);
            AnalyticsLog.logEvent("garage_btn");
            host.Step();
        }

        string path = folder.File(AnalyticsLog.FileName);
        using (var db = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            db.Open();
            // Of the three added rows one has no name, one has no session or time, and one has a
            // blob for its name, so 3 are skipped and the real event remains. The checkpoint moves
            // the write-ahead log into the main file, so that the bytes compared below hold all
            // the data.
            using var command = db.CreateCommand();
            // Someone else's rows, breaking the NOT NULL the game declares: rebuild the table without it.
            command.CommandText = "CREATE TABLE loose AS SELECT * FROM events; DROP TABLE events; ALTER TABLE loose RENAME TO events;" +
                                  "INSERT INTO events VALUES (100, 'x', '2026-01-01', NULL), (101, NULL, NULL, 'home_btn'), (102, 'x', '2026-01-01', X'07');" +
                                  "PRAGMA wal_checkpoint(TRUNCATE);";
            command.ExecuteNonQuery();
        }

        byte[] before = File.ReadAllBytes(path);
        var output = new StringWriter();
        AnalyticsLog.PrintCounts(folder.Path, output);
        string text = output.ToString();
        // The printed text is passed as the message, so a failing run shows what was really
        // written.
        Assert.True(text.Contains("1 session(s), 1 event(s). Skipped 3 row(s)", StringComparison.Ordinal), text);
        Assert.Contains("1  garage_btn", text, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void An_analytics_file_of_another_program_is_kept_aside_once_and_not_warned_about_again()
    {
        using var folder = new TempFolder();
        // A valid database whose events table has other columns: it opens without error, so only
        // its layout shows that it is not the game's.
        using (var db = new SqliteConnection($"Data Source={folder.File(AnalyticsLog.FileName)};Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = "CREATE TABLE events (when_ TEXT, what TEXT);";
            command.ExecuteNonQuery();
        }

        using (var host = new HeadlessHost())
        {
            Assert.True(AnalyticsLog.OpenFile(folder.Path));
            Assert.Single(Directory.GetFiles(folder.Path, "analytics.unreadable-*.db"));
            AnalyticsLog.logEvent("home_btn");
            host.Step();
            Assert.True(AnalyticsLog.IsPersistent);
        }

        // A second run on the same folder finds the file the log made itself, so nothing above
        // Info is logged and the row of the first run is still there.
        using var again = new HeadlessHost();
        Assert.True(AnalyticsLog.OpenFile(folder.Path));
        Assert.DoesNotContain(again.LogSink.Lines, l => l.Level != LogLevel.Info);
        Assert.Single(Rows(folder));
    }

    /// <summary>
    /// Reads through a separate connection, so it sees only what has been committed and not events
    /// still waiting in memory. Ordering by id gives the order of insertion. GetString throws on
    /// NULL, so use it only on tables the log has written itself.
    /// </summary>
    private static List<(string Session, string Time, string Name)> Rows(TempFolder folder)
    {
        using var db = new SqliteConnection($"Data Source={folder.File(AnalyticsLog.FileName)};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT session, time, name FROM events ORDER BY id;";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2)));
        }

        return rows;
    }
}
