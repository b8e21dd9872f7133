namespace GermGuard.Leaderboard.Storage;

/// <summary>What a top list shows of one player.</summary>
internal sealed record BoardRow(string Username, int Flag, int Score, string GameData);
