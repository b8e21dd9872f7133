/*
 * Checks the limit on how fast a player's score may climb, in both store modes through the sealed
 * subclasses. A manual clock supplies the time between uploads, so the limits can be met to within
 * half a second without waiting. The steps build on each other: each upload is judged by the time
 * since the last accepted one.
 */
using System.Net;
using GermGuard.Leaderboard.Ranking;

namespace GermGuard.Leaderboard.Tests;

public abstract class FairPlayTests : StoreModeCases
{
    private static readonly DateTimeOffset Christmas = new(2026, 12, 24, 18, 0, 0, TimeSpan.Zero);

    [SkippableFact]
    public async Task Fair_play_lets_the_fastest_real_pace_through_and_refuses_fifty_levels_in_a_second()
    {
        var clock = new ManualClock(Christmas);
        await using var service = await StartAsync(o => { o.Time = clock; o.FairPlay = true; });
        var ana = await service.CreateAsync("Ana", score: 0);
        for (var level = 0; level < 30; level++)
        {
            // The clock moves by exactly the shortest time for the level, so this is the tightest
            // pace that must pass without relying on the margin.
            clock.Advance(TimeSpan.FromSeconds(FairPlay.ShortestLevelSeconds(level)));
            Assert.Equal(level + 1, (await service.UpdateAsync(ana, level + 1)).GetProperty("score").GetInt32());
        }

        clock.Advance(TimeSpan.FromSeconds(1));
        using (var reply = await service.PostAsync("/user/update", "score=80", ana))
        {
            var text = await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity);
            Assert.Equal(FairPlay.TooFast, text);
        }
        // The refused 80 must leave the stored score at 30.
        Assert.Equal(30, (await service.TopAsync())[0].Score);

        // Within the margin a bunched upload passes; past it, a single level does not.
        clock.Advance(TimeSpan.FromSeconds(FairPlay.ShortestLevelSeconds(30) * FairPlay.Margin - 1.5));
        // With the second from before, the time since level 30 is 1 − 1.5 = half a second short of
        // the margin.
        using (var reply = await service.PostAsync("/user/update", "score=31", ana))
            await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity);
        clock.Advance(TimeSpan.FromSeconds(1));
        // One more second puts it half a second past the margin. This also shows that refused
        // uploads don't restart the count, as otherwise only one second would have passed.
        Assert.Equal(31, (await service.UpdateAsync(ana, 31)).GetProperty("score").GetInt32());

        // A player who played offline for long uploads the whole climb at once.
        clock.Advance(TimeSpan.FromHours(2));
        // 29 levels in 7200 seconds leave about 248 seconds for each, so the jump is judged by its
        // total time and not by its size.
        Assert.Equal(60, (await service.UpdateAsync(ana, 60)).GetProperty("score").GetInt32());
    }
}

public sealed class FairPlayTestsOnSqlite : FairPlayTests
{
    internal override StoreMode Mode => StoreMode.Sqlite;
}

public sealed class FairPlayTestsOnShared : FairPlayTests
{
    internal override StoreMode Mode => StoreMode.Shared;
}
