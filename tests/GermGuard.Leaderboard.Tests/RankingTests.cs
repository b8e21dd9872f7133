/*
 * Tests how players are placed and ordered, and what the database keeps of them. Places follow
 * competition ranking, one plus the number of strictly better players, while the top list breaks
 * ties by who reached the score first. The cases check this on small examples, against a plain
 * model under random play, and across a restart. The last case opens the store directly,
 * PostgreSQL or SQLite depending on the mode its sealed subclass selects, to see how tokens are
 * kept.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace GermGuard.Leaderboard.Tests;

public abstract class RankingTests : StoreModeCases
{
    [SkippableFact]
    public async Task Equal_scores_share_a_place_and_the_next_place_counts_everyone_above()
    {
        await using var service = await StartAsync();
        var a = await service.CreateAsync("a", score: 9);
        var b = await service.CreateAsync("b", score: 5);
        var c = await service.CreateAsync("c", score: 5);
        var d = await service.CreateAsync("d", score: 5);
        var e = await service.CreateAsync("e", score: 1);

        // With scores 9, 5, 5, 5 and 1, three players share place 2 and the last has four above,
        // so place 5; places 3 and 4 stay empty.
        Assert.Equal(new long[] { 1L, 2, 2, 2, 5 }, await service.RanksAsync(a, b, c, d, e));

        await service.UpdateAsync(e, 5);
        Assert.Equal(2, await service.RankingAsync(e));
        await service.UpdateAsync(c, 9);
        // Once c joins a at 9, both are first and b has two players above, which makes it third.
        Assert.Equal(new long[] { 1L, 1, 3 }, await service.RanksAsync(a, c, b));
    }

    [SkippableFact]
    public async Task Places_and_top_list_match_a_brute_force_count_on_random_play()
    {
        await using var service = await StartAsync();
        // The fixed seed repeats the same play on each run, so a failure can be reproduced.
        var random = new Random(20240611);
        var players = new List<(string Token, string Name, int Best, long Reached)>();
        // A counter instead of real time: it gives each new best a distinct, rising moment, which
        // is all the tie order needs.
        long clock = 0;
        for (var i = 0; i < 150; i++)
        {
            var score = random.Next(0, 25);
            var name = $"player{i}";
            players.Add((await service.CreateAsync(name, score: score), name, score, clock++));
        }
        for (var i = 0; i < 300; i++)
        {
            var k = random.Next(players.Count);
            var offered = random.Next(0, 40);
            var json = await service.UpdateAsync(players[k].Token, offered);
            // Only a strictly higher score renews the moment. Offering the same best again must
            // leave the player's position among ties alone.
            if (offered > players[k].Best)
                players[k] = players[k] with { Best = offered, Reached = clock++ };
            Assert.Equal(players[k].Best, json.GetProperty("score").GetInt32());
        }

        foreach (var p in players)
        {
            // Compares every pair of players, which is slow but plain enough to serve as the
            // reference for the service's own counting.
            var expected = 1 + players.Count(q => q.Best > p.Best);
            Assert.Equal(expected, await service.RankingAsync(p.Token));
        }
        var expectedTop = players.OrderByDescending(p => p.Best).ThenBy(p => p.Reached).Take(100)
            .Select(p => (p.Name, p.Best));
        Assert.Equal(expectedTop, (await service.TopAsync()).Select(r => (r.Name, r.Score)));
    }

    [SkippableFact]
    public async Task A_restart_keeps_players_scores_places_tokens_and_the_order_of_ties()
    {
        // Not an "await using", because the restart replaces the service; the finally block
        // disposes whichever instance the variable holds by then.
        var service = await StartAsync();
        try
        {
            var first = await service.CreateAsync("first", score: 4);
            var second = await service.CreateAsync("second", score: 2);
            var third = await service.CreateAsync("third", score: 1);
            await service.UpdateAsync(third, 4); // ties "first", but later
            await service.UpdateAsync(second, 3);
            // Read before the restart and compared as whole rows afterwards, so a change in flag
            // or game data would show too.
            var before = await service.TopAsync();

            service = await service.RestartAsync();

            Assert.Equal(before, await service.TopAsync());
            Assert.Equal(["first", "third", "second"], before.Select(r => r.Name));
            Assert.Equal(new long[] { 1L, 1, 3 }, await service.RanksAsync(first, third, second));

            // Counts rebuilt from the file keep moving correctly after the restart.
            await service.UpdateAsync(second, 5);
            Assert.Equal(new long[] { 1L, 2, 2 }, await service.RanksAsync(second, first, third));
            // The newcomer ties with two players who reached 4 before the restart. It shares their
            // place 2 but must be listed behind them, so new entries have to sort after the ones
            // loaded from the store.
            var late = await service.CreateAsync("late", score: 4);
            Assert.Equal(2, await service.RankingAsync(late));
            Assert.Equal(["second", "first", "third", "late"], (await service.TopAsync()).Select(r => r.Name));
        }
        finally
        {
            await service.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task Only_the_hash_of_a_token_reaches_the_database()
    {
        await using var service = await StartAsync();
        var token = await service.CreateAsync("Ana", score: 3);
        await service.UpdateAsync(token, 4);

        // Shared is set when the service runs on PostgreSQL and Redis; otherwise the test goes on
        // to the SQLite file below.
        if (service.Shared is { } shared)
        {
            await using var pg = new NpgsqlConnection(shared.Postgres);
            await pg.OpenAsync();
            await using var hash = new NpgsqlCommand("SELECT token_hash FROM players", pg);
            // Ana is the only player, so the first row is hers. The stored value is the SHA-256 of
            // the token's ASCII text, not of the bytes the token encodes.
            Assert.Equal(SHA256.HashData(Encoding.ASCII.GetBytes(token)), (byte[])(await hash.ExecuteScalarAsync())!);
            // The whole row as text: no column holds the token itself.
            await using var whole = new NpgsqlCommand("SELECT count(*) FROM players p WHERE strpos(p::text, @token) > 0", pg);
            whole.Parameters.AddWithValue("token", token);
            Assert.Equal(0L, (long)(await whole.ExecuteScalarAsync())!);
            return;
        }
        // Opened read-only beside the running service, and without pooling, so that the file
        // handle is released on dispose rather than kept for reuse.
        using var db = new SqliteConnection($"Data Source={service.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT token_hash FROM players";
        var stored = (byte[])cmd.ExecuteScalar()!;
        Assert.Equal(SHA256.HashData(Encoding.ASCII.GetBytes(token)), stored);

        // Searches the raw bytes of every file in the folder, not just the main database, so a
        // token left in a journal or another side file would be found as well. -1 means no match.
        var files = Directory.GetFiles(service.Folder).Select(File.ReadAllBytes);
        var needle = Encoding.ASCII.GetBytes(token);
        Assert.All(files, bytes => Assert.Equal(-1, bytes.AsSpan().IndexOf(needle)));
    }
}

public sealed class RankingTestsOnSqlite : RankingTests
{
    internal override StoreMode Mode => StoreMode.Sqlite;
}

public sealed class RankingTestsOnShared : RankingTests
{
    internal override StoreMode Mode => StoreMode.Shared;
}
