using Microsoft.Data.Sqlite;

namespace GermGuard.Leaderboard.Storage;

/// <summary>A reading connection with its statements, lent to one request at a time.</summary>
internal sealed class ReadSession : IDisposable
{
    private readonly SqliteConnection _db;

    public ReadSession(string connectionString)
    {
        _db = new SqliteConnection(connectionString);
        _db.Open();
        SqlitePlayerStore.WaitBriefly(_db);
        FindByToken = SqlitePlayerStore.Prepare(_db,
            "SELECT id, username, name_key, flag, score, reached_seq, reached_at, created_at, game_data, verified_score " +
            "FROM players WHERE token_hash = $hash", "$hash");
        RowById = SqlitePlayerStore.Prepare(_db, "SELECT username, flag, game_data, verified_score FROM players WHERE id = $id", "$id");
        ReplayByName = SqlitePlayerStore.Prepare(_db,
            "SELECT r.score, r.data FROM players p JOIN replays r ON r.player_id = p.id WHERE p.name_key = $key", "$key");
        WeekBest = SqlitePlayerStore.Prepare(_db,
            "SELECT score, reached_seq FROM week_scores WHERE week = $week AND player_id = $id", "$week", "$id");
    }

    /// <summary>A read transaction: the statements run in it see one moment of the file.</summary>
    public SqliteTransaction BeginRead() => _db.BeginTransaction(deferred: true);

    public SqliteCommand WeekBest { get; }

    public SqliteCommand FindByToken { get; }

    /// <summary>The kept replay of a player, by name key.</summary>
    public SqliteCommand ReplayByName { get; }

    /// <summary>What a list shows of one player, by id.</summary>
    public SqliteCommand RowById { get; }

    public void Dispose()
    {
        FindByToken.Dispose();
        RowById.Dispose();
        ReplayByName.Dispose();
        WeekBest.Dispose();
        _db.Dispose();
    }
}
