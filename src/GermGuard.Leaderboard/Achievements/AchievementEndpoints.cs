/*
 * Takes the achievements a game reports for the player behind a bearer token, and gives out every
 * achievement's share of the players as JSON or as an HTML page. An upload passes the token check,
 * the form reader and Parse, gains what the board itself grants, and goes to IBoard.RecordAsync,
 * whose result is the reply. Nothing is kept here between requests. Achievements travel as
 * positions in AchievementCatalog.All, which also index the holder counts, so positions and counts
 * must stay in step.
 */
using System.Globalization;
using GermGuard.Awards;
using GermGuard.Leaderboard.Http;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Users;

namespace GermGuard.Leaderboard.Achievements;

/// <summary>"/user/achievements" (the game tells what it earned) and "/achievements" (each one's share of the players).</summary>
internal static class AchievementEndpoints
{
    /// <summary>
    /// Both the form field that is read and the key its errors are filed under.
    /// </summary>
    public const string Field = "achievements";
    public const string Missing = "Send the achievements earned, as id:YYYY-MM-DD separated by commas.";
    public const string Malformed = "Each achievement reads like first_win:2027-01-04.";
    public const string Repeated = "An achievement was sent more than once.";
    public const string BoardOnly = "That achievement is granted by the board, not sent.";
    public const string InFuture = "An achievement cannot be earned on a day still to come.";

    /// <summary>
    /// The options are read inside the handler, so each upload takes them from the settings anew.
    /// </summary>
    public static IEndpointRouteBuilder MapAchievements(this IEndpointRouteBuilder routes, LeaderboardSettings settings)
    {
        // Counted in the upload's bucket: the game sends its achievements after its level.
        routes.MapPost("/user/achievements", (HttpContext http, IBoard board) =>
            RecordAsync(http, board, settings.Options)).RequireRateLimiting(RateLimits.Update);
        routes.MapGet("/achievements", SharesAsync);
        return routes;
    }

    private static async Task<IResult> RecordAsync(HttpContext http, IBoard board, LeaderboardOptions options)
    {
        var time = options.Time;
        var token = Bearer.TokenOf(http.Request);
        if (token is null)
            return Bearer.Refusal();
        var (form, refusal) = await FormReader.ReadAsync(http.Request);
        if (refusal is not null)
            return refusal;
        var errors = new ErrorList();
        var raw = PlayerFields.One(form!, Field, Missing, errors);
        // Null means refused, while an empty field gives an empty list that goes on, so a player
        // with nothing to report can still receive the board's grants.
        var earned = raw is null ? null : Parse(raw, LatestDay(time), errors);
        if (earned is null)
            return errors.ToResult(StatusCodes.Status422UnprocessableEntity, "The achievements were refused.");

        // Looked up only once the list has parsed, so a malformed upload gets its 422 before an
        // unknown token is refused.
        if (await board.FindAsync(token) is not { } standing)
            return Bearer.Refusal();
        // The plain UTC day, for grants only. Reported days may run up to LatestDay: at 12:00 UTC
        // on 4 January that is already the 5th.
        var today = DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);
        // Grants join after Parse, which turns board-only ids away, so a player's own text cannot
        // bring them in.
        if (options.PlaceAchievements)
            Grant(earned, standing, today);
        // Any board that plays runs again knows a verified best, the game's own included.
        if (standing.Verified)
            earned.Add(new EarnedAchievement(AchievementCatalog.IndexOf(AchievementCatalog.Verified.Id), today));
        var held = await board.RecordAsync(http, token, earned);
        if (held is null)
            return Bearer.Refusal();
        return TypedResults.Json(new HeldReply(held.Select(Entry).ToList()), AchievementJson.Default.HeldReply);
    }

    private static async Task<IResult> SharesAsync(IBoard board) =>
        TypedResults.Json(Shares(await board.SharesAsync()), AchievementJson.Default.SharesReply);

    /// <summary>
    /// Holders is read by catalogue position and needs an entry for each achievement. The count
    /// goes out as it is while Percent caps it: 5 holders among 4 players show 5 and 100%. 1 of 16
    /// is 6.25, rounded to 6.3.
    /// </summary>
    internal static SharesReply Shares(AchievementShares shares) => new(shares.Players,
        AchievementCatalog.All.Select((a, i) => new ShareEntry(a.Id, shares.Holders[i], Percent(shares.Holders[i], shares.Players))).ToList());

    /// <summary>Holders as a percentage of the players, to one decimal; 0 on an empty board.</summary>
    public static double Percent(long holders, long players) =>
        players <= 0 ? 0 : Math.Round(100.0 * Math.Min(holders, players) / players, 1, MidpointRounding.AwayFromZero);

    /// <summary>The page's achievements: a player's ("?player=NAME", 404 for nobody) or the list with shares.</summary>
    internal static async Task<IResult> PageAsync(HttpContext http, IBoard board)
    {
        var shares = await board.SharesAsync();
        Page.PageEndpoints.Secure(http, cacheSeconds: 0);
        if (!http.Request.Query.TryGetValue("player", out var asked))
            return TypedResults.Text(AchievementPage.RenderList(shares), "text/html; charset=utf-8");
        // Only a single value counts; a repeated "player" becomes an empty name.
        var raw = asked.Count == 1 ? asked[0] ?? "" : "";
        PlayerAchievements? player = null;
        if (NameRules.TryAccept(raw, out _, out var key, out _))
            player = await board.OfPlayerAsync(key);
        // A name the rules refuse and a name nobody holds both arrive as null and end in a 404
        // page. The cut to 64 characters affects only the name handed to the page, not the lookup.
        var html = AchievementPage.RenderPlayer(player, raw.Length > 64 ? raw[..64] : raw, shares);
        return TypedResults.Text(html, "text/html; charset=utf-8", statusCode: player is null ? StatusCodes.Status404NotFound : StatusCodes.Status200OK);
    }

    /// <summary>
    /// The invariant culture keeps the date in the form Parse accepts, whatever the server's
    /// locale.
    /// </summary>
    private static HeldEntry Entry(EarnedAchievement e) =>
        new(AchievementCatalog.All[e.Index].Id, e.On.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));

    /// <summary>
    /// The last day a player anywhere can be living: the service's UTC day in the earliest time
    /// zone (UTC+14), so a player ahead of the service's clock is never refused for that.
    /// </summary>
    public static DateOnly LatestDay(TimeProvider time) => DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime.AddHours(14));

    /// <summary>"first_win:2027-01-04,levels_10:2027-01-05" (empty: none); null with the problem in errors.</summary>
    internal static List<EarnedAchievement>? Parse(string raw, DateOnly latest, ErrorList errors)
    {
        var list = new List<EarnedAchievement>();
        // Needed because splitting an empty string still yields one empty item, which would be
        // refused as malformed.
        if (raw.Length == 0)
            return list;
        var seen = new bool[AchievementCatalog.All.Length];
        foreach (var item in raw.Split(','))
        {
            var colon = item.IndexOf(':', StringComparison.Ordinal);
            // Catches a missing colon (-1) and an empty id (0). In "first_win:2027-01-04" the
            // colon is at 9 and the date starts at 10; "2027-1-4", a space before the date or a
            // trailing comma is refused.
            if (colon <= 0 || !DateOnly.TryParseExact(item.AsSpan(colon + 1), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var on))
                return Refuse(errors, Malformed);
            var id = item[..colon];
            var index = AchievementCatalog.IndexOf(id);
            if (index < 0)
                return Refuse(errors, $"There is no achievement \"{(id.Length > 32 ? id[..32] : id)}\".");
            if (AchievementCatalog.All[index].BoardOnly)
                return Refuse(errors, BoardOnly);
            if (seen[index])
                return Refuse(errors, Repeated);
            if (on > latest)
                return Refuse(errors, InFuture);
            seen[index] = true;
            list.Add(new EarnedAchievement(index, on));
        }
        return list;
    }

    /// <summary>
    /// Returns null so that a check can record its error and leave in one statement; one bad item
    /// thus refuses the whole upload.
    /// </summary>
    private static List<EarnedAchievement>? Refuse(ErrorList errors, string text)
    {
        errors.Add(Field, text);
        return null;
    }

    /// <summary>The world board's own achievements the player's place gives, dated today.</summary>
    private static void Grant(List<EarnedAchievement> earned, Standing standing, DateOnly today)
    {
        if (standing.Score <= 0)
            return;
        // The two checks are independent: place 7 earns both, place 40 only the top 100, and
        // places 100 and 10 themselves count.
        if (standing.Ranking <= AchievementCatalog.Top100Place)
            earned.Add(new EarnedAchievement(AchievementCatalog.IndexOf(AchievementCatalog.Top100.Id), today));
        if (standing.Ranking <= AchievementCatalog.Top10Place)
            earned.Add(new EarnedAchievement(AchievementCatalog.IndexOf(AchievementCatalog.Top10.Id), today));
    }
}
