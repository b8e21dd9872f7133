using System.Globalization;
using System.Runtime.CompilerServices;
using GermGuard.Leaderboard.Operations;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Storage;
using Npgsql;
using NpgsqlTypes;

namespace GermGuard.Leaderboard.Cluster;

/// <summary>A player as the record holds it, with the moment (sequence) the best was reached.</summary>
internal sealed record RecordedPlayer(long Id, string Username, int Flag, int Score, long ReachedSequence, long ReachedAtMs = 0, int VerifiedScore = -1)
{
    /// <summary>The SHA-256 of the player's token, where the reading query took it.</summary>
    public byte[]? TokenHash { get; init; }
}

/// <summary>What an offered score did to the record.</summary>
internal readonly record struct OfferOutcome(RecordedPlayer Player, bool Changed, bool TextChanged, WeekRaise? Week, bool VerifiedChanged = false);

/// <summary>A score offered for the token's player, at <c>NowMs</c>, in ISO week <c>Week</c>.</summary>
internal sealed record Upload(byte[] TokenHash, int Score, string? GameData, long NowMs, int Week);

/// <summary>
/// The board's record in PostgreSQL: players, name keys, token hashes and best scores. Every
/// statement is parameterised; the pool is sized from the options. A lost connection or a server
/// that is down surfaces as <see cref="StoreUnavailableException"/>.
/// </summary>
internal sealed class PostgresRecord : IDisposable
{
    // Any fixed number: every node of every version takes the same lock while it migrates.
    private const long MigrationLock = 0x6765726d_62726431;

    /// <summary>Schema steps in order; a step, once shipped, is never edited, only followed by another.</summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE SEQUENCE board_reached AS bigint;
        CREATE TABLE players (
            id          bigint  GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            username    text    NOT NULL,
            name_key    text    NOT NULL,
            flag        integer NOT NULL,
            score       integer NOT NULL CHECK (score >= 0),
            reached_seq bigint  NOT NULL,
            reached_at  bigint  NOT NULL,
            created_at  bigint  NOT NULL,
            game_data   text    NOT NULL DEFAULT '',
            token_hash  bytea   NOT NULL CHECK (octet_length(token_hash) = 32)
        );
        CREATE UNIQUE INDEX players_name_key ON players (name_key);
        CREATE UNIQUE INDEX players_token_hash ON players (token_hash);
        CREATE INDEX players_board ON players (score DESC, reached_seq ASC);
        CREATE TABLE index_state (only_row boolean PRIMARY KEY DEFAULT true CHECK (only_row), generation bigint NOT NULL);
        INSERT INTO index_state (generation) VALUES (1);
        """,
        // The index follows the record by sequence: a node killed between its commit and its
        // index write leaves a row that only this order finds again.
        """
        CREATE INDEX players_reached ON players (reached_seq);
        """,
        // The best of each ISO week beside the all-time one; the raised generation has every node
        // rebuild the index, which then fills the country and week sets too.
        """
        CREATE TABLE week_scores (
            week        integer NOT NULL,
            player_id   bigint  NOT NULL REFERENCES players (id),
            score       integer NOT NULL CHECK (score >= 0),
            reached_seq bigint  NOT NULL,
            reached_at  bigint  NOT NULL,
            PRIMARY KEY (week, player_id)
        );
        CREATE INDEX week_scores_reached ON week_scores (reached_seq);
        UPDATE index_state SET generation = generation + 1;
        """,
        // Names are compared by skeleton: the keys of the players already there are made again
        // by RekeyNamesAsync (the service's own normalisation, which SQL does not have).
        """
        LOCK TABLE players IN EXCLUSIVE MODE;
        """,
        // The replay behind each player's best verified level (one per player; a run backs one
        // player), and that level on the player's row so lists read it with the rest.
        """
        ALTER TABLE players ADD COLUMN IF NOT EXISTS verified_score integer NOT NULL DEFAULT -1;
        CREATE TABLE IF NOT EXISTS replays (
            player_id   bigint  PRIMARY KEY REFERENCES players (id),
            score       integer NOT NULL,
            run_hash    bytea   NOT NULL UNIQUE,
            data        bytea   NOT NULL,
            stored_at   bigint  NOT NULL
        );
        """,
    ];

    /// <summary>The schema step after which the stored name keys are made again.</summary>
    private const int SkeletonKeys = 4;

    private readonly NpgsqlDataSource _db;
    private readonly UploadBatches _uploads;

    private PostgresRecord(NpgsqlDataSource db)
    {
        _db = db;
        _uploads = new UploadBatches(db);
    }

    /// <summary>Connects with a pool of at most <paramref name="poolSize"/> connections and brings the schema up to date.</summary>
    public static async Task<PostgresRecord> OpenAsync(string connectionString, int poolSize)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = poolSize };
        // The same few statements run all day: each connection plans them once, not at every upload.
        if (builder.MaxAutoPrepare == 0)
            builder.MaxAutoPrepare = 16;
        if (builder.MinPoolSize > poolSize)
            builder.MinPoolSize = poolSize;
        var record = new PostgresRecord(NpgsqlDataSource.Create(builder.ConnectionString));
        try
        {
            await record.MigrateAsync();
            return record;
        }
        catch
        {
            record.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Applies the missing schema steps under an advisory lock, so nodes starting together take
    /// turns and each step lands once; a node that finds the schema newer than itself refuses to run.
    /// </summary>
    private async Task MigrateAsync()
    {
        await using var conn = await _db.OpenConnectionAsync();
        await using var tx = await conn.BeginTransactionAsync();
        await ExecAsync(conn, tx, "SELECT pg_advisory_xact_lock(@lock)", ("lock", MigrationLock));
        await ExecAsync(conn, tx, "CREATE TABLE IF NOT EXISTS schema_versions (version integer PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now())");
        await using var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_versions", conn, tx);
        var found = Convert.ToInt32(await read.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
        if (found > Migrations.Length)
            throw new InvalidOperationException($"The leaderboard database has schema {found}; this service knows {Migrations.Length}.");
        for (var version = found + 1; version <= Migrations.Length; version++)
        {
            await ExecAsync(conn, tx, Migrations[version - 1]);
            if (version == SkeletonKeys)
                await RekeyNamesAsync(conn, tx);
            await ExecAsync(conn, tx, "INSERT INTO schema_versions (version) VALUES (@v)", ("v", version));
        }
        await tx.CommitAsync();
    }

    /// <summary>Gives every player the name key of today's rules (<see cref="Users.NameKeys"/>); the number sharing a skeleton.</summary>
    internal static async Task<int> RekeyNamesAsync(NpgsqlConnection conn, NpgsqlTransaction tx)
    {
        var players = new List<(long, string, string, byte[])>();
        await using (var read = new NpgsqlCommand("SELECT id, username, name_key, token_hash FROM players ORDER BY id", conn, tx))
        await using (var reader = await read.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
                players.Add((reader.GetInt64(0), reader.GetString(1), reader.GetString(2), (byte[])reader.GetValue(3)));
        }
        var (first, then, sharing) = Users.NameKeys.Plan(players);
        foreach (var step in new[] { first, then })
        {
            if (step.Count == 0)
                continue;
            await using var update = new NpgsqlCommand(
                "UPDATE players p SET name_key = k.key FROM unnest(@ids, @keys) AS k(id, key) WHERE p.id = k.id", conn, tx);
            update.Parameters.AddWithValue("ids", step.Select(s => s.Id).ToArray());
            update.Parameters.AddWithValue("keys", step.Select(s => s.Key).ToArray());
            await update.ExecuteNonQueryAsync();
        }
        return sharing;
    }

    /// <summary>Stores a new player; null when the name key is taken.</summary>
    public Task<RecordedPlayer?> InsertAsync(PlayerRow row) => Guard(async () =>
    {
        await using var cmd = _db.CreateCommand("""
            INSERT INTO players (username, name_key, flag, score, reached_seq, reached_at, created_at, game_data, token_hash)
            VALUES (@username, @key, @flag, @score, nextval('board_reached'), @at, @at, @data, @hash)
            ON CONFLICT (name_key) DO NOTHING
            RETURNING id, reached_seq
            """);
        Add(cmd, "username", row.Username);
        Add(cmd, "key", row.NameKey);
        Add(cmd, "flag", row.Flag);
        Add(cmd, "score", row.Score);
        Add(cmd, "at", row.CreatedAtMs);
        Add(cmd, "data", row.GameData);
        Add(cmd, "hash", row.TokenHash);
        await using var reader = await cmd.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
            return null;
        return new RecordedPlayer(reader.GetInt64(0), row.Username, row.Flag, row.Score, reader.GetInt64(1));
    });

    public Task<RecordedPlayer?> FindAsync(byte[] tokenHash) => Guard(async () =>
    {
        await using var cmd = _db.CreateCommand("SELECT id, username, flag, score, reached_seq, reached_at, verified_score FROM players WHERE token_hash = @hash");
        Add(cmd, "hash", tokenHash);
        await using var reader = await cmd.ExecuteReaderAsync();
        return await reader.ReadAsync() ? Player(reader) with { ReachedAtMs = reader.GetInt64(5), VerifiedScore = reader.GetInt32(6) } : null;
    });

    /// <summary>
    /// Raises the best score only when <paramref name="score"/> beats it, in one statement that
    /// re-checks the condition on the locked row, so two nodes racing can never lower it; in the
    /// same statement the player's best of <paramref name="week"/> is raised the same way.
    /// Replaces the game text when given. Null for an unknown token; <c>Changed</c> says whether
    /// anything shown in a list moved, <c>TextChanged</c> whether the game text did, <c>Week</c>
    /// is the week's new best when it rose. Uploads waiting together share one commit
    /// (<see cref="UploadBatches"/>).
    /// </summary>
    public Task<OfferOutcome?> OfferAsync(byte[] tokenHash, int score, string? gameData, long nowMs, int week) =>
        Guard(() => _uploads.OfferAsync(new Upload(tokenHash, score, gameData, nowMs, week)));

    /// <summary>
    /// The same offer with a won replay of <paramref name="run"/>'s score, in one transaction: the
    /// replay is kept and the score marked verified when the best is that score after the offer.
    /// Null for an unknown token or (<c>OthersRun</c>) a run another player's kept replay holds.
    /// </summary>
    public Task<(OfferOutcome? Outcome, bool OthersRun)> OfferRunAsync(byte[] tokenHash, int score, string? gameData, long nowMs, int week,
        VerifiedRun run) => Guard(async () =>
    {
        await using var conn = await _db.OpenConnectionAsync();
        await using var tx = await conn.BeginTransactionAsync();
        await using (var owner = new NpgsqlCommand(
            "SELECT r.player_id = p.id FROM replays r LEFT JOIN players p ON p.token_hash = @hash WHERE r.run_hash = @run", conn, tx))
        {
            Add(owner, "hash", tokenHash);
            Add(owner, "run", run.Hash);
            if (await owner.ExecuteScalarAsync() is bool own && !own)
                return ((OfferOutcome?)null, true);
        }
        OfferOutcome? outcome;
        var upload = new Upload(tokenHash, score, gameData, nowMs, week);
        await using (var offer = new NpgsqlBatch(conn, tx) { BatchCommands = { OfferCommand(upload) } })
        await using (var reader = await offer.ExecuteReaderAsync())
            outcome = await ReadOfferAsync(reader, upload);
        if (outcome is { } done && done.Player.Score == run.Score)
        {
            await using var keep = new NpgsqlCommand("""
                WITH kept AS (
                    INSERT INTO replays (player_id, score, run_hash, data, stored_at) VALUES (@id, @score, @run, @data, @at)
                    ON CONFLICT (player_id) DO UPDATE
                        SET score = EXCLUDED.score, run_hash = EXCLUDED.run_hash, data = EXCLUDED.data, stored_at = EXCLUDED.stored_at)
                UPDATE players SET verified_score = @score WHERE id = @id
                """, conn, tx);
            Add(keep, "id", done.Player.Id);
            Add(keep, "score", run.Score);
            Add(keep, "run", run.Hash);
            Add(keep, "data", run.File);
            Add(keep, "at", nowMs);
            try
            {
                await keep.ExecuteNonQueryAsync();
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
            {
                // Another player's upload of the same run committed first.
                return (null, true);
            }
            outcome = done with { Player = done.Player with { VerifiedScore = run.Score }, VerifiedChanged = true };
        }
        await tx.CommitAsync();
        return (outcome, false);
    });

    /// <summary>The levels the players' kept replays win, of those who have one.</summary>
    public Task<Dictionary<long, int>> VerifiedScoresAsync(long[] ids) => Guard(async () =>
    {
        await using var cmd = _db.CreateCommand("SELECT id, verified_score FROM players WHERE id = ANY(@ids) AND verified_score >= 0");
        Add(cmd, "ids", ids);
        await using var reader = await cmd.ExecuteReaderAsync();
        var scores = new Dictionary<long, int>();
        while (await reader.ReadAsync())
            scores[reader.GetInt64(0)] = reader.GetInt32(1);
        return scores;
    });

    /// <summary>The kept replay of the player with this name key, or null.</summary>
    public Task<KeptReplay?> ReplayAsync(string nameKey) => Guard(async () =>
    {
        await using var cmd = _db.CreateCommand(
            "SELECT r.score, r.data FROM players p JOIN replays r ON r.player_id = p.id WHERE p.name_key = @key");
        Add(cmd, "key", nameKey);
        await using var reader = await cmd.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new KeptReplay(reader.GetInt32(0), (byte[])reader.GetValue(1)) : null;
    });

    internal const string OfferSql = """
            WITH before AS (SELECT id, game_data FROM players WHERE token_hash = @hash),
            raised AS (
                UPDATE players SET
                    reached_seq = CASE WHEN @score > score THEN nextval('board_reached') ELSE reached_seq END,
                    reached_at  = CASE WHEN @score > score THEN @at ELSE reached_at END,
                    score       = GREATEST(score, @score),
                    game_data   = COALESCE(@data, game_data)
                WHERE token_hash = @hash AND (@score > score OR (@data IS NOT NULL AND game_data <> @data))
                RETURNING id, username, flag, score, reached_seq, verified_score),
            week_best AS (
                INSERT INTO week_scores (week, player_id, score, reached_seq, reached_at)
                SELECT @week, id, @score, nextval('board_reached'), @at FROM before
                ON CONFLICT (week, player_id) DO UPDATE
                    SET score = EXCLUDED.score, reached_seq = EXCLUDED.reached_seq, reached_at = EXCLUDED.reached_at
                    WHERE week_scores.score < EXCLUDED.score
                RETURNING reached_seq),
            -- Not raised: the row as it is now. A raise of another node that this statement waited
            -- for is not in its snapshot; the lock reads the row that raise left.
            kept AS (
                SELECT id, username, flag, score, reached_seq, verified_score FROM players
                WHERE token_hash = @hash AND NOT EXISTS (SELECT 1 FROM raised)
                FOR SHARE)
            SELECT id, username, flag, score, reached_seq, true, (SELECT reached_seq FROM week_best),
                   @data IS NOT NULL AND (SELECT game_data FROM before) <> @data, verified_score FROM raised
            UNION ALL
            SELECT id, username, flag, score, reached_seq, false, (SELECT reached_seq FROM week_best), false, verified_score FROM kept
            """;

    /// <summary>The statement of one upload, its parameters set.</summary>
    internal static NpgsqlBatchCommand OfferCommand(Upload upload)
    {
        var cmd = new NpgsqlBatchCommand(OfferSql);
        cmd.Parameters.Add(new NpgsqlParameter<int>("score", upload.Score));
        cmd.Parameters.Add(new NpgsqlParameter<long>("at", upload.NowMs));
        cmd.Parameters.Add(new NpgsqlParameter("data", NpgsqlDbType.Text) { Value = (object?)upload.GameData ?? DBNull.Value });
        cmd.Parameters.Add(new NpgsqlParameter<byte[]>("hash", upload.TokenHash));
        cmd.Parameters.Add(new NpgsqlParameter<int>("week", upload.Week));
        return cmd;
    }

    /// <summary>What one upload's statement answered: its row, or null for an unknown token.</summary>
    internal static async Task<OfferOutcome?> ReadOfferAsync(NpgsqlDataReader reader, Upload upload)
    {
        if (!await reader.ReadAsync())
            return null;
        var player = Player(reader) with { VerifiedScore = reader.GetInt32(8) };
        WeekRaise? weekRaise = reader.IsDBNull(6) ? null : new WeekRaise(upload.Week, player.Id, upload.Score, reader.GetInt64(6));
        return new OfferOutcome(player, reader.GetBoolean(5), reader.GetBoolean(7), weekRaise);
    }

    /// <summary>The rows a top list shows for <paramref name="ids"/>, in no particular order.</summary>
    public Task<Dictionary<long, BoardRow>> RowsAsync(long[] ids) => Guard(async () =>
    {
        await using var cmd = _db.CreateCommand("SELECT id, username, flag, score, game_data, verified_score FROM players WHERE id = ANY(@ids)");
        Add(cmd, "ids", ids);
        await using var reader = await cmd.ExecuteReaderAsync();
        var rows = new Dictionary<long, BoardRow>(ids.Length);
        while (await reader.ReadAsync())
            rows[reader.GetInt64(0)] = new BoardRow(reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetString(4), reader.GetInt32(5));
        return rows;
    });

    /// <summary>Players with a best strictly above <paramref name="score"/>; only used while the index is away.</summary>
    public Task<long> CountAboveAsync(int score) => Guard(async () =>
    {
        await using var cmd = _db.CreateCommand("SELECT count(*) FROM players WHERE score > @score");
        Add(cmd, "score", score);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    });

    public Task<long> CountAsync() => Guard(async () =>
    {
        await using var cmd = _db.CreateCommand("SELECT count(*) FROM players");
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    });

    /// <summary>The index generation the record asks for; raised when the index must be rebuilt (an import).</summary>
    public Task<long> IndexGenerationAsync() => Guard(async () =>
    {
        await using var cmd = _db.CreateCommand("SELECT generation FROM index_state");
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    });

    /// <summary>Rows raised (or created) after sequence <paramref name="since"/>, in sequence order, at most <paramref name="limit"/>.</summary>
    public Task<List<RecordedPlayer>> RaisedSinceAsync(long since, int limit) => Guard(async () =>
    {
        await using var cmd = _db.CreateCommand(
            "SELECT id, score, reached_seq, flag FROM players WHERE reached_seq > @since ORDER BY reached_seq LIMIT @limit");
        Add(cmd, "since", since);
        Add(cmd, "limit", limit);
        return await IndexRowsAsync(cmd, limit);
    });

    /// <summary>The last sequence a committed all-time or week best holds, 0 when none.</summary>
    public Task<long> LastSequenceAsync() => Guard(async () =>
    {
        await using var cmd = _db.CreateCommand(
            "SELECT GREATEST((SELECT COALESCE(MAX(reached_seq), 0) FROM players), (SELECT COALESCE(MAX(reached_seq), 0) FROM week_scores))");
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    });

    private static async Task<List<RecordedPlayer>> IndexRowsAsync(NpgsqlCommand cmd, int capacity)
    {
        await using var reader = await cmd.ExecuteReaderAsync();
        var list = new List<RecordedPlayer>(capacity);
        while (await reader.ReadAsync())
            list.Add(new RecordedPlayer(reader.GetInt64(0), "", reader.GetInt32(3), reader.GetInt32(1), reader.GetInt64(2)));
        return list;
    }

    /// <summary>
    /// Every player's id, best, sequence, name and token hash in list order (best high to low,
    /// then who reached it first), <paramref name="batch"/> at a time, each batch its own short
    /// query so writes never wait on the scan. Redis takes the rows of its ordered sets some three times faster in their
    /// own order than scattered. A row raised meanwhile may move above the scan and be passed
    /// over: its new sequence is after the scan's start, where the rebuild's follow-up finds it.
    /// </summary>
    public async IAsyncEnumerable<List<RecordedPlayer>> ScanAsync(int batch)
    {
        (int Score, long Sequence)? last = null;
        while (true)
        {
            var rows = await Guard(async () =>
            {
                // The rest of the last row's tie, then the lower bests; both walk players_board.
                await using var cmd = _db.CreateCommand(last is null
                    ? "SELECT id, score, reached_seq, flag, username, token_hash, verified_score FROM players ORDER BY score DESC, reached_seq LIMIT @batch"
                    : """
                      SELECT * FROM (
                          (SELECT id, score, reached_seq, flag, username, token_hash, verified_score FROM players WHERE score = @score AND reached_seq > @seq
                           ORDER BY score DESC, reached_seq LIMIT @batch)
                          UNION ALL
                          (SELECT id, score, reached_seq, flag, username, token_hash, verified_score FROM players WHERE score < @score ORDER BY score DESC, reached_seq LIMIT @batch)
                      ) AS next ORDER BY score DESC, reached_seq LIMIT @batch
                      """);
                Add(cmd, "score", last?.Score ?? 0);
                Add(cmd, "seq", last?.Sequence ?? 0);
                Add(cmd, "batch", batch);
                await using var reader = await cmd.ExecuteReaderAsync();
                var list = new List<RecordedPlayer>(batch);
                while (await reader.ReadAsync())
                {
                    list.Add(new RecordedPlayer(reader.GetInt64(0), reader.GetString(4), reader.GetInt32(3), reader.GetInt32(1), reader.GetInt64(2),
                        VerifiedScore: reader.GetInt32(6))
                    {
                        TokenHash = (byte[])reader.GetValue(5),
                    });
                }
                return list;
            });
            if (rows.Count == 0)
                yield break;
            last = (rows[^1].Score, rows[^1].ReachedSequence);
            yield return rows;
        }
    }

    /// <summary>
    /// Week bests of weeks from <paramref name="firstWeek"/> on, reached after sequence
    /// <paramref name="since"/>, in sequence order, at most <paramref name="limit"/>: the catch-up
    /// of the week sets, and with <paramref name="since"/> 0 and growing, their rebuild.
    /// </summary>
    public Task<List<WeekRaise>> WeekRaisesSinceAsync(long since, int firstWeek, int limit) => Guard(async () =>
    {
        await using var cmd = _db.CreateCommand("""
            SELECT week, player_id, score, reached_seq FROM week_scores
            WHERE reached_seq > @since AND week >= @first ORDER BY reached_seq LIMIT @limit
            """);
        Add(cmd, "since", since);
        Add(cmd, "first", firstWeek);
        Add(cmd, "limit", limit);
        await using var reader = await cmd.ExecuteReaderAsync();
        var list = new List<WeekRaise>(limit);
        while (await reader.ReadAsync())
            list.Add(new WeekRaise(reader.GetInt32(0), reader.GetInt64(1), reader.GetInt32(2), reader.GetInt64(3)));
        return list;
    });

    /// <summary>Deletes every week before <paramref name="firstKept"/>; the weeks deleted.</summary>
    public Task<List<int>> DropWeeksBeforeAsync(int firstKept) => Guard(async () =>
    {
        await using var cmd = _db.CreateCommand("""
            WITH gone AS (DELETE FROM week_scores WHERE week < @first RETURNING week) SELECT DISTINCT week FROM gone
            """);
        Add(cmd, "first", firstKept);
        await using var reader = await cmd.ExecuteReaderAsync();
        var weeks = new List<int>();
        while (await reader.ReadAsync())
            weeks.Add(reader.GetInt32(0));
        return weeks;
    });

    internal NpgsqlDataSource DataSource => _db;

    public void Dispose()
    {
        _uploads.Dispose();
        _db.Dispose();
    }

    internal static RecordedPlayer Player(NpgsqlDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt64(4));

    private static void Add<T>(NpgsqlCommand cmd, string name, T value) =>
        cmd.Parameters.Add(new NpgsqlParameter<T>(name, value));

    internal static async Task ExecAsync(NpgsqlConnection conn, NpgsqlTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        await using var cmd = new NpgsqlCommand(sql, conn, tx);
        foreach (var (name, value) in args)
            cmd.Parameters.AddWithValue(name, value);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Turns "the server is away" into a 503; a fault in a statement stays a fault. Timed and
    /// counted by the calling method's name.
    /// </summary>
    internal static async Task<T> Guard<T>(Func<Task<T>> work, [CallerMemberName] string caller = "")
    {
        try
        {
            return await BoardMetrics.TimeAsync(BoardMetrics.PostgresDuration, BoardMetrics.PostgresErrors, BoardMetrics.OperationOf(caller), work);
        }
        catch (NpgsqlException e) when (IsUnavailable(e))
        {
            throw new StoreUnavailableException("The record (PostgreSQL) cannot be reached.", e);
        }
    }

    internal static bool IsUnavailable(NpgsqlException e) =>
        e is not PostgresException pg
        // Server shutting down or starting, too many connections, out of resources.
        || pg.SqlState.StartsWith("57", StringComparison.Ordinal)
        || pg.SqlState.StartsWith("53", StringComparison.Ordinal)
        || pg.SqlState.StartsWith("08", StringComparison.Ordinal);
}
