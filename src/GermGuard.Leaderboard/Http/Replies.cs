namespace GermGuard.Leaderboard.Http;

// "verified" is last in every row and place: a best won by a replay the service played again.

/// <summary>One row of "/top/100" and "/top/50".</summary>
internal sealed record TopEntry(string Username, int Flag, int Score, string GameData, bool Verified);

/// <summary>"/top/100" and "/top/50": the rows, best first.</summary>
internal sealed record TopReply(IReadOnlyList<TopEntry> List);

/// <summary>"/user/create": the new player's token (the only copy there is) and standing.</summary>
internal sealed record CreatedReply(string Token, string Username, int Flag, int Score, long Ranking, bool Verified);

/// <summary>"/user/update" and "/user/ranking": the player's best score and place.</summary>
internal sealed record StandingReply(string Username, int Flag, int Score, long Ranking, bool Verified);

/// <summary>One row of a country or week list: its place on that board, then the world list's fields.</summary>
internal sealed record RankedEntry(long Ranking, string Username, int Flag, int Score, string GameData, bool Verified);

/// <summary>"/country/{flag}/top/100": the rows, best first.</summary>
internal sealed record RankedReply(IReadOnlyList<RankedEntry> List);

/// <summary>"/week/top/100": the week ("2026-W52") and its rows, best first.</summary>
internal sealed record WeekReply(string Week, IReadOnlyList<RankedEntry> List);

/// <summary>One row of "/user/around".</summary>
internal sealed record AroundEntry(long Ranking, string Username, int Flag, int Score, bool Verified);

/// <summary>"/user/around": the rows around the player, the player's own included, best first.</summary>
internal sealed record AroundReply(IReadOnlyList<AroundEntry> List);

/// <summary>"/user/week-ranking": the player's best and place of the running week.</summary>
internal sealed record WeekStandingReply(string Week, string Username, int Flag, int Score, long Ranking, bool Verified);
