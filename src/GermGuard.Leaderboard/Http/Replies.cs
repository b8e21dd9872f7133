namespace GermGuard.Leaderboard.Http;

/// <summary>One row of "/top/100" and "/top/50".</summary>
internal sealed record TopEntry(string Username, int Flag, int Score, string GameData);

/// <summary>"/top/100" and "/top/50": the rows, best first.</summary>
internal sealed record TopReply(IReadOnlyList<TopEntry> List);

/// <summary>"/user/create": the new player's token (the only copy there is) and standing.</summary>
internal sealed record CreatedReply(string Token, string Username, int Flag, int Score, long Ranking);

/// <summary>"/user/update" and "/user/ranking": the player's best score and place.</summary>
internal sealed record StandingReply(string Username, int Flag, int Score, long Ranking);
