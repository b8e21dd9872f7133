/*
 * Starts the leaderboard as a process of its own, or hands over to the SQLite import when that
 * command comes first. `Main` layers the configuration through `Configure`, turns it into
 * validated settings, registers the services, builds the app, maps the routes and then blocks
 * until shutdown. The order matters: services can be added only before the build and routes only
 * after it. Expected start-up failures end as one line on standard error and exit code 2.
 */
using GermGuard.Leaderboard.Cluster;
using GermGuard.Leaderboard.Ranking;
using Microsoft.Data.Sqlite;
using Npgsql;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.Memory;

namespace GermGuard.Leaderboard;

/// <summary>The standalone service: <c>dotnet run --project src/GermGuard.Leaderboard -- --urls URL --db PATH</c>.</summary>
internal static class Program
{
    /// <summary>
    /// Loopback, so without a configured URL only this machine can reach the service.
    /// </summary>
    private const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// Short switch to configuration key: `--max-flag 40` sets `Leaderboard:MaxFlag` to "40". A
    /// switch not listed, such as `--urls`, keeps its own name as the key.
    /// </summary>
    private static readonly Dictionary<string, string> Switches = new()
    {
        ["--db"] = "Leaderboard:Db",
        ["--max-flag"] = "Leaderboard:MaxFlag",
        ["--create-limit"] = "Leaderboard:CreatePermitsPerMinute",
        ["--update-limit"] = "Leaderboard:UpdatePermitsPerMinute",
        ["--request-log"] = "Leaderboard:RequestLog",
        ["--postgres"] = "Leaderboard:Postgres",
        ["--redis"] = "Leaderboard:Redis",
        ["--pg-pool"] = "Leaderboard:PostgresPool",
        ["--redis-prefix"] = "Leaderboard:RedisPrefix",
        ["--fair-play"] = "Leaderboard:FairPlay",
        ["--place-achievements"] = "Leaderboard:PlaceAchievements",
        ["--journal-pages"] = "Leaderboard:JournalPages",
        ["--trusted-proxy"] = "Leaderboard:TrustedProxy",
        ["--metrics-urls"] = "Leaderboard:MetricsUrls",
        ["--metrics-path"] = "Leaderboard:MetricsPath",
        ["--log-format"] = "Leaderboard:LogFormat",
        ["--require-replays"] = "Leaderboard:RequireReplays",
        ["--verify-workers"] = "Leaderboard:VerifyWorkers",
        ["--verify-queue"] = "Leaderboard:VerifyQueue",
        ["--verify-seconds"] = "Leaderboard:VerifySeconds",
    };

    /// <summary>Adds the command line and the standalone defaults to <paramref name="configuration"/>.</summary>
    internal static T Configure<T>(T configuration, string[] args) where T : IConfigurationBuilder
    {
        // A public board refuses scores that rise faster than the game can be played, and grants
        // the world places' achievements, unless told not to: the lowest source, below settings files, the environment and the command line.
        configuration.Sources.Insert(0, new MemoryConfigurationSource
        {
            // A worker per core plays uploaded replays again.
            InitialData = new Dictionary<string, string?>
            {
                ["Leaderboard:FairPlay"] = "true",
                ["Leaderboard:PlaceAchievements"] = "true",
                ["Leaderboard:VerifyWorkers"] = Environment.ProcessorCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            },
        });
        // Added last, so it overrides every other source. `CreateBuilder` has read the same
        // arguments without the map, which leaves `--db` under the plain key "db"; this pass puts
        // it where the settings look.
        configuration.AddCommandLine(args, Switches);
        return configuration;
    }

    /// <summary>
    /// Returns 0 after a normal shutdown, 2 when settings or store fail at start-up, or the
    /// import's own code.
    /// </summary>
    public static int Main(string[] args)
    {
        // Only the first argument is compared, with exact case, and no web host is built for an
        // import.
        if (args.Length > 0 && args[0] == SqliteImport.Command)
            return SqliteImport.Run(args);
        var builder = WebApplication.CreateBuilder(args);
        Configure(builder.Configuration, args);
        // An empty value counts as missing and also gives the default.
        var urls = builder.Configuration["urls"] is { Length: > 0 } given ? given : DefaultUrl;
        LeaderboardSettings settings;
        try
        {
            // "A; B;" becomes the two entries A and B: blanks are trimmed and the empty tail is
            // dropped.
            settings = LeaderboardSettings.From(builder.Configuration) with
            {
                PublicUrls = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            };
            // Checked before any setting reaches the server or the services.
            settings.Validate();
            builder.WebHost.UseUrls(Operations.Metrics.ListenUrls(settings));
            Operations.Metrics.UseLogFormat(builder, settings);
            Operations.Metrics.AddMetrics(builder, settings);
            LeaderboardApp.ConfigureServer(builder);
            LeaderboardApp.AddServices(builder, settings);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            Console.Error.WriteLine("leaderboard: " + e.Message);
            return 2;
        }
        var app = builder.Build();
        try
        {
            // Has its own `try` because store errors can surface here, and the message must name
            // which store failed.
            LeaderboardApp.MapRoutes(app, settings);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException
                                      or NpgsqlException or StoreUnavailableException or ArgumentException)
        {
            var what = settings.Shared ? "the PostgreSQL record" : "the database " + settings.DatabasePath;
            Console.Error.WriteLine($"leaderboard: cannot open {what}: {e.Message}");
            return 2;
        }
        app.Run();
        return 0;
    }
}
