/*
 * Sends many requests at the same moment and checks that the board ends up as if they had come one
 * by one. One case races score uploads, the other races registrations for a single name. Both run
 * against each store mode through the sealed subclasses.
 */
namespace GermGuard.Leaderboard.Tests;

public abstract class ConcurrencyTests : StoreModeCases
{
    [SkippableFact]
    public async Task Uploads_at_the_same_moment_keep_each_best_and_places_stay_exact()
    {
        await using var service = await StartAsync();
        var tokens = new string[20];
        for (var i = 0; i < tokens.Length; i++)
            tokens[i] = await service.CreateAsync($"c{i}");

        // Every player uploads 1..30 from several requests at once, out of order.
        var uploads = tokens.SelectMany((token, i) => Enumerable.Range(1, 30).Select(level => (token, score: level + i % 5)))
            .OrderBy(_ => Random.Shared.Next()).ToArray();
        // Up to 16 uploads run at once in shuffled order, so a player's lower score often lands
        // after a higher one and must not replace it.
        await Parallel.ForEachAsync(uploads, new ParallelOptions { MaxDegreeOfParallelism = 16 },
            async (u, _) => await service.UpdateAsync(u.token, u.score));

        // Player i sends 1 + i % 5 up to 30 + i % 5, so four players tie on each best. Those on 34
        // are 1st, those on 33 are 5th, and those on 30 are 17th.
        var best = tokens.Select((_, i) => 30 + i % 5).ToArray();
        var top = await service.TopAsync();
        Assert.Equal(tokens.Length, top.Count);
        for (var i = 0; i < tokens.Length; i++)
        {
            Assert.Equal(best[i], top.Single(r => r.Name == $"c{i}").Score);
            Assert.Equal(1 + best.Count(b => b > best[i]), await service.RankingAsync(tokens[i]));
        }
    }

    [SkippableFact]
    public async Task One_name_sent_by_many_at_once_is_given_to_exactly_one()
    {
        await using var service = await StartAsync();
        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(async i =>
        {
            // The two spellings differ only in case. If names were compared exactly, two requests
            // would win instead of one.
            var name = i % 2 == 0 ? "Twin" : "TWIN";
            using var reply = await service.PostAsync("/user/create", $"username={name}&flag=1&score={i}");
            return reply.StatusCode;
        }));
        Assert.Single(replies, s => s == System.Net.HttpStatusCode.OK);
        // The losers must get the normal refusal; a server error from a clash in the store would
        // fail here.
        Assert.Equal(11, replies.Count(s => s == System.Net.HttpStatusCode.UnprocessableEntity));
        Assert.Single(await service.TopAsync());
    }
}

public sealed class ConcurrencyTestsOnSqlite : ConcurrencyTests
{
    internal override StoreMode Mode => StoreMode.Sqlite;
}

public sealed class ConcurrencyTestsOnShared : ConcurrencyTests
{
    internal override StoreMode Mode => StoreMode.Shared;
}
