using GermGuard.Leaderboard.Achievements;
using GermGuard.Leaderboard.Boards;
using GermGuard.Leaderboard.Cluster;
using GermGuard.Leaderboard.Http;
using GermGuard.Leaderboard.Operations;
using GermGuard.Leaderboard.Page;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Replays;
using GermGuard.Leaderboard.Storage;
using GermGuard.Leaderboard.Time;
using GermGuard.Leaderboard.Top;
using GermGuard.Leaderboard.Users;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Diagnostics;
using StackExchange.Redis;

namespace GermGuard.Leaderboard;

/// <summary>The service's parts and routes, shared by the standalone program and the embedded host.</summary>
internal static partial class LeaderboardApp
{
    /// <summary>Every path lives under this base.</summary>
    public const string BasePath = "/leaderboard/api";

    /// <summary>Registers the store, the board, limits and JSON on <paramref name="builder"/>.</summary>
    public static void AddServices(WebApplicationBuilder builder, LeaderboardSettings settings)
    {
        settings.Validate();
        // The framework's own per-request lines would repeat ours and carry query strings.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(sp => new FailureLog(sp.GetRequiredService<ILoggerFactory>().CreateLogger("GermGuard.Leaderboard")));
        // Every mode plays uploaded replays on this process's own workers: shared nodes keep no state for it.
        var options = settings.Options;
        builder.Services.AddSingleton(sp => new VerifierPool(options.Verifier ?? new GameReplayVerifier(TimeSpan.FromSeconds(options.VerifySeconds)),
            options.VerifyWorkers, options.VerifyQueueLength, TimeSpan.FromSeconds(options.VerifySeconds), background: settings.Embedded,
            faults: e => sp.GetRequiredService<FailureLog>().Report("replay verifier fault, answered 422", e)));
        if (settings.Shared)
            AddSharedServices(builder, settings);
        else
        {
            builder.Services.AddSingleton<IPlayerStore>(_ => SqlitePlayerStore.Open(settings.DatabasePath, settings.JournalPages));
            builder.Services.AddSingleton(sp => new PlayerBoard(sp.GetRequiredService<IPlayerStore>(), settings.Options.Time, settings.Options.FairPlay,
                settings.Options.RequireReplays));
            builder.Services.AddSingleton<IBoard>(sp => sp.GetRequiredService<PlayerBoard>());
            builder.Services.AddLeaderboardRateLimits(settings.Options);
        }
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, JsonContext.Default));
    }

    /// <summary>The web server's own settings, for a service that listens on a port.</summary>
    public static void ConfigureServer(WebApplicationBuilder builder) =>
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = FormReader.MaxBodyBytes;
        });

    // Kept out of AddServices so that the single-file mode never loads the Redis and PostgreSQL
    // clients: a method's referenced assemblies load when it is compiled.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddSharedServices(WebApplicationBuilder builder, LeaderboardSettings settings)
    {
        var redis = ConnectRedis(settings.Redis!);
        var index = new RedisIndex(redis, settings.RedisPrefix);
        builder.Services.AddSingleton<IConnectionMultiplexer>(redis);
        builder.Services.AddSingleton(index);
        builder.Services.AddSingleton<IBoard>(sp =>
        {
            var log = sp.GetRequiredService<ILoggerFactory>().CreateLogger("GermGuard.Leaderboard");
            return ClusterBoard.StartAsync(settings.Postgres!, settings.PostgresPool, index, settings.Options.Time,
                settings.Options.FairPlay, line => ClusterLine(log, line), sp.GetRequiredService<FailureLog>(), settings.Options.RequireReplays)
                .GetAwaiter().GetResult();
        });
        var counts = redis.GetDatabase();
        builder.Services.AddLeaderboardRateLimits(settings.Options, (http, key, permits) => new SharedWindowLimiter(counts, settings.RedisPrefix,
            key, permits, settings.Options.RateWindow, http.RequestServices.GetRequiredService<FailureLog>()));
    }

    /// <summary>The request pipeline and the routes, on a built <paramref name="app"/>.</summary>
    public static void MapRoutes(WebApplication app, LeaderboardSettings settings)
    {
        // Opens the database now, so a bad path fails the start, not the first request.
        var board = app.Services.GetRequiredService<IBoard>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("GermGuard.Leaderboard");
        var players = board.CountPlayersAsync().GetAwaiter().GetResult();
        if (settings.Shared)
        {
            var redis = RedisShown(settings.Redis!);
            SharedStarted(log, redis, players);
        }
        else
            EmbeddedStarted(log, settings.DatabasePath, players);
        if (!NameRules.CanNormalise)
            NoNormalisation(log);

        Operations.Metrics.UseMetrics(app, settings);
        app.UseTrustedProxies(settings.TrustedProxies);
        if (settings.Options.RequestLog)
            app.UseMiddleware<RequestLog>();
        app.UseSafeReplies();
        var failures = app.Services.GetRequiredService<FailureLog>();
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = http =>
            {
                if (http.Features.Get<IExceptionHandlerFeature>()?.Error is not StoreUnavailableException away)
                    return ErrorResult.WriteAsync(http.Response, StatusCodes.Status500InternalServerError, "The service failed.",
                        ErrorList.Of("service", "Something went wrong. Try again later."));
                failures.Report("answered 503", away);
                return ErrorResult.WriteAsync(http.Response, StatusCodes.Status503ServiceUnavailable, "The leaderboard is unavailable.",
                    ErrorList.Of("service", "The leaderboard is busy. Try again in a moment."));
            },
            // An outage is counted by the failure log, a line a second; a fault keeps its stack.
            SuppressDiagnosticsCallback = context => context.Exception is StoreUnavailableException,
        });
        app.UseStatusCodePages(pages => StatusOnlyAsync(pages.HttpContext));
        app.UseRouting();
        app.UseKnownTokens(settings.Options);
        app.UseRateLimiter();

        var api = app.MapGroup(BasePath);
        api.MapUsers(settings);
        api.MapTop();
        api.MapTime(settings.Options.Time);
        api.MapBoards(settings);
        api.MapReplays();
        api.MapAchievements(settings);
        app.MapPage(settings);
        app.MapHealth();
    }

    /// <summary>The Redis configuration as the start-up line shows it: without its password.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static string RedisShown(string configuration) =>
        ConfigurationOptions.Parse(configuration).ToString(includePassword: false);

    /// <summary>
    /// A Redis client that keeps trying in the background: a node starts, and writes commit, while
    /// Redis is away; commands fail fast instead of queueing for seconds.
    /// </summary>
    private static ConnectionMultiplexer ConnectRedis(string configuration)
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 2000;
        options.SyncTimeout = options.AsyncTimeout = 2000;
        options.ConnectRetry = 1;
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.ReconnectRetryPolicy = new LinearRetry(250);
        return ConnectionMultiplexer.Connect(options);
    }

    private static Task StatusOnlyAsync(HttpContext http)
    {
        var status = http.Response.StatusCode;
        var (field, text) = status switch
        {
            StatusCodes.Status404NotFound => ("path", "There is no such path."),
            StatusCodes.Status405MethodNotAllowed => ("method", "This path does not take that method."),
            _ => ("request", "The request was refused."),
        };
        return ErrorResult.WriteAsync(http.Response, status, "The request was refused.", ErrorList.Of(field, text));
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Line}")]
    private static partial void ClusterLine(ILogger logger, string line);

    [LoggerMessage(Level = LogLevel.Information, Message = "Leaderboard on PostgreSQL and Redis {Redis}: {Players} players")]
    private static partial void SharedStarted(ILogger logger, string redis, long players);

    [LoggerMessage(Level = LogLevel.Information, Message = "Leaderboard database {Path}: {Players} players")]
    private static partial void EmbeddedStarted(ILogger logger, string? path, long players);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Text normalisation is not available here (invariant globalization); user names are compared as sent")]
    private static partial void NoNormalisation(ILogger logger);
}
