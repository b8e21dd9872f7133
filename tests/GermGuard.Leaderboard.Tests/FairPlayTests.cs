/*
 * Checks the fair play rule, which refuses levels won faster than they can be played. Each test
 * starts a service on a ManualClock, moves the clock by hand and uploads scores, so the time
 * between two uploads is exact. The cases live in an abstract class, and the two sealed classes at
 * the end run them once on each store by choosing Mode.
 */
using System.Globalization;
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
            // Going from score n to n + 1 means playing level n, so the clock moves by that
            // level's shortest time just before the upload. Thirty uploads at exactly this pace
            // must all pass.
            clock.Advance(TimeSpan.FromSeconds(FairPlay.ShortestLevelSeconds(level)));
            Assert.Equal(level + 1, (await service.UpdateAsync(ana, level + 1)).GetProperty("score").GetInt32());
        }

        clock.Advance(TimeSpan.FromSeconds(1));
        // From 30 to 80 is fifty levels, with a single second passed since the last accepted
        // upload.
        using (var reply = await service.PostAsync("/user/update", "score=80", ana))
        {
            var text = await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity);
            Assert.Equal(FairPlay.TooFast, text);
        }
        // The refused upload must leave the score where it was.
        Assert.Equal(30, (await service.TopAsync())[0].Score);

        // Within the margin a bunched upload passes; past it, a single level does not.
        clock.Advance(TimeSpan.FromSeconds(FairPlay.ShortestLevelSeconds(30) * FairPlay.Margin - 1.5));
        // With the second that passed before the refused 80, the clock now stands at the shortest
        // time of level 30 times the margin, less half a second, counted from the upload of 30.
        // That is just too early.
        using (var reply = await service.PostAsync("/user/update", "score=31", ana))
            await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity);
        // One more second puts the clock half a second past the limit. The two refusals in between
        // must not have started the timing anew, or this upload would fail as well.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(31, (await service.UpdateAsync(ana, 31)).GetProperty("score").GetInt32());

        // A player who played offline for long uploads the whole climb at once.
        clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(60, (await service.UpdateAsync(ana, 60)).GetProperty("score").GetInt32());
    }

    [SkippableFact]
    public async Task A_registration_brings_no_level_on_a_fair_play_board_and_the_climb_after_it_is_timed()
    {
        var clock = new ManualClock(Christmas);
        await using var service = await StartAsync(o => { o.Time = clock; o.FairPlay = true; });
        // The smallest claim above zero, an ordinary one and the largest int: the rule has no
        // tolerated first level, and the largest claim must be refused like the others instead of
        // causing an error.
        foreach (var claim in new[] { 1, 12, int.MaxValue })
        {
            using var reply = await service.PostAsync("/user/create", TestService.Form(("username", "Ana"), ("flag", "1"), ("score", claim.ToString(CultureInfo.InvariantCulture))));
            Assert.Equal(FairPlay.TooHighAtRegistration, await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity));
        }
        // A refused registration leaves no player behind, which also keeps the name free for the
        // registration below.
        Assert.Empty(await service.TopAsync());

        // What the game does then: level 0, and the level it had as an upload, timed from here.
        var ana = await service.CreateAsync("Ana", score: 0);
        using (var early = await service.PostAsync("/user/update", "score=12", ana))
            await TestService.AssertRefusedAsync(early, HttpStatusCode.UnprocessableEntity);
        // A score of 12 means levels 0 to 11 were played, so their shortest times are summed and
        // multiplied by the margin. The extra second keeps the upload clear of the exact limit.
        clock.Advance(TimeSpan.FromSeconds(Enumerable.Range(0, 12).Sum(FairPlay.ShortestLevelSeconds) * FairPlay.Margin + 1));
        Assert.Equal(12, (await service.UpdateAsync(ana, 12)).GetProperty("score").GetInt32());

        // A board without fair play (the game's own) takes the level at registration.
        await using var open = await StartAsync();
        await open.CreateAsync("Bo", score: 12);
        Assert.Equal(12, (await open.TopAsync())[0].Score);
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
