using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using Microsoft.Data.Sqlite;

namespace BusGame.Platform;

/// <summary>
/// The player's progress: integer and string keys. Reads come from an in-memory copy (so the coin display can
/// read "TotalCash" every frame for free); every write goes to the SQLite file at once, in its own committed
/// transaction, so a killed process loses nothing it had written. A write that fails stays pending: the screen
/// says so at once and the store tries again every few seconds until it works. A key holds one type: reading it as
/// the other type gives the default. Each world has its own store: a new world starts on an empty in-memory one, and
/// the game then opens the file.
/// </summary>
public static class PrefStore
{
    public const string FileName = "prefs.db";

    /// <summary>What the screen says when progress cannot be kept this run.</summary>
    public const string NotKeptWarning = "Progress will not be kept: the data folder cannot be written.";

    /// <summary>What the screen says while writes fail and are retried.</summary>
    public const string RetryingWarning = "Progress is not being saved (disk full or not writable); retrying.";

    /// <summary>Real seconds between attempts to write changes that could not be written.</summary>
    public const double RetrySeconds = 2;

    private static readonly WorldLocal<Store> Own = new(static () => new Store());

    private static Dictionary<string, StoredValue> Values => Own.Value.Values;

    // Keys changed in memory and not yet in the file; a key missing from Values is a pending delete.
    private static HashSet<string> Unsaved => Own.Value.Unsaved;

    private static SqliteConnection? _db
    {
        get => Own.Value.Db;
        set => Own.Value.Db = value;
    }

    private static SqliteCommand? _upsert
    {
        get => Own.Value.Upsert;
        set => Own.Value.Upsert = value;
    }

    private static SqliteCommand? _delete
    {
        get => Own.Value.Delete;
        set => Own.Value.Delete = value;
    }

    private static string? _reopenPath
    {
        get => Own.Value.ReopenPath;
        set => Own.Value.ReopenPath = value;
    }

    private static double _nextRetry
    {
        get => Own.Value.NextRetry;
        set => Own.Value.NextRetry = value;
    }

    private static bool _failing
    {
        get => Own.Value.Failing;
        set => Own.Value.Failing = value;
    }

    /// <summary>Raised with the new text when <see cref="StoreWarning"/> appears, changes or clears (null).</summary>
    public static event Action<string?>? StoreWarningChanged
    {
        add => Own.Value.WarningChanged += value;
        remove => Own.Value.WarningChanged -= value;
    }

    /// <summary>True while writes go to a file in the data folder.</summary>
    public static bool IsPersistent => _db != null;

    /// <summary>A line for the screen when progress is not being kept; null when all is well.</summary>
    public static string? StoreWarning
    {
        get => Own.Value.Warning;
        private set => Own.Value.Warning = value;
    }

    /// <summary>Where an unreadable database was kept at the last open, or null.</summary>
    public static string? KeptAsidePath
    {
        get => Own.Value.KeptAside;
        private set => Own.Value.KeptAside = value;
    }

    /// <summary>Where a journal that belonged to another database was kept at the last open, or null.</summary>
    public static string? ForeignJournalPath
    {
        get => Own.Value.ForeignJournal;
        private set => Own.Value.ForeignJournal = value;
    }

    /// <summary>The database file in use, or null for the in-memory store.</summary>
    public static string? FilePath
    {
        get => Own.Value.Path;
        private set => Own.Value.Path = value;
    }

    /// <summary>The data folder the store was opened in, also while it cannot write there; null for a store that only lives in memory.</summary>
    public static string? Folder
    {
        get => Own.Value.Folder;
        private set => Own.Value.Folder = value;
    }

    public static int Count => Values.Count;

    /// <summary>Changes that are in memory only, waiting for the file to take them.</summary>
    public static int UnsavedCount => Unsaved.Count;

    /// <summary>Drops any open file and starts an empty store that lives only in memory (tests, and a new world).</summary>
    public static void UseMemory()
    {
        CloseFile();
        Values.Clear();
        Unsaved.Clear();
        _reopenPath = null;
        _failing = false;
        KeptAsidePath = null;
        ForeignJournalPath = null;
        Folder = null;
        SetWarning(null);
    }

    /// <summary>
    /// Opens (or creates) <see cref="FileName"/> in the data folder and loads it. Only a file that is not a sound
    /// database is renamed aside (and the store starts empty). A file that cannot be opened for writing for any
    /// other reason (a full disk, an input/output error, permissions, a lock) stays where it is: the store runs on a
    /// copy of what could be read, with <see cref="StoreWarning"/> set, and takes the file up again once it can.
    /// </summary>
    public static PrefStoreStatus OpenFile(string dataFolder)
    {
        UseMemory();
        World.Current?.GetSystem<PrefStoreSystem>();
        Folder = dataFolder;
        string path = Path.Combine(dataFolder, FileName);
        if (!DatabaseFile.CanWriteIn(dataFolder, out string problem))
        {
            ReadWhatCanBeRead(path);
            return FallBackToMemory($"The data folder '{dataFolder}' cannot be written ({problem}); progress will not be kept this run.", retry: false);
        }

        if (DatabaseFile.KeepForeignJournalAside(path) is { } journal)
        {
            ForeignJournalPath = journal;
            Log.Warning($"The journal beside '{path}' belongs to another database; kept it as '{journal}' and read the progress from '{path}' alone.");
        }

        if (TryOpen(path, load: true, out var failure))
        {
            return PrefStoreStatus.Opened;
        }

        if (!DatabaseFile.IsDamaged(failure))
        {
            // Nothing is wrong with the file that we know of: keep it, play on what it holds, and write back later.
            bool complete = ReadWhatCanBeRead(path);
            Log.Error($"The progress file '{path}' could not be opened for writing ({failure.Message}); it is left as it is and " +
                      (complete ? "changes will be written once it can be." : "progress will not be kept this run."));
            _reopenPath = complete ? path : null;
            return FallBackToMemory(null, retry: complete);
        }

        Log.Warning($"The progress file '{path}' is not a readable database ({failure.Message}).");
        KeptAsidePath = DatabaseFile.MoveAside(path);
        if (KeptAsidePath == null)
        {
            return FallBackToMemory($"The unreadable progress file '{path}' could not be moved aside; progress will not be kept this run.", retry: false);
        }

        Log.Warning($"Kept the unreadable progress file as '{KeptAsidePath}'; starting with empty progress.");
        if (TryOpen(path, load: true, out failure))
        {
            return PrefStoreStatus.StartedAfterUnreadableFile;
        }

        return FallBackToMemory($"A new progress file '{path}' could not be created ({failure.Message}); progress will not be kept this run.", retry: false);
    }

    /// <summary>
    /// Hands every change of <see cref="StoreWarning"/> to <paramref name="show"/> (which puts the text on screen, or
    /// takes it away on null) from now on, starting with the current warning if there is one.
    /// </summary>
    public static void ShowWarningsWith(Action<string?> show)
    {
        StoreWarningChanged += show;
        if (StoreWarning != null)
        {
            show(StoreWarning);
        }
    }

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue) =>
        Values.TryGetValue(key, out var v) && !v.IsText ? v.Int : defaultValue;

    public static string GetString(string key) => GetString(key, string.Empty);

    public static string GetString(string key, string defaultValue) =>
        Values.TryGetValue(key, out var v) && v.IsText ? v.Text! : defaultValue;

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, new StoredValue(false, value, null));
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, new StoredValue(true, 0, value ?? string.Empty));
    }

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key))
        {
            Changed(key);
        }
    }

    /// <summary>
    /// Makes every write so far durable in the database file itself (a WAL checkpoint, which syncs the files and
    /// empties the journal, so the file alone holds all the progress). Called on explicit flushes, scene changes and exit.
    /// </summary>
    public static void Save()
    {
        if (Unsaved.Count > 0)
        {
            WriteUnsaved();
        }

        if (_db == null || _failing)
        {
            return;
        }

        try
        {
            DatabaseFile.Checkpoint(_db);
        }
        catch (Exception e) when (DatabaseFile.IsFileFailure(e))
        {
            // The writes are committed in the journal already; only their copy into the main file waits.
            Log.Warning($"Saving the progress file '{FilePath}' failed ({e.Message}); the changes stay in its journal.");
        }
    }

    /// <summary>Tries the pending writes again when the retry time has come; the store's system calls it every frame.</summary>
    public static void RetryIfDue()
    {
        if (_failing && Clock.RealTime >= _nextRetry)
        {
            WriteUnsaved();
        }
    }

    private static void Set(string key, StoredValue stored)
    {
        if (Values.TryGetValue(key, out var old) && old == stored)
        {
            return; // nothing changes on disk either
        }

        Values[key] = stored;
        Changed(key);
    }

    private static void Changed(string key)
    {
        if (_db == null && _reopenPath == null)
        {
            return; // an in-memory store: there is nowhere to write to
        }

        Unsaved.Add(key);
        if (!_failing)
        {
            WriteUnsaved();
        }
    }

    // Writes every pending change in one transaction; on failure they all stay pending and the warning shows.
    private static void WriteUnsaved()
    {
        if (_db == null && (_reopenPath == null || !TryOpen(_reopenPath, load: false, out _)))
        {
            if (_reopenPath != null)
            {
                _nextRetry = Clock.RealTime + RetrySeconds;
            }

            return;
        }

        try
        {
            DatabaseFile.ThrowInjected("write");
            // One change (the usual case) commits on its own; several that waited go in together or not at all.
            using var transaction = Unsaved.Count > 1 ? _db!.BeginTransaction() : null;
            _upsert!.Transaction = transaction;
            _delete!.Transaction = transaction;
            foreach (string key in Unsaved)
            {
                if (Values.TryGetValue(key, out var v))
                {
                    _upsert.Parameters[0].Value = key;
                    _upsert.Parameters[1].Value = v.IsText ? v.Text : v.Int;
                    _upsert.ExecuteNonQuery();
                }
                else
                {
                    _delete.Parameters[0].Value = key;
                    _delete.ExecuteNonQuery();
                }
            }

            transaction?.Commit();
            int written = Unsaved.Count;
            Unsaved.Clear();
            if (_failing)
            {
                _failing = false;
                _reopenPath = null;
                Log.Info($"The progress file '{FilePath}' takes writes again; wrote {written} change(s) that were waiting.");
                SetWarning(null);
            }
        }
        catch (Exception e) when (DatabaseFile.IsFileFailure(e))
        {
            if (!_failing)
            {
                Log.Error($"Writing to the progress file '{FilePath}' failed ({e.Message}); the changes are kept in memory and retried every {RetrySeconds:0} s.");
            }

            _failing = true;
            _nextRetry = Clock.RealTime + RetrySeconds;
            SetWarning(RetryingWarning);
        }
        finally
        {
            if (_upsert != null)
            {
                _upsert.Transaction = null;
                _delete!.Transaction = null;
            }
        }
    }

    private static bool TryOpen(string path, bool load, out Exception failure)
    {
        SqliteConnection? connection = null;
        try
        {
            connection = DatabaseFile.Open(path);
            // No declared type: SQLite keeps integers as integers and text as text, which is the key's type.
            DatabaseFile.Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID;");
            if (!DatabaseFile.HasColumns(connection, "prefs", "key", "value"))
            {
                throw new InvalidDataException("its prefs table is not the game's");
            }

            DatabaseFile.EnsureIdentity(connection);
            if (load)
            {
                Load(connection, path);
            }

            _upsert = connection.CreateCommand();
            _upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;";
            _upsert.Parameters.Add(new SqliteParameter("$key", SqliteType.Text));
            _upsert.Parameters.Add(new SqliteParameter("$value", null));
            _upsert.Prepare();

            _delete = connection.CreateCommand();
            _delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
            _delete.Parameters.Add(new SqliteParameter("$key", SqliteType.Text));
            _delete.Prepare();

            _db = connection;
            FilePath = path;
            failure = null!;
            return true;
        }
        catch (Exception e) when (DatabaseFile.IsFileFailure(e))
        {
            CloseFile();
            connection?.Dispose();
            if (load)
            {
                Values.Clear();
            }

            failure = e;
            return false;
        }
    }

    // Fills the in-memory copy from a file that cannot be written; true when nothing in it was left unread.
    private static bool ReadWhatCanBeRead(string path)
    {
        using var connection = DatabaseFile.OpenForReading(path, out bool complete);
        if (connection == null)
        {
            return complete;
        }

        try
        {
            Load(connection, path);
            return complete;
        }
        catch (Exception e) when (DatabaseFile.IsFileFailure(e))
        {
            Values.Clear();
            Log.Warning($"The progress in '{path}' could not be read either ({e.Message}); playing on empty progress.");
            return false;
        }
    }

    private static void Load(SqliteConnection connection, string path)
    {
        Values.Clear();
        int skipped = 0;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value, typeof(value) FROM prefs WHERE typeof(key) = 'text';";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            switch (reader.GetString(2))
            {
                case "integer":
                    // Beyond the range the game uses: read as the nearest value it can hold, never as something else.
                    Values[key] = new StoredValue(false, (int)Math.Clamp(reader.GetInt64(1), int.MinValue, int.MaxValue), null);
                    break;
                case "text":
                    Values[key] = new StoredValue(true, 0, reader.GetString(1));
                    break;
                default:
                    skipped++;
                    break;
            }
        }

        if (skipped > 0)
        {
            // Left in the file untouched: the game never writes such values, so someone else put them there.
            Log.Warning($"Ignored {skipped} value(s) in '{path}' that are neither an integer nor a string.");
        }
    }

    private static PrefStoreStatus FallBackToMemory(string? message, bool retry)
    {
        if (message != null)
        {
            Log.Error(message);
        }

        CloseFile();
        _failing = retry;
        _nextRetry = Clock.RealTime + RetrySeconds;
        SetWarning(retry ? RetryingWarning : NotKeptWarning);
        return PrefStoreStatus.InMemoryOnly;
    }

    private static void SetWarning(string? text)
    {
        if (StoreWarning == text)
        {
            return;
        }

        StoreWarning = text;
        Own.Value.WarningChanged?.Invoke(text);
    }

    private static void CloseFile()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _db?.Dispose();
        _upsert = null;
        _delete = null;
        _db = null;
        FilePath = null;
    }

    private readonly record struct StoredValue(bool IsText, int Int, string? Text);

    // One world's store; its file closes when the world is replaced.
    private sealed class Store : IDisposable
    {
        public readonly Dictionary<string, StoredValue> Values = new(StringComparer.Ordinal);
        public readonly HashSet<string> Unsaved = new(StringComparer.Ordinal);
        public SqliteConnection? Db;
        public SqliteCommand? Upsert;
        public SqliteCommand? Delete;
        public string? Warning;
        public string? KeptAside;
        public string? Path;
        public string? ForeignJournal;
        public string? Folder;
        public string? ReopenPath;
        public double NextRetry;
        public bool Failing;
        public Action<string?>? WarningChanged;

        public void Dispose()
        {
            Upsert?.Dispose();
            Delete?.Dispose();
            Db?.Dispose();
            Upsert = Delete = null;
            Db = null;
        }
    }
}
