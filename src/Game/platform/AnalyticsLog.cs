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

        if (DatabaseFile.KeepForeignJournalAside(path) is { } journal)
        {
            Log.Warning($"The journal beside '{path}' belongs to another database; kept it as '{journal}'.");
        }

        if (TryOpen(path, out var failure))
        {
            return true;
        }

        if (!DatabaseFile.IsDamaged(failure))
        {
            // A full disk or a lock: the file may be fine, so it stays where it is.
            Log.Warning($"Analytics are not stored this run: '{path}' could not be opened ({failure.Message}).");
            return false;
        }

        string? kept = DatabaseFile.MoveAside(path);
        Log.Warning(kept != null
            ? $"The analytics file '{path}' could not be read ({failure.Message}); kept it as '{kept}' and started a new one."
            : $"The analytics file '{path}' could not be read ({failure.Message}) nor moved aside.");
        if (kept != null && TryOpen(path, out failure))
        {
            return true;
        }

        Log.Warning($"Analytics are not stored this run: {failure.Message}");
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
            // Read only: printing the log must never change it, nor replay or create a journal's index beside it.
            var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var db = new SqliteConnection(builder.ToString());
            db.Open();
            var sessions = new List<(string Id, string Started, Dictionary<string, long> Counts)>();
            var byId = new Dictionary<string, int>(StringComparer.Ordinal);
            long skipped = 0;
            using (var command = db.CreateCommand())
            {
                command.CommandText = "SELECT session, time, name, typeof(session) = 'text' AND typeof(time) = 'text' AND typeof(name) = 'text' FROM events ORDER BY id;";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    if (reader.GetInt64(3) == 0)
                    {
                        skipped++; // the game writes text in all three; anything else was put there by someone else
                        continue;
                    }

                    string id = reader.GetString(0);
                    if (!byId.TryGetValue(id, out int index))
                    {
                        index = sessions.Count;
                        byId[id] = index;
                        sessions.Add((id, reader.GetString(1), new Dictionary<string, long>(StringComparer.Ordinal)));
                    }

                    var counts = sessions[index].Counts;
                    string name = reader.GetString(2);
                    counts[name] = counts.GetValueOrDefault(name) + 1;
                }
            }

            sessions.Reverse();
            long total = sessions.Sum(s => s.Counts.Values.Sum());
            output.WriteLine($"Analytics in '{path}': {sessions.Count} session(s), {total} event(s)." +
                             (skipped > 0 ? $" Skipped {skipped} row(s) that are not the game's events." : string.Empty));
            foreach (var s in sessions)
            {
                output.WriteLine();
                output.WriteLine($"Session started {s.Started} ({s.Id}), {s.Counts.Values.Sum()} event(s):");
                foreach (var (name, n) in s.Counts.OrderByDescending(c => c.Value).ThenBy(c => c.Key, StringComparer.Ordinal))
                {
                    output.WriteLine($"  {n,6}  {name}");
                }
            }
        }
        catch (SqliteException e)
        {
            output.WriteLine($"The analytics file '{path}' could not be read: {e.Message}");
        }
    }

    /// <summary>Moves the journal into the database file (at scene changes and exit), so the file alone holds the log.</summary>
    public static void Save()
    {
        if (_db == null)
        {
            return;
        }

        try
        {
            DatabaseFile.Checkpoint(_db);
        }
        catch (Exception e) when (DatabaseFile.IsFileFailure(e))
        {
            Log.Warning($"The analytics journal could not be moved into its file ({e.Message}).");
        }
    }

    private static bool TryOpen(string path, out Exception failure)
    {
        SqliteConnection? connection = null;
        try
        {
            connection = DatabaseFile.Open(path);
            DatabaseFile.Execute(connection, "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY, session TEXT NOT NULL, time TEXT NOT NULL, name TEXT NOT NULL);");
            if (!DatabaseFile.HasColumns(connection, "events", "id", "session", "time", "name"))
            {
                throw new InvalidDataException("its events table is not the game's");
            }

            DatabaseFile.EnsureIdentity(connection);
            _insert = connection.CreateCommand();
            _insert.CommandText = "INSERT INTO events (session, time, name) VALUES ($session, $time, $name);";
            _insert.Parameters.Add(new SqliteParameter("$session", SqliteType.Text));
            _insert.Parameters.Add(new SqliteParameter("$time", SqliteType.Text));
            _insert.Parameters.Add(new SqliteParameter("$name", SqliteType.Text));
            _db = connection;
            failure = null!;
            return true;
        }
        catch (Exception e) when (DatabaseFile.IsFileFailure(e))
        {
            CloseFile();
            connection?.Dispose();
            failure = e;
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
