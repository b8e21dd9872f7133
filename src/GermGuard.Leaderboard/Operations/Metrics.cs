using Microsoft.Extensions.Logging.Console;
using OpenTelemetry.Metrics;

namespace GermGuard.Leaderboard.Operations;

/// <summary>
/// What an operator watches: Prometheus metrics on addresses of their own, and the log as JSON
/// lines. Only the standalone service wires these; the game's own service never opens a listener
/// for them.
/// </summary>
internal static class Metrics
{
    /// <summary>Request meters of the framework, the runtime's, and the board's own, for Prometheus.</summary>
    public static void AddMetrics(WebApplicationBuilder builder, LeaderboardSettings settings)
    {
        if (!settings.Metrics)
            return;
        builder.Services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddAspNetCoreInstrumentation()
            .AddRuntimeInstrumentation()
            .AddMeter(BoardMetrics.MeterName, "Microsoft.AspNetCore.RateLimiting")
            // The framework's default buckets start at 5 ms; the board's answers are well under.
            .AddView("http.server.request.duration", new ExplicitBucketHistogramConfiguration { Boundaries = BoardMetrics.SecondsBuckets })
            // Each scrape reads the meters afresh (the exporter would otherwise answer a copy up to 300 ms old).
            .AddPrometheusExporter(prometheus => prometheus.ScrapeResponseCacheDurationMilliseconds = 0));
    }

    /// <summary>
    /// Serves the metrics on the metrics addresses; an address that is only for metrics answers
    /// nothing but them and the health paths. Goes first in the pipeline.
    /// </summary>
    public static void UseMetrics(WebApplication app, LeaderboardSettings settings)
    {
        if (!settings.Metrics)
            return;
        var metricsPorts = settings.MetricsAddresses.Select(a => a.Port).ToHashSet();
        var publicPorts = settings.PublicUrls.Select(PortOf).ToHashSet();
        var onlyMetrics = metricsPorts.Where(p => !publicPorts.Contains(p)).ToHashSet();
        var path = settings.MetricsPath;
        app.Use(async (http, next) =>
        {
            var port = http.Connection.LocalPort;
            if (onlyMetrics.Contains(port) && http.Request.Path != path
                && http.Request.Path != Health.Live && http.Request.Path != Health.Ready)
            {
                http.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            await next(http);
        });
        app.UseOpenTelemetryPrometheusScrapingEndpoint(http =>
            http.Request.Path == path && metricsPorts.Contains(http.Connection.LocalPort));
    }

    /// <summary>The web server's addresses: the public ones and the metrics ones not among them.</summary>
    public static string ListenUrls(LeaderboardSettings settings)
    {
        var publicPorts = settings.PublicUrls.Select(PortOf).ToHashSet();
        var extra = settings.MetricsAddresses.Where(a => !publicPorts.Contains(a.Port)).Select(a => a.ToString().TrimEnd('/'));
        return string.Join(';', settings.PublicUrls.Concat(extra).Distinct());
    }

    /// <summary>The log as one JSON object a line (timestamps in UTC), instead of the console's text.</summary>
    public static void UseLogFormat(WebApplicationBuilder builder, LeaderboardSettings settings)
    {
        if (settings.LogFormat != "json")
            return;
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(json =>
        {
            json.UseUtcTimestamp = true;
            json.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            json.IncludeScopes = false;
        });
    }

    private static int PortOf(string url)
    {
        try { return BindingAddress.Parse(url).Port; }
        catch (FormatException) { return -1; }
    }
}
