/*
 * Formats each log entry of Information level or above into one line and passes it straight to the
 * sink on the calling thread; the category name is dropped.
 */
namespace GermGuard.Leaderboard;

/// <summary>Hands the embedded service's log lines to the host program, as "leaderboard: ..." texts.</summary>
internal sealed class CallbackLoggerProvider(Action<string> sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new CallbackLogger(sink);

    public void Dispose()
    {
    }

    private sealed class CallbackLogger(Action<string> sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            var text = formatter(state, exception);
            // Only the exception's type and message are kept; the stack trace is not passed on.
            if (exception is not null)
                text += " (" + exception.GetType().Name + ": " + exception.Message + ")";
            // A warning "x" becomes "leaderboard: warning: x", an information entry just
            // "leaderboard: x".
            var level = logLevel >= LogLevel.Warning ? logLevel.ToString().ToLowerInvariant() + ": " : "";
            sink("leaderboard: " + level + text);
        }
    }
}
