namespace GermGuard.Leaderboard.Storage;

/// <summary>
/// What a top list shows of one player. <paramref name="VerifiedScore"/> is the level the player's
/// kept replay wins (-1: none), so a row is verified when it shows that level.
/// </summary>
internal sealed record BoardRow(string Username, int Flag, int Score, string GameData, int VerifiedScore = -1)
{
    public bool Verified => VerifiedScore == Score;
}
