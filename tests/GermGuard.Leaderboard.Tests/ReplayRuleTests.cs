/*
 * Uploads replays to a running service whose verifier is a FixtureVerifier, so a run is a short
 * text such as won:3 instead of a recording. Upload builds the form, a test posts it to
 * /user/update with a player's token, and JsonAsync, PageAsync and Verified read back what the
 * lists, places and web page then say. A refusal is checked twice: by its text from ReplayTexts
 * and by the standing, which must be as it was. The two sealed classes at the end choose the store
 * mode.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using GermGuard.Leaderboard.Replays;

namespace GermGuard.Leaderboard.Tests;

/// <summary>
/// The service's rules for uploaded replays, in both store modes, with a fixture verifier: what a
/// won run marks, what is kept and served, and what is refused. The game's own verifier is
/// tested with real runs in <see cref="GameReplayTests"/>.
/// </summary>
public abstract class ReplayRuleTests : StoreModeCases
{
    /// <summary>
    /// Sets the verifier first and then applies the test's own options, so these have the last
    /// word. The inner call passes a lambda, which is no FixtureVerifier, and so reaches the
    /// inherited StartAsync instead of calling this one again.
    /// </summary>
    private Task<TestService> StartAsync(FixtureVerifier verifier, Action<LeaderboardOptions>? more = null) =>
        StartAsync(o =>
        {
            o.Verifier = verifier;
            more?.Invoke(o);
        });

    /// <summary>
    /// A null replay or game data leaves the field out, while an empty string sends it empty. The
    /// service treats these differently: without the field it is a plain upload, and an empty
    /// replay is refused as not encoded.
    /// </summary>
    private static string Upload(int score, string? replay, string? gameData = null)
    {
        var fields = new List<(string, string)> { ("score", score.ToString(System.Globalization.CultureInfo.InvariantCulture)) };
        if (replay is not null)
            fields.Add(("replay", replay));
        if (gameData is not null)
            fields.Add(("game_data", gameData));
        return TestService.Form([.. fields]);
    }

    /// <summary>
    /// Throws when the property is missing or no boolean, so a reply that lacks the mark fails the
    /// test instead of passing as false.
    /// </summary>
    private static bool Verified(JsonElement element) => element.GetProperty("verified").GetBoolean();

    /// <summary>
    /// Reads a path as JSON, with a token only where the path needs to know the player.
    /// </summary>
    private static async Task<JsonElement> JsonAsync(TestService service, string path, string? token = null)
    {
        using var reply = await service.GetAsync(path, token);
        return await TestService.OkJsonAsync(reply);
    }

    /// <summary>
    /// The dot segments climb above the base path /leaderboard/api to the web page that carries the
    /// download links.
    /// </summary>
    private static async Task<string> PageAsync(TestService service)
    {
        using var reply = await service.GetAsync("/../../");
        return await reply.Content.ReadAsStringAsync();
    }

    [SkippableFact]
    public async Task A_won_replay_marks_the_best_on_every_board_and_place_and_is_served_as_uploaded()
    {
        await using var service = await StartAsync(new FixtureVerifier());
        // Both players share flag 3, so that the country list and country places hold the two of
        // them.
        var ana = await service.CreateAsync("Ana", flag: 3);
        var bo = await service.CreateAsync("Bo", flag: 3);

        using (var reply = await service.PostAsync("/user/update", Upload(3, FixtureVerifier.Won(3)), ana))
            Assert.True(Verified(await TestService.OkJsonAsync(reply)));
        Assert.False(Verified(await service.UpdateAsync(bo, 2)));

        // Every list row and every place says it, for Ana and only for her.
        foreach (var path in new[] { "/top/100", "/top/50", "/country/3/top/100", "/week/top/100", "/user/around?n=2" })
        {
            // ToDictionary throws on a repeated key, so a player listed twice fails here as well.
            var rows = (await JsonAsync(service, path, ana)).GetProperty("list").EnumerateArray()
                .ToDictionary(r => r.GetProperty("username").GetString()!, Verified);
            // The whole dictionary is compared, which also rules out a missing or an extra player.
            Assert.Equal(new Dictionary<string, bool> { ["Ana"] = true, ["Bo"] = false }, rows);
        }
        foreach (var path in new[] { "/user/ranking", "/user/country-ranking", "/user/week-ranking" })
        {
            Assert.True(Verified(await JsonAsync(service, path, ana)), path);
            Assert.False(Verified(await JsonAsync(service, path, bo)), path);
        }
        // Only a verified best gets a download link, so Bo's 2 without a replay must have none.
        var page = await PageAsync(service);
        Assert.Contains("href=\"/leaderboard/api/replay?name=Ana\" download", page, StringComparison.Ordinal);
        Assert.DoesNotContain("replay?name=Bo", page, StringComparison.Ordinal);

        // Served by the name as players write it (any case or look-alike of it), as uploaded.
        using (var served = await service.GetAsync("/replay?name=ANA"))
        {
            Assert.Equal(HttpStatusCode.OK, served.StatusCode);
            Assert.Equal(ReplayEndpoints.ContentType, served.Content.Headers.ContentType?.MediaType);
            Assert.Equal("attachment", served.Content.Headers.ContentDisposition?.DispositionType);
            // The bytes served are the decoded run, not the encoded text that was posted.
            Assert.Equal("won:3", Encoding.ASCII.GetString(await served.Content.ReadAsByteArrayAsync()));
        }
        // A player without a run, an unknown name, no name and two names at once all get the same
        // 404.
        foreach (var nobody in new[] { "/replay?name=Bo", "/replay?name=Cy", "/replay", "/replay?name=Ana&name=Bo" })
        {
            using var missing = await service.GetAsync(nobody);
            await TestService.AssertRefusedAsync(missing, HttpStatusCode.NotFound);
        }

        // A later best without a replay is not verified; the run of the level before stays hers to watch.
        Assert.False(Verified(await service.UpdateAsync(ana, 4)));
        // Ana's best is now 4 but the run kept proves 3, so the mark goes and the page drops its
        // link, while the path still serves the old run.
        Assert.False(Verified((await JsonAsync(service, "/top/100")).GetProperty("list")[0]));
        Assert.DoesNotContain("replay?name=Ana", await PageAsync(service), StringComparison.Ordinal);
        using (var served = await service.GetAsync("/replay?name=Ana"))
            Assert.Equal("won:3", Encoding.ASCII.GetString(await served.Content.ReadAsByteArrayAsync()));

        // A won run of the best itself marks it without moving anyone, and replaces the run kept.
        using (var reply = await service.PostAsync("/user/update", Upload(4, FixtureVerifier.Won(4)), ana))
            Assert.True(Verified(await TestService.OkJsonAsync(reply)));
        // The score sent equals her best, so the mark returns without the score having risen.
        Assert.True(Verified((await JsonAsync(service, "/top/100")).GetProperty("list")[0]));
        using (var served = await service.GetAsync("/replay?name=Ana"))
            Assert.Equal("won:4", Encoding.ASCII.GetString(await served.Content.ReadAsByteArrayAsync()));
    }

    [SkippableFact]
    public async Task The_games_own_reader_takes_rows_and_places_with_the_mark_as_before()
    {
        // Both players have flag 2 and Ana leads 3 to 1, so she is first on every path read below.
        await using var service = await StartAsync(new FixtureVerifier());
        var ana = await service.CreateAsync("Ana", flag: 2);
        await service.UpdateAsync(await service.CreateAsync("Bo", flag: 2), 1);
        using (var won = await service.PostAsync("/user/update", Upload(3, FixtureVerifier.Won(3)), ana))
            await TestService.OkJsonAsync(won);

        foreach (var path in new[] { "/top/100", "/country/2/top/100", "/week/top/100", "/user/around?n=5" })
        {
            using var reply = await service.GetAsync(path, ana);
            var body = await reply.Content.ReadAsStringAsync();
            // Makes sure the mark is in the text, or the reader would not be tested against it at
            // all.
            Assert.Contains("\"verified\":true", body, StringComparison.Ordinal);
            var rows = new Game.Online.LeaderboardRoot();
            Assert.True(Game.Network.Json.TryFill(body, rows), path);
            // The expected rows come from a second, independent parser, so a field misread by the
            // game's reader shows up as a difference.
            var expected = JsonDocument.Parse(body).RootElement.GetProperty("list").EnumerateArray()
                .Select(r => (r.GetProperty("username").GetString(), r.GetProperty("score").GetInt32())).ToList();
            Assert.Equal(expected, rows.list.Select(r => ((string?)r.username, r.score)).ToList());
            Assert.Equal(["Ana", "Bo"], rows.list.Select(r => r.username));
        }
        foreach (var path in new[] { "/user/ranking", "/user/country-ranking", "/user/week-ranking" })
        {
            using var reply = await service.GetAsync(path, ana);
            var place = new Game.Online.Rank_ing();
            Assert.True(Game.Network.Json.TryFill(await reply.Content.ReadAsStringAsync(), place), path);
            // One value serves for all three paths because Ana leads overall, in her country and
            // in the week.
            Assert.Equal(1, place.ranking);
        }
    }

    /// <summary>
    /// Each row holds the score claimed, the replay and the text of the refusal. The first two
    /// claim 4 and 2 with a run of level 3: the run must match the score exactly, neither above nor
    /// below, and the text names the run's level, not the claim.
    /// </summary>
    public static TheoryData<int, string, string> Refusals => new()
    {
        { 4, FixtureVerifier.Won(3), ReplayTexts.OtherLevel(3) },
        { 2, FixtureVerifier.Won(3), ReplayTexts.OtherLevel(3) },
        { 3, FixtureVerifier.Encode("lost"), ReplayTexts.NotWon },
        { 3, FixtureVerifier.Encode("anything else"), ReplayTexts.Unreadable },
        { 3, "not*base64url", ReplayTexts.NotEncoded },
        { 3, "", ReplayTexts.NotEncoded },
        { 3, FixtureVerifier.Encode(new string('w', 4097)), ReplayTexts.TooLarge },
    };

    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task A_replay_that_proves_nothing_or_another_level_is_refused_and_changes_nothing(int score, string replay, string text)
    {
        // Ana starts at 1, below every score claimed, so an upload let through by mistake would
        // show in her row.
        await using var service = await StartAsync(new FixtureVerifier());
        var ana = await service.CreateAsync("Ana", score: 1);
        using var reply = await service.PostAsync("/user/update", Upload(score, replay, gameData: "changed"), ana);
        Assert.Equal(text, await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity));
        // The empty game data shows that the upload is dropped as a whole: the text sent along
        // with a refused replay is not stored either.
        Assert.Equal([("Ana", 1, 1, "")], await service.TopAsync());
    }

    [SkippableFact]
    public async Task A_run_kept_for_one_player_is_refused_for_another_and_fine_again_for_its_own()
    {
        await using var service = await StartAsync(new FixtureVerifier());
        var ana = await service.CreateAsync("Ana");
        var bo = await service.CreateAsync("Bo");
        // The same encoded run is posted three times below, so only the player changes between the
        // uploads.
        var run = FixtureVerifier.Won(2, salt: "ana's run");
        Assert.True(Verified(await TestService.OkJsonAsync(await service.PostAsync("/user/update", Upload(2, run), ana))));

        // The run is won and its level matches the score, so the only ground for refusal is that
        // it is already kept for Ana.
        using (var copied = await service.PostAsync("/user/update", Upload(2, run), bo))
            Assert.Equal(ReplayTexts.OthersRun, await TestService.AssertRefusedAsync(copied, HttpStatusCode.UnprocessableEntity));
        Assert.Equal(0, (await service.TopAsync()).Single(r => r.Name == "Bo").Score);

        // Sending her own run again is no copy, and Bo's refused attempt has not taken it from
        // her.
        Assert.True(Verified(await TestService.OkJsonAsync(await service.PostAsync("/user/update", Upload(2, run), ana))));
    }

    [SkippableFact]
    public async Task With_replays_required_a_level_up_needs_a_won_one_and_everything_else_works_as_before()
    {
        await using var service = await StartAsync(new FixtureVerifier(), o => o.RequireReplays = true);
        // A registration carries no replay: it brings level 0 (the game then registers at 0 and uploads).
        using (var climbed = await service.PostAsync("/user/create", "username=Ana&flag=1&score=3"))
            Assert.Equal(ReplayTexts.RequiredAtRegistration, await TestService.AssertRefusedAsync(climbed, HttpStatusCode.UnprocessableEntity));
        // Level 0 passes where 3 was refused, since it claims nothing that a run would have to
        // prove.
        var ana = await service.CreateAsync("Ana", score: 0);

        // Going from 0 to 1 is a level-up, so the missing replay is refused; the next upload has
        // one, but it is lost and gets its own text.
        using (var bare = await service.PostAsync("/user/update", Upload(1, null), ana))
            Assert.Equal(ReplayTexts.Required, await TestService.AssertRefusedAsync(bare, HttpStatusCode.UnprocessableEntity));
        using (var lost = await service.PostAsync("/user/update", Upload(1, FixtureVerifier.Encode("lost")), ana))
            Assert.Equal(ReplayTexts.NotWon, await TestService.AssertRefusedAsync(lost, HttpStatusCode.UnprocessableEntity));
        Assert.Equal(0, (await service.TopAsync())[0].Score);

        // No level-up: the game text and the same level still go through without a replay.
        using (var text = await service.PostAsync("/user/update", Upload(0, null, gameData: "skin 2"), ana))
            await TestService.OkJsonAsync(text);
        // The new text is stored beside the unchanged score of 0.
        Assert.Equal([("Ana", 1, 0, "skin 2")], await service.TopAsync());

        using (var won = await service.PostAsync("/user/update", Upload(1, FixtureVerifier.Won(1)), ana))
            Assert.Equal(1, (await TestService.OkJsonAsync(won)).GetProperty("score").GetInt32());
    }

    [SkippableFact]
    public async Task The_upload_path_alone_takes_a_body_the_size_of_a_replay()
    {
        var verifier = new FixtureVerifier();
        await using var service = await StartAsync(verifier);
        var ana = await service.CreateAsync("Ana");
        // The padding alone is longer than FormReader.MaxBodyBytes, so any form it is added to
        // exceeds the ordinary limit whatever its other fields are.
        var padding = "&pad=" + new string('a', Http.FormReader.MaxBodyBytes);

        // The same padding that gets a registration refused below passes here, because this path
        // has to leave room for a replay.
        using (var upload = await service.PostAsync("/user/update", Upload(1, null) + padding, ana))
            await TestService.OkJsonAsync(upload);
        using (var create = await PostExpectingAsync(service, "user/create", "username=Bo&flag=1&score=0" + padding, null))
            await TestService.AssertRefusedAsync(create, HttpStatusCode.RequestEntityTooLarge);
        // The upload path has a limit too, worked out from the largest file the verifier takes.
        // This padding alone exceeds it.
        var beyond = "&pad=" + new string('a', ReplayField.MaxBodyBytes(verifier.MaxFileBytes));
        using (var huge = await PostExpectingAsync(service, "user/update", Upload(1, null) + beyond, ana))
            await TestService.AssertRefusedAsync(huge, HttpStatusCode.RequestEntityTooLarge);
    }

    // A body refused by its length is not read: the client waits for the go-ahead before sending
    // it, so the refusal is not lost to a connection closed under the body.
    private static async Task<HttpResponseMessage> PostExpectingAsync(TestService service, string path, string form, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(form, null, "application/x-www-form-urlencoded"),
        };
        // With this header the client sends the headers first and holds the body back until the
        // service says to continue or a timeout passes.
        request.Headers.ExpectContinue = true;
        if (token is not null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        return await service.Http.SendAsync(request);
    }

    [SkippableFact]
    public async Task A_full_queue_answers_429_with_Retry_After_and_the_runs_queued_are_still_checked()
    {
        // The gate starts without permits, so a run that has reached the verifier stays there
        // until the test releases it. This keeps the worker busy for as long as the test needs.
        using var gate = new SemaphoreSlim(0);
        var verifier = new FixtureVerifier(gate);
        // One worker and one place in the queue mean that the service can hold two runs at a time.
        await using var service = await StartAsync(verifier, o => { o.VerifyWorkers = 1; o.VerifyQueue = 1; });
        var players = new List<string>();
        for (var i = 0; i < 3; i++)
            players.Add(await service.CreateAsync("P" + i));

        // One run on the worker, one waiting: the third finds the queue full.
        var first = service.PostAsync("/user/update", Upload(1, FixtureVerifier.Won(1, "0")), players[0]);
        // The first run must have left the queue for the worker before the second is sent, or the
        // second could find the only place taken and be refused.
        await WaitUntilAsync(() => verifier.Started == 1);
        var second = service.PostAsync("/user/update", Upload(1, FixtureVerifier.Won(1, "1")), players[1]);
        // The second must be waiting before the third is sent, or the third could take its place
        // and the test would hang on a request that is not refused.
        await WaitUntilAsync(() => service.Host.Verifiers.Waiting == 1);
        using (var third = await service.PostAsync("/user/update", Upload(1, FixtureVerifier.Won(1, "2")), players[2]))
        {
            Assert.Equal(ReplayTexts.Busy, await TestService.AssertRefusedAsync(third, HttpStatusCode.TooManyRequests));
            // The header must give a delay in seconds, from 1 to 60, and not a date, for which
            // Delta would be null.
            Assert.True(third.Headers.RetryAfter?.Delta is { TotalSeconds: >= 1 and <= 60 }, third.Headers.RetryAfter?.ToString());
        }

        // One permit for each run accepted; with fewer, one of the replies awaited below would not
        // arrive.
        gate.Release(2);
        foreach (var queued in new[] { first, second })
        {
            using var reply = await queued;
            Assert.True(Verified(await TestService.OkJsonAsync(reply)));
        }
        // The third upload was turned away before the verifier saw it, so only two runs are
        // counted.
        Assert.Equal(2, verifier.Runs);
    }

    /// <summary>
    /// Polls every 10 milliseconds and fails the test after 20 seconds, so a condition that is
    /// never met does not hang the run.
    /// </summary>
    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            await Task.Delay(10);
        }
    }
}

/// <summary>
/// Runs the replay rules on StoreMode.Sqlite.
/// </summary>
public sealed class ReplayRuleTestsOnSqlite : ReplayRuleTests
{
    internal override StoreMode Mode => StoreMode.Sqlite;
}

/// <summary>
/// Runs the same rules on StoreMode.Shared, where marks, kept runs and refusals must come out
/// alike.
/// </summary>
public sealed class ReplayRuleTestsOnShared : ReplayRuleTests
{
    internal override StoreMode Mode => StoreMode.Shared;
}
