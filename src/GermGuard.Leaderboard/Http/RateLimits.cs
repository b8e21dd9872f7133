using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace GermGuard.Leaderboard.Http;

/// <summary>Registrations per client address, uploads per token; refusals in the usual error shape.</summary>
internal static class RateLimits
{
    public const string Create = "create";
    public const string Update = "update";

    public static IServiceCollection AddLeaderboardRateLimits(this IServiceCollection services, LeaderboardOptions options)
    {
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
                // A request without a known player's token is refused anyway; its address carries the
                // limit, so made-up tokens cannot each open a bucket of their own.
                if (options.UpdatePermitsPerMinute <= 0)
                    return RateLimitPartition.GetNoLimiter("off");
                var token = Bearer.TokenOf(http.Request);
                var known = token is not null && PlayerLookup.Of(http, token) is not null;
                return PerMinute(known ? "token:" + token : "addr:" + AddressOf(http), options.UpdatePermitsPerMinute);
            });
        });
    }

    private static RateLimitPartition<string> PerMinute(string key, int permits) =>
        permits <= 0
            ? RateLimitPartition.GetNoLimiter(key)
            : RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            });

    private static string AddressOf(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
