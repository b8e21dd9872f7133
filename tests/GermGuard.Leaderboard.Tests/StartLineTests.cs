namespace GermGuard.Leaderboard.Tests;

public sealed class StartLineTests
{
    // The shared node's start-up line names its Redis; a password in that configuration stays out of the log.
    [Theory]
    [InlineData("127.0.0.1:6379", "127.0.0.1:6379")]
    [InlineData("redis.internal:6380,password=s3cret-word", "redis.internal:6380")]
    [InlineData("password=s3cret-word,10.0.0.5:6379,ssl=true", "10.0.0.5:6379")]
    public void The_start_line_shows_where_redis_is_and_never_its_password(string configuration, string shown)
    {
        var line = LeaderboardApp.RedisShown(configuration);
        Assert.Contains(shown, line, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cret", line, StringComparison.Ordinal);
    }
}
