using System.Globalization;
using System.Runtime.CompilerServices;
using BusGame.Engine.Core;
using Microsoft.Data.Sqlite;

namespace BusGame.Platform;

/// <summary>
/// Opening the game's SQLite files, telling a damaged file from a disk that cannot serve it, reading what can be
/// read when writing is impossible, and moving a damaged file or a stray journal out of the way without losing it.
/// </summary>
internal static class DatabaseFile
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// Lets tests make the disk fail: called with "open", "write" or "checkpoint" before each of them; an exception it
    /// returns is thrown as if SQLite had reported it.
    /// </summary>
    internal static Func<string, Exception?>? FaultForTests
    {
        get => Fault.Value.Value;
        set => Fault.Value.Value = value;
    }

    // Each world's own, so a test that breaks its disk breaks no other test's.
    private static readonly WorldLocal<StrongBox<Func<string, Exception?>?>> Fault = new(static () => new());

    /// <summary>
    /// Loads SQLite and compiles our way of using it on another thread, on a database in memory that nothing else
    /// sees, so that the real files open while the settings are read instead of after them.
    /// </summary>
    public static Task WarmUp() => Task.Run(static () =>
    {
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        _ = SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main");
        Scalar(connection, "PRAGMA journal_mode=WAL;");
        Scalar(connection, "PRAGMA integrity_check;");
        Execute(connection, "CREATE TABLE warm (key TEXT PRIMARY KEY, value);");
        using (var upsert = connection.CreateCommand())
        {
            upsert.CommandText = "INSERT INTO warm (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;";
            upsert.Parameters.Add(new SqliteParameter("$key", SqliteType.Text) { Value = "a" });
            upsert.Parameters.Add(new SqliteParameter("$value", null) { Value = 1L });
            upsert.ExecuteNonQuery();
        }

        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, value, typeof(value) FROM warm;";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            _ = reader.GetString(0);
            _ = reader.GetInt64(1);
            _ = reader.GetString(2);
        }
    });

    /// <summary>
    /// Opens (or creates) a database in WAL mode for reading and writing and checks it. Throws when the file cannot
    /// be opened, is not a database, fails its integrity check or can only be read; the connection is then closed.
    /// </summary>
    public static SqliteConnection Open(string path)
    {
        ThrowInjected("open");
        if (Directory.Exists(path))
        {
            throw new InvalidDataException("it is a folder, not a database file");
        }

        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();

            // SQLite quietly opens a file it may not write for reading only; every later write would then fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new UnauthorizedAccessException("the file can be read but not written");
            }

            string mode = Scalar(connection, "PRAGMA journal_mode=WAL;");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                // Switching writes to the file; failing to says nothing against what the file holds.
                throw new IOException($"the journal could not be switched to WAL (it is '{mode}')");
            }

            // Committed transactions survive a killed process in WAL mode with NORMAL; a checkpoint makes them durable.
            Scalar(connection, "PRAGMA synchronous=NORMAL;");
            string check = Scalar(connection, "PRAGMA integrity_check;");
            if (check != "ok")
            {
                throw new InvalidDataException($"integrity check failed: {check}");
            }

            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// True when the failure says the file itself is not a sound database (so keeping it aside loses nothing that
    /// could be read); false for a full disk, an input/output error, missing permissions or a lock, where the file
    /// may be perfectly intact and must stay where it is.
    /// </summary>
    public static bool IsDamaged(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase,
        _ => false,
    };

    /// <summary>The failures a database file can give: SQLite's, the file system's, and our own checks.</summary>
    public static bool IsFileFailure(Exception e) =>
        e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException;

    /// <summary>
    /// Opens the file for reading only, to copy what it holds when it cannot be opened for writing. Without a journal,
    /// the main file alone, creating nothing beside it. With one, through the journal when that works, else the main
    /// file alone (a disk too full for SQLite's shared-memory file), and then <paramref name="complete"/> is false.
    /// </summary>
    public static SqliteConnection? OpenForReading(string path, out bool complete)
    {
        complete = false;
        if (!File.Exists(path))
        {
            complete = !File.Exists(path + "-wal");
            return null;
        }

        foreach (bool mainFileOnly in JournalIsEmpty(path) ? new[] { true } : new[] { false, true })
        {
            var connection = new SqliteConnection(mainFileOnly ? ImmutableConnectionString(path) : ConnectionString(path, SqliteOpenMode.ReadOnly));
            try
            {
                connection.Open();
                Scalar(connection, "SELECT count(*) FROM sqlite_schema;");
                complete = !mainFileOnly || JournalIsEmpty(path);
                return connection;
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                connection.Dispose();
            }
        }

        return null;
    }

    /// <summary>
    /// Gives the file an identity when it has none, and writes it into the main file, so that a journal from another
    /// database can be told apart later (see <see cref="KeepForeignJournalAside"/>).
    /// </summary>
    public static void EnsureIdentity(SqliteConnection connection)
    {
        Execute(connection, "CREATE TABLE IF NOT EXISTS store_identity (id TEXT NOT NULL);");
        if (Scalar(connection, "SELECT count(*) FROM store_identity;") != "0")
        {
            return;
        }

        using (var insert = connection.CreateCommand())
        {
            insert.CommandText = "INSERT INTO store_identity (id) VALUES ($id);";
            insert.Parameters.AddWithValue("$id", Guid.NewGuid().ToString("N"));
            insert.ExecuteNonQuery();
        }

        Checkpoint(connection);
    }

    /// <summary>
    /// SQLite replays whatever journal lies beside a database, even one written for another database. When the
    /// identity seen through the journal differs from the main file's own, the journal (and its index) is moved
    /// aside before the database is opened. Returns where the journal was kept, or null when it belongs (or there is
    /// none, or the main file predates identities and cannot tell).
    /// </summary>
    public static string? KeepForeignJournalAside(string path)
    {
        string journal = path + "-wal";
        if (!File.Exists(path) || JournalIsEmpty(path))
        {
            return null;
        }

        string? own;
        try
        {
            own = ReadIdentity(ImmutableConnectionString(path));
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            return null; // the main file's own trouble is found by the open that follows
        }

        if (own == null)
        {
            return null;
        }

        string? seen;
        try
        {
            seen = ReadIdentity(ConnectionString(path, SqliteOpenMode.ReadOnly));
        }
        catch (Exception e) when (IsDamaged(e))
        {
            seen = null; // the main file reads, only the journal's pages make nonsense of it
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            return null; // cannot tell now (a full disk): leave everything as it is
        }

        if (seen == own)
        {
            return null;
        }

        string target = FreeName(path, "foreign-journal") + "-wal";
        try
        {
            File.Move(journal, target);
            if (File.Exists(path + "-shm"))
            {
                File.Delete(path + "-shm"); // the index of the foreign journal, rebuilt by SQLite
            }

            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move the foreign journal '{journal}' aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the journal into the database file and empties it, so the database file alone holds everything.</summary>
    public static void Checkpoint(SqliteConnection connection)
    {
        ThrowInjected("checkpoint");
        Scalar(connection, "PRAGMA wal_checkpoint(TRUNCATE);");
    }

    public static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>True when a table has exactly these columns (in order): a same-named table of another program is not ours.</summary>
    public static bool HasColumns(SqliteConnection connection, string table, params string[] columns)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info($table) ORDER BY cid;";
        command.Parameters.AddWithValue("$table", table);
        var found = new List<string>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            found.Add(reader.GetString(0));
        }

        return found.SequenceEqual(columns, StringComparer.OrdinalIgnoreCase);
    }

    public static void ThrowInjected(string operation)
    {
        if (FaultForTests?.Invoke(operation) is { } fault)
        {
            throw fault;
        }
    }

    /// <summary>
    /// Renames an unreadable database (and its journal files) to a name with a timestamp beside it, so a player or a
    /// developer can still recover it. Returns the new name of the database, or null when there was nothing to move
    /// or it could not be moved.
    /// </summary>
    public static string? MoveAside(string path)
    {
        string target = FreeName(path, "unreadable");
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else if (File.Exists(path))
            {
                File.Move(path, target);
            }
            else
            {
                Log.Error($"There is no file '{path}' to move aside.");
                return null;
            }

            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, target + suffix);
                }
            }

            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move the unreadable file '{path}' aside: {e.Message}");
            return null;
        }
    }

    /// <summary>True when a file can be created in the folder (which is created when missing).</summary>
    public static bool CanWriteIn(string folder, out string problem)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            problem = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // One long-lived connection each; pooling would keep file handles open after a close and block a rename.
        Pooling = false,
        // A locked file fails after a second instead of freezing the game for the default thirty.
        DefaultTimeout = 1,
    }.ToString();

    // The main file alone, its journal unread and nothing created beside it.
    private static string ImmutableConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1",
        Mode = SqliteOpenMode.ReadOnly,
        Pooling = false,
        DefaultTimeout = 1,
    }.ToString();

    private static bool JournalIsEmpty(string path)
    {
        var journal = new FileInfo(path + "-wal");
        return !journal.Exists || journal.Length == 0;
    }

    private static string? ReadIdentity(string connectionString)
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        if (Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'store_identity';") == "0")
        {
            return null;
        }

        return Scalar(connection, "SELECT id FROM store_identity LIMIT 1;");
    }

    private static string FreeName(string path, string kind)
    {
        string folder = Path.GetDirectoryName(path) ?? ".";
        string stem = Path.GetFileNameWithoutExtension(path);
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, $"{stem}.{kind}-{stamp}.db");
        for (int n = 2; File.Exists(target) || Directory.Exists(target) || File.Exists(target + "-wal"); n++)
        {
            target = Path.Combine(folder, $"{stem}.{kind}-{stamp}-{n}.db");
        }

        return target;
    }
}
