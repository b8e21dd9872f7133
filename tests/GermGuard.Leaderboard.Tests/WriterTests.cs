/*
 * Checks the SQLite writer by what can be read back: scores, rankings and rows after batches,
 * refusals, journal restarts, a kill and the opening of older layouts. Some tests stall the writer
 * by taking the write lock on a second connection with BEGIN IMMEDIATE, queue uploads behind it
 * and free them with COMMIT. Others upload in rounds until the journal has restarted often enough,
 * then compare its greatest length with a bound. The layout tests fill a file with the current
 * store, turn it back by SQL and a lower user_version, and open it again. InFreshFolderAsync
 * creates and removes the folder for tests that open a database file themselves.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Storage;
using Microsoft.Data.Sqlite;

namespace GermGuard.Leaderboard.Tests;

/// <summary>The SQLite writer under load: batches, the journal's restarts, a killed process.</summary>
public sealed class WriterTests
{
    /// <summary>
    /// Plug, Bad and five Good players start on 1. The trigger goes in first, then the lock, then
    /// the plug's upload, and last Bad's 13 with the five 20s, so the failing row shares a batch
    /// with good ones. Bad's sender must get an error while the five others get their new score.
    /// </summary>
    [Fact]
    public async Task A_write_that_fails_inside_a_batch_refuses_only_that_upload()
    {
        await using var service = await TestService.StartAsync();
        var plug = await service.CreateAsync("Plug", score: 1);
        var bad = await service.CreateAsync("Bad", score: 1);
        var good = new string[5];
        for (var i = 0; i < good.Length; i++)
            good[i] = await service.CreateAsync($"Good{i}", score: 1);

        // With pooling off, disposing this connection closes the file instead of leaving an open
        // handle in the pool.
        using var other = new SqliteConnection($"Data Source={service.DatabasePath};Pooling=False");
        other.Open();
        // The trigger is stored in the database's schema, so it also acts on updates from the
        // service's own connection. RAISE(ABORT) undoes just the statement that fired it and
        // leaves the transaction open, so the other updates of the batch can still be committed.
        Exec(other, "CREATE TRIGGER refuse_13 BEFORE UPDATE OF score ON players WHEN NEW.score = 13 " +
                    "BEGIN SELECT RAISE(ABORT, 'refused'); END");
        // Holding the write lock stalls the writer on the plug's upload, so the uploads sent next
        // wait together and are committed as one batch once the lock goes.
        Exec(other, "BEGIN IMMEDIATE");
        var plugged = service.UpdateAsync(plug, 5);
        // Gives the writer time to take up the plug's upload alone; without the pause the next
        // uploads could join the plug's batch.
        await Task.Delay(200);
        var badReply = service.PostAsync("/user/update", "score=13", bad);
        var goodReplies = good.Select(t => service.UpdateAsync(t, 20)).ToArray();
        // The six uploads need time to reach the writer before the lock goes; a late one could
        // land in a batch of its own, away from the failing row.
        await Task.Delay(300);
        Exec(other, "COMMIT");

        await plugged;
        using (var refused = await badReply)
            Assert.Equal(HttpStatusCode.InternalServerError, refused.StatusCode);
        foreach (var reply in await Task.WhenAll(goodReplies))
            Assert.Equal(20, reply.GetProperty("score").GetInt32());

        // A refused 13 that still reached the board would put Bad ahead of the plug's 5, in place
        // 6 instead of 7.
        Assert.Equal(1 + good.Length + 1, await service.RankingAsync(bad)); // five on 20, the plug on 5
        Assert.Equal(1, await service.RankingAsync(good[0]));
        // Reading the scores again after a restart checks what was stored, not just what the
        // running service answered.
        await using var restarted = await service.RestartAsync();
        var top = await restarted.TopAsync();
        Assert.Equal(1, top.Single(r => r.Name == "Bad").Score);
        Assert.All(top.Where(r => r.Name.StartsWith("Good", StringComparison.Ordinal)), r => Assert.Equal(20, r.Score));
    }

    /// <summary>
    /// Uploads for 200 players run in rounds while three readers call Find without a pause. The
    /// test ends once three seconds have passed and the journal has restarted three times, then
    /// checks the journal's greatest length and that no player's last score was lost on the way.
    /// </summary>
    [Theory]
    [InlineData(64)]
    [InlineData(2048)] // long enough that the side thread flushes the file before offering a restart
    public async Task The_journal_restarts_and_stays_bounded_while_readers_never_stop(long journalPages)
    {
        await InFreshFolderAsync(async folder =>
        {
            var path = Path.Combine(folder, "board.db");
            // Folded often, so the journal's length is checked more often than the writer commits.
            var store = SqlitePlayerStore.Open(path, journalPages, TimeSpan.FromMilliseconds(1));
            using var board = new PlayerBoard(store, TimeProvider.System);
            var tokens = new List<string>();
            for (var i = 0; i < 200; i++)
                tokens.Add((await board.CreateAsync($"p{i}", $"p{i}", 1, 0, ""))!.Value.Token);

            // Readers on other connections at every moment: the journal can only start afresh
            // when the writer makes a point of it.
            using var stop = new CancellationTokenSource();
            // Each reader copies its own r into n, so the three start on different players and
            // then walk round the token list until told to stop.
            var readers = Enumerable.Range(0, 3).Select(r => Task.Run(() =>
            {
                var n = r;
                while (!stop.IsCancellationRequested)
                    board.Find(tokens[n++ % tokens.Count]);
            })).ToArray();

            var journal = path + "-wal";
            long longest = 0;
            var best = new int[tokens.Count];
            var until = DateTime.UtcNow.AddSeconds(3);
            // The loop goes on while either condition holds: a fast machine still runs the full
            // three seconds, and a slow one keeps going until the third restart. The limit on
            // rounds below turns a journal that never restarts into a failure instead of a hang.
            for (var round = 1; DateTime.UtcNow < until || store.JournalRestarts < 3; round++)
            {
                // The score must rise for each player in each round. Since i % 7 is at most 6 and
                // a round adds 10, round 1 gives 10 to 16 and round 2 gives 20 to 26. WhenAll runs
                // through the lambdas before it waits, so best holds this round's scores by the
                // time the uploads are answered.
                await Task.WhenAll(tokens.Select((t, i) => board.OfferAsync(t, best[i] = round * 10 + i % 7, null)));
                longest = Math.Max(longest, new FileInfo(journal).Length);
                Assert.True(round < 10_000, "the journal never started afresh");
            }
            stop.Cancel();
            // Awaiting the readers also brings out an exception thrown by Find during the flood,
            // which would otherwise go unseen.
            await Task.WhenAll(readers);

            Assert.True(store.JournalRestarts >= 3, $"{store.JournalRestarts} restarts");
            // Twice the restart length (set in 4 KB pages, whatever the file's), and what a few
            // batches add before the side thread looks.
            const int page = SqlitePlayerStore.NewFilePageSize;
            // The setting is turned into bytes and then into pages of the file's own size, and
            // each page in SQLite's write-ahead log carries a 24-byte frame header. With 4096
            // bytes for a setting page and 1024 for a file page, 64 journal pages give (512 +
            // 1600) * 1048 = 2,213,376 bytes.
            var bound = (2 * journalPages * JournalFolder.SettingPageSize / page + 1600) * (page + 24);
            Assert.True(longest <= bound, $"journal reached {longest} bytes, over {bound}");
            for (var i = 0; i < tokens.Count; i++)
                Assert.Equal(best[i], board.Find(tokens[i])!.Score);
        });
    }

    /// <summary>
    /// Runs the server as a separate process, so that the kill takes its memory with it and the
    /// file alone can show what survived. Forty senders each wait for an answer before sending the
    /// next score, and the last score answered with 200 is the least the file may hold for that
    /// player.
    /// </summary>
    [Fact]
    public async Task Every_acknowledged_upload_is_in_the_file_after_a_kill_during_a_flood()
    {
        await InFreshFolderAsync(async folder =>
        {
            var db = Path.Combine(folder, "board.db");
            await using var node = await NodeProcess.StartSqliteAsync(db, "--journal-pages", "64");
            var tokens = new List<string>();
            for (var i = 0; i < 40; i++)
            {
                using var reply = await node.Http.PostAsync("user/create", new FormUrlEncodedContent(
                    [new("username", $"k{i}"), new("flag", "1"), new("score", "0")]));
                tokens.Add((await TestService.OkJsonAsync(reply)).GetProperty("token").GetString()!);
            }

            // Each player's uploads rise one by one; an answered one is acknowledged.
            var acknowledged = new ConcurrentDictionary<int, int>();
            using var stop = new CancellationTokenSource();
            var senders = tokens.Select((token, i) => Task.Run(async () =>
            {
                for (var score = 1; !stop.IsCancellationRequested; score++)
                {
                    using var request = new HttpRequestMessage(HttpMethod.Post, "user/update")
                    {
                        Content = new FormUrlEncodedContent([new("score", score.ToString(CultureInfo.InvariantCulture))]),
                    };
                    request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
                    try
                    {
                        using var reply = await node.Http.SendAsync(request);
                        // A score counts as acknowledged only on a 200. The sender's scores rise
                        // and are sent one at a time, so overwriting the entry keeps the highest.
                        if (reply.StatusCode == HttpStatusCode.OK)
                            acknowledged[i] = score;
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        return; // the node is gone
                    }
                }
            })).ToArray();
            await Task.Delay(TimeSpan.FromSeconds(3));
            // The kill comes before the stop signal, so uploads are still under way when the
            // process dies. Stopping the senders first would let them finish and leave nothing to
            // lose.
            node.Kill();
            stop.Cancel();
            await Task.WhenAll(senders);

            // Guards against a pass with hardly any load. Scores climb by one from 1, so when the
            // replies are 200 a player's last score is also the number of that player's answered
            // uploads.
            Assert.True(acknowledged.Values.Sum() > 500, $"only {acknowledged.Values.Sum()} uploads answered");
            // The first connection after the kill makes SQLite recover the write-ahead log, so
            // commits that had not yet been folded into the main file are read too.
            using var file = new SqliteConnection($"Data Source={db};Pooling=False");
            file.Open();
            for (var i = 0; i < tokens.Count; i++)
            {
                using var cmd = file.CreateCommand();
                cmd.CommandText = "SELECT score FROM players WHERE username = $name";
                cmd.Parameters.AddWithValue("$name", $"k{i}");
                var stored = Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
                // More than the acknowledged score is allowed: if 58 was committed but the process
                // died before answering, the sender knows of 57 and the file holds 58. A player
                // without any answer counts as 0, the score given at creation.
                Assert.True(stored >= acknowledged.GetValueOrDefault(i), $"k{i}: {stored} stored, {acknowledged.GetValueOrDefault(i)} acknowledged");
            }
        });
    }

    /// <summary>
    /// First and Second take sequences 1 and 2 on the same score. With board_state dropped, the
    /// store can learn the last sequence only from the rows, and Third must continue from there.
    /// </summary>
    [Fact]
    public async Task A_file_of_the_previous_layout_keeps_its_last_sequence_and_ties_stay_in_order()
    {
        await InFreshFolderAsync(async folder =>
        {
            var path = Path.Combine(folder, "board.db");
            // Both are disposed before the next block edits the file, so no open store works on a
            // layout that changes beneath it.
            using (var store = SqlitePlayerStore.Open(path))
            using (var board = new PlayerBoard(store, TimeProvider.System))
            {
                await board.CreateAsync("First", "first", 1, 7, "");
                await board.CreateAsync("Second", "second", 1, 7, "");
            }
            // Back to the layout before: the sequence lived only in the rows, under an index.
            using (var old = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                old.Open();
                Exec(old, "DROP TABLE board_state");
                Exec(old, "CREATE INDEX players_reached ON players (reached_seq)");
                Exec(old, "PRAGMA user_version = 2");
            }

            using (var store = SqlitePlayerStore.Open(path))
            {
                // A count begun again from zero would give Third sequence 1 and place it before
                // Second, since ties on 7 are ordered by who reached the score first.
                Assert.Equal(2, store.LastSequence());
                using var board = new PlayerBoard(store, TimeProvider.System);
                await board.CreateAsync("Third", "third", 1, 7, "");
                Assert.Equal(["First", "Second", "Third"], store.Top(10).Select(r => r.Username));
            }
            // Opened once more, the store must report Third's 3, which shows that the sequence is
            // kept up after the change of layout as well.
            using (var store = SqlitePlayerStore.Open(path))
                Assert.Equal(3, store.LastSequence());
            using var check = new SqliteConnection($"Data Source={path};Pooling=False");
            check.Open();
            using var index = check.CreateCommand();
            index.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE name = 'players_reached'";
            // SQLite hands COUNT(*) back as a boxed long, so the expected value has to be 0L; a
            // boxed int would not be equal.
            Assert.Equal(0L, index.ExecuteScalar());
        });
    }

    /// <summary>
    /// P starts on 1 behind Q's 7 and offers 5 and then 9 within one batch. The two moves must end
    /// as one entry on 9: a leftover entry for 1 or 5 would show up as an extra row in the lists or
    /// in the player count.
    /// </summary>
    [Fact]
    public async Task Two_uploads_of_one_player_in_one_batch_move_the_player_once_on_every_board()
    {
        await InFreshFolderAsync(async folder =>
        {
            var path = Path.Combine(folder, "board.db");
            using var store = SqlitePlayerStore.Open(path);
            using var board = new PlayerBoard(store, TimeProvider.System);
            var token = (await board.CreateAsync("P", "p", 1, 1, ""))!.Value.Token;
            await board.CreateAsync("Q", "q", 1, 7, "");
            var week = IsoWeek.Of(DateTimeOffset.UtcNow);
            // Declared outside the block because the uploads are sent while the lock is held but
            // awaited after the other connection has closed.
            Task<Standing?> first, second;
            using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                other.Open();
                // Holding the write lock makes the writer wait, so both uploads land in one batch.
                Exec(other, "BEGIN IMMEDIATE");
                var plug = board.CreateAsync("Plug", "plug", 2, 0, "");
                await Task.Delay(200);
                first = board.OfferAsync(token, 5, null);
                second = board.OfferAsync(token, 9, null);
                await Task.Delay(200);
                Exec(other, "COMMIT");
                await plug;
            }

            Assert.Equal(9, (await second)!.Score);
            // First place needs the second upload: with 5 alone P would still stand behind Q's 7.
            Assert.Equal(1, (await second)!.Ranking);
            Assert.Equal([("P", 9), ("Q", 7), ("Plug", 0)], store.Top(10).Select(r => (r.Username, r.Score)));
            Assert.Equal([("P", 9), ("Q", 7)], store.TopOfCountry(1, 10).Select(r => (r.Username, r.Score)));
            // Q's 7 and the plug's 0 came with creation, and creation does not enter a player on
            // the week's board, so P stands there alone.
            Assert.Equal([("P", 9)], store.TopOfWeek(week, 10).Select(r => (r.Username, r.Score)));
            Assert.Equal(3, board.Players);
            Assert.Equal(1, board.Find(token)!.Ranking);
            await first;
        });
    }

    /// <summary>
    /// P's upload of 13 is refused at its second write, the week's row, after the player's row has
    /// changed. The total and country boards must then show P on 1 behind Q's 5; a move that was
    /// not taken back would leave P in the lead.
    /// </summary>
    [Fact]
    public async Task A_transaction_that_fails_leaves_the_boards_order_as_the_file_has_it()
    {
        await InFreshFolderAsync(async folder =>
        {
            var path = Path.Combine(folder, "board.db");
            using var store = SqlitePlayerStore.Open(path);
            using var board = new PlayerBoard(store, TimeProvider.System);
            var token = (await board.CreateAsync("P", "p", 1, 1, ""))!.Value.Token;
            await board.CreateAsync("Q", "q", 1, 5, "");
            using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                other.Open();
                // The week's row fails after the player's row has moved, inside the same transaction.
                Exec(other, "CREATE TRIGGER refuse_13 BEFORE INSERT ON week_scores WHEN NEW.score = 13 " +
                            "BEGIN SELECT RAISE(ABORT, 'refused'); END");
            }

            await Assert.ThrowsAnyAsync<Exception>(() => board.OfferAsync(token, 13, null));

            Assert.Equal([("Q", 5), ("P", 1)], store.Top(10).Select(r => (r.Username, r.Score)));
            Assert.Equal([("Q", 5), ("P", 1)], store.TopOfCountry(1, 10).Select(r => (r.Username, r.Score)));
            // Neither creation counts for the week and the one upload failed, so the week's board
            // has to be empty.
            Assert.Empty(store.TopOfWeek(IsoWeek.Of(DateTimeOffset.UtcNow), 10));
            Assert.Equal(1, board.Find(token)!.Score);
        });
    }

    /// <summary>
    /// Checks that the boards' order is rebuilt from the rows once the indexes are gone. Creation
    /// gives A to E sequences 1 to 5, then A's 8 takes 6 and E's 4 takes 7, so the full order is B
    /// 9, C 9, A 8, D 7, E 4, with B before C because it reached 9 first.
    /// </summary>
    [Fact]
    public async Task A_file_with_score_indexes_opens_without_them_and_its_boards_keep_their_order()
    {
        await InFreshFolderAsync(async folder =>
        {
            var path = Path.Combine(folder, "board.db");
            var week = IsoWeek.Of(DateTimeOffset.UtcNow);
            using (var store = SqlitePlayerStore.Open(path))
            using (var board = new PlayerBoard(store, TimeProvider.System))
            {
                // A tie on 9; the week board holds only uploads, A's and E's.
                var tokens = new Dictionary<string, string>();
                foreach (var (name, flag, score) in new[] { ("A", 1, 7), ("B", 2, 9), ("C", 1, 9), ("D", 2, 7), ("E", 1, 3) })
                    tokens[name] = (await board.CreateAsync(name, name.ToLowerInvariant(), flag, score, ""))!.Value.Token;
                await board.OfferAsync(tokens["A"], 8, null);
                await board.OfferAsync(tokens["E"], 4, null);
            }
            // Back to the layout before: the boards' order lived in three score indexes.
            using (var old = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                old.Open();
                Exec(old, "CREATE INDEX players_board ON players (score DESC, reached_seq ASC)");
                Exec(old, "CREATE INDEX players_country ON players (flag, score DESC, reached_seq ASC)");
                Exec(old, "CREATE INDEX week_board ON week_scores (week, score DESC, reached_seq ASC)");
                Exec(old, "PRAGMA user_version = 3");
            }

            using (var store = SqlitePlayerStore.Open(path))
            {
                Assert.Equal(["B", "C", "A", "D", "E"], store.Top(10).Select(r => r.Username));
                Assert.Equal([9, 9, 8, 7, 4], store.Top(10).Select(r => r.Score));
                // Country 1 holds A, C and E, so this is the full order with B and D left out.
                Assert.Equal(["C", "A", "E"], store.TopOfCountry(1, 10).Select(r => r.Username));
                Assert.Equal(["A", "D", "E"], store.Around(7, 4, 1).Select(r => r.Username)); // D: 7, reached fourth
                Assert.Equal([("A", 8), ("E", 4)], store.TopOfWeek(week, 10).Select(r => (r.Username, r.Score)));
                using var board = new PlayerBoard(store, TimeProvider.System);
                Assert.Equal(5, board.Players);
            }
            using var check = new SqliteConnection($"Data Source={path};Pooling=False");
            check.Open();
            using var index = check.CreateCommand();
            index.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'index' AND name IN ('players_board', 'players_country', 'week_board')";
            Assert.Equal(0L, index.ExecuteScalar());
            index.CommandText = "PRAGMA user_version";
            // Opening takes the file from layout 3 to 6, so this number has to follow the store's
            // layout version.
            Assert.Equal(6L, index.ExecuteScalar());
        });
    }

    /// <summary>
    /// Runs the same uploads on a new file and on one with 4096-byte pages. Both must keep their
    /// expected page size, and both journals must restart at about the same length in bytes, since
    /// the setting is counted in fixed-size pages and not in the file's own.
    /// </summary>
    [Theory]
    [InlineData(null, SqlitePlayerStore.NewFilePageSize)] // a new file
    [InlineData(4096, 4096)] // a file made before small pages: it keeps its own
    public async Task A_file_keeps_its_page_size_and_its_journal_the_same_length_in_bytes(int? before, int expected)
    {
        await InFreshFolderAsync(async folder =>
        {
            var path = Path.Combine(folder, "board.db");
            if (before is { } size)
            {
                using var old = new SqliteConnection($"Data Source={path};Pooling=False");
                old.Open();
                // SQLite takes a page size only while the database is still empty. Creating the
                // table writes the first pages and fixes the size, so the order of these two
                // statements matters.
                Exec(old, $"PRAGMA page_size = {size}");
                Exec(old, "CREATE TABLE kept (x)");
            }
            const long journalPages = 1024; // 4 MB
            const long restartBytes = journalPages * JournalFolder.SettingPageSize;
            using var store = SqlitePlayerStore.Open(path, journalPages, TimeSpan.FromMilliseconds(1));
            using var board = new PlayerBoard(store, TimeProvider.System);
            var tokens = new List<string>();
            for (var i = 0; i < 20; i++)
                tokens.Add((await board.CreateAsync($"p{i}", $"p{i}", 1, 0, ""))!.Value.Token);
            long longest = 0;
            // Two restarts mean that the journal has grown to its restart length before it is
            // judged. Scores rise with each round because i stays below 20 and a round adds 100.
            for (var round = 1; store.JournalRestarts < 2; round++)
            {
                await Task.WhenAll(tokens.Select((t, i) => board.OfferAsync(t, round * 100 + i, null)));
                longest = Math.Max(longest, new FileInfo(path + "-wal").Length);
                Assert.True(round < 20_000, "the journal never started afresh");
            }
            using var check = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            check.Open();
            using var cmd = check.CreateCommand();
            cmd.CommandText = "PRAGMA page_size";
            Assert.Equal(expected, Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture));
            // The journal reaches the set length in bytes, and at most twice that and a few commits,
            // in either page size (a count of 4 KB pages read as small ones is 4 times shorter).
            Assert.InRange(longest, restartBytes, 2 * restartBytes + 1024 * 1024);
        });
    }

    /// <summary>
    /// Gives the test a folder of its own and removes it even when the test fails. The test must
    /// have disposed its stores and connections by the time its task ends, because the folder is
    /// deleted straight afterwards.
    /// </summary>
    internal static async Task InFreshFolderAsync(Func<string, Task> test)
    {
        var folder = Directory.CreateTempSubdirectory("germguard-writer-").FullName;
        try
        {
            await test(folder);
        }
        finally
        {
            // Disposed connections that were pooled still hold the database open. Clearing the
            // pools closes them first, as an open file cannot be deleted on Windows.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Runs SQL that returns no rows. BEGIN IMMEDIATE and its COMMIT are separate calls and must be
    /// given the same connection, since the transaction belongs to it.
    /// </summary>
    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
