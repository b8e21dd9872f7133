using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace GermGuard.Leaderboard.Http;

/// <summary>Registrations per client address, uploads per token; refusals in the usual error shape.</summary>
internal static class RateLimits
{
    public const string Create = "create";
    public const string Update = "update";

    /// <summary>
    /// Registers both limits; with <paramref name="shared"/> (several nodes: a limiter for a key and
    /// its permits per minute, counted where every node sees it) they are counted there, otherwise
    /// in this process.
    /// </summary>
    public static IServiceCollection AddLeaderboardRateLimits(this IServiceCollection services, LeaderboardOptions options,
        Func<string, int, RateLimiter>? shared = null)
    {
        RateLimitPartition<string> PerMinute(string key, int permits) =>
            permits <= 0 ? RateLimitPartition.GetNoLimiter(key)
            : shared is null ? LocalPerMinute(key, permits)
            : RateLimitPartition.Get(key, k => shared(k, permits));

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
                PerMinute("addr:" + AddressOf(http), options.CreatePermitsPerMinute));
            limiter.AddPolicy(Update, http =>
            {
                // A request without a known player's token is refused anyway; its address carries the
                // limit, so made-up tokens cannot each open a bucket of their own.
                if (options.UpdatePermitsPerMinute <= 0)
                    return RateLimitPartition.GetNoLimiter("off");
                var token = Bearer.TokenOf(http.Request);
                // Shared nodes cannot ask the record without waiting here: every well-formed token
                // opens a bucket of its own, which Redis drops two minutes later.
                var known = token is not null && (shared is not null || PlayerLookup.Of(http, token) is not null);
                return PerMinute(known ? "token:" + token : "addr:" + AddressOf(http), options.UpdatePermitsPerMinute);
            });
        });
    }

    private static RateLimitPartition<string> LocalPerMinute(string key, int permits) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            });

    private static string AddressOf(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
