namespace GermGuard.Leaderboard.Tests;

/// <summary>One service shared by the cases of a table, with one player already registered.</summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    internal TestService Service { get; private set; } = null!;

    /// <summary>The token of the player "Keeper", score 5.</summary>
    internal string KeeperToken { get; private set; } = "";

    public async Task InitializeAsync()
    {
        Service = await TestService.StartAsync();
        KeeperToken = await Service.CreateAsync("Keeper", flag: 1, score: 5);
    }

    public async Task DisposeAsync() => await Service.DisposeAsync();
}
