/*
 * Checks how FailureLog keeps repeated failures from flooding the log. One test reports three
 * kinds of failure, collects the written lines in a list, and calls Flush itself in place of a
 * passing second. Only the order of Report and Flush calls decides the result, so no waiting is
 * needed.
 */
using GermGuard.Leaderboard.Http;
using GermGuard.Leaderboard.Ranking;
using StackExchange.Redis;

namespace GermGuard.Leaderboard.Tests;

public sealed class FailureLogTests
{
    [Fact]
    public void Failures_of_one_kind_are_announced_once_and_counted_per_second_whatever_their_client_texts_say()
    {
        var lines = new List<string>();
        using var failures = new FailureLog(new CallbackLoggerProvider(lines.Add).CreateLogger("test"), flushEachSecond: false);
        for (var i = 0; i < 40; i++)
        {
            // A time-out's text carries counters that change from one to the next.
            failures.Report("rate limit not counted", new RedisTimeoutException(CommandFlags.None, $"Timeout performing EVAL (2000ms), inst: {i}, qs: {i * 3}", CommandStatus.Sent));
            failures.Report("answered 503", new StoreUnavailableException("The record (PostgreSQL) cannot be reached.", new TimeoutException("t" + i)));
        }
        failures.Report("answered 503", new StoreUnavailableException("The index (Redis) is being rebuilt."));
        failures.Flush();

        // Three kinds were reported: the time-out, the 503 with an inner TimeoutException, and the
        // 503 without one. Each gives one announcement at once and one count at the flush, 3 + 3 =
        // 6. The count includes the announced failure, hence 40 and not 39.
        Assert.Equal(6, lines.Count);
        Assert.Single(lines, l => l.Contains("rate limit not counted: RedisTimeoutException: Timeout performing EVAL (2000ms), inst: 0,"));
        Assert.Single(lines, l => l.Contains("rate limit not counted: 40 in the last second: RedisTimeoutException (RedisTimeoutException)"));
        Assert.Single(lines, l => l.Contains("answered 503: 40 in the last second: StoreUnavailableException: The record (PostgreSQL) cannot be reached. (TimeoutException)"));
        Assert.Single(lines, l => l.Contains("answered 503: 1 in the last second: StoreUnavailableException: The index (Redis) is being rebuilt."));

        // Quiet seconds end a kind; its next failure is announced again.
        for (var second = 0; second < 5; second++)
            failures.Flush();
        // One ending for each of the three kinds, although five flushes ran: a kind that has ended
        // is not reported as over again.
        Assert.Equal(3, lines.Count(l => l.Contains("failure over", StringComparison.Ordinal)));
        failures.Report("answered 503", new StoreUnavailableException("The index (Redis) is being rebuilt."));
        Assert.Contains("answered 503: StoreUnavailableException: The index (Redis) is being rebuilt.", lines[^1]);
    }
}
