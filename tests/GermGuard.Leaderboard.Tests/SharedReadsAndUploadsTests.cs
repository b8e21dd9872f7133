/*
 * Runs leaderboard nodes and the PostgreSQL record against private servers in two independent
 * tests. The first collects replies from a node that took the writes, then expects a freshly
 * started node on the same shared store to give identical ones while PostgreSQL is down. The
 * second feeds one list of uploads to two new databases, awaiting each upload in one run and
 * sending them without waiting in the other. It then compares rows and failures, and requires
 * under half as many transactions from the second run.
 */
using System.Globalization;
using System.Net;
using GermGuard.Leaderboard.Cluster;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Storage;
using Npgsql;

namespace GermGuard.Leaderboard.Tests;

/// <summary>What a node reads without the record, and uploads that share a transaction.</summary>
[Collection("Shared servers")]
public sealed class SharedReadsAndUploadsTests
{
    private static readonly string[] PlayerPaths = ["/user/ranking", "/user/around?n=2", "/user/country-ranking", "/user/week-ranking"];

    [SkippableFact]
    public async Task A_node_that_never_met_the_players_answers_their_places_and_neighbours_with_PostgreSQL_stopped()
    {
        await using var pg = await PrivatePostgres.CreateAsync();
        using var redis = new PrivateRedis();
        await redis.StartAsync();
        await using var store = new SharedStore(pg.ConnectionString, SharedStore.NewPrefix(), redis.Address);
        await using var first = await TestService.StartAsync(o => o.Verifier = new FixtureVerifier(), mode: StoreMode.Shared, shared: store);
        var tokens = new List<string>();
        // Scores come out as 0, 2, 4, 1, 3, 0, 2, 4, so p0 and p5, p1 and p6, p2 and p7 start
        // tied. The uploads below then lift p3 to 40 and p5 to 30.
        for (var i = 0; i < 8; i++)
            tokens.Add(await first.CreateAsync("p" + i, flag: i % 3, score: i * 7 % 5));
        await first.UpdateAsync(tokens[3], 40);
        // A verified best: its mark on the places and rows comes without the record too.
        using (var won = await first.PostAsync("/user/update", TestService.Form(("score", "30"), ("replay", FixtureVerifier.Won(30))), tokens[5]))
            await TestService.OkJsonAsync(won);
        // Taken after the last write and while PostgreSQL runs; both rounds below are held to this
        // one list.
        var expected = await RepliesAsync(first, tokens);
        // Equal lists could also be equal error replies, so these checks first prove that the
        // baseline holds real 200 answers and verified marks.
        Assert.Contains(expected, r => r.StartsWith("/user/around?n=2 200 ", StringComparison.Ordinal));
        Assert.Contains(expected, r => r.StartsWith("/user/ranking 200 ", StringComparison.Ordinal) && r.Contains("\"verified\":true", StringComparison.Ordinal));
        Assert.Contains(expected, r => r.StartsWith("/user/around?n=2 200 ", StringComparison.Ordinal) && r.Contains("\"verified\":true", StringComparison.Ordinal));

        // Who holds which token, and the names, as registration wrote them; then as the rebuild
        // writes them after Redis came back empty.
        foreach (var redisLost in new[] { false, true })
        {
            if (redisLost)
            {
                redis.Kill();
                await redis.StartAsync();
                // The cold node must not start before the index is back, and the rebuild has to
                // finish while PostgreSQL is still running.
                await Processes.WaitUntilAsync(async () =>
                {
                    using var reply = await first.GetAsync("/user/ranking", tokens[0]);
                    return reply.StatusCode == HttpStatusCode.OK;
                }, TimeSpan.FromSeconds(20), "index rebuilt");
            }
            // A new node in each round has met none of the players. It starts before PostgreSQL
            // stops, so only its replies have to do without the record.
            await using var cold = await TestService.StartAsync(mode: StoreMode.Shared, shared: store);
            await pg.StopAsync();
            try
            {
                Assert.Equal(expected, await RepliesAsync(cold, tokens));
            }
            finally
            {
                // The next round's rebuild needs PostgreSQL again, even when the comparison
                // throws.
                await pg.StartAsync();
            }
        }
    }

    private static async Task<List<string>> RepliesAsync(TestService node, List<string> tokens)
    {
        var replies = new List<string>();
        foreach (var token in tokens)
        {
            foreach (var path in PlayerPaths)
            {
                using var reply = await node.GetAsync(path, token);
                // A failed request is recorded with its status instead of throwing, so a
                // difference shows up in the list comparison.
                replies.Add($"{path} {(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}");
            }
        }
        return replies;
    }

    [SkippableFact]
    public async Task Uploads_sent_together_share_transactions_and_leave_the_rows_and_failures_of_uploads_sent_one_by_one()
    {
        // The fixed seed repeats the same uploads on every test run. The list below is
        // materialised because a lazy query would draw new random values for the second database.
        var random = new Random(5);
        // Computed once, so both databases get the same week even if it turns between the runs.
        var week = IsoWeek.Of(DateTimeOffset.UtcNow);
        // Forty players take the uploads; the game text is the player's own, so any order leaves the
        // same text. Players 40 to 42 get only a score the week board refuses (below zero): a
        // statement that fails and takes its transaction with it.
        var uploads = Enumerable.Range(0, 600)
            .Select(i => (Player: random.Next(40), Score: random.Next(1000), Text: random.Next(4) == 0 ? "text" : null))
            .Concat([(40, -1, null), (41, -1, null), (42, -1, null)])
            .OrderBy(_ => random.Next())
            .ToList();

        await using var pg = await PrivatePostgres.CreateAsync();
        // The runs must follow one another: transaction ids are counted for the whole server, so
        // overlapping runs would count each other's.
        var (oneByOne, oneByOneFailed, alone) = await RunAsync(pg, "one_by_one", uploads, week, together: false);
        var (together, togetherFailed, transactions) = await RunAsync(pg, "together", uploads, week, together: true);

        Assert.Equal(oneByOne, together);
        Assert.Equal(["p40", "p41", "p42"], oneByOneFailed);
        Assert.Equal(oneByOneFailed, togetherFailed);
        // Each upload takes a row lock, so one by one each is a transaction of its own.
        Assert.True(transactions * 2 < alone, $"{uploads.Count} uploads took {transactions} transactions sent together, {alone} one by one");
    }

    /// <summary>The rows after the uploads, the players whose upload failed, and the transactions that wrote.</summary>
    private static async Task<(List<string> Rows, List<string> Failed, long Transactions)> RunAsync(
        PrivatePostgres pg, string database, List<(int Player, int Score, string? Text)> uploads, int week, bool together)
    {
        await ExecAsync(pg.ConnectionString, $"CREATE DATABASE {database}");
        var connection = new NpgsqlConnectionStringBuilder(pg.ConnectionString) { Database = database }.ConnectionString;
        using var record = await PostgresRecord.OpenAsync(connection, 32);
        var hashes = new List<byte[]>();
        // Inserted in order so that a player's number is also the index of its hash.
        for (var i = 0; i <= 42; i++)
        {
            var hash = Tokens.Hash(Tokens.New());
            await record.InsertAsync(new PlayerRow(0, "p" + i, "p" + i, 1, 0, 0, 0, 0, "", hash));
            hashes.Add(hash);
        }
        // Player 7's text is always "text7"; a null text is passed on as null.
        Task<OfferOutcome?> Offer((int Player, int Score, string? Text) u) =>
            record.OfferAsync(hashes[u.Player], u.Score, u.Text is null ? null : u.Text + u.Player, 1000, week);

        // Reading the id uses one up, hence the final minus one: 100 before, five writes taking
        // 101 to 105, then 106 after gives 106 - 100 - 1 = 5.
        var xidBefore = await XidAsync(connection);
        var results = new List<Task<OfferOutcome?>>();
        foreach (var upload in uploads)
        {
            var offered = Offer(upload);
            if (!together)
                await offered.ContinueWith(_ => { }, TaskScheduler.Default);
            results.Add(offered);
        }
        // The continuation waits for all uploads without rethrowing; each failure stays in its own
        // task for the loop below.
        await Task.WhenAll(results).ContinueWith(_ => { }, TaskScheduler.Default);
        var transactions = await XidAsync(connection) - xidBefore - 1;

        var failed = new List<string>();
        for (var i = 0; i < uploads.Count; i++)
        {
            if (results[i].IsFaulted)
            {
                // Only the refused score may fail an upload; another kind of error fails the test.
                Assert.Equal(PostgresErrorCodes.CheckViolation, Assert.IsType<PostgresException>(results[i].Exception!.InnerException).SqlState);
                failed.Add("p" + uploads[i].Player);
            }
            else
            {
                // Each upload is answered with a best at least its own score.
                var best = results[i].Result!.Value.Player.Score;
                // Equality would be too strict: when 700 and 300 arrive for one player, the 300
                // may be answered with 700.
                Assert.True(best >= uploads[i].Score, $"upload {i} of p{uploads[i].Player} with {uploads[i].Score} answered {best}");
            }
        }
        // Uploads were shuffled, so failures are sorted before being compared with the expected
        // names.
        failed.Sort(StringComparer.Ordinal);
        // Players without a week score stay in through the left join and end in "-". Without
        // COALESCE, the null would turn the whole concatenated row into null. Sorting by username
        // makes the two databases comparable line by line.
        var rows = await QueryAsync(connection, """
            SELECT p.username || ' ' || p.score || ' ' || p.game_data || ' ' || COALESCE(w.score::text, '-')
            FROM players p LEFT JOIN week_scores w ON w.player_id = p.id ORDER BY p.username
            """);
        return (rows, failed, transactions);
    }

    private static async Task<long> XidAsync(string connection) =>
        long.Parse((await QueryAsync(connection, "SELECT pg_current_xact_id()::text"))[0], CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the first column only, which must be non-null text; hence the casts in the queries.
    /// </summary>
    private static async Task<List<string>> QueryAsync(string connection, string sql)
    {
        await using var conn = new NpgsqlConnection(connection);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, conn);
        await using var reader = await cmd.ExecuteReaderAsync();
        var rows = new List<string>();
        while (await reader.ReadAsync())
            rows.Add(reader.GetString(0));
        return rows;
    }

    private static async Task ExecAsync(string connection, string sql)
    {
        await using var conn = new NpgsqlConnection(connection);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync();
    }
}
