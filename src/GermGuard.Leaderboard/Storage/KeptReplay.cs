namespace GermGuard.Leaderboard.Storage;

/// <summary>A player's kept replay: the level it wins and the file as uploaded.</summary>
internal sealed record KeptReplay(int Score, byte[] File);
