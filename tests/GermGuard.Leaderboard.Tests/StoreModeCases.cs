namespace GermGuard.Leaderboard.Tests;

/// <summary>
/// Protocol cases that hold whatever stores the board: each table is one abstract class, run once
/// per <see cref="StoreMode"/> by a sealed class at the end of its file.
/// </summary>
public abstract class StoreModeCases
{
    internal abstract StoreMode Mode { get; }

    internal Task<TestService> StartAsync(Action<LeaderboardOptions>? configure = null, string? trustedProxy = null) =>
        TestService.StartAsync(configure, mode: Mode, trustedProxy: trustedProxy);
}
