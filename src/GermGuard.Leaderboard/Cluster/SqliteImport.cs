using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

namespace GermGuard.Leaderboard.Cluster;

/// <summary>
/// Copies a SQLite board into the PostgreSQL record: every player with name, name key, country,
/// best, when it was reached, game text and token hash, so tokens keep working and ties keep their
/// order, with their best of each week the SQLite board still keeps. Players whose name (or token) the record already holds are skipped. The copy is one
/// transaction that holds writes back while it runs; the nodes rebuild their index afterwards.
/// The players' kept replays come along, with their verified marks.
/// </summary>
internal static class SqliteImport
{
    public const string Command = "import-sqlite";

    public static async Task<(long Copied, long Skipped)> RunAsync(string sqlitePath, string postgres)
    {
        if (!File.Exists(sqlitePath))
            throw new FileNotFoundException("No SQLite board at " + sqlitePath, sqlitePath);
        // A board of a million players takes longer than a request's statement timeout: no limit here.
        using var record = await PostgresRecord.OpenAsync(new NpgsqlConnectionStringBuilder(postgres) { CommandTimeout = 0 }.ConnectionString, 2);
        await Achievements.SharedAchievements.EnsureSchemaAsync(record.DataSource);
        await using var conn = await record.DataSource.OpenConnectionAsync();
        await using var tx = await conn.BeginTransactionAsync();
        await PostgresRecord.ExecAsync(conn, tx, "LOCK TABLE players IN EXCLUSIVE MODE");
        await PostgresRecord.ExecAsync(conn, tx, """
            CREATE TEMP TABLE import_players (
                username text, name_key text, flag integer, score integer, reached_seq bigint,
                reached_at bigint, created_at bigint, game_data text, token_hash bytea) ON COMMIT DROP
            """);
        long read = 0;
        await using (var copy = await conn.BeginBinaryImportAsync(
            "COPY import_players (username, name_key, flag, score, reached_seq, reached_at, created_at, game_data, token_hash) FROM STDIN (FORMAT BINARY)"))
        {
            using var sqlite = OpenSqlite(sqlitePath);
            using var select = sqlite.CreateCommand();
            select.CommandText = "SELECT username, name_key, flag, score, reached_seq, reached_at, created_at, game_data, token_hash FROM players ORDER BY reached_seq";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                await copy.StartRowAsync();
                await copy.WriteAsync(reader.GetString(0), NpgsqlDbType.Text);
                await copy.WriteAsync(reader.GetString(1), NpgsqlDbType.Text);
                await copy.WriteAsync(reader.GetInt32(2), NpgsqlDbType.Integer);
                await copy.WriteAsync(reader.GetInt32(3), NpgsqlDbType.Integer);
                await copy.WriteAsync(reader.GetInt64(4), NpgsqlDbType.Bigint);
                await copy.WriteAsync(reader.GetInt64(5), NpgsqlDbType.Bigint);
                await copy.WriteAsync(reader.GetInt64(6), NpgsqlDbType.Bigint);
                await copy.WriteAsync(reader.GetString(7), NpgsqlDbType.Text);
                await copy.WriteAsync((byte[])reader.GetValue(8), NpgsqlDbType.Bytea);
                read++;
            }
            await copy.CompleteAsync();
        }
        await CopyWeeksAsync(conn, sqlitePath);
        // The copied sequences go after every sequence the record already handed out, in their
        // own order, so a tie between two copied players keeps who reached it first; the weeks'
        // sequences come from the same counter and move the same way.
        await using var insert = new NpgsqlCommand("""
            WITH base AS (SELECT CASE WHEN is_called THEN last_value ELSE 0 END AS last FROM board_reached),
            copied AS (
                INSERT INTO players (username, name_key, flag, score, reached_seq, reached_at, created_at, game_data, token_hash)
                SELECT i.username, i.name_key, i.flag, i.score, base.last + i.reached_seq, i.reached_at, i.created_at, i.game_data, i.token_hash
                FROM import_players i, base
                ON CONFLICT DO NOTHING
                RETURNING id, token_hash, reached_seq),
            weeks AS (
                INSERT INTO week_scores (week, player_id, score, reached_seq, reached_at)
                SELECT w.week, c.id, w.score, base.last + w.reached_seq, w.reached_at
                FROM import_weeks w JOIN copied c ON c.token_hash = w.token_hash, base
                RETURNING reached_seq)
            SELECT (SELECT count(*) FROM copied),
                   GREATEST((SELECT COALESCE(MAX(reached_seq), 0) FROM copied), (SELECT COALESCE(MAX(reached_seq), 0) FROM weeks))
            """, conn, tx);
        long copied, last;
        await using (var reader = await insert.ExecuteReaderAsync())
        {
            await reader.ReadAsync();
            copied = reader.GetInt64(0);
            last = reader.GetInt64(1);
        }
        await CopyReplaysAsync(conn, tx, sqlitePath);
        using (var sqlite = OpenSqlite(sqlitePath))
            await Achievements.SharedAchievements.ImportAsync(conn, tx, sqlite);
        // A file from before names were compared by skeleton holds the keys of then.
        await PostgresRecord.RekeyNamesAsync(conn, tx);
        if (last > 0)
            await PostgresRecord.ExecAsync(conn, tx, "SELECT setval('board_reached', GREATEST(@last, (SELECT last_value FROM board_reached)))", ("last", last));
        // Every node sees the record ask for a newer index and rebuilds it.
        await PostgresRecord.ExecAsync(conn, tx, "UPDATE index_state SET generation = generation + 1");
        await tx.CommitAsync();
        return (copied, read - copied);
    }

    /// <summary>The week bests of the SQLite board (its kept weeks), by token hash, into a temporary table.</summary>
    private static async Task CopyWeeksAsync(NpgsqlConnection conn, string sqlitePath)
    {
        await PostgresRecord.ExecAsync(conn, null, """
            CREATE TEMP TABLE import_weeks (token_hash bytea, week integer, score integer, reached_seq bigint, reached_at bigint) ON COMMIT DROP
            """);
        await using var copy = await conn.BeginBinaryImportAsync(
            "COPY import_weeks (token_hash, week, score, reached_seq, reached_at) FROM STDIN (FORMAT BINARY)");
        using var sqlite = OpenSqlite(sqlitePath);
        using var select = sqlite.CreateCommand();
        select.CommandText = "SELECT p.token_hash, w.week, w.score, w.reached_seq, w.reached_at FROM week_scores w JOIN players p ON p.id = w.player_id";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            await copy.StartRowAsync();
            await copy.WriteAsync((byte[])reader.GetValue(0), NpgsqlDbType.Bytea);
            await copy.WriteAsync(reader.GetInt32(1), NpgsqlDbType.Integer);
            await copy.WriteAsync(reader.GetInt32(2), NpgsqlDbType.Integer);
            await copy.WriteAsync(reader.GetInt64(3), NpgsqlDbType.Bigint);
            await copy.WriteAsync(reader.GetInt64(4), NpgsqlDbType.Bigint);
        }
        await copy.CompleteAsync();
    }

    /// <summary>
    /// The kept replays of the copied players (a file from before replays has none), with the
    /// level each wins marked on its player; a player skipped keeps what the record has.
    /// </summary>
    private static async Task CopyReplaysAsync(NpgsqlConnection conn, NpgsqlTransaction tx, string sqlitePath)
    {
        using var sqlite = OpenSqlite(sqlitePath);
        using (var has = sqlite.CreateCommand())
        {
            has.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'replays'";
            if (Convert.ToInt64(has.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
                return;
        }
        await PostgresRecord.ExecAsync(conn, tx, """
            CREATE TEMP TABLE import_replays (token_hash bytea, score integer, run_hash bytea, data bytea, stored_at bigint) ON COMMIT DROP
            """);
        await using (var copy = await conn.BeginBinaryImportAsync(
            "COPY import_replays (token_hash, score, run_hash, data, stored_at) FROM STDIN (FORMAT BINARY)"))
        {
            using var select = sqlite.CreateCommand();
            select.CommandText = "SELECT p.token_hash, r.score, r.run_hash, r.data, r.stored_at FROM replays r JOIN players p ON p.id = r.player_id";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                await copy.StartRowAsync();
                await copy.WriteAsync((byte[])reader.GetValue(0), NpgsqlDbType.Bytea);
                await copy.WriteAsync(reader.GetInt32(1), NpgsqlDbType.Integer);
                await copy.WriteAsync((byte[])reader.GetValue(2), NpgsqlDbType.Bytea);
                await copy.WriteAsync((byte[])reader.GetValue(3), NpgsqlDbType.Bytea);
                await copy.WriteAsync(reader.GetInt64(4), NpgsqlDbType.Bigint);
            }
            await copy.CompleteAsync();
        }
        await PostgresRecord.ExecAsync(conn, tx, """
            WITH kept AS (
                INSERT INTO replays (player_id, score, run_hash, data, stored_at)
                SELECT p.id, r.score, r.run_hash, r.data, r.stored_at FROM import_replays r JOIN players p ON p.token_hash = r.token_hash
                WHERE NOT EXISTS (SELECT 1 FROM replays k WHERE k.player_id = p.id)
                ON CONFLICT DO NOTHING
                RETURNING player_id, score)
            UPDATE players SET verified_score = kept.score FROM kept WHERE players.id = kept.player_id
            """);
    }

    private static SqliteConnection OpenSqlite(string path)
    {
        var sqlite = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        sqlite.Open();
        return sqlite;
    }

    /// <summary>The command line: <c>import-sqlite --db PATH --postgres "CONNECTION STRING"</c>; the exit code.</summary>
    public static int Run(string[] args)
    {
        string? db = null, postgres = null;
        for (var i = 1; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--db": db = args[i + 1]; break;
                case "--postgres": postgres = args[i + 1]; break;
                default:
                    Console.Error.WriteLine($"leaderboard {Command}: unknown option {args[i]}");
                    return 2;
            }
        }
        if (db is null || postgres is null || args.Length % 2 == 0)
        {
            Console.Error.WriteLine($"usage: {Command} --db SQLITE_FILE --postgres \"CONNECTION STRING\"");
            return 2;
        }
        try
        {
            var (copied, skipped) = RunAsync(db, postgres).GetAwaiter().GetResult();
            Console.WriteLine($"leaderboard {Command}: {copied} players copied, {skipped} skipped (name or token already in the record)");
            return 0;
        }
        catch (Exception e) when (e is SqliteException or NpgsqlException or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine($"leaderboard {Command}: {e.Message}");
            return 1;
        }
    }
}
