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
            "SELECT id, username, name_key, flag, score, reached_seq, reached_at, created_at, game_data " +
            "FROM players WHERE token_hash = $hash", "$hash");
        Top = SqlitePlayerStore.Prepare(_db,
            "SELECT username, flag, score, game_data FROM players ORDER BY score DESC, reached_seq ASC LIMIT $count",
            "$count");
    }

    public SqliteCommand FindByToken { get; }

    public SqliteCommand Top { get; }

    public void Dispose()
    {
        FindByToken.Dispose();
        Top.Dispose();
        _db.Dispose();
    }
}
