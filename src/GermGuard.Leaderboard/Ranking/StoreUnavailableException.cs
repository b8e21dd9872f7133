namespace GermGuard.Leaderboard.Ranking;

/// <summary>
/// The record or the index cannot be reached right now; answered as 503 in the usual error shape.
/// Nothing that threw this was acknowledged.
/// </summary>
internal sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
