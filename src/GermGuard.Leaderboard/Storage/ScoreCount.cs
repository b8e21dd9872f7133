namespace GermGuard.Leaderboard.Storage;

/// <summary>How many players stand on one score.</summary>
internal readonly record struct ScoreCount(int Score, int Players);
