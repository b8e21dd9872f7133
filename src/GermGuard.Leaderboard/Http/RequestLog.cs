using System.Diagnostics;

namespace GermGuard.Leaderboard.Http;

/// <summary>One line per request: method, path, status, time. No query, headers, tokens or form values.</summary>
internal sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    public async Task InvokeAsync(HttpContext http)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(http);
        }
        finally
        {
            Served(http, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private void Served(HttpContext http, double milliseconds)
    {
        // The line is put together only when it is written.
        if (!log.IsEnabled(LogLevel.Information)) return;
        var method = Printable(http.Request.Method);
        var path = Printable(http.Request.PathBase + http.Request.Path);
        Served(log, method, path, http.Response.StatusCode, milliseconds);
    }

    /// <summary>A path as one short log line: no control characters, at most 200 characters.</summary>
    internal static string Printable(string text)
    {
        var shown = text.Length > 200 ? text[..200] + "..." : text;
        return string.Create(shown.Length, shown, (span, source) =>
        {
            for (var i = 0; i < span.Length; i++)
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
        });
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} {Status} {Milliseconds:0.0} ms")]
    private static partial void Served(ILogger logger, string method, string path, int status, double milliseconds);
}
