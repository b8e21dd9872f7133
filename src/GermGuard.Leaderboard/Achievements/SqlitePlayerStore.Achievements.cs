using System.Globalization;
using GermGuard.Awards;
using GermGuard.Leaderboard.Achievements;
using Microsoft.Data.Sqlite;

namespace GermGuard.Leaderboard.Storage;

/// <summary>What the SQLite board keeps of achievements: one row per player and achievement held.</summary>
internal interface IAchievementStore
{
    /// <summary>Holders of each achievement, by catalogue place; one grouped query, at start.</summary>
    long[] CountAchievements();

    /// <summary>
    /// Writer side, inside a transaction: stores those the player lacks (adding their places to
    /// <paramref name="fresh"/>) and answers every one the player now holds, in catalogue order.
    /// </summary>
    List<EarnedAchievement> AddAchievements(long playerId, IReadOnlyList<EarnedAchievement> earned, List<int> fresh);

    /// <summary>The player registered under a name key, with what they hold; null when nobody is.</summary>
    (PlayerRow Player, List<EarnedAchievement> Held)? FindWithAchievements(string nameKey);
}

internal sealed partial class SqlitePlayerStore : IAchievementStore
{
    // The writer's open transaction, which every statement on its connection must name.
    private SqliteTransaction? _openTransaction;

    private static void CreateAchievementSchema(SqliteConnection db, SqliteTransaction tx) => Execute(db, """
        CREATE TABLE IF NOT EXISTS achievements (
            player_id   INTEGER NOT NULL REFERENCES players (id),
            achievement TEXT    NOT NULL,
            earned_on   TEXT    NOT NULL,
            PRIMARY KEY (player_id, achievement)
        ) WITHOUT ROWID
        """, tx);

    public long[] CountAchievements()
    {
        var holders = new long[AchievementCatalog.All.Length];
        using var cmd = _writer.CreateCommand();
        cmd.CommandText = "SELECT achievement, COUNT(*) FROM achievements GROUP BY achievement";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            // An id a later catalogue dropped is kept in the file but counts for nothing.
            var index = AchievementCatalog.IndexOf(reader.GetString(0));
            if (index >= 0)
                holders[index] = reader.GetInt64(1);
        }
        return holders;
    }

    public List<EarnedAchievement> AddAchievements(long playerId, IReadOnlyList<EarnedAchievement> earned, List<int> fresh)
    {
        using (var insert = _writer.CreateCommand())
        {
            insert.Transaction = _openTransaction;
            insert.CommandText = "INSERT INTO achievements (player_id, achievement, earned_on) VALUES ($id, $a, $on) ON CONFLICT DO NOTHING";
            var id = insert.Parameters.Add("$id", SqliteType.Integer);
            var a = insert.Parameters.Add("$a", SqliteType.Text);
            var on = insert.Parameters.Add("$on", SqliteType.Text);
            id.Value = playerId;
            foreach (var e in earned)
            {
                a.Value = AchievementCatalog.All[e.Index].Id;
                on.Value = Day(e.On);
                if (insert.ExecuteNonQuery() > 0)
                    fresh.Add(e.Index);
            }
        }
        return HeldBy(_writer, _openTransaction, playerId);
    }

    public (PlayerRow Player, List<EarnedAchievement> Held)? FindWithAchievements(string nameKey)
    {
        // The page's player view is rare beside the lists: a connection of its own, one snapshot.
        using var db = new SqliteConnection(_connectionString);
        db.Open();
        WaitBriefly(db);
        using var tx = db.BeginTransaction(deferred: true);
        using var find = db.CreateCommand();
        find.Transaction = tx;
        find.CommandText = "SELECT id, username, name_key, flag, score, reached_seq, reached_at, created_at, game_data, token_hash " +
                           "FROM players WHERE name_key = $key";
        find.Parameters.AddWithValue("$key", nameKey);
        PlayerRow player;
        using (var reader = find.ExecuteReader())
        {
            if (!reader.Read())
                return null;
            player = new PlayerRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt32(4),
                reader.GetInt64(5), reader.GetInt64(6), reader.GetInt64(7), reader.GetString(8), (byte[])reader.GetValue(9));
        }
        return (player, HeldBy(db, tx, player.Id));
    }

    private static List<EarnedAchievement> HeldBy(SqliteConnection db, SqliteTransaction? tx, long playerId)
    {
        using var read = db.CreateCommand();
        read.Transaction = tx;
        read.CommandText = "SELECT achievement, earned_on FROM achievements WHERE player_id = $id";
        read.Parameters.AddWithValue("$id", playerId);
        var held = new List<EarnedAchievement>();
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            var index = AchievementCatalog.IndexOf(reader.GetString(0));
            if (index >= 0 && DateOnly.TryParseExact(reader.GetString(1), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var on))
                held.Add(new EarnedAchievement(index, on));
        }
        held.Sort(static (x, y) => x.Index.CompareTo(y.Index));
        return held;
    }

    internal static string Day(DateOnly on) => on.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
