using BusGame.Engine.Core;
using Microsoft.Data.Sqlite;

namespace BusGame.Platform;

/// <summary>
/// The player's progress: integer and string keys. Reads come from an in-memory copy (so the coin display can
/// read "TotalCash" every frame for free); every write goes to the SQLite file at once, in its own committed
/// transaction, so a killed process loses nothing it had written. A key holds one type: reading it as the
/// other type gives the default. Each world has its own store: a new world starts on an empty in-memory one, and the
/// game then opens the file.
/// </summary>
public static class PrefStore
{
    public const string FileName = "prefs.db";

    /// <summary>What the screen says when progress cannot be kept.</summary>
    public const string NotKeptWarning = "Progress will not be kept: the data folder cannot be written.";

    private static readonly WorldLocal<Store> Own = new(static () => new Store());

    private static Dictionary<string, StoredValue> Values => Own.Value.Values;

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

    /// <summary>The database file in use, or null for the in-memory store.</summary>
    public static string? FilePath
    {
        get => Own.Value.Path;
        private set => Own.Value.Path = value;
    }

    public static int Count => Values.Count;

    /// <summary>Drops any open file and starts an empty store that lives only in memory (tests, and a new world).</summary>
    public static void UseMemory()
    {
        CloseFile();
        Values.Clear();
        StoreWarning = null;
        KeptAsidePath = null;
    }

    /// <summary>
    /// Opens (or creates) <see cref="FileName"/> in the data folder and loads it. An unreadable database is renamed
    /// aside and the store starts empty; an unwritable folder leaves the store in memory with <see cref="StoreWarning"/> set.
    /// </summary>
    public static PrefStoreStatus OpenFile(string dataFolder)
    {
        UseMemory();
        if (!DatabaseFile.CanWriteIn(dataFolder, out string problem))
        {
            return FallBackToMemory($"The data folder '{dataFolder}' cannot be written ({problem}); progress will not be kept this run.");
        }

        string path = Path.Combine(dataFolder, FileName);
        if (TryOpen(path, out string error))
        {
            return PrefStoreStatus.Opened;
        }

        Log.Warning($"The progress file '{path}' could not be read ({error}).");
        KeptAsidePath = DatabaseFile.MoveAside(path);
        if (KeptAsidePath == null)
        {
            return FallBackToMemory($"The unreadable progress file '{path}' could not be moved aside; progress will not be kept this run.");
        }

        Log.Warning($"Kept the unreadable progress file as '{KeptAsidePath}'; starting with empty progress.");
        if (TryOpen(path, out error))
        {
            return PrefStoreStatus.StartedAfterUnreadableFile;
        }

        return FallBackToMemory($"A new progress file '{path}' could not be created ({error}); progress will not be kept this run.");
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
        var stored = new StoredValue(false, value, null);
        if (Values.TryGetValue(key, out var old) && old == stored)
        {
            return; // nothing changes on disk either
        }

        Values[key] = stored;
        Write(key, value);
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= string.Empty;
        var stored = new StoredValue(true, 0, value);
        if (Values.TryGetValue(key, out var old) && old == stored)
        {
            return;
        }

        Values[key] = stored;
        Write(key, value);
    }

    public static void DeleteKey(string key)
    {
        if (!Values.Remove(key) || _delete == null)
        {
            return;
        }

        try
        {
            _delete.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            FallBackToMemory($"Deleting '{key}' from the progress file failed ({e.Message}); progress will not be kept from now on.");
        }
    }

    /// <summary>Makes every write so far durable on disk (a WAL checkpoint, which syncs the files).</summary>
    public static void Save()
    {
        if (_db == null)
        {
            return;
        }

        try
        {
            DatabaseFile.Scalar(_db, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException e)
        {
            FallBackToMemory($"Saving the progress file failed ({e.Message}); progress will not be kept from now on.");
        }
    }

    private static void Write(string key, object value)
    {
        if (_upsert == null)
        {
            return;
        }

        try
        {
            _upsert.Parameters[0].Value = key;
            _upsert.Parameters[1].Value = value;
            _upsert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            FallBackToMemory($"Writing '{key}' to the progress file failed ({e.Message}); progress will not be kept from now on.");
        }
    }

    private static bool TryOpen(string path, out string error)
    {
        SqliteConnection? connection = null;
        try
        {
            connection = DatabaseFile.Open(path);
            // No declared type: SQLite keeps integers as integers and text as text, which is the key's type.
            DatabaseFile.Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID;");
            Load(connection, path);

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
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            CloseFile();
            connection?.Dispose();
            Values.Clear();
            error = e.Message;
            return false;
        }
    }

    private static void Load(SqliteConnection connection, string path)
    {
        Values.Clear();
        int skipped = 0;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value, typeof(value) FROM prefs;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            switch (reader.GetString(2))
            {
                case "integer":
                    long n = reader.GetInt64(1);
                    if (n is >= int.MinValue and <= int.MaxValue)
                    {
                        Values[key] = new StoredValue(false, (int)n, null);
                    }
                    else
                    {
                        skipped++;
                    }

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

    private static PrefStoreStatus FallBackToMemory(string message)
    {
        Log.Error(message);
        CloseFile();
        StoreWarning = NotKeptWarning;
        return PrefStoreStatus.InMemoryOnly;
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
        public SqliteConnection? Db;
        public SqliteCommand? Upsert;
        public SqliteCommand? Delete;
        public string? Warning;
        public string? KeptAside;
        public string? Path;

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
