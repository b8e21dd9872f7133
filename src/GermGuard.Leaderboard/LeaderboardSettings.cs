using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace GermGuard.Leaderboard;

/// <summary>
/// The settings one running service uses: its database file (SQLite mode) or its PostgreSQL and
/// Redis (a node among several), and its options.
/// </summary>
internal sealed record LeaderboardSettings(string DatabasePath, LeaderboardOptions Options)
{
    /// <summary>PostgreSQL connection string of the record; with <see cref="Redis"/> it selects the shared mode.</summary>
    public string? Postgres { get; init; }

    /// <summary>Redis "HOST:PORT" (or a full client configuration) of the index.</summary>
    public string? Redis { get; init; }

    /// <summary>SQLite mode: journal pages after which the journal starts afresh (disk taken against writer pauses).</summary>
    public long JournalPages { get; init; } = Storage.JournalFolder.DefaultRestartPages;

    /// <summary>Most PostgreSQL connections this node holds.</summary>
    public int PostgresPool { get; init; } = 32;

    /// <summary>Start of every Redis key this board uses, so several boards can share one Redis.</summary>
    public string RedisPrefix { get; init; } = "germguard:board:";

    /// <summary>Proxies whose X-Forwarded-For / Forwarded header names the client (--trusted-proxy); none by default.</summary>
    public IReadOnlyList<System.Net.IPNetwork> TrustedProxies { get; init; } = [];

    /// <summary>
    /// Where "/metrics" is served ("http://127.0.0.1:9181", several split by ';'); null serves none.
    /// An address that is also one of the public ones puts the metrics there; any other serves
    /// only the metrics and the health paths.
    /// </summary>
    public string? MetricsUrls { get; init; }

    /// <summary>The path of the metrics on the metrics addresses.</summary>
    public string MetricsPath { get; init; } = "/metrics";

    /// <summary>"text" (the console's usual lines) or "json" (one JSON object a line).</summary>
    public string LogFormat { get; init; } = "text";

    /// <summary>The public addresses (standalone: "--urls"), to tell the metrics addresses apart.</summary>
    public IReadOnlyList<string> PublicUrls { get; init; } = [];

    public bool Metrics => !string.IsNullOrWhiteSpace(MetricsUrls);

    /// <summary>The metrics addresses as the web server reads them, each with a port of its own.</summary>
    public IReadOnlyList<BindingAddress> MetricsAddresses => Metrics
        ? MetricsUrls!.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(ParseMetricsUrl).ToList()
        : [];

    private static BindingAddress ParseMetricsUrl(string text)
    {
        BindingAddress? address = null;
        try { address = BindingAddress.Parse(text); }
        catch (FormatException) { }
        return address is { Scheme: "http", Port: > 0, IsUnixPipe: false, PathBase: "" } && text.Contains(":" + address.Port, StringComparison.Ordinal)
            ? address
            : throw new ArgumentException($"--metrics-urls: \"{text}\" is not http://HOST:PORT with a port number of its own.");
    }

    /// <summary>The service answers in memory inside the game: its replay workers must not take cores from the frames.</summary>
    public bool Embedded { get; init; }

    /// <summary>Whether a database path was given explicitly (it means nothing in the shared mode).</summary>
    public bool DatabaseGiven { get; init; }

    public bool Shared => !string.IsNullOrWhiteSpace(Postgres) || !string.IsNullOrWhiteSpace(Redis);

    public int MaxFlag => Options.MaxFlag;

    /// <summary>Where the database lives when no path is given: the game's data folder.</summary>
    public static string DefaultDatabasePath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(root, "germguard", "leaderboard.db");
    }

    /// <summary>Reads the "Leaderboard" section (command line, environment, settings files).</summary>
    public static LeaderboardSettings From(IConfiguration configuration)
    {
        var section = configuration.GetSection("Leaderboard");
        var options = new LeaderboardOptions();
        section.Bind(options);
        var db = section["Db"];
        return new LeaderboardSettings(string.IsNullOrWhiteSpace(db) ? DefaultDatabasePath() : db, options)
        {
            Postgres = section["Postgres"],
            Redis = section["Redis"],
            PostgresPool = section.GetValue("PostgresPool", 32),
            JournalPages = section.GetValue("JournalPages", Storage.JournalFolder.DefaultRestartPages),
            RedisPrefix = section["RedisPrefix"] is { Length: > 0 } prefix ? prefix : "germguard:board:",
            DatabaseGiven = !string.IsNullOrWhiteSpace(db),
            TrustedProxies = Http.TrustedProxies.Parse(section["TrustedProxy"]),

            MetricsUrls = section["MetricsUrls"],
            MetricsPath = section["MetricsPath"] is { Length: > 0 } path ? path : "/metrics",
            LogFormat = section["LogFormat"] is { Length: > 0 } format ? format : "text",
        };
    }

    /// <summary>Refuses settings that cannot work, with a line that says which.</summary>
    public void Validate()
    {
        if (MaxFlag < 0)
            throw new ArgumentException("MaxFlag must be 0 or more.");
        if (Options.CreatePermitsPerMinute < 0 || Options.UpdatePermitsPerMinute < 0)
            throw new ArgumentException("Rate limits must be 0 (off) or more.");
        if (Options.VerifyWorkers < 1 || Options.VerifyQueue < 0)
            throw new ArgumentException("--verify-workers must be 1 or more, --verify-queue 0 (16 per worker) or more.");
        if (!(Options.VerifySeconds > 0) || Options.VerifySeconds > 600)
            throw new ArgumentException("--verify-seconds must be above 0 and at most 600.");
        if (JournalPages < 1)
            throw new ArgumentException("--journal-pages must be 1 or more.");
        if (LogFormat is not ("text" or "json"))
            throw new ArgumentException("--log-format is text or json.");
        _ = MetricsAddresses;
        if (!MetricsPath.StartsWith('/') || MetricsPath.Length < 2 || MetricsPath.EndsWith('/')
            || MetricsPath.StartsWith(LeaderboardApp.BasePath, StringComparison.OrdinalIgnoreCase)
            || MetricsPath is Operations.Health.Live or Operations.Health.Ready || MetricsPath.Any(char.IsWhiteSpace))
            throw new ArgumentException($"--metrics-path must be a path of its own such as /metrics, outside {LeaderboardApp.BasePath} and the health paths.");
        if (string.IsNullOrWhiteSpace(DatabasePath))
            throw new ArgumentException("The database path is empty.");
        if (Shared)
        {
            if (string.IsNullOrWhiteSpace(Postgres) || string.IsNullOrWhiteSpace(Redis))
                throw new ArgumentException("--postgres and --redis go together: give both (PostgreSQL holds the players, Redis their places) or neither (one SQLite file).");
            if (DatabaseGiven)
                throw new ArgumentException("--db is the SQLite file; with --postgres and --redis there is none. Copy a board over with the import-sqlite command.");
            if (PostgresPool < 1)
                throw new ArgumentException("--pg-pool must be 1 or more.");
        }
    }
}
