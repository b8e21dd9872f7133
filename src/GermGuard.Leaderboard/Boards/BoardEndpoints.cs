/*
 * Answers the HTTP reads of the boards beside the world list, taking places and rows from `IBoard`
 * and keeping no state. Routes about the caller first resolve a player from the request and stop
 * with `Bearer.Refusal()` when there is none; the top lists need no player. Input that does not
 * read properly ends in a 422, a readable request with nothing to show for it in a 404, both
 * naming the field. Top lists arrive from the board as finished JSON bytes, while the caller's own
 * replies are serialised here through `JsonContext`.
 */
using System.Globalization;
using GermGuard.Leaderboard.Http;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Users;
using Microsoft.Extensions.Primitives;

namespace GermGuard.Leaderboard.Boards;

/// <summary>The boards beside the world list: around the player, per country, per week.</summary>
internal static class BoardEndpoints
{
    /// <summary>
    /// `BadAround` spells this limit out, so change both together.
    /// </summary>
    public const int MaxAround = 25;
    public const int DefaultAround = 5;
    /// <summary>
    /// The route templates carry the same 100 as literal text.
    /// </summary>
    public const int ListLength = 100;

    public const string BadAround = "Ask for 1 to 25 rows on each side.";
    public const string BadWeek = "The week must read like 2026-W52.";
    /// <summary>
    /// The count is plain text; `IsoWeek.IsKept` makes the decision, so the two must agree.
    /// </summary>
    public const string WeekNotKept = "Only this week and the four before it are kept.";
    public const string NoWeekLevel = "No level reached this week yet.";
    public const string NoCountryBoard = "Choose a country to be on a country board.";

    public static IEndpointRouteBuilder MapBoards(this IEndpointRouteBuilder routes, LeaderboardSettings settings)
    {
        routes.MapGet("/user/around", AroundAsync);
        routes.MapGet("/user/country-ranking", CountryRankingAsync);
        routes.MapGet("/user/week-ranking", WeekRankingAsync);
        // The flag stays a string because binding an int would let the framework answer 400 before
        // the handler could give its own refusal.
        routes.MapGet("/country/{flag}/top/100", (string flag, IBoard board) => CountryTopAsync(flag, board, settings.MaxFlag));
        routes.MapGet("/week/top/100", WeekTopAsync);
        return routes;
    }

    private static async Task<IResult> AroundAsync(HttpContext http, IBoard board)
    {
        if (await board.PlayerAsync(http) is not { } player)
            return Bearer.Refusal();
        var n = DefaultAround;
        if (!TryOne(http.Request.Query["n"], out var raw))
            return Refused("n", BadAround);
        // Digits only: "+5", "-1" and an empty value fail to parse, 0 and 26 fall outside the
        // range, and a missing n skips the parse and stays 5.
        if (raw is not null && (!int.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out n) || n is < 1 or > MaxAround))
            return Refused("n", BadAround);
        var rows = await board.AroundAsync(player, n);
        if (rows.Count == 0)
            return NotOnBoard("player", "You are not on the board yet.");
        return TypedResults.Json(new AroundReply(rows.Select(r => new AroundEntry(r.Ranking, r.Row.Username, r.Row.Flag, r.Row.Score, r.Row.Verified)).ToList()),
            JsonContext.Default.AroundReply);
    }

    private static async Task<IResult> CountryRankingAsync(HttpContext http, IBoard board)
    {
        if (await board.PlayerAsync(http) is not { } player)
            return Bearer.Refusal();
        return await board.CountryStandingAsync(player) is { } standing ? UserEndpoints.Reply(standing) : NotOnBoard("flag", NoCountryBoard);
    }

    private static async Task<IResult> WeekRankingAsync(HttpContext http, IBoard board)
    {
        if (await board.PlayerAsync(http) is not { } player)
            return Bearer.Refusal();
        // Read once, so the standing and its label name the same week even if the week turns
        // during the await.
        var week = board.CurrentWeek;
        if (await board.WeekStandingAsync(player, week) is not { } s)
            return NotOnBoard("week", NoWeekLevel);
        return TypedResults.Json(new WeekStandingReply(IsoWeek.Label(week), s.Username, s.Flag, s.Score, s.Ranking, s.Verified),
            JsonContext.Default.WeekStandingReply);
    }

    private static async Task<IResult> CountryTopAsync(string flagText, IBoard board, int maxFlag)
    {
        if (!int.TryParse(flagText, NumberStyles.None, CultureInfo.InvariantCulture, out var flag))
            return Refused("flag", PlayerFields.NoCountry);
        // The parse admits no sign, so only the upper bound needs a check.
        if (flag > maxFlag)
            return Refused("flag", PlayerFields.UnknownCountry);
        // Zero means no country: a readable value, hence 404 and not 422.
        if (flag == 0)
            return NotOnBoard("flag", NoCountryBoard);
        return Json(await board.CountryTopJsonAsync(flag, ListLength));
    }

    private static async Task<IResult> WeekTopAsync(HttpContext http, IBoard board)
    {
        if (ParseWeek(http.Request.Query["week"], board) is not { } week)
            return Refused("week", BadWeek);
        if (!IsoWeek.IsKept(week, board.CurrentWeek))
            return NotOnBoard("week", WeekNotKept);
        return Json(await board.WeekTopJsonAsync(week, ListLength));
    }

    /// <summary>The week asked for: the running one when not given; null when it does not read as a week.</summary>
    internal static int? ParseWeek(StringValues values, IBoard board)
    {
        // A repeated field gives null, which the caller refuses, whereas an absent one falls
        // through to the running week.
        if (!TryOne(values, out var raw))
            return null;
        if (raw is null)
            return board.CurrentWeek;
        return IsoWeek.TryParse(raw, out var week) ? week : null;
    }

    /// <summary>False for a query field sent more than once; <paramref name="value"/> null when not sent.</summary>
    private static bool TryOne(StringValues values, out string? value)
    {
        // No value gives true with null, one gives true with its text, two give false.
        value = values.Count == 1 ? values[0] : null;
        return values.Count <= 1;
    }

    private static Microsoft.AspNetCore.Http.HttpResults.FileContentHttpResult Json(byte[] body) => TypedResults.Bytes(body, "application/json; charset=utf-8");

    private static ErrorResult Refused(string field, string text) =>
        ErrorResult.Single(StatusCodes.Status422UnprocessableEntity, "The request was refused.", field, text);

    private static ErrorResult NotOnBoard(string field, string text) =>
        ErrorResult.Single(StatusCodes.Status404NotFound, "Not on this board.", field, text);
}
