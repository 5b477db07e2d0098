/*
 * Checks that LevelStarsTable keeps the best star count for each pair of theme and level, apart
 * from the ordinary keys. It shares PrefStore's database file, so PrefStore.OpenFile comes first.
 * One world writes, a second reads the stars back, and a direct SQLite query then counts the
 * stored rows.
 */
using BusGame.Engine.Core;
using BusGame.Platform;
using Microsoft.Data.Sqlite;

namespace BusGame.Game.Tests.Platform;

public class LevelStarsTableTests
{
    [Fact]
    public void Only_better_stars_are_kept_in_their_own_table_and_they_survive_a_restart()
    {
        using var folder = new TempFolder();
        using (var host = new HeadlessHost())
        {
            PrefStore.OpenFile(folder.Path);
            Assert.Equal(0, LevelStarsTable.Best("offroad", 2));
            Assert.True(LevelStarsTable.Offer("offroad", 2, 2));
            Assert.False(LevelStarsTable.Offer("offroad", 2, 1));
            // An offer is capped at 3 stars: 7 beats the stored 2, and the next world reads 3.
            Assert.True(LevelStarsTable.Offer("offroad", 2, 7));
            Assert.True(LevelStarsTable.Offer("city", 2, 1));
            PrefStore.SetInt("TotalCash", 10);
        }

        using (var host = new HeadlessHost())
        {
            PrefStore.OpenFile(folder.Path);
            Assert.Equal(3, LevelStarsTable.Best("offroad", 2));
            Assert.Equal(1, LevelStarsTable.Best("city", 2));
            Assert.Equal(0, LevelStarsTable.Best("offroad", 3));

            // Apart from the rules' keys: the key table holds no stars.
            Assert.False(PrefStore.HasKey("offroad"));
            Assert.Equal(10, PrefStore.GetInt("TotalCash"));
        }

        SqliteConnection.ClearAllPools();
        using var db = new SqliteConnection($"Data Source={Path.Combine(folder.Path, PrefStore.FileName)}");
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM level_stars;";
        // Two pairs were offered, so two rows exist: better offers replace a row, and asking for
        // an unplayed level adds none.
        Assert.Equal(2L, (long)count.ExecuteScalar()!);
    }
}
