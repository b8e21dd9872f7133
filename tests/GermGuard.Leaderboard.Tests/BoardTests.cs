/*
 * Drives a running leaderboard service over its HTTP paths and checks the rows, places and
 * refusals of the around-me, country and week boards. The cases sit in an abstract class and run
 * only through its two sealed subclasses, whose Mode picks the store that StartAsync brings up.
 * Players are registered first and their tokens kept, because player paths find the caller by
 * token and ties depend on the order in which scores were reached. A second class checks week
 * labels, level times and the fair-play defaults, needing a service in just one case.
 */
using System.Net;
using GermGuard.Leaderboard.Ranking;

namespace GermGuard.Leaderboard.Tests;

/// <summary>The boards beside the world one (around me, per country, per week), in both store modes.</summary>
public abstract class BoardTests : StoreModeCases
{
    // Thursday of ISO week 2026-W52.
    internal static readonly DateTimeOffset Christmas = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Tied players share a place and the next score skips the places they used: c, d and e all
    /// stand 3rd, so f is 6th. Inside a tie, rows follow the order in which the score was reached.
    /// </summary>
    [SkippableFact]
    public async Task Around_me_lists_the_neighbours_in_board_order_with_places_and_the_players_own_row()
    {
        // The scores are registered out of board order, so the expected lists can't come from
        // insertion order alone.
        await using var service = await StartAsync();
        var tokens = new Dictionary<string, string>();
        // Board order: a9, b7, c5, d5, e5, f3, g1 (c, d, e tie on 5 in the order they registered).
        foreach (var (name, score) in new[] { ("c", 5), ("a", 9), ("d", 5), ("f", 3), ("b", 7), ("e", 5), ("g", 1) })
            tokens[name] = await service.CreateAsync(name, score: score);

        Assert.Equal([(2L, "b", 7), (3, "c", 5), (3, "d", 5), (3, "e", 5), (6, "f", 3)],
            await service.BoardAsync("/user/around?n=2", tokens["d"]));
        // At the top and bottom of the board the window is cut, not shifted: a gets one row below
        // and none above, and g gets two above and none below.
        Assert.Equal([(1L, "a", 9), (2, "b", 7)], await service.BoardAsync("/user/around?n=1", tokens["a"]));
        Assert.Equal([(3L, "e", 5), (6, "f", 3), (7, "g", 1)], await service.BoardAsync("/user/around?n=2", tokens["g"]));
        // d has three players on each side, fewer than the default reach, so the whole board of
        // seven comes back.
        Assert.Equal(7, (await service.BoardAsync("/user/around", tokens["d"])).Count); // five each side by default

        // Reaching a tied score later puts the player at the end of the tie.
        await service.UpdateAsync(tokens["f"], 5);
        // f moves from 3 to 5 and joins c, d and e at place 3 as the last of four, so g keeps
        // place 7.
        Assert.Equal([(3L, "e", 5), (3, "f", 5), (7, "g", 1)], await service.BoardAsync("/user/around?n=1", tokens["f"]));
    }

    /// <summary>
    /// Each path breaks one rule: a number outside the range or not a number, a parameter given
    /// twice, a country that is no valid flag, or a malformed week. 2026-W54 is well formed but
    /// does not exist, since ISO year 2026 ends with week 53.
    /// </summary>
    [SkippableTheory]
    [InlineData("/user/around?n=0")]
    [InlineData("/user/around?n=26")]
    [InlineData("/user/around?n=-1")]
    [InlineData("/user/around?n=five")]
    [InlineData("/user/around?n=1&n=2")]
    [InlineData("/country/x1/top/100")]
    [InlineData("/country/81/top/100")]
    [InlineData("/week/top/100?week=2026-W54")]
    [InlineData("/week/top/100?week=2026W01")]
    [InlineData("/week/top/100?week=2026-W1")]
    [InlineData("/week/top/100?week=2026-W52&week=2026-W51")]
    public async Task Bad_input_is_refused_in_the_error_shape(string path)
    {
        await using var service = await StartAsync();
        // A registered player's token goes with each request, so the 422 on the around-me paths
        // comes from the bad value and not from a missing sign-in.
        var token = await service.CreateAsync("Ana", score: 1);
        using var reply = await service.GetAsync(path, token);
        await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity);
    }

    [SkippableTheory]
    [InlineData("/user/around")]
    [InlineData("/user/country-ranking")]
    [InlineData("/user/week-ranking")]
    public async Task Player_paths_refuse_a_missing_or_unknown_token(string path)
    {
        await using var service = await StartAsync();
        // With a player on the board, the refusals below can't be put down to an empty board.
        await service.CreateAsync("Ana", score: 1);
        using (var none = await service.GetAsync(path))
            await TestService.AssertRefusedAsync(none, HttpStatusCode.Unauthorized);
        // A newly made token that was never registered must get the same 401 as no token at all.
        using var unknown = await service.GetAsync(path, Tokens.New());
        await TestService.AssertRefusedAsync(unknown, HttpStatusCode.Unauthorized);
    }

    [SkippableFact]
    public async Task Country_boards_hold_only_that_country_with_places_counted_inside_it()
    {
        await using var service = await StartAsync();
        // Flag 3 holds Ana, Cy and Di. Bo and Ed score higher from elsewhere, so a place counted
        // over the world board would show up as a wrong number.
        var ana = await service.CreateAsync("Ana", flag: 3, score: 4);
        await service.CreateAsync("Bo", flag: 7, score: 9);
        var cy = await service.CreateAsync("Cy", flag: 3, score: 2);
        await service.CreateAsync("Di", flag: 3, score: 4);
        var none = await service.CreateAsync("Ed", flag: 0, score: 20);

        // This read comes before Cy's update on purpose: it gives the service a list to cache,
        // which the read after the update must not repeat.
        Assert.Equal([(1L, "Ana", 4), (1, "Di", 4), (3, "Cy", 2)], await service.BoardAsync("/country/3/top/100"));
        Assert.Equal([(1L, "Bo", 9)], await service.BoardAsync("/country/7/top/100"));
        // A valid country without players answers with an empty list, whereas country 0 below is
        // refused with 404.
        Assert.Empty(await service.BoardAsync("/country/5/top/100"));

        await service.UpdateAsync(cy, 6); // a cached list must follow
        Assert.Equal([(1L, "Cy", 6), (2, "Ana", 4), (2, "Di", 4)], await service.BoardAsync("/country/3/top/100"));
        using (var reply = await service.GetAsync("/user/country-ranking", ana))
        {
            var json = await TestService.OkJsonAsync(reply);
            // Only Cy, now on 6, is above Ana inside flag 3, which makes her 2nd there.
            Assert.Equal((2L, 3, 4), (json.GetProperty("ranking").GetInt64(), json.GetProperty("flag").GetInt32(), json.GetProperty("score").GetInt32()));
        }
        // Ed with 20, Bo with 9 and Cy with 6 are above Ana in the world, so she is 4th there
        // while 2nd in her country.
        Assert.Equal(4, await service.RankingAsync(ana)); // the world place is unchanged by it

        // No country: on no country board.
        using (var reply = await service.GetAsync("/user/country-ranking", none))
            await TestService.AssertRefusedAsync(reply, HttpStatusCode.NotFound);
        using (var reply = await service.GetAsync("/country/0/top/100"))
            await TestService.AssertRefusedAsync(reply, HttpStatusCode.NotFound);

        // The counts are rebuilt from the file after a restart.
        var restarted = await service.RestartAsync();
        // A using variable can't be reassigned, so the restarted service is a second variable with
        // its own disposal.
        await using (restarted)
            Assert.Equal([(1L, "Cy", 6), (2, "Ana", 4), (2, "Di", 4)], await restarted.BoardAsync("/country/3/top/100"));
    }

    [SkippableFact]
    public async Task The_week_board_rolls_over_keeps_four_past_weeks_and_then_drops_them()
    {
        // The weeks pass only through this clock. Clocked hands the same instance to the restarted
        // service too, so the time already advanced survives the restart.
        var clock = new ManualClock(Christmas);
        void Clocked(LeaderboardOptions o) => o.Time = clock;
        // This is a plain variable with try and finally, because the restart below replaces it and
        // the finally block must dispose whichever service is current.
        var service = await StartAsync(Clocked);
        try
        {
            var ana = await service.CreateAsync("Ana", score: 10);
            var bo = await service.CreateAsync("Bo", score: 3);
            var cy = await service.CreateAsync("Cy", score: 3);
            // Registration alone is not a level reached this week.
            using (var reply = await service.GetAsync("/user/week-ranking", ana))
                await TestService.AssertRefusedAsync(reply, HttpStatusCode.NotFound);

            await service.UpdateAsync(cy, 4);
            await service.UpdateAsync(bo, 4); // ties Cy, later
            // Ana sends 10, equal to her best from registration. The all-time score doesn't
            // change, yet the week board must still take it.
            await service.UpdateAsync(ana, 10); // the all-time best again: it counts for the week
            Assert.Equal([(1L, "Ana", 10), (2, "Cy", 4), (2, "Bo", 4)], await service.BoardAsync("/week/top/100"));

            clock.Advance(TimeSpan.FromDays(7)); // 2026-W53
            // With no week in the query, the path means the clock's current week, which nobody has
            // played in yet.
            Assert.Empty(await service.BoardAsync("/week/top/100"));
            using (var reply = await service.GetAsync("/user/week-ranking", bo))
                await TestService.AssertRefusedAsync(reply, HttpStatusCode.NotFound);
            // Bo now has a best in two weeks, 4 in W52 and 5 in W53. The later assertions need
            // them stored apart.
            await service.UpdateAsync(bo, 5);
            using (var reply = await service.GetAsync("/user/week-ranking", bo))
            {
                var json = await TestService.OkJsonAsync(reply);
                Assert.Equal(("2026-W53", 5, 1L), (json.GetProperty("week").GetString(), json.GetProperty("score").GetInt32(), json.GetProperty("ranking").GetInt64()));
            }
            Assert.Equal(3, await service.RankingAsync(cy)); // the all-time board: Ana 10, Bo 5, Cy 4
            Assert.Equal(2, await service.RankingAsync(bo));

            // Four weeks on, 2026-W52 is still readable, across a restart too.
            clock.Advance(TimeSpan.FromDays(21));
            // The clock now stands at 21 January 2027, in 2027-W03, and W52 is exactly four weeks
            // back. The restart shows that past weeks come from the store and not from memory.
            service = await service.RestartAsync(Clocked);
            Assert.Equal([(1L, "Ana", 10), (2, "Cy", 4), (2, "Bo", 4)], await service.BoardAsync("/week/top/100?week=2026-W52"));

            // Five weeks on it is dropped, as soon as the first write of the new week lands.
            clock.Advance(TimeSpan.FromDays(7));
            // This read comes before any write in the new week, so the refusal must follow from
            // the clock alone. The stored rows are looked at separately at the end.
            using (var reply = await service.GetAsync("/week/top/100?week=2026-W52"))
                await TestService.AssertRefusedAsync(reply, HttpStatusCode.NotFound);
            // Cy's upload is the first write in 2027-W04, the one expected to clear the rows of
            // W52.
            await service.UpdateAsync(cy, 6);
            // W53 is now four weeks back and so still readable. Only Bo uploaded in it.
            Assert.Equal([(1L, "Bo", 5)], await service.BoardAsync("/week/top/100?week=2026-W53"));
            Assert.Equal([(1L, "Cy", 6)], await service.BoardAsync("/week/top/100"));
            using (var reply = await service.GetAsync("/week/top/100?week=2027-W08"))
                await TestService.AssertRefusedAsync(reply, HttpStatusCode.NotFound); // not begun yet

            // Bo's W53 and Cy's new week; W52 is gone from the record (and the index: a rebuild would not bring it back).
            Assert.Equal(2L, await StoredWeekBestsAsync(service));
        }
        finally
        {
            await service.DisposeAsync();
        }
    }

    /// <summary>
    /// Counts the stored rows by asking the database directly. The HTTP path refuses an expired
    /// week whether or not its rows remain, so only this shows that they were deleted.
    /// </summary>
    private static async Task<long> StoredWeekBestsAsync(TestService service)
    {
        // Shared is set when the service runs on the shared store, and its rows are then in
        // Postgres. Otherwise they are in the service's SQLite file.
        if (service.Shared is { } shared)
        {
            await using var pg = new Npgsql.NpgsqlConnection(shared.Postgres);
            await pg.OpenAsync();
            await using var count = new Npgsql.NpgsqlCommand("SELECT COUNT(*) FROM week_scores", pg);
            // COUNT(*) is a bigint in Postgres and arrives boxed as a long, so the cast must be to
            // long; unboxing it to int would throw.
            return (long)(await count.ExecuteScalarAsync())!;
        }
        // The service still has this file open, so it is opened read-only. Without pooling, the
        // connection lets go of the file on disposal and can't hold up a later clean-up of the
        // folder.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={service.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM week_scores";
        return (long)cmd.ExecuteScalar()!;
    }
}

/// <summary>
/// xUnit does not run tests on an abstract class, so each store mode needs a concrete subclass like
/// this one for the inherited cases to run.
/// </summary>
public sealed class BoardTestsOnSqlite : BoardTests
{
    internal override StoreMode Mode => StoreMode.Sqlite;
}

public sealed class BoardTestsOnShared : BoardTests
{
    internal override StoreMode Mode => StoreMode.Shared;
}

/// <summary>Week numbering and the fair-play bound, which hold whatever stores the board.</summary>
public sealed class BoardRuleTests
{
    /// <summary>
    /// An ISO week belongs to the year that holds its Thursday. Monday 2024-12-30 has its Thursday
    /// on 2 January 2025 and is therefore 2025-W01.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24T12:00:00Z", "2026-W52")]
    [InlineData("2026-12-28T00:00:00Z", "2026-W53")] // 2026 has 53 ISO weeks
    [InlineData("2027-01-03T23:59:59Z", "2026-W53")] // Sunday still ends the old ISO year
    [InlineData("2027-01-04T00:00:00Z", "2027-W01")]
    [InlineData("2024-12-30T08:00:00Z", "2025-W01")]
    public void Weeks_are_iso_weeks_in_utc(string moment, string label)
    {
        var week = IsoWeek.Of(DateTimeOffset.Parse(moment, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(label, IsoWeek.Label(week));
        // Parsing the label must give back the same week value, so a label can be used as the week
        // parameter of a request.
        Assert.True(IsoWeek.TryParse(label, out var parsed));
        Assert.Equal(week, parsed);
    }

    /// <summary>
    /// The options set only the clock, so fair play is at its default for an embedded service, and
    /// 50 levels pass with no time gone by.
    /// </summary>
    [Fact]
    public async Task Without_fair_play_the_embedded_board_takes_levels_as_fast_as_headless_play_makes_them()
    {
        var clock = new ManualClock(BoardTests.Christmas);
        await using var service = await TestService.StartAsync(o => o.Time = clock);
        var ana = await service.CreateAsync("Ana", score: 0);
        Assert.Equal(50, (await service.UpdateAsync(ana, 50)).GetProperty("score").GetInt32());
    }

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--fair-play", "false" }, false)]
    [InlineData(new[] { "--fair-play", "true" }, true)]
    public void The_standalone_service_plays_fair_unless_told_not_to(string[] args, bool fair)
    {
        // Arguments take the same route as in the real program, through Program.Configure and then
        // LeaderboardSettings.From, so this also covers how the switch is read.
        var config = new Microsoft.Extensions.Configuration.ConfigurationBuilder();
        Assert.Equal(fair, LeaderboardSettings.From(Program.Configure(config, args).Build()).Options.FairPlay);
    }

    /// <summary>
    /// The expected values fit 9 + level pauses of 3.5 / (level + 1) + 0.5 seconds each. Level 1
    /// gives 10 × 2.25 = 22.5, and level 10 gives 19 × 0.818, about 15.5. A change to the spawner's
    /// timing has to be carried into these numbers.
    /// </summary>
    [Fact]
    public void The_shortest_level_follows_the_spawners_pauses()
    {
        // Level 1: 11 pairs, 10 pauses of 2.25 s; level 0: 10 pairs, 9 pauses of 4 s.
        Assert.Equal(22.5, FairPlay.ShortestLevelSeconds(1), 3);
        Assert.Equal(36, FairPlay.ShortestLevelSeconds(0), 3);
        Assert.Equal(19 * (3.5 / 11 + 0.5), FairPlay.ShortestLevelSeconds(10), 3);
        // Ten years are about 315 million seconds, far too few for over two billion levels with
        // many pauses each. The huge target must be refused and not slip through by overflow.
        Assert.False(FairPlay.Allows(0, int.MaxValue, TimeSpan.FromDays(3650)));
    }
}
