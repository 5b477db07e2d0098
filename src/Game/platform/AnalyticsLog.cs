using System.Globalization;
using BusGame.Engine.Core;
using Microsoft.Data.Sqlite;

namespace BusGame.Platform;

/// <summary>
/// The analytics log: one event per button and level, by its literal name. Events are queued with the local time
/// and the session of this launch, and written in one transaction at the end of the frame. Losing the log must
/// never disturb the game: a failing database is reported once and the events are then only counted in memory.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.db";

    private static readonly WorldLocal<Session> Own = new(static () => new Session());

    private static List<string> Logged => Own.Value.Logged;

    private static List<(string Name, DateTime Time)> Pending => Own.Value.Pending;

    private static SqliteConnection? _db
    {
        get => Own.Value.Db;
        set => Own.Value.Db = value;
    }

    private static SqliteCommand? _insert
    {
        get => Own.Value.Insert;
        set => Own.Value.Insert = value;
    }

    private static World? _attachedTo
    {
        get => Own.Value.AttachedTo;
        set => Own.Value.AttachedTo = value;
    }

    /// <summary>Names logged since the world started, in order.</summary>
    public static IReadOnlyList<string> Events => Logged;

    /// <summary>Identifies this launch in the stored log.</summary>
    public static string SessionId
    {
        get => Own.Value.Id;
        private set => Own.Value.Id = value;
    }

    public static bool IsPersistent => _db != null;

    /// <summary>Logs one event by its literal name; it is stored at the end of this frame.</summary>
    public static void logEvent(string name)
    {
        Logged.Add(name);
        Pending.Add((name, DeviceClock.Now));
        var world = World.Current;
        if (world != null && world != _attachedTo)
        {
            Attach(world);
        }
    }

    /// <summary>Makes the world write the queued events at the end of each frame (done on the first event anyway).</summary>
    public static void Attach(World world)
    {
        world.GetSystem<AnalyticsSystem>();
        _attachedTo = world;
    }

    /// <summary>Stores the events of this run in <see cref="FileName"/> in the data folder. False when it cannot.</summary>
    public static bool OpenFile(string dataFolder)
    {
        CloseFile();
        string path = Path.Combine(dataFolder, FileName);
        if (!DatabaseFile.CanWriteIn(dataFolder, out string problem))
        {
            Log.Warning($"Analytics are not stored: the data folder '{dataFolder}' cannot be written ({problem}).");
            return false;
        }

        if (TryOpen(path, out string error))
        {
            return true;
        }

        string? kept = DatabaseFile.MoveAside(path);
        Log.Warning($"The analytics file '{path}' could not be read ({error}); kept it as '{kept}' and started a new one.");
        if (kept != null && TryOpen(path, out error))
        {
            return true;
        }

        Log.Warning($"Analytics are not stored this run: {error}");
        return false;
    }

    /// <summary>Writes the queued events in one transaction; the world's analytics system calls it at the end of every frame.</summary>
    public static void Flush()
    {
        if (Pending.Count == 0)
        {
            return;
        }

        if (_db == null || _insert == null)
        {
            Pending.Clear();
            return;
        }

        try
        {
            using var transaction = _db.BeginTransaction();
            _insert.Transaction = transaction;
            _insert.Parameters[0].Value = SessionId;
            foreach (var (name, time) in Pending)
            {
                _insert.Parameters[1].Value = time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                _insert.Parameters[2].Value = name;
                _insert.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            Log.Warning($"Analytics could not be written ({e.Message}); they are no longer stored this run.");
            CloseFile();
        }
        finally
        {
            if (_insert != null)
            {
                _insert.Transaction = null;
            }

            Pending.Clear();
        }
    }

    /// <summary>Prints the event counts of the stored log, newest session first (the --print-analytics switch).</summary>
    public static void PrintCounts(string dataFolder, TextWriter output)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            output.WriteLine($"No analytics recorded yet: there is no {FileName} in '{dataFolder}'.");
            return;
        }

        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false };
            using var db = new SqliteConnection(builder.ToString());
            db.Open();
            var sessions = new List<(string Id, string Started, long Events)>();
            using (var command = db.CreateCommand())
            {
                command.CommandText = "SELECT session, MIN(time), COUNT(*) FROM events GROUP BY session ORDER BY MIN(id) DESC;";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    sessions.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
                }
            }

            output.WriteLine($"Analytics in '{path}': {sessions.Count} session(s), {sessions.Sum(s => s.Events)} event(s).");
            using var counts = db.CreateCommand();
            counts.CommandText = "SELECT name, COUNT(*) AS n FROM events WHERE session = $session GROUP BY name ORDER BY n DESC, name;";
            var session = counts.Parameters.Add("$session", SqliteType.Text);
            foreach (var s in sessions)
            {
                output.WriteLine();
                output.WriteLine($"Session started {s.Started} ({s.Id}), {s.Events} event(s):");
                session.Value = s.Id;
                using var reader = counts.ExecuteReader();
                while (reader.Read())
                {
                    output.WriteLine($"  {reader.GetInt64(1),6}  {reader.GetString(0)}");
                }
            }
        }
        catch (SqliteException e)
        {
            output.WriteLine($"The analytics file '{path}' could not be read: {e.Message}");
        }
    }

    private static bool TryOpen(string path, out string error)
    {
        SqliteConnection? connection = null;
        try
        {
            connection = DatabaseFile.Open(path);
            DatabaseFile.Execute(connection, "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY, session TEXT NOT NULL, time TEXT NOT NULL, name TEXT NOT NULL);");
            _insert = connection.CreateCommand();
            _insert.CommandText = "INSERT INTO events (session, time, name) VALUES ($session, $time, $name);";
            _insert.Parameters.Add(new SqliteParameter("$session", SqliteType.Text));
            _insert.Parameters.Add(new SqliteParameter("$time", SqliteType.Text));
            _insert.Parameters.Add(new SqliteParameter("$name", SqliteType.Text));
            _db = connection;
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            CloseFile();
            connection?.Dispose();
            error = e.Message;
            return false;
        }
    }

    private static void CloseFile()
    {
        _insert?.Dispose();
        _db?.Dispose();
        _insert = null;
        _db = null;
    }

    private static string NewSessionId() => Guid.NewGuid().ToString("N")[..12];

    // One world's log: a new world is a new session, and its file closes when the world is replaced.
    private sealed class Session : IDisposable
    {
        public readonly List<string> Logged = new();
        public readonly List<(string Name, DateTime Time)> Pending = new();
        public SqliteConnection? Db;
        public SqliteCommand? Insert;
        public World? AttachedTo;
        public string Id = NewSessionId();

        public void Dispose()
        {
            Insert?.Dispose();
            Db?.Dispose();
            Insert = null;
            Db = null;
        }
    }
}
