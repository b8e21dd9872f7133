using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Storage;

namespace GermGuard.Leaderboard.Http;

/// <summary>The player of a request's token, looked up once per request (the rate limiter needs it first).</summary>
internal static class PlayerLookup
{
    private static readonly object Key = new();

    /// <summary>The player of the request's well-formed <paramref name="token"/>, or null when unknown.</summary>
    public static PlayerRow? Of(HttpContext http, string token)
    {
        if (http.Items.TryGetValue(Key, out var found))
            return (PlayerRow?)found;
        var row = http.RequestServices.GetRequiredService<PlayerBoard>().Lookup(token);
        http.Items[Key] = row;
        return row;
    }

    /// <summary>The player of the request's bearer token, or null for no, malformed or unknown token.</summary>
    public static PlayerRow? Of(HttpContext http) => Bearer.TokenOf(http.Request) is { } token ? Of(http, token) : null;
}
