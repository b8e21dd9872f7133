using GermGuard.Leaderboard.Storage;

namespace GermGuard.Leaderboard.Ranking;

/// <summary>A registration or an offered score waiting for the writer, and what it changed.</summary>
internal sealed class PendingWrite
{
    private PendingWrite()
    {
    }

    /// <summary>The player to register, or null for an offered score.</summary>
    public PlayerRow? NewPlayer { get; private init; }

    public long Id { get; private init; }

    public int Score { get; private init; }

    public string? GameData { get; private init; }

    /// <summary>Best score before the write (offers) and after it.</summary>
    public int Before { get; set; }

    public int After { get; set; }

    /// <summary>False when a registration found its name taken.</summary>
    public bool Stored { get; set; }

    public bool GameDataChanged { get; set; }

    /// <summary>A won replay of <see cref="Score"/> to keep, or null.</summary>
    public VerifiedRun? Run { get; private init; }

    /// <summary>The replay was kept and the score marked verified.</summary>
    public bool VerifiedChanged { get; set; }

    /// <summary>The run is another player's kept replay: nothing was written.</summary>
    public bool OthersRun { get; set; }

    /// <summary>The player's country (offers; a registration carries it in its row).</summary>
    public int Flag { get; private init; }

    /// <summary>The week the offer landed in, and the player's best of that week before and after it.</summary>
    public int Week { get; set; }

    public int? WeekBefore { get; set; }

    public int? WeekAfter { get; set; }

    /// <summary>When it was queued, for the write trace.</summary>
    public long Queued { get; } = WriteTrace.Now();

    /// <summary>Completed once the write is committed and counted.</summary>
    public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Other work for the writer (achievements): stored inside the transaction, counted once it committed.</summary>
    public Action? Store { get; private init; }

    public Action? Counted { get; private init; }

    public static PendingWrite Other(Action store, Action counted) => new() { Store = store, Counted = counted };

    public static PendingWrite Register(PlayerRow row) => new() { NewPlayer = row, Score = row.Score };

    public static PendingWrite Offer(long id, int score, string? gameData, int flag = 0, VerifiedRun? run = null) =>
        new() { Id = id, Score = score, GameData = gameData, Flag = flag, Run = run };
}
