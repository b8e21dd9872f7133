using System.Globalization;
using GermGuard.Leaderboard.Boards;
using GermGuard.Leaderboard.Ranking;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace GermGuard.Leaderboard.Page;

/// <summary>
/// "/": the public page of the boards, plain server-rendered HTML readable without script, with
/// its style sheet and the game's flags and medals as PNGs. Every answer carries a strict
/// Content-Security-Policy: nothing runs, and only this service's own styles and pictures load.
/// </summary>
internal static class PageEndpoints
{
    public const string Policy =
        "default-src 'none'; img-src 'self'; style-src 'self'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";

    public static IEndpointRouteBuilder MapPage(this IEndpointRouteBuilder routes, LeaderboardSettings settings)
    {
        routes.MapGet("/", (HttpContext http, IBoard board) => BoardAsync(http, board, settings.MaxFlag));
        routes.MapGet("/page.css", (HttpContext http) =>
        {
            Secure(http, cacheSeconds: 3600);
            return TypedResults.Text(PageStyle.Css + Achievements.AchievementPage.Css, "text/css; charset=utf-8");
        });
        routes.MapGet("/art/{name}.png", (string name, HttpContext http) =>
        {
            if (!ArtFiles.Serves(name))
                return Results.NotFound();
            var (png, tag) = ArtFiles.Get(name);
            Secure(http, cacheSeconds: 7 * 24 * 3600);
            http.Response.Headers.ETag = tag;
            if (Matches(http.Request.Headers.IfNoneMatch, tag))
                return Results.StatusCode(StatusCodes.Status304NotModified);
            return TypedResults.Bytes(png, "image/png");
        });
        return routes;
    }

    private static async Task<IResult> BoardAsync(HttpContext http, IBoard board, int maxFlag)
    {
        var query = http.Request.Query;
        if (query.ContainsKey("player") || query["board"] == "achievements")
            return await Achievements.AchievementEndpoints.PageAsync(http, board);
        var current = board.CurrentWeek;
        var tab = query["board"].ToString() switch
        {
            "country" => BoardPage.Tab.Country,
            "week" => BoardPage.Tab.Week,
            _ => BoardPage.Tab.World,
        };
        int? flag = null;
        var week = current;
        IReadOnlyList<PlacedRow> rows = [];
        switch (tab)
        {
            case BoardPage.Tab.Country:
                if (int.TryParse(query["flag"], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f >= 1 && f <= maxFlag)
                {
                    flag = f;
                    rows = await board.CountryTopAsync(f, BoardEndpoints.ListLength);
                }
                break;
            case BoardPage.Tab.Week:
                // A week that cannot be read or is no longer kept shows the running one.
                if (BoardEndpoints.ParseWeek(query["week"], board) is { } w && IsoWeek.IsKept(w, current))
                    week = w;
                rows = await board.WeekTopAsync(week, BoardEndpoints.ListLength);
                break;
            default:
                rows = await board.WorldTopAsync(BoardEndpoints.ListLength);
                break;
        }
        Secure(http, cacheSeconds: 0);
        return TypedResults.Text(BoardPage.Render(tab, rows, flag, week, current, maxFlag), "text/html; charset=utf-8");
    }

    /// <summary>
    /// If-None-Match by the weak comparison a GET takes: "*", a list of tags, a W/ tag, all match
    /// a picture whose tag is among them.
    /// </summary>
    internal static bool Matches(StringValues ifNoneMatch, string tag)
    {
        if (ifNoneMatch.Count == 0 || !EntityTagHeaderValue.TryParseList(ifNoneMatch, out var tags))
            return false;
        foreach (var candidate in tags)
        {
            if (candidate.Equals(EntityTagHeaderValue.Any) || candidate.Tag.Equals(tag, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    internal static void Secure(HttpContext http, int cacheSeconds)
    {
        var headers = http.Response.Headers;
        headers.ContentSecurityPolicy = Policy;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        headers.CacheControl = cacheSeconds > 0 ? $"public, max-age={cacheSeconds}" : "no-cache";
    }
}
