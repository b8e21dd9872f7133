/*
 * Checks that the Redis index is rebuilt completely from the PostgreSQL record when the record is
 * larger than one batch. The test writes thousands of players straight into PostgreSQL, raises the
 * index generation and waits until the running node has rebuilt. It then compares the boards with
 * SQL queries, counts the members of the Redis sets and asks for single places. The record is the
 * reference throughout, so Exec, Rows and Scalar read and write it without going through the node.
 */
using System.Globalization;
using System.Net;
using GermGuard.Leaderboard.Ranking;
using Npgsql;

namespace GermGuard.Leaderboard.Tests;

/// <summary>The index rebuilt from a record of several batches: every player, country and week best, in order.</summary>
[Collection("Shared servers")]
public sealed class IndexRebuildTests
{
    private const int Players = 12_345;

    [SkippableFact]
    public async Task A_record_of_many_batches_is_indexed_whole_in_the_world_its_countries_and_its_weeks()
    {
        await using var store = await SharedStore.NewAsync();
        await using var node = await TestService.StartAsync(mode: StoreMode.Shared, shared: store);
        // Already in the index before the rebuild, then beaten in the record: its member must move.
        var early = await node.CreateAsync("early", flag: 2, score: 1);
        // Taken once and used for the planted rows and the checks alike, so both speak of the same
        // week number.
        var week = IsoWeek.Of(DateTimeOffset.UtcNow);
        // These rows bypass the node, so the index learns of them only through the raised
        // generation at the end of the batch. As an example, player 12345 gets country 1 + 0 = 1,
        // score 12345 * 7919 % 500 = 55 and week best 27. Planted scores end at 499, so the 600
        // puts "early" alone on top.
        await using (var db = NpgsqlDataSource.Create(store.Postgres))
        {
            // Player i: scores with many ties, three countries, a best this week or last week
            // (never above the all-time one), a token the test can send.
            await Exec(db, $"""
                INSERT INTO players (username, name_key, flag, score, reached_seq, reached_at, created_at, token_hash)
                SELECT 'g' || i, 'g' || i, 1 + i % 3, (i * 7919) % 500, nextval('board_reached'), 0, 0,
                       sha256(convert_to('tok' || lpad(i::text, 40, '0'), 'UTF8'))
                FROM generate_series(1, {Players}) AS i;
                INSERT INTO week_scores (week, player_id, score, reached_seq, reached_at)
                SELECT {week} - (id % 2), id, score / 2, nextval('board_reached'), 0 FROM players WHERE username LIKE 'g%';
                UPDATE players SET score = 600, reached_seq = nextval('board_reached') WHERE username = 'early';
                UPDATE index_state SET generation = generation + 1;
                """);
        }

        // Counts under a lock because the node may add log lines while the test reads them.
        int Rebuilds() { lock (node.Log) return node.Log.Count(l => l.Contains("Leaderboard index rebuilt", StringComparison.Ordinal)); }
        await Processes.WaitUntilAsync(async () =>
        {
            // The first rebuild is the one for the node's start, so the second is the one that the
            // raised generation asked for.
            if (Rebuilds() < 2)
                return false;
            // A logged rebuild is not enough: the node must also answer a ranking request from the
            // index before the boards are compared.
            using var reply = await node.GetAsync("/user/ranking", early);
            return reply.StatusCode == HttpStatusCode.OK;
        }, TimeSpan.FromSeconds(60), "rebuilt index");

        await using var check = NpgsqlDataSource.Create(store.Postgres);
        // About 25 planted players share each score, so the first hundred places hold many ties.
        // The lists match only if the index also breaks ties by who reached the score first.
        Assert.Equal(await Rows(check, "SELECT username, score FROM players ORDER BY score DESC, reached_seq LIMIT 100"),
            (await node.TopAsync()).Select(r => (r.Name, r.Score)).ToList());
        Assert.Equal(await Rows(check, "SELECT username, score FROM players WHERE flag = 2 ORDER BY score DESC, reached_seq LIMIT 100"),
            (await node.BoardAsync("/country/2/top/100")).Select(r => (r.Name, r.Score)).ToList());
        Assert.Equal(await Rows(check, $"""
                SELECT p.username, w.score FROM week_scores w JOIN players p ON p.id = w.player_id
                WHERE w.week = {week} ORDER BY w.score DESC, w.reached_seq LIMIT 100
                """),
            (await node.BoardAsync("/week/top/100")).Select(r => (r.Name, r.Score)).ToList());
        // Place 1 shows that the score 600 replaced the 1 that was indexed before the rebuild.
        Assert.Equal(1, await node.RankingAsync(early));

        // Every player and week best is there, not only the first batches' (the last one is short).
        using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(store.Redis);
        var index = redis.GetDatabase();
        // The planted players and "early". A stale second entry for "early" would make the count
        // too high, a skipped batch too low.
        Assert.Equal(Players + 1, await index.SortedSetLengthAsync(store.RedisPrefix + "order"));
        Assert.Equal(Players + 1, await index.SortedSetLengthAsync(store.RedisPrefix + "scores"));
        var countries = 0L;
        for (var flag = 1; flag <= 3; flag++)
            countries += await index.SortedSetLengthAsync(store.RedisPrefix + "country:" + flag);
        // Each player belongs to one country, so the three country sets together must hold as many
        // members as the world board.
        Assert.Equal(Players + 1, countries);
        foreach (var kept in new[] { week - 1, week })
        {
            // The expected number is read from the record because the planted bests are split
            // between the two weeks by whether the player's id is odd or even.
            Assert.Equal(await Scalar(check, $"SELECT count(*) FROM week_scores WHERE week = {kept}"),
                await index.SortedSetLengthAsync(store.RedisPrefix + "week:" + kept));
        }

        // Places of players from the last batch, counted by the record.
        foreach (var i in new[] { Players, Players - 1, 10_001 })
        {
            // Must give the same text as the SQL above: "tok" and the number padded with zeros to
            // 40 digits. The record holds only its hash.
            var token = "tok" + i.ToString("D40", CultureInfo.InvariantCulture);
            var score = i * 7919 % 500;
            // Players with equal scores share a place, so the place is one more than the number of
            // players with a strictly higher score.
            var above = await Scalar(check, $"SELECT count(*) FROM players WHERE score > {score}");
            Assert.Equal(above + 1, await node.RankingAsync(token));
        }
    }

    private static async Task Exec(NpgsqlDataSource db, string sql)
    {
        await using var cmd = db.CreateCommand(sql);
        await cmd.ExecuteNonQueryAsync();
    }

    private static async Task<long> Scalar(NpgsqlDataSource db, string sql)
    {
        await using var cmd = db.CreateCommand(sql);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the name from column 0 and the score from column 1, so each query passed in must
    /// select them in that order.
    /// </summary>
    private static async Task<List<(string, int)>> Rows(NpgsqlDataSource db, string sql)
    {
        await using var cmd = db.CreateCommand(sql);
        await using var reader = await cmd.ExecuteReaderAsync();
        var rows = new List<(string, int)>();
        while (await reader.ReadAsync())
            rows.Add((reader.GetString(0), reader.GetInt32(1)));
        return rows;
    }
}
