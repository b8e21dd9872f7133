/*
 * Exercises the leaderboard's HTTP paths over a running service: registration, score updates,
 * places, top lists, the clock, refusals and reply headers. A test starts its own service through
 * StartAsync, registers players with CreateAsync, passes the token that returns to later calls,
 * and checks replies and lists. The order of registrations and updates matters, because equal
 * scores are ranked by who reached them first. The tests sit in an abstract class, and the two
 * sealed classes at the end only choose the StoreMode, so one set of expectations holds for both
 * stores.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace GermGuard.Leaderboard.Tests;

/// <summary>
/// The runner does not instantiate an abstract class, so a test added here runs once for each
/// sealed subclass below and must hold in both modes. The Skippable attributes let a skip raised at
/// run time be reported as skipped instead of failed.
/// </summary>
public abstract class PathTests : StoreModeCases
{
    [SkippableFact]
    public async Task Create_answers_a_url_safe_256_bit_token_and_the_new_players_standing()
    {
        await using var service = await StartAsync();
        using var reply = await service.PostAsync("/user/create", "username=Ana&flag=12&score=7");
        var json = await TestService.OkJsonAsync(reply);

        var token = json.GetProperty("token").GetString()!;
        // 32 bytes make 44 base64 characters, the last of them one '=' of padding; without it 43
        // remain.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", token);
        // The decoder knows only the standard alphabet and needs its padding, so both are restored
        // before the bytes are counted.
        Assert.Equal(32, Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + "=").Length);
        Assert.Equal("Ana", json.GetProperty("username").GetString());
        Assert.Equal(12, json.GetProperty("flag").GetInt32());
        Assert.Equal(7, json.GetProperty("score").GetInt32());
        Assert.Equal(1, json.GetProperty("ranking").GetInt64());

        // 3 is below Ana's 7, so Bo must come second although both calls succeed.
        var second = await service.CreateAsync("Bo", score: 3);
        Assert.NotEqual(token, second);
        Assert.Equal(2, await service.RankingAsync(second));
    }

    [SkippableFact]
    public async Task Update_keeps_the_best_score_and_answers_it_with_the_place()
    {
        await using var service = await StartAsync();
        var ana = await service.CreateAsync("Ana", score: 5);
        await service.CreateAsync("Bo", score: 8);

        var raised = await service.UpdateAsync(ana, 10);
        Assert.Equal(10, raised.GetProperty("score").GetInt32());
        Assert.Equal(1, raised.GetProperty("ranking").GetInt64());

        // The lower score is no error: the reply carries the stored best of 10, not the 2 just
        // sent, and the list and place agree.
        var lowered = await service.UpdateAsync(ana, 2);
        Assert.Equal(10, lowered.GetProperty("score").GetInt32());
        Assert.Equal(10, (await service.TopAsync())[0].Score);
        Assert.Equal(1, await service.RankingAsync(ana));
    }

    [SkippableFact]
    public async Task Ranking_answers_the_players_place_by_token_alone()
    {
        await using var service = await StartAsync();
        // Low registers first but scores less, so place 2 shows that the score decides before the
        // order of arrival.
        var low = await service.CreateAsync("Low", flag: 4, score: 1);
        await service.CreateAsync("High", score: 9);

        using var reply = await service.GetAsync("/user/ranking", low);
        var json = await TestService.OkJsonAsync(reply);
        Assert.Equal(2, json.GetProperty("ranking").GetInt64());
        Assert.Equal("Low", json.GetProperty("username").GetString());
        Assert.Equal(4, json.GetProperty("flag").GetInt32());
        Assert.Equal(1, json.GetProperty("score").GetInt32());
    }

    [SkippableFact]
    public async Task Top_lists_run_high_to_low_then_first_reached_and_stop_at_their_length()
    {
        await using var service = await StartAsync();
        // Scores run 0 to 6 in turn, which gives 17 players for each score from 1 to 6 and 18 for
        // 0. The many ties make the second sort key matter, and 122 players in all are more than
        // either list holds.
        for (var i = 0; i < 120; i++)
            await service.CreateAsync($"p{i:000}", flag: i % 80, score: i % 7);
        var late = await service.CreateAsync("late", score: 2);
        var early = await service.CreateAsync("early", score: 1);
        await service.UpdateAsync(early, 6); // reaches 6 after every p with 6

        var top100 = await service.TopAsync(100);
        var top50 = await service.TopAsync(50);
        Assert.Equal(100, top100.Count);
        Assert.Equal(50, top50.Count);
        // The shorter list must be the start of the longer one. Its cut falls among ties: 18
        // players with 6 and 17 with 5 make 35, so the last 15 rows are only some of those with 4.
        Assert.Equal(top100.Take(50), top50);

        // Order is the step at which a player reached the score: late registers as step 120, early
        // registers as 121 but gets its 6 at step 122. So early ranks 18th, behind the 17 others
        // with 6, and late 87th, the last of those with 2.
        var expected = Enumerable.Range(0, 120).Select(i => (Name: $"p{i:000}", Score: i % 7, Order: i))
            .Append((Name: "late", Score: 2, Order: 120)).Append((Name: "early", Score: 6, Order: 122))
            .OrderByDescending(p => p.Score).ThenBy(p => p.Order).Take(100).Select(p => p.Name);
        Assert.Equal(expected, top100.Select(r => r.Name));
        Assert.All(top100, r => Assert.Equal("", r.GameData));
    }

    [SkippableFact]
    public async Task Top_list_shows_a_change_at_once_although_it_is_cached()
    {
        await using var service = await StartAsync();
        var ana = await service.CreateAsync("Ana", score: 1);
        // This read comes before the changes so that a list already built exists; the later reads
        // would show it unchanged if a write did not take effect on it.
        Assert.Single(await service.TopAsync());
        await service.CreateAsync("Bo", score: 0);
        Assert.Equal(["Ana", "Bo"], (await service.TopAsync()).Select(r => r.Name));
        await service.UpdateAsync(await service.CreateAsync("Cy"), 5);
        await service.UpdateAsync(ana, 9);
        Assert.Equal(["Ana", "Cy", "Bo"], (await service.TopAsync()).Select(r => r.Name));
        // The list of 50 is read for the first time here and must agree with the longer one after
        // the same changes.
        Assert.Equal(["Ana", "Cy", "Bo"], (await service.TopAsync(50)).Select(r => r.Name));
    }

    [SkippableFact]
    public async Task Game_data_is_empty_unless_set_and_then_shown_in_the_lists()
    {
        await using var service = await StartAsync();
        var ana = await service.CreateAsync("Ana", score: 3);
        Assert.Equal("", (await service.TopAsync())[0].GameData);

        // The score sent is below the best of 3, so this shows that the game data is stored even
        // when the score does not rise.
        using var reply = await service.PostAsync("/user/update", "score=1&game_data=mask5", ana);
        Assert.Equal(3, (await TestService.OkJsonAsync(reply)).GetProperty("score").GetInt32());
        Assert.Equal(("Ana", 1, 3, "mask5"), (await service.TopAsync())[0]);
    }

    [SkippableFact]
    public async Task Datetime_is_the_services_local_date_and_time_as_plain_text()
    {
        // A zone made for the test keeps the result independent of the zone of the machine that
        // runs it.
        var zone = TimeZoneInfo.CreateCustomTimeZone("plus4", TimeSpan.FromHours(4), "plus4", "plus4");
        var clock = new FixedClock(new DateTimeOffset(2031, 1, 9, 22, 5, 7, TimeSpan.Zero), zone);
        await using var service = await StartAsync(o => o.Time = clock);

        using var reply = await service.Http.GetAsync("datetime");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("text/plain", reply.Content.Headers.ContentType?.MediaType);
        // 22:05:07 UTC is 02:05:07 the next day four hours east.
        Assert.Equal("2031-01-10/02:05:07", await reply.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task Datetime_follows_the_real_clock_by_default()
    {
        await using var service = await StartAsync();
        var before = DateTime.Now;
        var text = await service.Http.GetStringAsync("datetime");
        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2}/\d{2}:\d{2}:\d{2}$"), text);
        // The text has no fractions of a second, so a correct answer can lie up to a second before
        // the time taken ahead of the request. The two seconds on either side cover that.
        var served = DateTime.ParseExact(text, "yyyy-MM-dd/HH:mm:ss", null);
        Assert.InRange(served, before.AddSeconds(-2), DateTime.Now.AddSeconds(2));
    }

    [SkippableTheory]
    [InlineData("GET", "/nothing", HttpStatusCode.NotFound)]
    [InlineData("GET", "/user/create", HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "/top/100", HttpStatusCode.MethodNotAllowed)]
    [InlineData("DELETE", "/user/ranking", HttpStatusCode.MethodNotAllowed)]
    public async Task Unknown_paths_and_methods_answer_the_error_shape(string method, string path, HttpStatusCode status)
    {
        await using var service = await StartAsync();
        // A relative address with a leading slash would replace the whole path of the client's
        // base address, and the request would miss the service's base path.
        using var request = new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/'));
        using var reply = await service.Http.SendAsync(request);
        await TestService.AssertRefusedAsync(reply, status);
    }

    [SkippableFact]
    public async Task Replies_and_refusals_tell_a_browser_not_to_sniff_or_run_them()
    {
        await using var service = await StartAsync();
        var token = await service.CreateAsync("Ana");
        // The entries are functions, so a request is sent only when its turn comes and its reply
        // is disposed before the next. The 43 x's have the length of a token but belong to no
        // player, which reaches the refusal for unknown tokens.
        var replies = new (string Label, Func<Task<HttpResponseMessage>> Send)[]
        {
            ("top list", () => service.GetAsync("/top/100")),
            ("place", () => service.GetAsync("/user/ranking", token)),
            ("date and time", () => service.GetAsync("/datetime")),
            ("refused registration", () => service.PostAsync("/user/create", "username=&flag=1&score=0")),
            ("unknown token", () => service.GetAsync("/user/ranking", new string('x', 43))),
            ("no such path", () => service.GetAsync("/nothing")),
            ("wrong method", () => service.PostAsync("/top/100", "")),
        };
        foreach (var (label, send) in replies)
        {
            using var reply = await send();
            Assert.True(reply.Headers.TryGetValues("X-Content-Type-Options", out var sniff), label);
            // The comparison is with the whole list of values, so the header must be there exactly
            // once.
            Assert.Equal(["nosniff"], sniff);
            Assert.True(reply.Headers.TryGetValues("Content-Security-Policy", out var policy), label);
            Assert.Contains("default-src 'none'", string.Join(";", policy));
        }
    }

    [SkippableFact]
    public async Task Paths_outside_the_base_path_are_not_served()
    {
        await using var service = await StartAsync();
        using var client = new HttpClient();
        // The form would be a valid registration under the base path, so the 404 can only come
        // from the path, and the empty list afterwards shows that nobody was stored.
        using var reply = await client.PostAsync($"http://127.0.0.1:{service.Host.Port}/user/create",
            new FormUrlEncodedContent([new("username", "Ana"), new("flag", "1"), new("score", "0")]));
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        Assert.Empty(await service.TopAsync());
    }

    [SkippableFact]
    public async Task Top_lists_ignore_any_token_sent_along()
    {
        await using var service = await StartAsync();
        await service.CreateAsync("Ana");
        // The token is malformed on purpose: a list that checked it would refuse the request
        // instead of answering one row.
        using var reply = await service.GetAsync("/top/100", "not-a-token");
        var list = (await TestService.OkJsonAsync(reply)).GetProperty("list");
        Assert.Equal(JsonValueKind.Array, list.ValueKind);
        Assert.Equal(1, list.GetArrayLength());
    }
}

/// <summary>
/// Runs the tests above with the service on StoreMode.Sqlite.
/// </summary>
public sealed class PathTestsOnSqlite : PathTests
{
    internal override StoreMode Mode => StoreMode.Sqlite;
}

/// <summary>
/// Runs the same tests on StoreMode.Shared, where the same order and places must come out.
/// </summary>
public sealed class PathTestsOnShared : PathTests
{
    internal override StoreMode Mode => StoreMode.Shared;
}
