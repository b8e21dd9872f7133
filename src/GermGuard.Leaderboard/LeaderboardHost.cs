using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.TestHost;

namespace GermGuard.Leaderboard;

/// <summary>
/// A leaderboard service running inside another program (the game): on the loopback address only
/// (<see cref="StartAsync(string, int, LeaderboardOptions?, CancellationToken)"/>), or answering
/// in memory with no port opened at all
/// (<see cref="StartInMemoryAsync(string, LeaderboardOptions?, CancellationToken)"/>, the game's
/// built-in service: nothing else on the machine can reach it, and it carries no web server).
/// Point the client at <see cref="BaseUrl"/> (through <see cref="Handler"/> when in memory),
/// dispose it on exit.
/// </summary>
public sealed class LeaderboardHost : IAsyncDisposable
{
    /// <summary>The address an in-memory service answers under (it is never looked up).</summary>
    public const string InMemoryOrigin = "http://localhost";

    private readonly WebApplication _app;
    private bool _stopped;

    private LeaderboardHost(WebApplication app, int port, HttpMessageHandler? handler = null)
    {
        _app = app;
        Port = port;
        Handler = handler;
        BaseUrl = (handler is null ? $"http://127.0.0.1:{port}" : InMemoryOrigin) + LeaderboardApp.BasePath;
    }

    /// <summary>
    /// The service base URL with no "/" at the end: "http://127.0.0.1:PORT/leaderboard/api", or
    /// under <see cref="InMemoryOrigin"/> for a service in memory.
    /// </summary>
    public string BaseUrl { get; }

    /// <summary>The loopback port the service listens on; 0 for a service in memory.</summary>
    public int Port { get; }

    /// <summary>The server answering (a web server on a port, or the in-memory one).</summary>
    internal IServer Server => _app.Services.GetRequiredService<IServer>();

    /// <summary>The replay workers and their queue.</summary>
    internal Replays.VerifierPool Verifiers => _app.Services.GetRequiredService<Replays.VerifierPool>();

    /// <summary>For a service in memory, what a client sends its requests through; null for one on a port.</summary>
    public HttpMessageHandler? Handler { get; }

    /// <summary>
    /// Opens (or creates) the database at <paramref name="dbPath"/> and answers requests made
    /// through <see cref="Handler"/>, in this process, with no network port. Completes once
    /// requests are answered. Throws when the database cannot be opened.
    /// </summary>
    public static async Task<LeaderboardHost> StartInMemoryAsync(string dbPath, LeaderboardOptions? options = null,
        CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dbPath);
        return await StartInMemoryAsync(new LeaderboardSettings(dbPath, options ?? new LeaderboardOptions()), cancellationToken);
    }

    /// <summary>An in-memory service with any settings; tests use it.</summary>
    internal static async Task<LeaderboardHost> StartInMemoryAsync(LeaderboardSettings settings, CancellationToken cancellationToken = default)
    {
        // No web server, no settings files, no environment: only what the routes need.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.WebHost.UseTestServer();
        builder.Services.AddRoutingCore();
        builder.Services.AddLogging();
        return await StartAsync(builder, settings with { Embedded = true }, app => new LeaderboardHost(app, 0, app.GetTestServer().CreateHandler()), cancellationToken);
    }

    /// <summary>
    /// Opens (or creates) the database at <paramref name="dbPath"/> and starts serving on
    /// 127.0.0.1:<paramref name="port"/>; port 0 takes a free one. Completes once requests are
    /// answered. Throws when the database cannot be opened or the port cannot be bound.
    /// </summary>
    public static async Task<LeaderboardHost> StartAsync(string dbPath, int port = 0, LeaderboardOptions? options = null,
        CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dbPath);
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        return await StartAsync(new LeaderboardSettings(dbPath, options ?? new LeaderboardOptions()), port, cancellationToken);
    }

    /// <summary>Starts a service with any settings, the shared (PostgreSQL and Redis) mode included; tests use it.</summary>
    internal static async Task<LeaderboardHost> StartAsync(LeaderboardSettings settings, int port, CancellationToken cancellationToken = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        // The host program's environment and settings files must not reconfigure an embedded service.
        builder.Configuration.Sources.Clear();
        LeaderboardApp.ConfigureServer(builder);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        return await StartAsync(builder, settings, app => new LeaderboardHost(app, BoundPort(app)), cancellationToken);
    }

    private static async Task<LeaderboardHost> StartAsync(WebApplicationBuilder builder, LeaderboardSettings settings,
        Func<WebApplication, LeaderboardHost> started, CancellationToken cancellationToken)
    {
        builder.Logging.ClearProviders();
        if (settings.Options.Log is { } sink)
            builder.Logging.AddProvider(new CallbackLoggerProvider(sink));
        LeaderboardApp.AddServices(builder, settings);

        var app = builder.Build();
        try
        {
            LeaderboardApp.MapRoutes(app, settings);
            await app.StartAsync(cancellationToken);
            return started(app);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>Stops answering, lets requests in flight finish, and closes the database.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (_stopped)
            return;
        _stopped = true;
        await _app.StopAsync(cancellationToken);
    }

    /// <summary>Stops (if still running) and releases everything, the database file included.</summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            await StopAsync();
        }
        finally
        {
            await _app.DisposeAsync();
        }
    }

    private static int BoundPort(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The leaderboard service bound no address.");
        return new Uri(first).Port;
    }
}
