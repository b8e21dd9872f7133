using System.Threading.RateLimiting;
using GermGuard.Leaderboard.Cluster;
using Microsoft.AspNetCore.RateLimiting;
using StackExchange.Redis;

namespace GermGuard.Leaderboard.Http;

/// <summary>Registrations per client address, uploads per token; refusals in the usual error shape.</summary>
internal static class RateLimits
{
    public const string Create = "create";
    public const string Update = "update";

    /// <summary>
    /// Registers both limits; with <paramref name="shared"/> (several nodes) they are counted in
    /// Redis under <paramref name="prefix"/>, otherwise in this process.
    /// </summary>
    public static IServiceCollection AddLeaderboardRateLimits(this IServiceCollection services, LeaderboardOptions options,
        IDatabase? shared = null, string prefix = "")
    {
        RateLimitPartition<string> PerMinute(string key, int permits) =>
            permits <= 0 ? RateLimitPartition.GetNoLimiter(key)
            : shared is null ? LocalPerMinute(key, permits)
            : RateLimitPartition.Get(key, k => new SharedWindowLimiter(shared, prefix, k, permits));

        return services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (context, _) =>
            {
                context.HttpContext.Response.Headers.RetryAfter = "60";
                return new ValueTask(ErrorResult.WriteAsync(context.HttpContext.Response, StatusCodes.Status429TooManyRequests,
                    "Too many requests.", ErrorList.Of("rate", "Too many attempts. Wait a minute and try again.")));
            };
            limiter.AddPolicy(Create, http =>
                PerMinute("addr:" + AddressOf(http), options.CreatePermitsPerMinute));
            limiter.AddPolicy(Update, http =>
            {
                // A request without a usable token is refused anyway; its address carries the limit.
                var token = Bearer.TokenOf(http.Request);
                return PerMinute(token is null ? "addr:" + AddressOf(http) : "token:" + token, options.UpdatePermitsPerMinute);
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
