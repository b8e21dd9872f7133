/*
 * Tests how the leaderboard service records the achievements players send, grants some of its own
 * and reports what share of players holds each. The abstract AchievementTests holds the cases, and
 * its two sealed subclasses run them all on one storage each by overriding Mode. SendAsync and
 * SharesAsync wrap the two endpoints and turn their JSON into tuples, so whole lists can be
 * compared. Cases that depend on the day start the service with a ManualClock at a fixed noon.
 * SharedAchievementTests instead runs both storages side by side and compares their raw replies.
 */
using System.Net;
using GermGuard.Leaderboard.Achievements;

namespace GermGuard.Leaderboard.Tests;

/// <summary>"/user/achievements" and "/achievements", run once per storage.</summary>
public abstract class AchievementTests : StoreModeCases
{
    // 2026-12-24 12:00 UTC: the earliest time zone is already on the 25th, none on the 26th.
    private static readonly DateTimeOffset Noon = BoardTests.Christmas;

    /// <summary>
    /// Joins "id:date" items with commas into one form field. Without items the field is still
    /// sent, but empty, which the service accepts; a form lacking the field is refused as Missing.
    /// </summary>
    private static string Sent(params string[] items) => TestService.Form(("achievements", string.Join(",", items)));

    /// <summary>
    /// Returns the list from the reply, which is everything the player holds and not just what was
    /// sent. The order is kept, so comparing the result checks the order too.
    /// </summary>
    internal static async Task<List<(string Id, string Date)>> SendAsync(TestService service, string token, params string[] items)
    {
        using var reply = await service.PostAsync("/user/achievements", Sent(items), token);
        var list = (await TestService.OkJsonAsync(reply)).GetProperty("list");
        return list.EnumerateArray().Select(e => (e.GetProperty("id").GetString()!, e.GetProperty("date").GetString()!)).ToList();
    }

    /// <summary>
    /// Reads the public shares without a token. ToDictionary throws on a repeated id, so a second
    /// row for one achievement would fail the test here.
    /// </summary>
    internal static async Task<(long Players, Dictionary<string, (long Players, double Share)> Rows)> SharesAsync(TestService service)
    {
        using var reply = await service.GetAsync("/achievements");
        var root = await TestService.OkJsonAsync(reply);
        var rows = root.GetProperty("list").EnumerateArray().ToDictionary(e => e.GetProperty("id").GetString()!,
            e => (e.GetProperty("players").GetInt64(), e.GetProperty("share").GetDouble()));
        return (root.GetProperty("players").GetInt64(), rows);
    }

    [SkippableFact]
    public async Task An_achievement_keeps_its_first_date_and_counts_once_toward_its_share_across_a_restart()
    {
        // Not an "await using", because RestartAsync puts a new service in this variable; the
        // finally block disposes of whichever one is current.
        var service = await StartAsync(o => o.Time = new ManualClock(Noon));
        try
        {
            var ana = await service.CreateAsync("Ana");
            var bo = await service.CreateAsync("Bo");
            await service.CreateAsync("Cy");
            await service.CreateAsync("Di");
            // levels_10 is sent first yet comes back second: the reply has an order of its own,
            // whatever the order of sending.
            Assert.Equal([("first_win", "2026-12-20"), ("levels_10", "2026-12-24")],
                await SendAsync(service, ana, "levels_10:2026-12-24", "first_win:2026-12-20"));
            // Sent again, later and with more: the first date stays and nothing is counted twice.
            Assert.Equal([("first_win", "2026-12-20"), ("levels_10", "2026-12-24"), ("hour", "2026-12-25")],
                await SendAsync(service, ana, "first_win:2026-12-24", "levels_10:2026-12-24", "hour:2026-12-25"));
            await SendAsync(service, bo, "first_win:2026-12-21");
            // Nothing sent is no error: the reply is what the player holds.
            Assert.Equal([("first_win", "2026-12-21")], await SendAsync(service, bo));

            var (players, rows) = await SharesAsync(service);
            // Cy and Di have sent nothing but still count as players, so the shares below are out
            // of 4.
            Assert.Equal(4, players);
            // Ana and Bo hold first_win, so 2 of 4 is 50.0, although Ana sent it twice. Ana alone
            // holds levels_10, 1 of 4 or 25.0, and smash_100 has a row although nobody holds it.
            Assert.Equal((2L, 50.0), rows["first_win"]);
            Assert.Equal((1L, 25.0), rows["levels_10"]);
            Assert.Equal((0L, 0.0), rows["smash_100"]);
            // Every achievement has its row, in the game's order.
            Assert.Equal(GermGuard.Awards.AchievementCatalog.All.Select(a => a.Id), rows.Keys);

            // The new clock stands at the same noon, so the restart is the one thing that could
            // change the counts read next.
            service = await service.RestartAsync(o => o.Time = new ManualClock(Noon));
            var again = await SharesAsync(service);
            Assert.Equal(players, again.Players);
            Assert.Equal(rows, again.Rows);
        }
        finally
        {
            await service.DisposeAsync();
        }
    }

    // Each list starts with a good one, which must not be kept either.
    public static TheoryData<string, string> Refused => new()
    {
        { "", AchievementEndpoints.Missing },
        { "achievements=no_hit:2026-12-24,first_win", AchievementEndpoints.Malformed },
        { "achievements=no_hit:2026-12-24,first_win:2026-13-01", AchievementEndpoints.Malformed },
        { "achievements=no_hit:2026-12-24,", AchievementEndpoints.Malformed },
        { "achievements=no_hit:2026-12-24,first_win:2026-12-24,first_win:2026-12-24", AchievementEndpoints.Repeated },
        { "achievements=no_hit:2026-12-24,level_10:2026-12-24", "There is no achievement \"level_10\"." },
        { "achievements=no_hit:2026-12-24,top_10:2026-12-24", AchievementEndpoints.BoardOnly },
        { "achievements=no_hit:2026-12-24,first_win:2026-12-26", AchievementEndpoints.InFuture },
        { "achievements=no_hit:2026-12-24&achievements=first_win:2026-12-24", "The field \"achievements\" was sent more than once." },
    };

    [SkippableTheory]
    [MemberData(nameof(Refused))]
    public async Task A_list_with_an_unknown_id_a_board_only_one_or_a_day_to_come_is_refused_whole(string form, string text)
    {
        await using var service = await StartAsync(o => o.Time = new ManualClock(Noon));
        var ana = await service.CreateAsync("Ana");
        // The day the earliest time zone already lives in passes.
        Assert.Equal([("hour", "2026-12-25")], await SendAsync(service, ana, "hour:2026-12-25"));
        // The form goes out as written, not through Sent, because some cases leave the field out
        // or send it twice.
        using var reply = await service.PostAsync("/user/achievements", form, ana);
        Assert.Equal(text, await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity));
        var (_, rows) = await SharesAsync(service);
        // The valid no_hit at the head of the list must not be counted, nor first_win from its
        // tail: one bad item, and nothing of that list is stored.
        Assert.Equal(0, rows["no_hit"].Players);
        Assert.Equal(0, rows["first_win"].Players);
    }

    [SkippableFact]
    public async Task Only_a_known_token_may_send_achievements()
    {
        await using var service = await StartAsync();
        using (var none = await service.PostAsync("/user/achievements", Sent("first_win:2026-12-24")))
            await TestService.AssertRefusedAsync(none, HttpStatusCode.Unauthorized);
        // A token of plain letters that was handed to no player, so it fails on the lookup and not
        // for being absent as above.
        using (var unknown = await service.PostAsync("/user/achievements", Sent("first_win:2026-12-24"), new string('A', 43)))
            await TestService.AssertRefusedAsync(unknown, HttpStatusCode.Unauthorized);
        // Read after both refusals, to show that neither left a count behind.
        Assert.Equal(0, (await SharesAsync(service)).Rows["first_win"].Players);
    }

    [SkippableFact]
    public async Task The_world_board_grants_its_own_achievements_by_place_to_players_who_won_a_level()
    {
        // PlaceAchievements is switched on for this service; the second one at the end of the test
        // leaves it as it is by default and must grant nothing for the same score.
        await using var service = await StartAsync(o => { o.Time = new ManualClock(Noon); o.PlaceAchievements = true; });
        var best = await service.CreateAsync("Best", score: 30);
        var ten = new List<string>();
        // Ten players tie at 20 behind Best, so all of them have place 2, and Eleventh, with 11
        // players ahead, has place 12.
        for (var i = 0; i < 10; i++)
            ten.Add(await service.CreateAsync("p" + i, score: 20));
        var eleventh = await service.CreateAsync("Eleventh", score: 10);
        var beginner = await service.CreateAsync("Beginner");

        // An empty list is enough to be granted a place: the service adds what the board shows
        // when the player sends.
        Assert.Equal([("top_100", "2026-12-24"), ("top_10", "2026-12-24")], await SendAsync(service, best));
        // Places 2 to 11 share place 2: within the ten.
        Assert.Equal([("first_win", "2026-12-01"), ("top_100", "2026-12-24"), ("top_10", "2026-12-24")], await SendAsync(service, ten[9], "first_win:2026-12-01"));
        // Place 12 is outside the ten but inside the hundred, so one of the two is granted.
        Assert.Equal([("top_100", "2026-12-24")], await SendAsync(service, eleventh));
        // Place 1 of a board where nobody won a level yet is no world rank.
        Assert.Empty(await SendAsync(service, beginner));
        var (players, rows) = await SharesAsync(service);
        // Best, the ten, Eleventh and Beginner make 13.
        Assert.Equal(13, players);
        // Eleven players stand within the ten, but just Best and ten[9] have sent a list, so two
        // are counted: a place is granted on sending and not by standing there.
        Assert.Equal(2, rows["top_10"].Players);
        Assert.Equal(3, rows["top_100"].Players);
        // Best, ten[9] and Eleventh are 3 of 13, or 23.08 percent, which the service gives rounded
        // to one decimal.
        Assert.Equal(23.1, rows["top_100"].Share);

        // The game's own board, where the player is alone, grants no world place.
        await using var own = await StartAsync(o => o.Time = new ManualClock(Noon));
        Assert.Empty(await SendAsync(own, await own.CreateAsync("Alone", score: 30)));
    }

    [SkippableFact]
    public async Task A_verified_best_is_granted_by_the_board_that_played_it_and_only_to_its_player()
    {
        await using var service = await StartAsync(o => { o.Time = new ManualClock(Noon); o.Verifier = new FixtureVerifier(); });
        var ana = await service.CreateAsync("Ana");
        var bo = await service.CreateAsync("Bo");
        // Ana's score arrives with a replay for the verifier and Bo's equal score without one, so
        // the replay is what sets them apart. The upload comes before her list, since the reply to
        // that list must already show the grant.
        using (var won = await service.PostAsync("/user/update", TestService.Form(("score", "3"), ("replay", FixtureVerifier.Won(3))), ana))
            await TestService.OkJsonAsync(won);
        await service.UpdateAsync(bo, 3);

        Assert.Equal([("first_win", "2026-12-01"), ("verified", "2026-12-24")], await SendAsync(service, ana, "first_win:2026-12-01"));
        Assert.Equal([("first_win", "2026-12-01")], await SendAsync(service, bo, "first_win:2026-12-01"));
        // Both hold first_win with the same date, but the verified count stays at 1, for Ana.
        Assert.Equal(1, (await SharesAsync(service)).Rows["verified"].Players);
    }

    [SkippableFact]
    public async Task Achievements_count_in_the_upload_limit()
    {
        // Two permits are used up by one score and one list, so the third upload is refused. With
        // a separate limit for each kind, the second list would still pass. Creating the player
        // takes no permit, or the first list would already be refused.
        await using var service = await StartAsync(o => o.UpdatePermitsPerMinute = 2);
        var ana = await service.CreateAsync("Ana");
        await service.UpdateAsync(ana, 1);
        await SendAsync(service, ana, "first_win:2026-12-24");
        using var third = await service.PostAsync("/user/achievements", Sent("hour:2026-12-24"), ana);
        await TestService.AssertRefusedAsync(third, HttpStatusCode.TooManyRequests);
    }
}

/// <summary>
/// Runs the inherited cases on SQLite. The base class is abstract, so the test runner finds its
/// cases through subclasses like this one.
/// </summary>
public sealed class AchievementTestsOnSqlite : AchievementTests
{
    internal override StoreMode Mode => StoreMode.Sqlite;
}

/// <summary>
/// Runs the same cases on the shared storage, so both must give the same answers to each of them.
/// </summary>
public sealed class AchievementTestsOnShared : AchievementTests
{
    internal override StoreMode Mode => StoreMode.Shared;
}

/// <summary>The achievement paths over both storages at once, and a Redis that lost its counts.</summary>
[Collection("Shared servers")]
public sealed class SharedAchievementTests
{
    [SkippableFact]
    public async Task Both_modes_answer_alike_and_a_node_refills_lost_counts_from_the_record()
    {
        // Each service gets a clock of its own at the same moment, so the dates in the two replies
        // can be equal.
        void Clocked(LeaderboardOptions o) => o.Time = new ManualClock(BoardTests.Christmas);
        await using var sqlite = await TestService.StartAsync(Clocked);
        await using var shared = await TestService.StartAsync(Clocked, mode: StoreMode.Shared);
        // Ana comes twice, so her second list adds to what she already holds; Cy sends an empty
        // list. That makes four uploads by three players.
        var sent = new[] { ("Ana", 4, "first_win:2026-12-01,levels_10:2026-12-02"), ("Bo", 0, "first_win:2026-12-03"), ("Cy", 2, ""), ("Ana", 4, "hour:2026-12-24") };
        var tokens = new Dictionary<string, (string, string)>();
        foreach (var (name, score, list) in sent)
        {
            // A player is created once in each service and holds a token from each, kept as a
            // pair: SQLite first, then shared.
            if (!tokens.ContainsKey(name))
                tokens[name] = (await sqlite.CreateAsync(name, score: score), await shared.CreateAsync(name, score: score));
            var (a, b) = tokens[name];
            var form = TestService.Form(("achievements", list));
            Assert.Equal(await BodyAsync(sqlite.PostAsync("/user/achievements", form, a)), await BodyAsync(shared.PostAsync("/user/achievements", form, b)));
        }
        var shares = await BodyAsync(sqlite.GetAsync("/achievements"));
        // Equal replies alone could be two equal errors, so the content of one is checked before
        // the two are compared.
        Assert.Contains("\"players\":3", shares, StringComparison.Ordinal);
        Assert.Equal(shares, await BodyAsync(shared.GetAsync("/achievements")));
        // And the page's achievements (the service's root, two levels above the API's base).
        foreach (var page in new[] { "/../../?board=achievements", "/../../?player=Ana", "/../../?player=ana", "/../../?player=Nobody" })
            Assert.Equal(await BodyAsync(sqlite.GetAsync(page)), await BodyAsync(shared.GetAsync(page)));

        // Redis is an index: its counts, gone, come back from PostgreSQL's.
        await using (var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(shared.Shared!.Redis))
            Assert.True(await redis.GetDatabase().KeyDeleteAsync(shared.Shared.RedisPrefix + "achievements"));
        // The delete above returned true, so the counts did exist under that key. The node has
        // kept running since, so they must come back on a plain read, without a restart.
        Assert.Equal(shares, await BodyAsync(shared.GetAsync("/achievements")));
    }

    /// <summary>
    /// Awaits a request already under way and puts the status code before the body, so that replies
    /// with equal text but different codes do not compare as equal.
    /// </summary>
    private static async Task<string> BodyAsync(Task<HttpResponseMessage> sending)
    {
        using var reply = await sending;
        return $"{(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}";
    }
}
