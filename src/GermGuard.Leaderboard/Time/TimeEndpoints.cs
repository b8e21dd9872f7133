using System.Globalization;

namespace GermGuard.Leaderboard.Time;

/// <summary>"/datetime": the service's local date and time, "YYYY-MM-DD/HH:MM:SS", plain text.</summary>
internal static class TimeEndpoints
{
    public static IEndpointRouteBuilder MapTime(this IEndpointRouteBuilder routes, TimeProvider time)
    {
        routes.MapGet("/datetime", () => TypedResults.Text(Format(time.GetLocalNow()), "text/plain; charset=utf-8"));
        return routes;
    }

    /// <summary>The reply text for <paramref name="now"/>.</summary>
    public static string Format(DateTimeOffset now) =>
        now.ToString("yyyy'-'MM'-'dd'/'HH':'mm':'ss", CultureInfo.InvariantCulture);
}
