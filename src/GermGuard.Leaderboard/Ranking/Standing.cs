namespace GermGuard.Leaderboard.Ranking;

/// <summary>A player's best score and place right now; <paramref name="Verified"/> when a replay won that score.</summary>
internal sealed record Standing(string Username, int Flag, int Score, long Ranking, bool Verified = false);
