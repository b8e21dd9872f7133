namespace GermGuard.Leaderboard.Ranking;

/// <summary>
/// What the paths ask of a board, whatever holds it: one SQLite file (<see cref="PlayerBoard"/>)
/// or PostgreSQL with a Redis index shared by several nodes (<see cref="Cluster.ClusterBoard"/>).
/// A store that cannot answer right now throws <see cref="StoreUnavailableException"/>.
/// </summary>
internal interface IBoard : IDisposable
{
    /// <summary>Registers a player; null when the name key is taken. The token is returned once and never kept.</summary>
    Task<(Standing Standing, string Token)?> CreateAsync(string username, string nameKey, int flag, int score, string gameData);

    /// <summary>The standing of the token's player, or null for an unknown token.</summary>
    Task<Standing?> FindAsync(string token);

    /// <summary>
    /// Offers a score for the token of request <paramref name="http"/>: kept only when it beats the
    /// best, which then counts as reached now; with fair play on, refused when it rises faster than
    /// the levels can be played. <paramref name="gameData"/>, when given, replaces the player's text.
    /// No standing for an unknown token.
    /// </summary>
    Task<Offer> OfferAsync(HttpContext http, string token, int score, string? gameData);

    /// <summary>The JSON of the best <paramref name="count"/> players.</summary>
    Task<byte[]> TopJsonAsync(int count);

    /// <summary>Number of registered players, for the start-up line.</summary>
    Task<long> CountPlayersAsync();
}
