using GermGuard.Leaderboard.Storage;

namespace GermGuard.Leaderboard.Ranking;

/// <summary>
/// What the paths ask of a board, whatever holds it: one SQLite file (<see cref="PlayerBoard"/>)
/// or PostgreSQL with a Redis index shared by several nodes (<see cref="Cluster.ClusterBoard"/>).
/// A store that cannot answer right now throws <see cref="StoreUnavailableException"/>.
/// </summary>
internal interface IBoard : IDisposable, Achievements.IAchievementBoard
{
    /// <summary>Registers a player; null when the name key is taken. The token is returned once and never kept.</summary>
    Task<(Standing Standing, string Token)?> CreateAsync(string username, string nameKey, int flag, int score, string gameData);

    /// <summary>The standing of the token's player, or null for an unknown token.</summary>
    Task<Standing?> FindAsync(string token);

    /// <summary>
    /// Offers a score for the token of request <paramref name="http"/>: kept only when it beats the
    /// best, which then counts as reached now; with fair play on, refused when it rises faster than
    /// the levels can be played. <paramref name="gameData"/>, when given, replaces the player's text.
    /// No standing for an unknown token. <paramref name="run"/>, a won replay of that score,
    /// marks the score verified and is kept as the player's replay; with replays required, a
    /// level-up without one is refused.
    /// </summary>
    Task<Offer> OfferAsync(HttpContext http, string token, int score, string? gameData, VerifiedRun? run = null);

    /// <summary>The kept replay of the player whose name key is <paramref name="nameKey"/>, or null.</summary>
    Task<KeptReplay?> ReplayAsync(string nameKey);

    /// <summary>Whether <paramref name="token"/> belongs to a player (the upload limit's choice of bucket); the look-up serves the request's later steps too.</summary>
    Task<bool> KnowsAsync(HttpContext http, string token);

    /// <summary>The name of the token's player (looked up as <see cref="KnowsAsync"/> does), or null for an unknown token.</summary>
    Task<string?> NameOfAsync(HttpContext http, string token);

    /// <summary>The JSON of the best <paramref name="count"/> players.</summary>
    Task<byte[]> TopJsonAsync(int count);

    /// <summary>Number of registered players, for the start-up line.</summary>
    Task<long> CountPlayersAsync();

    /// <summary>Null when the board can answer every path; else a short reason (for "/readyz").</summary>
    Task<string?> NotReadyAsync();

    /// <summary>The running ISO week by the service's clock.</summary>
    int CurrentWeek { get; }

    /// <summary>The player of the request's bearer token, or null for no, malformed or unknown token.</summary>
    Task<PlayerRow?> PlayerAsync(HttpContext http);

    /// <summary>The player's row with up to <paramref name="count"/> rows above and below, best first; empty when not on the board.</summary>
    Task<IReadOnlyList<PlacedRow>> AroundAsync(PlayerRow player, int count);

    /// <summary>The player's standing within the country; null for a player without one.</summary>
    Task<Standing?> CountryStandingAsync(PlayerRow player);

    /// <summary>The player's standing on the board of <paramref name="week"/>; null when the player has no level there.</summary>
    Task<Standing?> WeekStandingAsync(PlayerRow player, int week);

    /// <summary>The JSON of the country's best <paramref name="count"/>, each row with its place in the country.</summary>
    Task<byte[]> CountryTopJsonAsync(int flag, int count);

    /// <summary>The JSON of the week's best <paramref name="count"/>, each row with its place that week.</summary>
    Task<byte[]> WeekTopJsonAsync(int week, int count);

    /// <summary>The rows of the world board, for the page.</summary>
    Task<IReadOnlyList<PlacedRow>> WorldTopAsync(int count);

    /// <summary>The rows of a country board, for the page.</summary>
    Task<IReadOnlyList<PlacedRow>> CountryTopAsync(int flag, int count);

    /// <summary>The rows of a week board, for the page.</summary>
    Task<IReadOnlyList<PlacedRow>> WeekTopAsync(int week, int count);
}
