namespace GermGuard.Leaderboard.Ranking;

/// <summary>
/// What an offered score came to: the standing (null for an unknown player or a refusal), or
/// refused as too fast, as a level-up without the replay the board requires, or as a run another
/// player's kept replay already holds.
/// </summary>
internal readonly record struct Offer(Standing? Standing, bool TooFast, bool NeedsReplay = false, bool OthersRun = false);

/// <summary>
/// A replay the verifier played again: the level its win reaches (the score it was sent with), the
/// hash that tells one run from another, and the file to keep.
/// </summary>
internal sealed record VerifiedRun(int Score, byte[] Hash, byte[] File)
{
    public static VerifiedRun Of(int score, byte[] file) => new(score, System.Security.Cryptography.SHA256.HashData(file), file);
}

/// <summary>A row of a board with its place.</summary>
internal readonly record struct PlacedRow(long Ranking, Storage.BoardRow Row);
