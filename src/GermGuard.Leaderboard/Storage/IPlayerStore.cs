namespace GermGuard.Leaderboard.Storage;

/// <summary>
/// Where players live. Reads may run from any thread at once; writes are serialised by the caller
/// (<see cref="Ranking.PlayerBoard"/>), which keeps the in-memory score counts in step with them.
/// </summary>
internal interface IPlayerStore : IDisposable, IAchievementStore
{
    /// <summary>The highest "reached first" sequence number stored, 0 when empty.</summary>
    long LastSequence();

    /// <summary>Players per score, one grouped query; used to rebuild the rank counts at start.</summary>
    IReadOnlyList<ScoreCount> CountByScore();

    /// <summary>Stores a new player; false when the name key is already taken (nothing stored).</summary>
    bool TryInsert(PlayerRow row);

    /// <summary>The player whose token hashes to <paramref name="tokenHash"/>, or null.</summary>
    PlayerRow? FindByTokenHash(byte[] tokenHash);

    /// <summary>The stored best score of player <paramref name="id"/>, or null when unknown.</summary>
    int? ScoreOf(long id);

    /// <summary>Sets a new best score and when it was reached.</summary>
    void SetBest(long id, int score, long reachedSequence, long reachedAtMs);

    /// <summary>Replaces the player's free game text.</summary>
    void SetGameData(long id, string gameData);

    /// <summary>Runs the writes of <paramref name="work"/> as one transaction: all land or none.</summary>
    void InTransaction(Action work);

    /// <summary>The best <paramref name="count"/> players: score high to low, then who reached it first.</summary>
    IReadOnlyList<BoardRow> Top(int count);

    /// <summary>
    /// The rows around the player standing on <paramref name="score"/> reached at
    /// <paramref name="reachedSequence"/>: up to <paramref name="count"/> ranked above, that player,
    /// up to <paramref name="count"/> ranked below, in board order.
    /// </summary>
    IReadOnlyList<BoardRow> Around(int score, long reachedSequence, int count);

    /// <summary>Players per country and score, one grouped query; rebuilds the country counts at start.</summary>
    IReadOnlyList<FlagScoreCount> CountByFlagAndScore();

    /// <summary>The best <paramref name="count"/> players of country <paramref name="flag"/>, in board order.</summary>
    IReadOnlyList<BoardRow> TopOfCountry(int flag, int count);

    /// <summary>
    /// Players per week and score for every week from <paramref name="firstWeek"/> on (weeks as
    /// <see cref="Ranking.IsoWeek"/> numbers); rebuilds the week counts at start.
    /// </summary>
    IReadOnlyList<WeekScoreCount> CountByWeekAndScore(int firstWeek);

    /// <summary>Writer side, inside <see cref="InTransaction"/>: the player's best of the week, or null.</summary>
    int? WeekScoreOf(int week, long id);

    /// <summary>Sets the player's best of the week (creating the entry) and when it was reached.</summary>
    void SetWeekBest(int week, long id, int score, long reachedSequence, long reachedAtMs);

    /// <summary>Reader side: the player's best of the week, or null when the player has none.</summary>
    WeekBest? FindWeekBest(int week, long id);

    /// <summary>The best <paramref name="count"/> players of the week: score high to low, then who reached it first.</summary>
    IReadOnlyList<BoardRow> TopOfWeek(int week, int count);

    /// <summary>Forgets every week before <paramref name="firstKept"/>.</summary>
    void DropWeeksBefore(int firstKept);

    /// <summary>Writer side: the player whose kept replay has this run hash, or null.</summary>
    long? RunOwner(byte[] runHash);

    /// <summary>Writer side: keeps <paramref name="file"/> as the player's replay (replacing the one before) and marks <paramref name="score"/> verified.</summary>
    void KeepReplay(long id, int score, byte[] runHash, byte[] file, long nowMs);

    /// <summary>Reader side: the kept replay of the player with this name key, or null.</summary>
    KeptReplay? ReplayOf(string nameKey);
}
