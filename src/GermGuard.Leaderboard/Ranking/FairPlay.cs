namespace GermGuard.Leaderboard.Ranking;

/// <summary>
/// How fast a best score can honestly rise. A score is the level number and goes up by one per
/// level won; level L cannot be won before its last pair of viruses is out: L + 10 pairs, the first
/// at once and each next one 3.5 / (L + 1) + 0.5 seconds later. A rise is accepted when the time
/// since the last best is at least <see cref="Margin"/> of the shortest time the levels in between
/// take; the margin leaves room for uploads that arrive late or bunched.
/// </summary>
internal static class FairPlay
{
    /// <summary>Share of the shortest possible time that must have passed.</summary>
    public const double Margin = 0.5;

    public const string TooFast =
        "That level was reached faster than the game can be played. Keep playing: your next level counts.";

    /// <summary>
    /// The highest level a registration may bring. A player who has not registered may play, but
    /// the service saw none of it and has no moment to time it from: every level counts from the
    /// registration on, uploaded and timed like any other rise (a player who played first
    /// registers at 0 and uploads the climb, which passes once it could have been played).
    /// </summary>
    public const int HighestAtRegistration = 0;

    public const string TooHighAtRegistration =
        "A new player starts at level 0 here. Register, then your levels count at the pace the game can be played.";

    /// <summary>The shortest time, in seconds, to win level <paramref name="level"/>.</summary>
    public static double ShortestLevelSeconds(int level)
    {
        // Single precision, as the spawner computes its pause.
        var pause = 3.5f / (level + 1f) + 0.5f;
        return (level + 9.0) * pause;
    }

    /// <summary>True when rising from <paramref name="from"/> to <paramref name="to"/> in <paramref name="elapsed"/> can be honest.</summary>
    public static bool Allows(int from, int to, TimeSpan elapsed)
    {
        if (to <= from)
            return true;
        var budget = elapsed.TotalSeconds / Margin;
        // Each level takes at least 15 s and the time grows with the level, so the sum passes any
        // real budget after a few thousand levels: the loop always ends early.
        var needed = 0.0;
        for (long level = Math.Max(0, from); level < to; level++)
        {
            needed += ShortestLevelSeconds((int)level);
            if (needed > budget)
                return false;
        }
        return true;
    }
}
