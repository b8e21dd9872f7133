namespace GermGuard.Leaderboard.Ranking;

/// <summary>A player's best score and place right now.</summary>
internal sealed record Standing(string Username, int Flag, int Score, long Ranking);
