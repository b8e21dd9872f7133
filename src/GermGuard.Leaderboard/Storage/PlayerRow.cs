namespace GermGuard.Leaderboard.Storage;

/// <summary>One stored player. The token itself is never stored, only its SHA-256 hash.</summary>
internal sealed record PlayerRow(
    long Id,
    string Username,
    string NameKey,
    int Flag,
    int Score,
    long ReachedSequence,
    long ReachedAtMs,
    long CreatedAtMs,
    string GameData,
    byte[] TokenHash,
    int VerifiedScore = -1)
{
    /// <summary>Whether the best is the level the player's kept replay wins.</summary>
    public bool Verified => VerifiedScore == Score;
}
