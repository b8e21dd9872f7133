using System.Text.RegularExpressions;

namespace GermGuard.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One console line as it was logged, markup included.</summary>
public readonly record struct LogLine(long Frame, LogLevel Level, string Text)
{
    /// <summary>The text with rich-text tags such as &lt;color=red&gt; removed.</summary>
    public string Plain => Log.StripMarkup(Text);
}

/// <summary>
/// The game console. Lines are kept in memory (tests and scenarios read them) and handed to
/// sinks (standard error, the log file). Secrets must never be passed here.
/// </summary>
public sealed partial class Log
{
    private readonly List<LogLine> _lines = new();
    private readonly List<Action<LogLine>> _sinks = new();
    private readonly Func<long> _frame;

    public Log(Func<long>? frame = null) => _frame = frame ?? (() => 0);

    /// <summary>Lines kept in memory, oldest first; capped so a long run cannot grow without end.</summary>
    public IReadOnlyList<LogLine> Lines => _lines;

    /// <summary>Most lines kept in memory; older ones are dropped (sinks still saw them).</summary>
    public int Capacity { get; set; } = 100_000;

    /// <summary>Lines logged since the world began, including dropped ones.</summary>
    public long Total { get; private set; }

    public void AddSink(Action<LogLine> sink) => _sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(_frame(), level, text);
        Total++;
        if (_lines.Count >= Capacity) _lines.RemoveRange(0, Capacity / 10 + 1);
        _lines.Add(line);
        foreach (var sink in _sinks)
        {
            try { sink(line); }
            catch (Exception) { /* a broken sink must not break the game */ }
        }
    }

    /// <summary>
    /// True when a line equal to text (as logged, or without markup) was logged at or after the
    /// line numbered <paramref name="since"/> (a value of <see cref="Total"/> taken earlier).
    /// </summary>
    public bool Contains(string text, long since = 0)
    {
        long first = Total - _lines.Count;
        for (int i = (int)Math.Max(0, since - first); i < _lines.Count; i++)
            if (_lines[i].Text == text || _lines[i].Plain == text) return true;
        return false;
    }

    /// <summary>
    /// The text without its rich-text tags: &lt;color=..&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=..&gt; and
    /// their closing tags, in any case. Read by hand: the first line with a tag would otherwise set
    /// up the whole pattern machinery in the middle of a frame.
    /// </summary>
    public static string StripMarkup(string text)
    {
        int open = text.IndexOf('<');
        if (open < 0) return text;
        System.Text.StringBuilder? kept = null;
        int from = 0;
        for (int i = open; i >= 0 && i < text.Length; i = text.IndexOf('<', i))
        {
            int end = TagEnd(text, i);
            if (end < 0) { i++; continue; }
            (kept ??= new System.Text.StringBuilder(text.Length)).Append(text, from, i - from);
            from = i = end;
        }
        return kept is null ? text : kept.Append(text, from, text.Length - from).ToString();
    }

    private static readonly string[] TagNames = ["color", "b", "i", "size"];

    /// <summary>Where a tag starting at i ends (just past its '&gt;'), or -1 when none starts there.</summary>
    private static int TagEnd(string text, int i)
    {
        int k = i + 1;
        if (k < text.Length && text[k] == '/') k++;
        foreach (var name in TagNames)
        {
            if (!NameAt(text, k, name)) continue;
            int after = k + name.Length;
            if (after < text.Length && text[after] == '>') return after + 1;
            if (after < text.Length && text[after] == '=')
            {
                int close = text.IndexOf('>', after);
                if (close >= 0) return close + 1;
            }
            return -1;
        }
        return -1;
    }

    private static bool NameAt(string text, int at, string name)
    {
        if (at + name.Length > text.Length) return false;
        for (int j = 0; j < name.Length; j++)
            if ((text[at + j] | 0x20) != name[j]) return false;
        return true;
    }

    /// <summary>Turns colour tags into terminal colours and drops other tags.</summary>
    public static string ToAnsi(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var s = ColorOpen().Replace(text, m => "\u001b[" + AnsiCode(m.Groups[1].Value) + "m");
        s = ColorClose().Replace(s, "\u001b[0m");
        return StripMarkup(s);
    }

    private static string AnsiCode(string colour) => colour.ToLowerInvariant() switch
    {
        "red" => "31", "green" => "32", "yellow" => "33", "blue" => "34",
        "magenta" or "purple" => "35", "cyan" => "36", "white" => "37", "orange" => "33",
        "black" or "grey" or "gray" => "90",
        _ => "39",
    };

    [GeneratedRegex("<color=#?\"?([A-Za-z0-9]+)\"?>", RegexOptions.IgnoreCase)]
    private static partial Regex ColorOpen();

    [GeneratedRegex("</color>", RegexOptions.IgnoreCase)]
    private static partial Regex ColorClose();
}
