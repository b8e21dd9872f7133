namespace GermGuard.Leaderboard.Tests;

/// <summary>A clock standing still at a chosen moment, in a chosen time zone.</summary>
internal sealed class FixedClock(DateTimeOffset utcNow, TimeZoneInfo zone) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => utcNow;

    public override TimeZoneInfo LocalTimeZone => zone;
}
