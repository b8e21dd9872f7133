namespace GermGuard.Leaderboard.Achievements;

/// <summary>One achievement a player holds: its place in the catalogue and the day it was earned.</summary>
internal readonly record struct EarnedAchievement(int Index, DateOnly On);

/// <summary>Registered players, and how many of them hold each achievement (by catalogue place).</summary>
internal sealed record AchievementShares(long Players, long[] Holders);

/// <summary>A player as the page shows them, with the achievements they hold.</summary>
internal sealed record PlayerAchievements(string Username, int Flag, int Score, long Ranking, IReadOnlyList<EarnedAchievement> Earned);

/// <summary>
/// The achievements side of a board, answered by both storages: the SQLite board counts holders in
/// memory, shared nodes in Redis, so a share is never a scan of the players.
/// </summary>
internal interface IAchievementBoard
{
    /// <summary>
    /// Keeps the achievements the player lacks (a held one keeps its first date) and answers every
    /// one the player now holds, in catalogue order; null for a token nobody holds.
    /// </summary>
    Task<IReadOnlyList<EarnedAchievement>?> RecordAsync(HttpContext http, string token, IReadOnlyList<EarnedAchievement> earned);

    /// <summary>Holders of each achievement among the registered players.</summary>
    Task<AchievementShares> SharesAsync();

    /// <summary>The player registered under <paramref name="nameKey"/> (a name's skeleton), or null.</summary>
    Task<PlayerAchievements?> OfPlayerAsync(string nameKey);
}
