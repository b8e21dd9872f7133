/*
 * Checks the per-minute limits on registrations and score uploads. Each test starts a service with
 * limits small enough to reach in a few requests, uses them up and expects 429 for the next one.
 * Registrations are counted per address, uploads per known token, and uploads with unknown tokens
 * against the address. The last test runs with the values a new LeaderboardOptions carries, to see
 * that normal play fits within them.
 */
using System.Net;

namespace GermGuard.Leaderboard.Tests;

public sealed class RateLimitTests
{
    [Fact]
    public async Task Registrations_past_the_limit_per_address_answer_429_and_store_nothing()
    {
        await using var service = await TestService.StartAsync(o => o.CreatePermitsPerMinute = 3);
        await service.CreateAsync("one");
        await service.CreateAsync("two");
        // The name is already taken, so this is refused with 422, but it still uses the third and
        // last permit. That is why the valid request after it meets the limit.
        using (var refused = await service.PostAsync("/user/create", "username=two&flag=1&score=0"))
            Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode); // refusals count too

        using var reply = await service.PostAsync("/user/create", "username=four&flag=1&score=0");
        await TestService.AssertRefusedAsync(reply, HttpStatusCode.TooManyRequests);
        Assert.True(reply.Headers.RetryAfter is not null);
        Assert.Equal(["one", "two"], (await service.TopAsync()).Select(r => r.Name));

        // Other paths are not limited by registrations.
        Assert.Equal(2, (await service.TopAsync()).Count);
    }

    /// <summary>
    /// With two permits, the third upload is refused and the best stays at 2. Bo uploads from the
    /// same address and still gets through, so the count belongs to the token.
    /// </summary>
    [Fact]
    public async Task Uploads_past_the_limit_per_token_answer_429_while_other_players_go_on()
    {
        await using var service = await TestService.StartAsync(o => o.UpdatePermitsPerMinute = 2);
        var ana = await service.CreateAsync("Ana");
        var bo = await service.CreateAsync("Bo");
        await service.UpdateAsync(ana, 1);
        await service.UpdateAsync(ana, 2);

        using var reply = await service.PostAsync("/user/update", "score=3", ana);
        await TestService.AssertRefusedAsync(reply, HttpStatusCode.TooManyRequests);
        Assert.Equal(2, (await service.TopAsync()).Single(r => r.Name == "Ana").Score);

        Assert.Equal(7, (await service.UpdateAsync(bo, 7)).GetProperty("score").GetInt32());
        Assert.Equal(2, await service.RankingAsync(ana)); // places are not limited
    }

    [Fact]
    public async Task Uploads_with_made_up_tokens_share_the_addresss_limit()
    {
        await using var service = await TestService.StartAsync(o => o.UpdatePermitsPerMinute = 3);
        var ana = await service.CreateAsync("Ana");
        for (var i = 0; i < 3; i++)
        {
            // A new token each time: if unknown tokens had buckets of their own, none of these
            // requests would ever reach a limit.
            using var unknown = await service.PostAsync("/user/update", "score=9", Ranking.Tokens.New());
            await TestService.AssertRefusedAsync(unknown, HttpStatusCode.Unauthorized);
        }
        using (var limited = await service.PostAsync("/user/update", "score=9", Ranking.Tokens.New()))
            await TestService.AssertRefusedAsync(limited, HttpStatusCode.TooManyRequests);
        // A malformed token gets 429 here rather than 401, so the limit is checked before the
        // token is turned down.
        using (var malformed = await service.PostAsync("/user/update", "score=9", "not-a-token"))
            await TestService.AssertRefusedAsync(malformed, HttpStatusCode.TooManyRequests);

        // A known player keeps a bucket of its own.
        Assert.Equal(4, (await service.UpdateAsync(ana, 4)).GetProperty("score").GetInt32());
    }

    [Fact]
    public async Task Default_limits_let_a_player_register_and_upload_as_a_game_does()
    {
        await using var service = await TestService.StartAsync(o =>
        {
            // Copied explicitly because the test needs the product's defaults, whatever
            // TestService sets for the other tests.
            var defaults = new LeaderboardOptions();
            o.CreatePermitsPerMinute = defaults.CreatePermitsPerMinute;
            o.UpdatePermitsPerMinute = defaults.UpdatePermitsPerMinute;
        });
        var token = await service.CreateAsync("Ana");
        // Twenty uploads follow one another without a pause, as the worst case of quick play, so
        // lowering the default below that breaks this test.
        for (var level = 1; level <= 20; level++)
            await service.UpdateAsync(token, level);
        Assert.Equal(20, (await service.TopAsync())[0].Score);
    }
}
