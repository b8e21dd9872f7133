/*
 * Runs the leaderboard service in shared mode, with PostgreSQL as the record and Redis as the
 * index of places, and checks what clients see while nodes, Redis or PostgreSQL stop and come
 * back. Tests on healthy stores compare answers with an in-memory model or with a SQLite-mode
 * service fed the same calls. The outage tests start writers, take a server away, bring it back
 * and stop the writers. After that they check that acknowledged scores survived and that places
 * agree with the record. That order matters, because places can only be compared with the record
 * once uploads have ceased.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Npgsql;

namespace GermGuard.Leaderboard.Tests;

/// <summary>
/// Test classes in this collection do not run alongside other collections. The tests here rely on
/// short delays and on limits of seconds, which a busy machine would upset.
/// </summary>
[CollectionDefinition("Shared servers", DisableParallelization = true)]
public sealed class SharedServersCollection;

/// <summary>Several nodes over one PostgreSQL and one Redis, and what happens when one of them goes away.</summary>
[Collection("Shared servers")]
public sealed class SharedBoardTests
{
    /// <summary>
    /// The reference board. A place is shared by equal bests, while the list puts the player who
    /// got there first on top. Bests of 9, 7, 7 and 3 have places 1, 2, 2 and 4.
    /// </summary>
    private sealed class Model
    {
        /// <summary>
        /// Reached is the value of _clock when Best was set. It only orders players with equal
        /// bests, and the counter hands out no value twice, so the list order is never ambiguous.
        /// </summary>
        private readonly Dictionary<string, (int Best, long Reached)> _players = new();
        private long _clock;

        /// <summary>
        /// A first score is taken whatever it is, 0 included. Later only a strictly higher one
        /// counts: repeating a best leaves Reached as it was, so the player keeps their spot among
        /// ties.
        /// </summary>
        public void Offer(string name, int score)
        {
            if (!_players.TryGetValue(name, out var p))
                _players[name] = (score, ++_clock);
            else if (score > p.Best)
                _players[name] = (score, ++_clock);
        }

        public int Best(string name) => _players[name].Best;

        /// <summary>
        /// Counts strictly higher bests only, so tied players get the same number and the next
        /// lower player skips ahead by the size of the tie. The name must have been offered before,
        /// or the lookup throws.
        /// </summary>
        public long Place(string name) => 1 + _players.Values.Count(p => p.Best > _players[name].Best);

        /// <summary>
        /// Highest best first, then the earliest to reach it. A count above the number of players
        /// gives the whole board.
        /// </summary>
        public List<(string, int)> Top(int count) =>
            _players.OrderByDescending(p => p.Value.Best).ThenBy(p => p.Value.Reached).Take(count).Select(p => (p.Key, p.Value.Best)).ToList();
    }

    /// <summary>
    /// Plays 400 random steps against three nodes and the model at once, and compares each reply as
    /// it comes. There is no retry, so a node must show a write made through another node by the
    /// very next step.
    /// </summary>
    [SkippableFact]
    public async Task Three_nodes_agree_after_every_step_with_a_simple_model_of_the_board()
    {
        await using var store = await SharedStore.NewAsync();
        // Filled inside the try, so that when the second or third start fails the nodes already
        // running are still disposed.
        var nodes = new List<TestService>();
        try
        {
            for (var i = 0; i < 3; i++)
                nodes.Add(await TestService.StartAsync(mode: StoreMode.Shared, shared: store));
            var model = new Model();
            var tokens = new List<(string Name, string Token)>();
            // The fixed seed repeats the same steps in each run, so the step number in a failure
            // message can be reached again.
            var random = new Random(12);
            for (var step = 0; step < 400; step++)
            {
                // Picking a node per step makes reads often land on a node that did not take the
                // last write. An answer built from one node's own memory would then differ from
                // the model.
                var node = nodes[random.Next(nodes.Count)];
                // The first three steps create players, since the other operations need a token to
                // pick. After that the five values share the odds evenly.
                var op = tokens.Count < 3 ? 0 : random.Next(5);
                var at = $"step {step} on node {nodes.IndexOf(node)}";
                switch (op)
                {
                    // Once 60 players exist this guard fails and operation 0 falls to the next
                    // label, where it becomes an update. The order of the two labels therefore
                    // matters.
                    case 0 when tokens.Count < 60:
                    {
                        var name = "p" + tokens.Count;
                        // Twenty possible scores for up to 60 players make ties common, which is
                        // where place and list order are easiest to get wrong.
                        var score = random.Next(0, 20);
                        using var reply = await node.PostAsync("/user/create", TestService.Form(("username", name), ("flag", "1"), ("score", score.ToString(CultureInfo.InvariantCulture))));
                        var json = await TestService.OkJsonAsync(reply);
                        model.Offer(name, score);
                        tokens.Add((name, json.GetProperty("token").GetString()!));
                        // The model takes the score first, because the reply's place already
                        // counts the new player.
                        Assert.True(model.Place(name) == json.GetProperty("ranking").GetInt64(), at);
                        break;
                    }
                    case 0 or 1 or 2:
                    {
                        var (name, token) = tokens[random.Next(tokens.Count)];
                        // Often below the player's best. The reply must then carry the kept best
                        // and its place: a player at 18 who sends 4 still gets 18.
                        var score = random.Next(0, 30);
                        var json = await node.UpdateAsync(token, score);
                        model.Offer(name, score);
                        Assert.True(model.Best(name) == json.GetProperty("score").GetInt32(), at);
                        Assert.True(model.Place(name) == json.GetProperty("ranking").GetInt64(), at);
                        break;
                    }
                    case 3:
                    {
                        var (name, token) = tokens[random.Next(tokens.Count)];
                        Assert.True(model.Place(name) == await node.RankingAsync(token), at);
                        break;
                    }
                    default:
                    {
                        // With at most 60 players a list of 100 shows the whole board, while one
                        // of 50 can cut it, even in the middle of a tie.
                        var count = random.Next(2) == 0 ? 50 : 100;
                        var top = (await node.TopAsync(count)).Select(r => (r.Name, r.Score)).ToList();
                        // Compares position by position, so tied players in the wrong order fail
                        // here although their places would be equal.
                        Assert.True(model.Top(count).SequenceEqual(top), at);
                        break;
                    }
                }
            }
        }
        finally
        {
            foreach (var node in nodes)
                await node.DisposeAsync();
        }
    }

    /// <summary>
    /// Four nodes race to set up one empty database. The version table then shows whether a
    /// migration was recorded twice, and a player written through one node is read through the
    /// other three.
    /// </summary>
    [SkippableFact]
    public async Task Nodes_starting_together_on_an_empty_record_migrate_it_once()
    {
        await using var store = await SharedStore.NewAsync();
        // Each start on a thread of its own: a node migrates inside its (blocking) start-up.
        var nodes = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => TestService.StartAsync(mode: StoreMode.Shared, shared: store))));
        try
        {
            await using var pg = new NpgsqlConnection(store.Postgres);
            await pg.OpenAsync();
            // For versions 1, 2 and 3 recorded once, the columns are 3, 3 and 3. Had a second node
            // recorded them again they would be 6, 3 and 3.
            await using var versions = new NpgsqlCommand("SELECT count(*), count(DISTINCT version), MAX(version) FROM schema_versions", pg);
            await using (var reader = await versions.ExecuteReaderAsync())
            {
                await reader.ReadAsync();
                // Rows equal distinct versions, so none is recorded twice.
                Assert.Equal(reader.GetInt64(1), reader.GetInt64(0));
                // Rows equal the highest version, so none is missing below it. MAX over an integer
                // column comes back as an int while count is a bigint, hence the cast.
                Assert.Equal((long)reader.GetInt32(2), reader.GetInt64(0));
            }
            // Created through the first node and read through the others, which shows that all
            // four work on the same board after the race.
            var token = await nodes[0].CreateAsync("Ana", score: 3);
            Assert.Equal(1, await nodes[3].RankingAsync(token));
            // Any node answers the boards beside the world one too.
            Assert.Equal([(1L, "Ana", 3)], await nodes[1].BoardAsync("/user/around", token));
            Assert.Equal([(1L, "Ana", 3)], await nodes[2].BoardAsync("/country/1/top/100"));
        }
        finally
        {
            foreach (var node in nodes)
                await node.DisposeAsync();
        }
    }

    /// <summary>
    /// Sends the same calls in the same order to a SQLite service and to a shared one, then
    /// compares their answers. Any difference is a fault in one of the two stores, so no expected
    /// values are written down here.
    /// </summary>
    [SkippableFact]
    public async Task Both_modes_give_the_same_places_and_the_same_list_order_ties_included()
    {
        await using var sqlite = await TestService.StartAsync();
        await using var shared = await TestService.StartAsync(mode: StoreMode.Shared);
        var random = new Random(5);
        // The same player's token in each service, side by side. A token is only sent to the
        // service that issued it.
        var tokens = new List<(string Sqlite, string Shared)>();
        for (var i = 0; i < 40; i++)
        {
            // Six possible scores over 40 players guarantee ties, and the flags 0 to 3 spread the
            // players over the country boards.
            var score = random.Next(0, 6);
            var flag = random.Next(0, 4);
            tokens.Add((await sqlite.CreateAsync("n" + i, flag, score), await shared.CreateAsync("n" + i, flag, score)));
        }
        for (var i = 0; i < 120; i++)
        {
            var (a, b) = tokens[random.Next(tokens.Count)];
            var score = random.Next(0, 9);
            // Compares the JSON as text, so field order and number format must agree as well as
            // the values.
            Assert.Equal((await sqlite.UpdateAsync(a, score)).GetRawText(), (await shared.UpdateAsync(b, score)).GetRawText());
        }
        Assert.Equal(await sqlite.TopAsync(100), await shared.TopAsync(100));
        Assert.Equal(await sqlite.TopAsync(50), await shared.TopAsync(50));
        // Both token arrays are built in the same player order, so the two results line up by
        // index.
        Assert.Equal(await sqlite.RanksAsync(tokens.Select(t => t.Sqlite).ToArray()), await shared.RanksAsync(tokens.Select(t => t.Shared).ToArray()));
        // The boards beside the world one give the same bodies, byte for byte.
        foreach (var path in new[] { "/country/1/top/100", "/country/2/top/100", "/country/3/top/100", "/week/top/100" })
            Assert.Equal(await BodyAsync(sqlite, path), await BodyAsync(shared, path));
        foreach (var (a, b) in tokens)
        {
            foreach (var path in new[] { "/user/around?n=3", "/user/country-ranking", "/user/week-ranking" })
                Assert.Equal(await BodyAsync(sqlite, path, a), await BodyAsync(shared, path, b));
        }
        // And the page (the service's root, two levels above the API's base).
        foreach (var page in new[] { "/../../", "/../../?board=country&flag=2", "/../../?board=week" })
            Assert.Equal(await BodyAsync(sqlite, page), await BodyAsync(shared, page));
    }

    /// <summary>
    /// As the test of places and ties, but the uploads may carry a replay, so refusals and verified
    /// marks are compared too.
    /// </summary>
    [SkippableFact]
    public async Task Both_modes_answer_uploads_with_replays_and_their_marks_alike()
    {
        // One verifier serves both services, so a difference in the replies cannot come from how a
        // replay was judged.
        var verifier = new FixtureVerifier();
        await using var sqlite = await TestService.StartAsync(o => o.Verifier = verifier);
        await using var shared = await TestService.StartAsync(o => o.Verifier = verifier, mode: StoreMode.Shared);
        var random = new Random(8);
        var tokens = new List<(string Sqlite, string Shared)>();
        for (var i = 0; i < 12; i++)
            tokens.Add((await sqlite.CreateAsync("n" + i, i % 3), await shared.CreateAsync("n" + i, i % 3)));
        for (var i = 0; i < 80; i++)
        {
            // One generator draws the player, the score and the replay once per round, and both
            // services then get the identical form.
            var who = random.Next(tokens.Count);
            var score = random.Next(0, 8);
            // With a run of that level, of another, a copy of another player's run, or none.
            var replay = random.Next(4) switch
            {
                0 => FixtureVerifier.Won(score, "p" + who),
                1 => FixtureVerifier.Won(score + 1, "p" + who),
                2 => FixtureVerifier.Won(score, "p" + random.Next(tokens.Count)),
                _ => null,
            };
            var form = "score=" + score + (replay is null ? "" : "&replay=" + replay);
            // Posts without demanding success, because some of these uploads may be refused and a
            // refusal has to match as well.
            using var a = await sqlite.PostAsync("/user/update", form, tokens[who].Sqlite);
            using var b = await shared.PostAsync("/user/update", form, tokens[who].Shared);
            // Status and body are joined so that a mismatch shows both in the failure message.
            Assert.Equal($"{(int)a.StatusCode} {await a.Content.ReadAsStringAsync()}", $"{(int)b.StatusCode} {await b.Content.ReadAsStringAsync()}");
        }
        foreach (var path in new[] { "/top/100", "/country/1/top/100", "/week/top/100", "/../../", "/replay?name=n3", "/replay?name=n7" })
            Assert.Equal(await BodyAsync(sqlite, path), await BodyAsync(shared, path));
        foreach (var (a, b) in tokens)
        {
            foreach (var path in new[] { "/user/ranking", "/user/around?n=2", "/user/country-ranking", "/user/week-ranking" })
                Assert.Equal(await BodyAsync(sqlite, path, a), await BodyAsync(shared, path, b));
        }
    }

    /// <summary>
    /// Puts the status code before the body, as in "200 {...}", so two replies with the same body
    /// but different codes do not count as equal. It does not require success.
    /// </summary>
    private static async Task<string> BodyAsync(TestService service, string path, string? token = null)
    {
        using var reply = await service.GetAsync(path, token);
        return $"{(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}";
    }

    /// <summary>
    /// Two uploads a minute are allowed, and one goes through each node. If the nodes counted
    /// apart, each would have one left and accept the next upload; both must refuse instead.
    /// </summary>
    [SkippableFact]
    public async Task An_upload_limit_holds_across_nodes()
    {
        await using var store = await SharedStore.NewAsync();
        await using var a = await TestService.StartAsync(o => o.UpdatePermitsPerMinute = 2, mode: StoreMode.Shared, shared: store);
        await using var b = await TestService.StartAsync(o => o.UpdatePermitsPerMinute = 2, mode: StoreMode.Shared, shared: store);
        var token = await a.CreateAsync("Ana");
        await a.UpdateAsync(token, 1);
        await b.UpdateAsync(token, 2);
        using var third = await a.PostAsync("/user/update", "score=3", token);
        await TestService.AssertRefusedAsync(third, HttpStatusCode.TooManyRequests);
        using var fourth = await b.PostAsync("/user/update", "score=4", token);
        await TestService.AssertRefusedAsync(fourth, HttpStatusCode.TooManyRequests);
        // The best is still 2, so the refused scores 3 and 4 were not stored.
        Assert.Equal(2, (await b.TopAsync())[0].Score);
    }

    /// <summary>
    /// Kills a node while eight senders are uploading, then starts another over the same store. A
    /// score answered with 200 must be there; one that got no answer may be there or not.
    /// </summary>
    [SkippableFact]
    public async Task A_node_killed_during_an_update_flood_loses_no_acknowledged_best()
    {
        TestServers.Require();
        await using var store = await SharedStore.NewAsync();
        var players = new List<string>();
        // Runs in a process of its own because a service inside the test process could not be
        // killed without a shutdown.
        await using (var node = await NodeProcess.StartAsync(store, store.Redis))
        {
            for (var i = 0; i < 24; i++)
                players.Add(await CreateAsync(node.Http, "k" + i));
            // The highest score per token that was answered with 200. Only these are promised to
            // survive.
            var acked = new ConcurrentDictionary<string, int>();
            using var flood = new CancellationTokenSource();
            var senders = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
            {
                // Each sender owns three players and raises them one by one.
                for (var score = 1; score < 100_000 && !flood.IsCancellationRequested; score++)
                {
                    // Sender 2 cycles through players 6 to 8: score 1 goes to 7, score 2 to 8,
                    // score 3 to 6. No two senders share a player, so a player's scores only rise.
                    var token = players[w * 3 + score % 3];
                    try
                    {
                        using var reply = await PostAsync(node.Http, "user/update", "score=" + score, token);
                        if (reply.StatusCode == HttpStatusCode.OK)
                            acked.AddOrUpdate(token, score, (_, old) => Math.Max(old, score));
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        // The kill breaks the connection, which is the expected end of a sender.
                        // The score in flight stays out of acked, since nobody was told it was
                        // stored.
                        return;
                    }
                }
            })).ToArray();
            await Task.Delay(1500);
            // The kill comes before the cancellation so that uploads are still under way when the
            // node dies. Cancelling first could let them finish and leave nothing to test.
            node.Kill();
            await flood.CancelAsync();
            await Task.WhenAll(senders);
            // A player without an acknowledged score would be skipped by the loop below, so all 24
            // must have one for the check to mean anything.
            Assert.True(acked.Count == players.Count, $"only {acked.Count} players saw an answer before the kill");

            await using var next = await TestService.StartAsync(mode: StoreMode.Shared, shared: store);
            foreach (var (token, score) in acked)
            {
                using var reply = await next.GetAsync("/user/ranking", token);
                var best = (await TestService.OkJsonAsync(reply)).GetProperty("score").GetInt32();
                // At least, not exactly: the dead node may have committed a higher score whose
                // answer never arrived.
                Assert.True(best >= score, $"acknowledged {score}, found {best}");
            }
            await AssertPlacesMatchTheRecordAsync(next, store, players);
        }
    }

    /// <summary>
    /// Takes Redis away under a running flood. Places and lists must answer 503 meanwhile, uploads
    /// must go on being committed to PostgreSQL, and the index must be whole again once Redis
    /// returns empty.
    /// </summary>
    [SkippableFact]
    public async Task Redis_lost_during_a_flood_answers_503_for_places_keeps_every_write_and_is_repaired()
    {
        TestServers.Require();
        // Declared first, so it is disposed last, after the node and the store that use it.
        using var redis = new PrivateRedis();
        await redis.StartAsync();
        await using var store = new SharedStore(await TestServers.NewDatabaseAsync(), SharedStore.NewPrefix(), redis.Address, ownDatabase: true);
        await using var node = await TestService.StartAsync(mode: StoreMode.Shared, shared: store);
        var players = new List<string>();
        for (var i = 0; i < 12; i++)
            players.Add(await node.CreateAsync("r" + i));
        var flood = await Flood.StartAsync(node, players);

        await Task.Delay(300);
        redis.Kill();
        await Task.Delay(500);
        // Read half a second after the kill, so uploads that were in flight at that moment are
        // mostly counted already. The later comparison then shows writes accepted during the
        // outage.
        var okDuringOutage = flood.Acknowledged;
        using (var ranking = await node.GetAsync("/user/ranking", players[0]))
            await TestService.AssertRefusedAsync(ranking, HttpStatusCode.ServiceUnavailable);
        using (var top = await node.GetAsync("/top/100"))
            await TestService.AssertRefusedAsync(top, HttpStatusCode.ServiceUnavailable);
        await Task.Delay(500);
        Assert.True(flood.Acknowledged > okDuringOutage, "writes must still commit while Redis is away");

        // Comes back on the same port with no data, as it runs without snapshots or an append-only
        // file. The places have to be built again from the record.
        await redis.StartAsync();
        await WaitUntilPlacesAnswerAsync(node, players[0], "index repaired");
        // Lets the flood run on after the repair, so the comparison at the end also covers writes
        // made to the rebuilt index.
        await Task.Delay(300);
        await flood.StopAsync();

        await flood.AssertEveryAcknowledgedBestIsFoundAsync(node);
        await AssertPlacesMatchTheRecordAsync(node, store, players);
    }

    /// <summary>
    /// Fills Redis until it refuses writes, then creates and updates players. The replies must
    /// still carry the token and the right place, and after room is made the index must catch up
    /// without a restart.
    /// </summary>
    [SkippableFact]
    public async Task A_full_Redis_answers_committed_writes_with_the_token_and_a_place_from_the_record_and_limits_let_them_through()
    {
        TestServers.Require();
        using var redis = new PrivateRedis();
        // With noeviction Redis answers a write with an OOM error when memory is full. Another
        // policy could drop keys to make room, and the refusals this test needs would not come.
        await redis.StartAsync("--maxmemory", "8mb", "--maxmemory-policy", "noeviction");
        await using var store = new SharedStore(await TestServers.NewDatabaseAsync(), SharedStore.NewPrefix(), redis.Address, ownDatabase: true);
        // The default limits: their counting script writes to Redis too.
        var defaults = new LeaderboardOptions();
        await using var node = await TestService.StartAsync(o =>
        {
            o.CreatePermitsPerMinute = defaults.CreatePermitsPerMinute;
            o.UpdatePermitsPerMinute = defaults.UpdatePermitsPerMinute;
        }, mode: StoreMode.Shared, shared: store);
        // Created before the filling, so the index holds Ana and has something to answer with
        // later.
        var ana = await node.CreateAsync("Ana", score: 5);

        await using var client = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis.Address);
        var db = client.GetDatabase();
        // Big values first, then ever smaller ones: Redis refuses a write whose own bytes do not
        // fit, so only small values take the last room.
        var fill = 0;
        // Each size goes on until Redis refuses it, then the next smaller one takes over. The
        // first needs at most 32 values, as 32 times 256 KiB is the whole 8 MB. A size that is
        // never refused fails the test, because the catch lets only the OOM error through.
        foreach (var size in new[] { 256 * 1024, 16 * 1024, 1024, 64, 1 })
        {
            try
            {
                for (var i = 0; i < 10_000; i++)
                    await db.StringSetAsync("filler:" + fill++, new string('x', size));
                Assert.Fail("Redis never filled up");
            }
            catch (StackExchange.Redis.RedisServerException e) when (e.Message.StartsWith("OOM", StringComparison.Ordinal))
            {
            }
        }

        // Committed while Redis refuses every write: answered, with the place the record counts.
        var bo = await node.CreateAsync("Bo", score: 3);
        // The record now holds 5, 3 and 9, so Cy's 9 is first.
        using (var created = await node.PostAsync("/user/create", "username=Cy&flag=2&score=9"))
            Assert.Equal(1, (await TestService.OkJsonAsync(created)).GetProperty("ranking").GetInt64());
        var raised = await node.UpdateAsync(bo, 7);
        // Bo's 7 has only Cy's 9 above it, hence place 2, though Redis could not take either
        // score.
        Assert.Equal((7, 2L), (raised.GetProperty("score").GetInt32(), raised.GetProperty("ranking").GetInt64()));
        // The name is taken for good only for a player who got the token.
        using (var again = await node.PostAsync("/user/create", "username=Bo&flag=1&score=0"))
            await TestService.AssertRefusedAsync(again, HttpStatusCode.UnprocessableEntity);
        // Reads need no room: the index answers what it holds (Ana's place is counted without the
        // two it could not take in).
        using (var read = await node.GetAsync("/user/ranking", ana))
            Assert.Equal(HttpStatusCode.OK, read.StatusCode);

        // Room again: the node writes what it could not, and the index agrees with the record.
        for (var i = 0; i < fill; i++)
            await db.KeyDeleteAsync("filler:" + i);
        // Waits for the board Cy 9, Bo 7, Ana 5. No further upload is sent, so the node has to
        // bring in the missed scores on its own.
        await Processes.WaitUntilAsync(async () => (await node.TopAsync()).Select(r => r.Name).SequenceEqual(["Cy", "Bo", "Ana"]),
            TimeSpan.FromSeconds(10), "the index written after Redis had room again");
        var places = await node.RanksAsync(ana, bo);
        // In the order the tokens were given: Ana third, Bo second.
        Assert.Equal([3L, 2L], places);
    }

    /// <summary>
    /// Reads the lists, loses Redis, changes the record through another node, and reads again after
    /// the rebuild. An old list must not come back.
    /// </summary>
    [SkippableFact]
    public async Task A_list_cached_before_Redis_was_lost_is_not_served_after_the_rebuild()
    {
        TestServers.Require();
        using var redis = new PrivateRedis();
        await redis.StartAsync();
        await using var store = new SharedStore(await TestServers.NewDatabaseAsync(), SharedStore.NewPrefix(), redis.Address, ownDatabase: true);
        await using var node = await TestService.StartAsync(mode: StoreMode.Shared, shared: store);
        var ana = await node.CreateAsync("Ana", score: 1);
        // An upload after the registration puts Ana on the week board, which registering alone
        // does not do.
        await node.UpdateAsync(ana, 2);
        // These reads at score 2 give the node the chance to keep the lists, so a stale copy would
        // exist to be served later.
        Assert.Equal([("Ana", 2)], (await node.TopAsync()).Select(r => (r.Name, r.Score)));
        Assert.Equal([(1L, "Ana", 2)], await node.BoardAsync("/country/1/top/100"));
        Assert.Equal([(1L, "Ana", 2)], await node.BoardAsync("/week/top/100"));

        redis.Kill();
        // Another node takes the upload while the index is away (committed, answered from the
        // record) and is gone before Redis comes back, so only the rebuild knows of it.
        await using (var other = await TestService.StartAsync(mode: StoreMode.Shared, shared: store))
            await other.UpdateAsync(ana, 7);
        await redis.StartAsync();
        await WaitUntilPlacesAnswerAsync(node, ana, "index rebuilt");

        // Asked once, without a retry: a list kept from before the outage would still show 2 and
        // fail at once.
        Assert.Equal([("Ana", 7)], (await node.TopAsync()).Select(r => (r.Name, r.Score)));
        // The country and week sets are rebuilt from the record with the world's.
        Assert.Equal([(1L, "Ana", 7)], await node.BoardAsync("/country/1/top/100"));
        Assert.Equal([(1L, "Ana", 7)], await node.BoardAsync("/week/top/100"));
        Assert.Equal([(1L, "Ana", 7)], await node.BoardAsync("/user/around", ana));
    }

    /// <summary>
    /// Stops the record itself under a flood. Uploads must be refused with 503 until it returns,
    /// acknowledged ones must survive, and a refused one must leave no trace.
    /// </summary>
    [SkippableFact]
    public async Task PostgreSQL_restarted_during_a_flood_answers_503_and_keeps_every_acknowledged_write()
    {
        await using var pg = await PrivatePostgres.CreateAsync();
        await using var store = new SharedStore(pg.ConnectionString, SharedStore.NewPrefix(), TestServers.Redis!);
        await using var node = await TestService.StartAsync(mode: StoreMode.Shared, shared: store);
        var players = new List<string>();
        for (var i = 0; i < 12; i++)
            players.Add(await node.CreateAsync("q" + i));
        var flood = await Flood.StartAsync(node, players);

        await Task.Delay(300);
        // Stops in immediate mode, without a clean shutdown, so PostgreSQL recovers from its
        // write-ahead log at the next start.
        await pg.StopAsync();
        // Far above what the flood reaches in this time, so if this refused score were stored
        // after all it would lead the board. The check on the top list looks for that.
        using (var update = await node.PostAsync("/user/update", "score=999999", players[0]))
            await TestService.AssertRefusedAsync(update, HttpStatusCode.ServiceUnavailable);
        await Task.Delay(500);
        Assert.True(flood.Refused > 0, "writes while PostgreSQL is down must be refused");

        await pg.StartAsync();
        await WaitUntilPlacesAnswerAsync(node, players[0], "record back");
        await Task.Delay(300);
        // The flood must end before places are compared, or scores would move between reading the
        // record and asking the node.
        await flood.StopAsync();

        await flood.AssertEveryAcknowledgedBestIsFoundAsync(node);
        Assert.NotEqual(999999, (await node.TopAsync())[0].Score);
        await AssertPlacesMatchTheRecordAsync(node, store, players);
    }

    /// <summary>
    /// Sends 100 uploads to a node whose PostgreSQL is down and reads its console. The log has to
    /// stay small and yet account for all the failures.
    /// </summary>
    [SkippableFact]
    public async Task An_outage_logs_one_line_per_kind_of_failure_and_a_count_a_second_not_a_stack_per_request()
    {
        await using var pg = await PrivatePostgres.CreateAsync();
        await using var store = new SharedStore(pg.ConnectionString, SharedStore.NewPrefix(), TestServers.Redis!);
        await using var node = await NodeProcess.StartAsync(store, store.Redis);
        var ana = await CreateAsync(node.Http, "Ana");
        await pg.StopAsync();
        // Marks where the log stands after the stop, so start-up lines are left out.
        var before = node.Output.Count;
        for (var i = 0; i < 100; i++)
        {
            using var reply = await PostAsync(node.Http, "user/update", "score=" + (i + 1), ana);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.StatusCode);
        }
        // Gives the once-a-second count time to be printed and to reach the output list. The lines
        // are then copied before PostgreSQL starts again, so messages about its return are not
        // judged.
        await Task.Delay(2500);
        var lines = node.Output.Skip(before).ToList();
        await pg.StartAsync();

        // Lines of a .NET stack trace start with "at " after their indent.
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        var answered = lines.Where(l => l.Contains("failure, answered 503:", StringComparison.Ordinal)).ToList();
        Assert.Single(answered, l => l.Contains("answered 503: StoreUnavailableException", StringComparison.Ordinal));
        // The uploads may spread over several seconds, so the counts are added up: 60 in one line
        // and 40 in the next make 100.
        var counted = answered.Where(l => l.Contains("in the last second", StringComparison.Ordinal))
            .Sum(l => int.Parse(System.Text.RegularExpressions.Regex.Match(l, @"answered 503: (\d+) in the last second").Groups[1].Value, CultureInfo.InvariantCulture));
        Assert.Equal(100, counted);
        // The added 1 stands for the line break. The limit allows about 40 characters per failed
        // upload, so a line for each would soon exceed it.
        Assert.True(lines.Sum(l => l.Length + 1) < 4096, string.Join("\n", lines));
    }

    /// <summary>
    /// Fills a SQLite board, notes what it answers, and imports its file into a shared store that
    /// already has a player and a running node. That node must then give the same answers, with
    /// places moved by the one player who was there before.
    /// </summary>
    [SkippableFact]
    public async Task The_import_command_copies_a_sqlite_board_with_its_tokens_places_and_tie_order()
    {
        TestServers.Require();
        var folder = Directory.CreateTempSubdirectory("germguard-import-").FullName;
        try
        {
            var names = new List<string>();
            var tokens = new List<string>();
            // Declared outside the block below, since the answers are compared after the SQLite
            // service has been disposed and its file released for the import.
            List<(string Name, int Flag, int Score, string GameData)> top;
            long[] places;
            List<(long Ranking, string Name, int Score)> week;
            await using (var sqlite = await TestService.StartAsync(o => o.Verifier = new FixtureVerifier(), folder: folder))
            {
                var random = new Random(3);
                for (var i = 0; i < 30; i++)
                {
                    names.Add("s" + i);
                    // Scores start at 1, so the 30 players stay above "zed", who has 0. Leaving
                    // zed out of the import then changes nobody's place.
                    tokens.Add(await sqlite.CreateAsync("s" + i, flag: i % 5, score: 1 + random.Next(6)));
                }
                for (var i = 0; i < 60; i++)
                    await sqlite.UpdateAsync(tokens[random.Next(tokens.Count)], 1 + random.Next(9));
                // A verified best and its kept run come along.
                using (var won = await sqlite.PostAsync("/user/update", "score=12&replay=" + FixtureVerifier.Won(12), tokens[2]))
                    Assert.True((await TestService.OkJsonAsync(won)).GetProperty("verified").GetBoolean());
                using (await sqlite.PostAsync("/user/update", "score=0&game_data=" + Uri.EscapeDataString("{\"lvl\":4}"), tokens[0])) { }
                await sqlite.CreateAsync("zed", score: 0);
                await AchievementTests.SendAsync(sqlite, tokens[0], "first_win:2026-12-01", "hour:2026-12-02");
                await AchievementTests.SendAsync(sqlite, tokens[1], "first_win:2026-12-03");
                // Taken after the last write, so these are the answers the imported board has to
                // repeat.
                top = await sqlite.TopAsync();
                places = await sqlite.RanksAsync(tokens.ToArray());
                week = await sqlite.BoardAsync("/week/top/100");
            }

            await using var store = await SharedStore.NewAsync();
            await using var node = await TestService.StartAsync(mode: StoreMode.Shared, shared: store);
            // Differs from the source's "zed" only in case. The names collide, so the import skips
            // the source player, and this one's 1000 stays above the imported scores.
            var zed = await node.CreateAsync("Zed", score: 1000);
            // The node's shares before: nobody holds anything yet.
            Assert.Equal(0, (await AchievementTests.SharesAsync(node)).Rows["first_win"].Players);

            // Runs as a command of its own while the node is serving, so the node has to notice
            // the new rows by itself.
            var (code, output) = await Processes.RunAsync("dotnet", NodeProcess.ServiceDll, "import-sqlite",
                "--db", Path.Combine(folder, "leaderboard.db"), "--postgres", store.Postgres);
            Assert.True(code == 0, output);
            // The source holds s0 to s29 and zed: 30 copied, and zed skipped for its taken name.
            Assert.Contains("30 players copied, 1 skipped", output);

            // The running node sees the record ask for a new index and rebuilds it.
            var expected = top.Where(r => r.Name != "zed").Prepend(("Zed", 1, 1000, "")).ToList();
            // The node following the record may list the copied rows before the rebuild starts:
            // wait for the rebuild itself (its second), then for the list.
            int Rebuilds() { lock (node.Log) return node.Log.Count(l => l.Contains("Leaderboard index rebuilt", StringComparison.Ordinal)); }
            // A 503 during the rebuild counts as not yet, and the list must match in order, flags
            // and game data included, to end the wait.
            await Processes.WaitUntilAsync(async () =>
            {
                if (Rebuilds() < 2)
                    return false;
                using var reply = await node.GetAsync("/top/100");
                return reply.StatusCode == HttpStatusCode.OK && TestService.TopRows(await reply.Content.ReadAsStringAsync()).SequenceEqual(expected);
            }, TimeSpan.FromSeconds(20), "imported list");
            // Zed's 1000 pushes each imported player down by one: s2, first in the source with 12,
            // is now second.
            Assert.Equal(places.Select(p => p + 1), await node.RanksAsync(tokens.ToArray()));
            Assert.Equal(1, await node.RankingAsync(zed));
            // The week's bests came along, with their order (Zed only registered: no week level).
            Assert.NotEmpty(week);
            Assert.Equal(week, await node.BoardAsync("/week/top/100"));
            // A score of 0 does not beat the 12, so the reply shows whether the imported best kept
            // its verified mark.
            Assert.True((await node.UpdateAsync(tokens[2], 0)).GetProperty("verified").GetBoolean());
            using (var kept = await node.GetAsync("/replay?name=s2"))
                Assert.Equal("won:12", await kept.Content.ReadAsStringAsync());
            // So did the achievements, and the shares count them.
            Assert.Equal([("first_win", "2026-12-01"), ("hour", "2026-12-02")], await AchievementTests.SendAsync(node, tokens[0]));
            var (_, shares) = await AchievementTests.SharesAsync(node);
            // Two players sent first_win and one sent hour before the import.
            Assert.Equal(2, shares["first_win"].Players);
            Assert.Equal(1, shares["hour"].Players);
            // Scores besides the 12 of s2 never passed 9, so the best is 9 after this upload
            // whatever it was before. The imported token must still be accepted for writing.
            var late = await node.UpdateAsync(tokens[^1], 9);
            Assert.Equal(9, late.GetProperty("score").GetInt32());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row holds the arguments and a part of the message they must cause.
    /// </summary>
    public static TheoryData<string[], string> BadStarts => new()
    {
        { ["--postgres", "Host=127.0.0.1"], "--postgres and --redis go together" },
        { ["--redis", "127.0.0.1:1"], "--postgres and --redis go together" },
        { ["--postgres", "Host=127.0.0.1", "--redis", "127.0.0.1:1", "--db", "/tmp/x.db"], "--db is the SQLite file" },
        { ["--postgres", "Host=127.0.0.1", "--redis", "127.0.0.1:1", "--pg-pool", "0"], "--pg-pool must be 1 or more" },
        { ["--trusted-proxy", "127.0.0.1,10.0.0.0/33"], "--trusted-proxy: \"10.0.0.0/33\" is not an address or a CIDR range" },
    };

    /// <summary>
    /// Plain theory, not skippable: a start refused over its arguments needs no PostgreSQL or
    /// Redis.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadStarts))]
    public async Task A_store_mode_given_by_half_or_a_bad_proxy_range_is_a_clear_start_up_error(string[] args, string message)
    {
        // A node that started in spite of the arguments would not exit, and RunAsync would throw
        // when its 120 seconds run out.
        var (code, output) = await Processes.RunAsync("dotnet", [NodeProcess.ServiceDll, "--urls", "http://127.0.0.1:0", .. args]);
        Assert.Equal(2, code);
        Assert.Contains(message, output);
    }

    /// <summary>
    /// Every player's place, read through the service, becomes 1 + the record's count of strictly
    /// higher bests within a few seconds (the node following the record catches up on its next tick,
    /// or after the duty of a killed node runs out).
    /// </summary>
    private static async Task AssertPlacesMatchTheRecordAsync(TestService node, SharedStore store, List<string> tokens)
    {
        // Keeps the last mismatch for the failure message. Fifty attempts with 200 ms between them
        // give the index at least 10 seconds. Uploads must have stopped before the call.
        var wrong = "";
        for (var attempt = 0; attempt < 50; attempt++)
        {
            wrong = await WrongPlacesAsync(node, store, tokens);
            if (wrong.Length == 0)
                return;
            await Task.Delay(200);
        }
        Assert.Fail("places never matched the record: " + wrong);
    }

    /// <summary>
    /// Compares the place in each reply with one counted from the players table, and returns an
    /// empty string when all agree. The table is read once, before the first request.
    /// </summary>
    private static async Task<string> WrongPlacesAsync(TestService node, SharedStore store, List<string> tokens)
    {
        var bests = new List<int>();
        await using (var pg = new NpgsqlConnection(store.Postgres))
        {
            await pg.OpenAsync();
            await using var cmd = new NpgsqlCommand("SELECT score FROM players", pg);
            await using var reader = await cmd.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                bests.Add(reader.GetInt32(0));
        }
        var wrong = new List<string>();
        foreach (var token in tokens)
        {
            using var reply = await node.GetAsync("/user/ranking", token);
            var json = await TestService.OkJsonAsync(reply);
            var score = json.GetProperty("score").GetInt32();
            // Uses the score from the same reply as the place. With bests 9, 7, 7 and 3 in the
            // record, a reply with score 7 must say place 2.
            var expected = 1 + bests.Count(b => b > score);
            if (expected != json.GetProperty("ranking").GetInt64())
                wrong.Add($"score {score}: place {json.GetProperty("ranking").GetInt64()}, record says {expected}");
        }
        return string.Join("; ", wrong);
    }

    /// <summary>
    /// Treats any status but 200 as not ready yet, so 503 replies during a rebuild are retried
    /// until 20 seconds have passed.
    /// </summary>
    private static Task WaitUntilPlacesAnswerAsync(TestService node, string token, string what) =>
        Processes.WaitUntilAsync(async () =>
        {
            using var reply = await node.GetAsync("/user/ranking", token);
            return reply.StatusCode == HttpStatusCode.OK;
        }, TimeSpan.FromSeconds(20), what);

    /// <summary>
    /// For a node in another process, reached by plain HTTP. The path has no leading slash, because
    /// one would replace the /leaderboard/api/ part of the client's base address.
    /// </summary>
    private static async Task<string> CreateAsync(HttpClient http, string name)
    {
        using var reply = await http.PostAsync("user/create",
            new StringContent(TestService.Form(("username", name), ("flag", "1"), ("score", "0")), null, "application/x-www-form-urlencoded"));
        return (await TestService.OkJsonAsync(reply)).GetProperty("token").GetString()!;
    }

    /// <summary>
    /// Returns the reply unchecked, since callers expect refusals and broken connections. The
    /// caller disposes it.
    /// </summary>
    private static Task<HttpResponseMessage> PostAsync(HttpClient http, string path, string form, string token)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(form, null, "application/x-www-form-urlencoded") };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        return http.SendAsync(request);
    }

    /// <summary>Senders raising players' scores as fast as answers come, counting what was acknowledged.</summary>
    private sealed class Flood
    {
        /// <summary>
        /// The highest score per token answered with 200. It is final only after StopAsync.
        /// </summary>
        private readonly ConcurrentDictionary<string, int> _acked = new();
        private readonly CancellationTokenSource _stop = new();
        private Task[] _senders = [];
        /// <summary>
        /// Raised by several senders at once and read by the test while they run, hence the
        /// interlocked and volatile access to both counters.
        /// </summary>
        private int _acknowledged;
        private int _refused;

        public int Acknowledged => Volatile.Read(ref _acknowledged);

        public int Refused => Volatile.Read(ref _refused);

        /// <summary>
        /// Starts four senders and returns at once. They run until StopAsync, through any outage in
        /// between.
        /// </summary>
        public static Task<Flood> StartAsync(TestService node, List<string> players)
        {
            var flood = new Flood();
            flood._senders = Enumerable.Range(0, 4).Select(w => Task.Run(async () =>
            {
                for (var score = 1; !flood._stop.IsCancellationRequested; score++)
                {
                    // Sender 3 with score 4 takes index 10 of 12 players. With fewer than 12 the
                    // remainder wraps round and senders share players, which is why the larger
                    // score is kept below.
                    var token = players[(w * 3 + score % 3) % players.Count];
                    using var reply = await node.PostAsync("/user/update", "score=" + score, token);
                    if (reply.StatusCode == HttpStatusCode.OK)
                    {
                        flood._acked.AddOrUpdate(token, score, (_, old) => Math.Max(old, score));
                        Interlocked.Increment(ref flood._acknowledged);
                    }
                    else
                    {
                        // During an outage only 503 is acceptable. Another status throws, which
                        // ends this sender and shows up when StopAsync awaits it.
                        Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.StatusCode);
                        var body = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
                        Assert.True(body.GetProperty("errors").EnumerateObject().Any());
                        Interlocked.Increment(ref flood._refused);
                        // Slows a sender down while uploads are refused, so it does not spin
                        // against a service that is out.
                        await Task.Delay(20);
                    }
                }
            })).ToArray();
            return Task.FromResult(flood);
        }

        /// <summary>
        /// Waits for uploads in flight, so that afterwards no score changes. It also rethrows
        /// whatever ended a sender early.
        /// </summary>
        public async Task StopAsync()
        {
            await _stop.CancelAsync();
            await Task.WhenAll(_senders);
        }

        /// <summary>
        /// Call it after StopAsync. An empty set fails first, since a flood that got nothing
        /// acknowledged would pass the loop without proving anything.
        /// </summary>
        public async Task AssertEveryAcknowledgedBestIsFoundAsync(TestService node)
        {
            Assert.NotEmpty(_acked);
            foreach (var (token, score) in _acked)
            {
                using var reply = await node.GetAsync("/user/ranking", token);
                var best = (await TestService.OkJsonAsync(reply)).GetProperty("score").GetInt32();
                // A higher best is fine: a score may be committed although its sender was not told
                // so.
                Assert.True(best >= score, $"acknowledged {score}, found {best}");
            }
        }
    }
}
