/*
 * Checks how the service limits registrations and uploads. Registrations are counted by client
 * address, uploads by the token of a known player, and uploads with unknown or malformed tokens
 * together by address. The tests set small limits through LeaderboardOptions, spend them request
 * by request and assert the 429 that follows, so the order of the requests is part of the test.
 * The two sealed classes at the end run everything in both store modes.
 */
using System.Net;

namespace GermGuard.Leaderboard.Tests;

public abstract class RateLimitTests : StoreModeCases
{
    [SkippableFact]
    public async Task Registrations_past_the_limit_per_address_answer_429_and_store_nothing()
    {
        // Three permits go to one, two and the refused duplicate, so the next registration is the
        // first past the limit.
        await using var service = await StartAsync(o => o.CreatePermitsPerMinute = 3);
        await service.CreateAsync("one");
        await service.CreateAsync("two");
        using (var refused = await service.PostAsync("/user/create", "username=two&flag=1&score=0"))
            Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode); // refusals count too

        // The name is free and the form valid, so nothing but the limit can refuse it.
        using var reply = await service.PostAsync("/user/create", "username=four&flag=1&score=0");
        await TestService.AssertRefusedAsync(reply, HttpStatusCode.TooManyRequests);
        Assert.True(reply.Headers.RetryAfter is not null);
        Assert.Equal(["one", "two"], (await service.TopAsync()).Select(r => r.Name));

        // Other paths are not limited by registrations.
        Assert.Equal(2, (await service.TopAsync()).Count);
    }

    [SkippableFact]
    public async Task Uploads_past_the_limit_per_token_answer_429_while_other_players_go_on()
    {
        // Ana's two uploads spend her permits and the third is refused, while Bo's bucket is still
        // full.
        await using var service = await StartAsync(o => o.UpdatePermitsPerMinute = 2);
        var ana = await service.CreateAsync("Ana");
        var bo = await service.CreateAsync("Bo");
        await service.UpdateAsync(ana, 1);
        await service.UpdateAsync(ana, 2);

        using var reply = await service.PostAsync("/user/update", "score=3", ana);
        await TestService.AssertRefusedAsync(reply, HttpStatusCode.TooManyRequests);
        // The refused 3 would have raised her best, so a score of 2 shows that the refusal came
        // before the store was changed.
        Assert.Equal(2, (await service.TopAsync()).Single(r => r.Name == "Ana").Score);

        Assert.Equal(7, (await service.UpdateAsync(bo, 7)).GetProperty("score").GetInt32());
        Assert.Equal(2, await service.RankingAsync(ana)); // places are not limited
    }

    [SkippableFact]
    public async Task Default_limits_let_a_player_register_and_upload_as_a_game_does()
    {
        // The defaults are copied from fresh options, so the test measures them whatever values
        // the options arrive with.
        await using var service = await StartAsync(o =>
        {
            var defaults = new LeaderboardOptions();
            o.CreatePermitsPerMinute = defaults.CreatePermitsPerMinute;
            o.UpdatePermitsPerMinute = defaults.UpdatePermitsPerMinute;
        });
        var token = await service.CreateAsync("Ana");
        // Twenty uploads in quick succession on one token must fit the default limit; lowering it
        // below that fails here.
        for (var level = 1; level <= 20; level++)
            await service.UpdateAsync(token, level);
        Assert.Equal(20, (await service.TopAsync())[0].Score);
    }

    [SkippableFact]
    public async Task Uploads_with_made_up_tokens_share_the_addresss_limit_and_leave_no_key_each()
    {
        await using var service = await StartAsync(o => o.UpdatePermitsPerMinute = 3);
        var ana = await service.CreateAsync("Ana");
        var statuses = new List<HttpStatusCode>();
        // Each round uses a new token. If tokens were counted one by one, none would reach the
        // limit of 3 and all 20 answers would be 401.
        for (var i = 0; i < 20; i++)
        {
            using var unknown = await service.PostAsync("/user/update", "score=9", Ranking.Tokens.New());
            statuses.Add(unknown.StatusCode);
        }
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.Unauthorized, 3), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 17)], statuses);
        // A malformed token draws on the same spent bucket, so it gets 429 too.
        using (var malformed = await service.PostAsync("/user/update", "score=9", "not-a-token"))
            await TestService.AssertRefusedAsync(malformed, HttpStatusCode.TooManyRequests);

        // A known player keeps a bucket of its own.
        Assert.Equal(4, (await service.UpdateAsync(ana, 4)).GetProperty("score").GetInt32());
        // Shared nodes count in Redis: the address's bucket and Ana's, not one per made-up token.
        if (service.Shared is not null)
            Assert.Equal(2, (await service.RedisKeysAsync("rate:*")).Count);
    }

    [SkippableFact]
    public async Task Registrations_are_counted_in_a_sliding_window_so_no_burst_passes_at_a_window_edge()
    {
        // The limit applies per RateWindow, so a window of three seconds lets the test cross
        // several edges without waiting for minutes.
        var window = TimeSpan.FromSeconds(3);
        await using var service = await StartAsync(o =>
        {
            o.CreatePermitsPerMinute = 3;
            o.RateWindow = window;
        });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var names = 0;
        // Sends count registrations, one after another, at a point given in windows since the
        // start, and returns their statuses in order.
        async Task<HttpStatusCode[]> CreateAtAsync(double windows, int count)
        {
            // The wait is measured from the one stopwatch, so time spent on earlier requests does
            // not add up; a point already passed is not waited for.
            var wait = window * windows - clock.Elapsed;
            if (wait > TimeSpan.Zero)
                await Task.Delay(wait);
            var statuses = new HttpStatusCode[count];
            for (var i = 0; i < count; i++)
            {
                // A fresh name each time keeps a duplicate from being refused in place of the
                // limit.
                using var reply = await service.PostAsync("/user/create", TestService.Form(("username", "w" + names++), ("flag", "1"), ("score", "0")));
                statuses[i] = reply.StatusCode;
            }
            return statuses;
        }

        // Each point leaves a step (half a second here) or more to either side of when a count drops out.
        Assert.Equal([HttpStatusCode.OK], await CreateAtAsync(0, 1));
        // At 2.1 seconds the first grant still counts, so these two bring the window to its limit
        // of three.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK], await CreateAtAsync(0.7, 2));
        // Only the first has left the window; a fixed window would start afresh and let three through.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.TooManyRequests], await CreateAtAsync(1.3, 2));
        // A whole window after the last grant, the whole limit again.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], await CreateAtAsync(2.65, 4));
    }

    [SkippableFact]
    public async Task Registrations_count_an_IPv6_client_by_its_64_and_forwarded_addresses_only_from_a_trusted_proxy()
    {
        // The test client connects from 127.0.0.1, which plays the proxy.
        await using var proxied = await StartAsync(o => o.CreatePermitsPerMinute = 2, trustedProxy: "127.0.0.1/32");
        var names = 0;
        // The names go on counting across both services, so a status other than the expected one
        // never comes from a name used twice.
        async Task<HttpStatusCode> CreateAsync(TestService service, string header, string value)
        {
            using var reply = await service.PostAsync("/user/create", TestService.Form(("username", "a" + names++), ("flag", "1"), ("score", "0")),
                (header, value));
            return reply.StatusCode;
        }
        const string xff = "X-Forwarded-For";
        (string Header, string Value, HttpStatusCode Status)[] steps =
        [
            (xff, "2001:db8:1:2::1", HttpStatusCode.OK),
            (xff, "2001:db8:1:2:ffff:ffff:ffff:9", HttpStatusCode.OK),
            (xff, "2001:db8:1:2::3", HttpStatusCode.TooManyRequests), // the same /64
            ("Forwarded", "for=\"[2001:db8:1:3::1]:4711\";proto=http", HttpStatusCode.OK), // the next /64
            (xff, "2001:db8:1:3::2", HttpStatusCode.OK),
            (xff, "2001:db8:1:3::3", HttpStatusCode.TooManyRequests),
            (xff, "192.0.2.1", HttpStatusCode.OK),
            (xff, "203.0.113.9, 192.0.2.1", HttpStatusCode.OK), // the nearest hop names the client: a left entry is the client's own say
            (xff, "::ffff:192.0.2.1", HttpStatusCode.TooManyRequests), // the same IPv4 client
            // The nearest hop named no client: counted against the proxy's own address, not 192.0.2.2.
            ("Forwarded", "for=192.0.2.2:80, for=unknown", HttpStatusCode.OK),
            (xff, "192.0.2.2", HttpStatusCode.OK),
            (xff, "192.0.2.2", HttpStatusCode.OK),
            (xff, "192.0.2.2", HttpStatusCode.TooManyRequests),
        ];
        // The steps depend on their order, since each grant spends one of two permits for its
        // client. The third address of the first /64 is refused only because the two before it
        // took both. The message names the step, which the bare statuses would not.
        foreach (var (header, value, status) in steps)
            Assert.True(status == await CreateAsync(proxied, header, value), $"{header}: {value}");

        // Without --trusted-proxy the headers are a client's say and change nothing.
        await using var direct = await StartAsync(o => o.CreatePermitsPerMinute = 2);
        // Three different forwarded addresses still share one bucket, that of the connection
        // itself, so the third is refused.
        Assert.Equal(
            [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests],
            [await CreateAsync(direct, xff, "192.0.2.1"), await CreateAsync(direct, xff, "192.0.2.2"), await CreateAsync(direct, xff, "192.0.2.3")]);
    }
}

/// <summary>
/// Runs the limits above on StoreMode.Sqlite.
/// </summary>
public sealed class RateLimitTestsOnSqlite : RateLimitTests
{
    internal override StoreMode Mode => StoreMode.Sqlite;
}

/// <summary>
/// Runs the same limits on StoreMode.Shared, with the same statuses expected.
/// </summary>
public sealed class RateLimitTestsOnShared : RateLimitTests
{
    internal override StoreMode Mode => StoreMode.Shared;
}
