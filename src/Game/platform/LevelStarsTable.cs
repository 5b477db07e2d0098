using BusGame.Engine.Core;
using Microsoft.Data.Sqlite;

namespace BusGame.Platform;

/// <summary>
/// The best stars of each level, in a table of their own (<c>level_stars</c>) in the progress file, apart from the
/// keys the rules own. It follows the progress store: in its file when the store has one, in memory otherwise (tests,
/// a folder that cannot be written). A write that fails is logged and kept in memory; stars never stop a drive.
/// </summary>
public static class LevelStarsTable
{
    private static readonly WorldLocal<Table> Own = new(static () => new Table());

    /// <summary>The best stars kept for a level (0 when it was never finished).</summary>
    public static int Best(string mode, int level)
    {
        var t = Opened();
        return t.Stars.TryGetValue((mode, level), out int stars) ? stars : 0;
    }

    /// <summary>Keeps the stars when they beat the best so far; true when they did.</summary>
    public static bool Offer(string mode, int level, int stars)
    {
        var t = Opened();
        stars = Math.Clamp(stars, 0, 3);
        if (stars <= Best(mode, level))
        {
            return false;
        }

        t.Stars[(mode, level)] = stars;
        if (t.Db != null)
        {
            try
            {
                using var upsert = t.Db.CreateCommand();
                upsert.CommandText = "INSERT INTO level_stars (mode, level, stars) VALUES ($mode, $level, $stars) ON CONFLICT (mode, level) DO UPDATE SET stars = excluded.stars;";
                upsert.Parameters.AddWithValue("$mode", mode);
                upsert.Parameters.AddWithValue("$level", level);
                upsert.Parameters.AddWithValue("$stars", stars);
                upsert.ExecuteNonQuery();
            }
            catch (Exception e) when (DatabaseFile.IsFileFailure(e))
            {
                Log.Warning($"The stars of {mode} level {level + 1} could not be written ({e.Message}); they are kept until the game closes.");
            }
        }

        return true;
    }

    private static Table Opened()
    {
        var t = Own.Value;
        string? path = PrefStore.IsPersistent ? PrefStore.FilePath : null;
        if (t.Opened && t.Path == path)
        {
            return t;
        }

        t.Db?.Dispose();
        t.Db = null;
        t.Stars.Clear();
        t.Opened = true;
        t.Path = path;
        if (path == null)
        {
            return t;
        }

        try
        {
            var db = DatabaseFile.Open(path);
            DatabaseFile.Execute(db, "CREATE TABLE IF NOT EXISTS level_stars (mode TEXT NOT NULL, level INTEGER NOT NULL, stars INTEGER NOT NULL, PRIMARY KEY (mode, level)) WITHOUT ROWID;");
            using var read = db.CreateCommand();
            read.CommandText = "SELECT mode, level, stars FROM level_stars WHERE typeof(mode) = 'text' AND typeof(level) = 'integer' AND typeof(stars) = 'integer';";
            using (var reader = read.ExecuteReader())
            {
                while (reader.Read())
                {
                    t.Stars[(reader.GetString(0), (int)reader.GetInt64(1))] = (int)Math.Clamp(reader.GetInt64(2), 0, 3);
                }
            }

            t.Db = db;
        }
        catch (Exception e) when (DatabaseFile.IsFileFailure(e))
        {
            Log.Warning($"The stars table in '{path}' could not be opened ({e.Message}); stars are kept in memory this run.");
        }

        return t;
    }

    private sealed class Table
    {
        public readonly Dictionary<(string Mode, int Level), int> Stars = new();
        public SqliteConnection? Db;
        public string? Path;
        public bool Opened;
    }
}
