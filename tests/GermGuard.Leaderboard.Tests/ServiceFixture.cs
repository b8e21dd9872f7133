namespace GermGuard.Leaderboard.Tests;

/// <summary>One service shared by the cases of a table, with one player already registered.</summary>
public abstract class ServiceFixture(StoreMode mode) : IAsyncLifetime
{
    private TestService? _service;

    /// <summary>The service; a shared-mode case without test servers is skipped here.</summary>
    internal TestService Service
    {
        get
        {
            if (_service is null)
                TestServers.Require();
            return _service!;
        }
    }

    /// <summary>The token of the player "Keeper", score 5.</summary>
    internal string KeeperToken { get; private set; } = "";

    internal StoreMode Mode => mode;

    public async Task InitializeAsync()
    {
        if (mode == StoreMode.Shared && !TestServers.Ready)
            return;
        _service = await TestService.StartAsync(mode: mode);
        KeeperToken = await _service.CreateAsync("Keeper", flag: 1, score: 5);
    }

    public async Task DisposeAsync()
    {
        if (_service is not null)
            await _service.DisposeAsync();
    }
}

public sealed class SqliteServiceFixture() : ServiceFixture(StoreMode.Sqlite);

public sealed class SharedServiceFixture() : ServiceFixture(StoreMode.Shared);
