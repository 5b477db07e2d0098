using BusGame.Engine.Core;
using Microsoft.Data.Sqlite;

namespace BusGame.Platform;

/// <summary>Opening the game's SQLite files and moving an unreadable one out of the way without losing it.</summary>
internal static class DatabaseFile
{
    /// <summary>
    /// Opens (or creates) a database in WAL mode and checks it. Throws when the file cannot be opened, is not a
    /// database or fails its integrity check; the connection is then closed again.
    /// </summary>
    public static SqliteConnection Open(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One long-lived connection each; pooling would keep file handles open after a close and block a rename.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            string mode = Scalar(connection, "PRAGMA journal_mode=WAL;");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidDataException($"the journal could not be switched to WAL (it is '{mode}')");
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

    public static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Renames an unreadable database (and its journal files) to a name with a timestamp beside it, so a player or a
    /// developer can still recover it. Returns the new name of the database, or null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path)
    {
        string folder = Path.GetDirectoryName(path) ?? ".";
        string stem = Path.GetFileNameWithoutExtension(path);
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, $"{stem}.unreadable-{stamp}.db");
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = Path.Combine(folder, $"{stem}.unreadable-{stamp}-{n}.db");
        }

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
}
