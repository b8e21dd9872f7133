namespace GermGuard.Leaderboard;

/// <summary>Settings of a leaderboard service. The defaults suit a game's own embedded service.</summary>
public sealed class LeaderboardOptions
{
    /// <summary>
    /// Highest country number accepted as "flag" (0, no country, is always accepted). Default: the
    /// last country of the game's list, so a number the game has no flag for is refused.
    /// </summary>
    public int MaxFlag { get; set; } = GermGuard.Art.Countries.Count - 1;

    /// <summary>Registrations allowed per client address per minute; 0 turns the limit off. Default 10.</summary>
    public int CreatePermitsPerMinute { get; set; } = 10;

    /// <summary>Score uploads allowed per token per minute; 0 turns the limit off. Default 60.</summary>
    public int UpdatePermitsPerMinute { get; set; } = 60;

    /// <summary>
    /// Whether a best score that rises faster than the levels can be played is refused. Off by
    /// default, for the game's own board (headless play runs faster than real time); the standalone
    /// service turns it on unless told otherwise.
    /// </summary>
    public bool FairPlay { get; set; }

    /// <summary>
    /// Whether a level-up must come with a replay that wins it (off by default, so clients that
    /// send none keep working): on, an upload that raises the best without one is refused.
    /// </summary>
    public bool RequireReplays { get; set; }

    /// <summary>
    /// Worker threads that play uploaded replays again. Default 1, for the game's own service (its
    /// worker runs at the lowest priority, so frames never wait); the standalone service uses a
    /// worker per core unless told otherwise.
    /// </summary>
    public int VerifyWorkers { get; set; } = 1;

    /// <summary>Replays that may wait for a worker; past it an upload with a replay is answered 429. 0: 16 per worker.</summary>
    public int VerifyQueue { get; set; }

    /// <summary>Most seconds one replay may take to play again (on top of the level's own frame bound). Default 2.</summary>
    public double VerifySeconds { get; set; } = 2;

    /// <summary>The queue's length as used: <see cref="VerifyQueue"/>, or 16 per worker.</summary>
    internal int VerifyQueueLength => VerifyQueue > 0 ? VerifyQueue : 16 * VerifyWorkers;

    /// <summary>What plays the replays again; tests put a fixture of their own here.</summary>
    internal Replays.IReplayVerifier? Verifier { get; set; }

    /// <summary>
    /// Whether the board grants the achievements of a world place (top 100, top 10). Off by
    /// default, for the game's own board, where the player is alone; the standalone service turns
    /// it on unless told otherwise.
    /// </summary>
    public bool PlaceAchievements { get; set; }

    /// <summary>Whether each request is logged (method, path, status, time; never tokens or form values). Default true.</summary>
    public bool RequestLog { get; set; } = true;

    /// <summary>
    /// Where an embedded service writes its log lines; null keeps it silent. The standalone
    /// service logs to the console and ignores this.
    /// </summary>
    public Action<string>? Log { get; set; }

    /// <summary>The window the rate limits count in (a minute); tests shorten it.</summary>
    internal TimeSpan RateWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>The clock of "/datetime" and of the reached-at times; tests replace it.</summary>
    internal TimeProvider Time { get; set; } = TimeProvider.System;
}
