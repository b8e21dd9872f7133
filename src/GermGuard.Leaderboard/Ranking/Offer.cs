namespace GermGuard.Leaderboard.Ranking;

/// <summary>What an offered score came to: the standing (null for an unknown player), or refused as too fast.</summary>
internal readonly record struct Offer(Standing? Standing, bool TooFast);

/// <summary>A row of a board with its place.</summary>
internal readonly record struct PlacedRow(long Ranking, Storage.BoardRow Row);
