using System.Threading.RateLimiting;
using GermGuard.Leaderboard.Ranking;
using Microsoft.AspNetCore.RateLimiting;

namespace GermGuard.Leaderboard.Http;

/// <summary>
/// Registrations per client address (an IPv6 client by its /64), uploads per known player's token
/// and, for uploads with no, a malformed or an unknown token, per client address; each a sliding
/// window of a minute. Refusals in the usual error shape.
/// </summary>
internal static class RateLimits
{
    public const string Create = "create";
    public const string Update = "update";

    /// <summary>The window is counted in this many steps: nothing granted in one step is forgotten before the window has passed it.</summary>
    public const int Segments = 6;

    private static readonly object KnownToken = new();

    /// <summary>
    /// Registers both limits; with <paramref name="shared"/> (several nodes: a limiter for a key and
    /// its permits per window, counted where every node sees it) they are counted there, otherwise
    /// in this process.
    /// </summary>
    public static IServiceCollection AddLeaderboardRateLimits(this IServiceCollection services, LeaderboardOptions options,
        Func<HttpContext, string, int, RateLimiter>? shared = null)
    {
        RateLimitPartition<string> PerWindow(HttpContext http, string key, int permits) =>
            permits <= 0 ? RateLimitPartition.GetNoLimiter(key)
            : shared is null ? RateLimitPartition.GetSlidingWindowLimiter(key, _ => new SlidingWindowRateLimiterOptions
                {
                    PermitLimit = permits,
                    Window = options.RateWindow,
                    SegmentsPerWindow = Segments,
                    QueueLimit = 0,
                    AutoReplenishment = true,
                })
            : RateLimitPartition.Get(key, k => shared(http, k, permits));

        return services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (context, _) =>
            {
                context.HttpContext.Response.Headers.RetryAfter = "60";
                Operations.BoardMetrics.RateLimitRefusals.Add(1, new KeyValuePair<string, object?>("policy",
                    context.HttpContext.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName ?? "other"));
                return new ValueTask(ErrorResult.WriteAsync(context.HttpContext.Response, StatusCodes.Status429TooManyRequests,
                    "Too many requests.", ErrorList.Of("rate", "Too many attempts. Wait a minute and try again.")));
            };
            limiter.AddPolicy(Create, http =>
                PerWindow(http, "create:" + ClientAddress.Of(http), options.CreatePermitsPerMinute));
            limiter.AddPolicy(Update, http =>
            {
                if (options.UpdatePermitsPerMinute <= 0)
                    return RateLimitPartition.GetNoLimiter("off");
                // Only a known player's token opens a bucket of its own; anything else counts
                // against its address, so made-up tokens cannot each open one.
                return http.Items.TryGetValue(KnownToken, out var token)
                    ? PerWindow(http, "update:token:" + (string)token!, options.UpdatePermitsPerMinute)
                    : PerWindow(http, "update:addr:" + ClientAddress.Of(http), options.UpdatePermitsPerMinute);
            });
        });
    }

    /// <summary>
    /// Before the limiter: looks up the token of an upload (the limiter's own choice of bucket
    /// cannot wait for a store), so the limiter knows whether it belongs to a player.
    /// </summary>
    public static void UseKnownTokens(this IApplicationBuilder app, LeaderboardOptions options)
    {
        if (options.UpdatePermitsPerMinute <= 0)
            return;
        app.Use(async (http, next) =>
        {
            if (http.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>() is { PolicyName: Update }
                && Bearer.TokenOf(http.Request) is { } token
                && await http.RequestServices.GetRequiredService<IBoard>().KnowsAsync(http, token))
                http.Items[KnownToken] = token;
            await next(http);
        });
    }
}
