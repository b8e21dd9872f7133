using GermGuard.Engine;

namespace GermGuard.Desktop.Logging;

/// <summary>
/// Writes console lines to standard error: colour markup becomes terminal colours when the
/// stream is a terminal, and is stripped when it is a file or a pipe.
/// </summary>
internal sealed class ConsoleLogSink
{
    private readonly TextWriter _out;
    private readonly bool _ansi;

    public ConsoleLogSink(TextWriter output, bool ansi)
    {
        _out = output;
        _ansi = ansi;
    }

    /// <summary>Standard error, coloured when it is a terminal and NO_COLOR is not set.</summary>
    public static ConsoleLogSink ForStandardError() =>
        new(Console.Error, !Console.IsErrorRedirected && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR")));

    public void Write(LogLine line) => _out.WriteLine(Format(line, _ansi));

    /// <summary>The line as it appears on the console; warnings and errors say so.</summary>
    public static string Format(LogLine line, bool ansi)
    {
        string text = ansi ? Log.ToAnsi(line.Text) : Log.StripMarkup(line.Text);
        return line.Level switch
        {
            LogLevel.Warning => ansi ? "\u001b[33mwarning:\u001b[0m " + text : "warning: " + text,
            LogLevel.Error => ansi ? "\u001b[31merror:\u001b[0m " + text : "error: " + text,
            _ => text,
        };
    }
}
