using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace GermGuard.Leaderboard;

/// <summary>
/// A leaderboard service running inside another program (the game), on the loopback address only.
/// Start it with <see cref="StartAsync(string, int, LeaderboardOptions?, CancellationToken)"/>, point the client at <see cref="BaseUrl"/>, dispose it on exit.
/// </summary>
public sealed class LeaderboardHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private bool _stopped;

    private LeaderboardHost(WebApplication app, int port)
    {
        _app = app;
        Port = port;
        BaseUrl = $"http://127.0.0.1:{port}{LeaderboardApp.BasePath}";
    }

    /// <summary>The service base URL, "http://127.0.0.1:PORT/leaderboard/api", with no "/" at the end.</summary>
    public string BaseUrl { get; }

    /// <summary>The loopback port the service listens on.</summary>
    public int Port { get; }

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
        var options = settings.Options;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        // The host program's environment and settings files must not reconfigure an embedded service.
        builder.Configuration.Sources.Clear();
        builder.Logging.ClearProviders();
        if (options.Log is { } sink)
            builder.Logging.AddProvider(new CallbackLoggerProvider(sink));
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        LeaderboardApp.AddServices(builder, settings);

        var app = builder.Build();
        try
        {
            LeaderboardApp.MapRoutes(app, settings);
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        return new LeaderboardHost(app, BoundPort(app));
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
