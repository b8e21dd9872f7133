using GermGuard.Leaderboard.Ranking;

namespace GermGuard.Leaderboard.Http;

/// <summary>The player's token from "Authorization: Bearer TOKEN"; anything else counts as no token.</summary>
internal static class Bearer
{
    private const string Scheme = "Bearer ";

    public const string Missing = "A valid bearer token is required.";

    /// <summary>The well-formed token of the request, or null.</summary>
    public static string? TokenOf(HttpRequest request)
    {
        var values = request.Headers.Authorization;
        if (values.Count != 1)
            return null;
        var header = values[0];
        if (header is null || !header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
            return null;
        var token = header[Scheme.Length..];
        return Tokens.IsWellFormed(token) ? token : null;
    }

    /// <summary>The 401 refusal for a missing, malformed or unknown token.</summary>
    public static ErrorResult Refusal() =>
        ErrorResult.Single(StatusCodes.Status401Unauthorized, "The player is not known.", "token", Missing);
}
