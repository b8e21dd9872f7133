namespace GermGuard.Leaderboard.Storage;

/// <summary>How many players of one country stand on one score.</summary>
internal readonly record struct FlagScoreCount(int Flag, int Score, int Players);

/// <summary>How many players stand on one score on the board of one week.</summary>
internal readonly record struct WeekScoreCount(int Week, int Score, int Players);

/// <summary>A player's best score of one week, and the sequence number of the moment it was reached.</summary>
internal readonly record struct WeekBest(int Score, long ReachedSequence);
