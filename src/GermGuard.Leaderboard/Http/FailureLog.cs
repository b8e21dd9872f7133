using System.Collections.Concurrent;

namespace GermGuard.Leaderboard.Http;

/// <summary>
/// Failures that repeat while a store is away (503s, index writes lost after a commit, limits not
/// counted): one line the first time a kind comes, then one count a second while it goes on, so
/// an outage of PostgreSQL or Redis costs a few lines a second, not a stack trace per request.
/// The stack of each one is logged at debug level only.
/// </summary>
internal sealed partial class FailureLog : IDisposable
{
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(1);

    // A failure that now and then skips a second (a connection attempt that waits) is the same outage.
    private const int QuietSeconds = 5;

    private readonly ILogger _log;
    private readonly ConcurrentDictionary<string, Kind> _kinds = new();
    private readonly ITimer _timer;

    // Seconds of the wall clock, whatever clock the board's rules run on; a test flushes by hand.
    public FailureLog(ILogger log, bool flushEachSecond = true)
    {
        _log = log;
        var period = flushEachSecond ? Period : Timeout.InfiniteTimeSpan;
        _timer = TimeProvider.System.CreateTimer(_ => Flush(), null, period, period);
    }

    /// <summary>Counts one failure: <paramref name="what"/> says what it cost ("answered 503", ...).</summary>
    public void Report(string what, Exception failure)
    {
        // The kind leaves out the client libraries' messages (a time-out's text carries counters that
        // change each time); the service's own say which store is away.
        var own = failure is Ranking.StoreUnavailableException ? ": " + failure.Message : "";
        var text = failure.GetType().Name + own + " (" + Innermost(failure).GetType().Name + ")";
        var kind = _kinds.GetOrAdd(what + "\n" + text, _ => new Kind(what, text.ReplaceLineEndings(" ")));
        if (Interlocked.Increment(ref kind.Count) == 1 && Interlocked.Exchange(ref kind.Announced, 1) == 0)
            Started(_log, what, Describe(failure));
        if (_log.IsEnabled(LogLevel.Debug))
            Stack(_log, what, failure);
    }

    /// <summary>Writes the counts of the last second; a kind quiet for <see cref="QuietSeconds"/> is over, and its next failure is announced again.</summary>
    internal void Flush()
    {
        foreach (var (key, kind) in _kinds)
        {
            var count = Interlocked.Exchange(ref kind.Count, 0);
            if (count > 0)
            {
                kind.Quiet = 0;
                Counted(_log, count, kind.What, kind.Text);
            }
            else if (++kind.Quiet >= QuietSeconds && _kinds.TryRemove(new KeyValuePair<string, Kind>(key, kind)))
                Ended(_log, kind.What, kind.Text);
        }
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is { } inner)
            e = inner;
        return e;
    }

    private static string Describe(Exception failure)
    {
        var cause = Innermost(failure);
        var text = failure.GetType().Name + ": " + failure.Message;
        if (!ReferenceEquals(cause, failure))
            text += " (" + cause.GetType().Name + ": " + cause.Message + ")";
        return text.ReplaceLineEndings(" ");
    }

    public void Dispose() => _timer.Dispose();

    private sealed class Kind(string what, string text)
    {
        public readonly string What = what;
        public readonly string Text = text;
        public int Count;
        public int Announced;
        public int Quiet;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Leaderboard store failure, {What}: {Failure}")]
    private static partial void Started(ILogger logger, string what, string failure);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Leaderboard store failure, {What}: {Count} in the last second: {Kind}")]
    private static partial void Counted(ILogger logger, int count, string what, string kind);

    [LoggerMessage(Level = LogLevel.Information, Message = "Leaderboard store failure over, {What}: {Kind}")]
    private static partial void Ended(ILogger logger, string what, string kind);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Leaderboard store failure, {What}")]
    private static partial void Stack(ILogger logger, string what, Exception failure);
}
