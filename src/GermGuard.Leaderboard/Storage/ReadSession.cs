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
        FindByToken = SqlitePlayerStore.Prepare(_db,
            "SELECT id, username, name_key, flag, score, reached_seq, reached_at, created_at, game_data " +
            "FROM players WHERE token_hash = $hash", "$hash");
        Top = SqlitePlayerStore.Prepare(_db,
            "SELECT username, flag, score, game_data FROM players ORDER BY score DESC, reached_seq ASC LIMIT $count",
            "$count");
        // Four short index walks, each its own statement: one compound query of the four runs
        // twice as slow in SQLite.
        Around =
        [
            SqlitePlayerStore.Prepare(_db, Board + "WHERE score > $score ORDER BY score ASC, reached_seq DESC LIMIT $count", "$score", "$seq", "$count"),
            SqlitePlayerStore.Prepare(_db, Board + "WHERE score = $score AND reached_seq <= $seq ORDER BY reached_seq DESC LIMIT $count + 1", "$score", "$seq", "$count"),
            SqlitePlayerStore.Prepare(_db, Board + "WHERE score = $score AND reached_seq > $seq ORDER BY reached_seq ASC LIMIT $count", "$score", "$seq", "$count"),
            SqlitePlayerStore.Prepare(_db, Board + "WHERE score < $score ORDER BY score DESC, reached_seq ASC LIMIT $count", "$score", "$seq", "$count"),
        ];
        TopOfCountry = SqlitePlayerStore.Prepare(_db,
            "SELECT username, flag, score, game_data FROM players WHERE flag = $flag " +
            "ORDER BY score DESC, reached_seq ASC LIMIT $count", "$flag", "$count");
        WeekBest = SqlitePlayerStore.Prepare(_db,
            "SELECT score, reached_seq FROM week_scores WHERE week = $week AND player_id = $id", "$week", "$id");
        TopOfWeek = SqlitePlayerStore.Prepare(_db,
            "SELECT p.username, p.flag, w.score, p.game_data FROM week_scores w JOIN players p ON p.id = w.player_id " +
            "WHERE w.week = $week ORDER BY w.score DESC, w.reached_seq ASC LIMIT $count", "$week", "$count");
    }

    private const string Board = "SELECT username, flag, score, game_data, reached_seq FROM players ";

    /// <summary>The rows above, the tie up to the player, the tie after, the rows below.</summary>
    public SqliteCommand[] Around { get; }

    /// <summary>A read transaction: the statements run in it see one moment of the file.</summary>
    public SqliteTransaction BeginRead() => _db.BeginTransaction(deferred: true);

    public SqliteCommand TopOfCountry { get; }

    public SqliteCommand WeekBest { get; }

    public SqliteCommand TopOfWeek { get; }

    public SqliteCommand FindByToken { get; }

    public SqliteCommand Top { get; }

    public void Dispose()
    {
        FindByToken.Dispose();
        Top.Dispose();
        foreach (var cmd in Around)
            cmd.Dispose();
        TopOfCountry.Dispose();
        WeekBest.Dispose();
        TopOfWeek.Dispose();
        _db.Dispose();
    }
}
