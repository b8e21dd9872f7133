using System.Globalization;
using GermGuard.Awards;
using GermGuard.Leaderboard.Cluster;
using GermGuard.Leaderboard.Ranking;
using Npgsql;
using NpgsqlTypes;
using StackExchange.Redis;

namespace GermGuard.Leaderboard.Achievements;

/// <summary>
/// Achievements on shared nodes. PostgreSQL holds who holds what and, in the same statement, the
/// count of holders per achievement; Redis holds those counts for every node to read, written
/// after each commit and only ever raised (counts never fall), so two nodes writing out of order
/// still leave the higher. A Redis that lost them, or an index rebuilt since they were filled (an
/// import), is filled again from PostgreSQL's counts, 24 rows, at the next read: the hash's
/// "whole" mark names the index generation it was filled under.
/// </summary>
internal sealed class SharedAchievements(NpgsqlDataSource db, RedisIndex index)
{
    // Any fixed number, other than the record's: nodes starting together create the tables once.
    private const long SchemaLock = 0x6765726d_61636831;

    private const string Whole = "whole";

    private readonly RedisKey _counts = index.Prefix + "achievements";
    private readonly RedisKey _generation = index.Prefix + "generation";
    private readonly RedisKey _scores = index.Prefix + "scores";

    // KEYS = the counts; ARGV = the generation they are all there for ("" when not all), then id, count, ...
    // Only ever raised: PostgreSQL's counts never fall (an import only adds holders).
    private const string RaiseScript = """
        for i = 2, #ARGV, 2 do
          local now = tonumber(redis.call('HGET', KEYS[1], ARGV[i]) or '-1')
          if tonumber(ARGV[i + 1]) > now then redis.call('HSET', KEYS[1], ARGV[i], ARGV[i + 1]) end
        end
        if ARGV[1] ~= '' then redis.call('HSET', KEYS[1], 'whole', ARGV[1]) end
        return 1
        """;

    // KEYS = generation, scores, counts: {players, generation, counts...}, or -1 while the index is not whole.
    private const string ReadScript = """
        local generation = redis.call('GET', KEYS[1])
        if not generation then return -1 end
        return {redis.call('ZCARD', KEYS[2]), generation, redis.call('HGETALL', KEYS[3])}
        """;

    public static async Task EnsureSchemaAsync(NpgsqlDataSource db)
    {
        await using var conn = await db.OpenConnectionAsync();
        await using var tx = await conn.BeginTransactionAsync();
        await PostgresRecord.ExecAsync(conn, tx, "SELECT pg_advisory_xact_lock(@lock)", ("lock", SchemaLock));
        await PostgresRecord.ExecAsync(conn, tx, """
            CREATE TABLE IF NOT EXISTS achievements (
                player_id   bigint NOT NULL REFERENCES players (id),
                achievement text   NOT NULL,
                earned_on   date   NOT NULL,
                PRIMARY KEY (player_id, achievement)
            );
            CREATE TABLE IF NOT EXISTS achievement_holders (achievement text PRIMARY KEY, players bigint NOT NULL);
            """);
        await tx.CommitAsync();
    }

    /// <summary>Stores what the player lacks and counts its new holders, then writes the counts to Redis; answers what the player holds.</summary>
    public async Task<List<EarnedAchievement>> RecordAsync(long playerId, IReadOnlyList<EarnedAchievement> earned)
    {
        var (held, counts) = await PostgresRecord.Guard(async () =>
        {
            await using var conn = await db.OpenConnectionAsync();
            var counts = new List<(string Id, long Players)>();
            if (earned.Count > 0)
            {
                // One statement: the rows and their counts land together or not at all.
                await using var add = new NpgsqlCommand("""
                    WITH fresh AS (
                        INSERT INTO achievements (player_id, achievement, earned_on)
                        SELECT @player, a, d FROM unnest(@ids, @days) AS t(a, d)
                        ON CONFLICT DO NOTHING RETURNING achievement)
                    INSERT INTO achievement_holders (achievement, players) SELECT achievement, 1 FROM fresh
                    ON CONFLICT (achievement) DO UPDATE SET players = achievement_holders.players + 1
                    RETURNING achievement, players
                    """, conn);
                add.Parameters.Add(new NpgsqlParameter<long>("player", playerId));
                add.Parameters.Add(new NpgsqlParameter<string[]>("ids", earned.Select(e => AchievementCatalog.All[e.Index].Id).ToArray()));
                add.Parameters.Add(new NpgsqlParameter<DateOnly[]>("days", earned.Select(e => e.On).ToArray()) { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Date });
                await using var reader = await add.ExecuteReaderAsync();
                while (await reader.ReadAsync())
                    counts.Add((reader.GetString(0), reader.GetInt64(1)));
            }
            return (await HeldAsync(conn, playerId), counts);
        });
        if (counts.Count > 0)
        {
            // Committed: a count that does not reach Redis now is raised by the next one, or by a refill.
            try { await RaiseAsync(counts, generation: ""); }
            catch (StoreUnavailableException) { }
        }
        return held;
    }

    /// <summary>Players and holders from Redis; filled from PostgreSQL first when Redis lost them.</summary>
    public async Task<AchievementShares> SharesAsync()
    {
        var (players, generation, fields) = await ReadAsync();
        if (!fields.TryGetValue(Whole, out var filledUnder) || filledUnder.ToString(CultureInfo.InvariantCulture) != generation)
        {
            await RaiseAsync(await PostgresRecord.Guard(CountsAsync), generation);
            (players, _, fields) = await ReadAsync();
        }
        var holders = new long[AchievementCatalog.All.Length];
        for (var i = 0; i < holders.Length; i++)
            holders[i] = fields.TryGetValue(AchievementCatalog.All[i].Id, out var n) ? n : 0;
        return new AchievementShares(players, holders);
    }

    /// <summary>The player under a name key and what they hold; null when nobody is.</summary>
    public Task<(RecordedPlayer Player, List<EarnedAchievement> Held)?> FindAsync(string nameKey) => PostgresRecord.Guard(async () =>
    {
        await using var conn = await db.OpenConnectionAsync();
        RecordedPlayer player;
        await using (var find = new NpgsqlCommand("SELECT id, username, flag, score, reached_seq FROM players WHERE name_key = @key", conn))
        {
            find.Parameters.Add(new NpgsqlParameter<string>("key", nameKey));
            await using var reader = await find.ExecuteReaderAsync();
            if (!await reader.ReadAsync())
                return ((RecordedPlayer, List<EarnedAchievement>)?)null;
            player = new RecordedPlayer(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt64(4));
        }
        return (player, await HeldAsync(conn, player.Id));
    });

    private static async Task<List<EarnedAchievement>> HeldAsync(NpgsqlConnection conn, long playerId)
    {
        await using var read = new NpgsqlCommand("SELECT achievement, earned_on FROM achievements WHERE player_id = @player", conn);
        read.Parameters.Add(new NpgsqlParameter<long>("player", playerId));
        var held = new List<EarnedAchievement>();
        await using var reader = await read.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            var index = AchievementCatalog.IndexOf(reader.GetString(0));
            if (index >= 0)
                held.Add(new EarnedAchievement(index, reader.GetFieldValue<DateOnly>(1)));
        }
        held.Sort(static (x, y) => x.Index.CompareTo(y.Index));
        return held;
    }

    private async Task<List<(string Id, long Players)>> CountsAsync()
    {
        await using var conn = await db.OpenConnectionAsync();
        await using var read = new NpgsqlCommand("SELECT achievement, players FROM achievement_holders", conn);
        var counts = new List<(string, long)>();
        await using var reader = await read.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            counts.Add((reader.GetString(0), reader.GetInt64(1)));
        return counts;
    }

    private Task<bool> RaiseAsync(List<(string Id, long Players)> counts, string generation) => RedisIndex.Guard(async () =>
    {
        var args = new List<RedisValue>(counts.Count * 2 + 1) { generation };
        foreach (var (id, players) in counts)
        {
            args.Add(id);
            args.Add(players);
        }
        await index.Database.ScriptEvaluateAsync(RaiseScript, [_counts], args.ToArray());
        return true;
    });

    private Task<(long Players, string Generation, Dictionary<string, long> Fields)> ReadAsync() => RedisIndex.Guard(async () =>
    {
        var result = await index.Database.ScriptEvaluateAsync(ReadScript, [_generation, _scores, _counts]);
        if (result.Resp2Type == ResultType.Integer)
            throw new StoreUnavailableException("The index (Redis) is being rebuilt.");
        var parts = (RedisResult[])result!;
        var pairs = (RedisResult[])parts[2]!;
        var fields = new Dictionary<string, long>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < pairs.Length; i += 2)
            fields[(string)pairs[i]!] = (long)pairs[i + 1];
        return ((long)parts[0], (string)parts[1]!, fields);
    });

    /// <summary>
    /// The import of a SQLite board, inside its transaction once the players are in: each player's
    /// achievements (matched by token hash), then the holders counted afresh.
    /// </summary>
    public static async Task ImportAsync(NpgsqlConnection conn, NpgsqlTransaction tx, Microsoft.Data.Sqlite.SqliteConnection sqlite)
    {
        await PostgresRecord.ExecAsync(conn, tx, "CREATE TEMP TABLE import_achievements (token_hash bytea, achievement text, earned_on date) ON COMMIT DROP");
        await using (var copy = await conn.BeginBinaryImportAsync("COPY import_achievements (token_hash, achievement, earned_on) FROM STDIN (FORMAT BINARY)"))
        {
            using var select = sqlite.CreateCommand();
            // A file from before achievements has no such table: nothing to bring.
            select.CommandText = "SELECT p.token_hash, a.achievement, a.earned_on FROM achievements a JOIN players p ON p.id = a.player_id";
            using var reader = HasAchievements(sqlite) ? select.ExecuteReader() : null;
            while (reader is not null && reader.Read())
            {
                if (!DateOnly.TryParseExact(reader.GetString(2), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var on))
                    continue;
                await copy.StartRowAsync();
                await copy.WriteAsync((byte[])reader.GetValue(0), NpgsqlDbType.Bytea);
                await copy.WriteAsync(reader.GetString(1), NpgsqlDbType.Text);
                await copy.WriteAsync(on, NpgsqlDbType.Date);
            }
            await copy.CompleteAsync();
        }
        await PostgresRecord.ExecAsync(conn, tx, """
            INSERT INTO achievements (player_id, achievement, earned_on)
            SELECT p.id, i.achievement, i.earned_on FROM import_achievements i JOIN players p ON p.token_hash = i.token_hash
            ON CONFLICT DO NOTHING;
            INSERT INTO achievement_holders (achievement, players) SELECT achievement, count(*) FROM achievements GROUP BY achievement
            ON CONFLICT (achievement) DO UPDATE SET players = excluded.players;
            """);
    }

    private static bool HasAchievements(Microsoft.Data.Sqlite.SqliteConnection sqlite)
    {
        using var probe = sqlite.CreateCommand();
        probe.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'achievements'";
        return Convert.ToInt64(probe.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }
}
