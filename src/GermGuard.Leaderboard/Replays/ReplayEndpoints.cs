using System.Globalization;
using GermGuard.Leaderboard.Http;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Users;

namespace GermGuard.Leaderboard.Replays;

/// <summary>"/replay?name=NAME": the kept replay of a player's best verified level, as the file.</summary>
internal static class ReplayEndpoints
{
    /// <summary>What a replay is served as (the game and the page download it as it was uploaded).</summary>
    public const string ContentType = "application/octet-stream";

    public static IEndpointRouteBuilder MapReplays(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/replay", ServeAsync);
        return routes;
    }

    private static async Task<IResult> ServeAsync(HttpContext http, IBoard board)
    {
        var names = http.Request.Query["name"];
        // A name that could not be registered has no replay either: looked up by the same key.
        if (names.Count != 1 || !NameRules.TryAccept(names[0] ?? "", out _, out var key, out _)
            || await board.ReplayAsync(key) is not { } kept)
        {
            return ErrorResult.Single(StatusCodes.Status404NotFound, "The request was refused.", "name", "That player has no verified replay.");
        }
        http.Response.Headers.CacheControl = "no-cache";
        var file = "germguard-level-" + kept.Score.ToString(CultureInfo.InvariantCulture) + ".ggreplay";
        return TypedResults.File(kept.File, ContentType, file);
    }
}
