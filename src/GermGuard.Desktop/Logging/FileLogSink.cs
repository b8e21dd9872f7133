using System.Globalization;
using System.Text;
using GermGuard.Engine;
using GermGuard.Game.Storage;

namespace GermGuard.Desktop.Logging;

/// <summary>
/// Appends console lines, without markup, to a log file in the data folder. The host flushes it
/// once a frame (errors at once). When the file grows past <see cref="MaxBytes"/> it is moved to
/// "name.1" (replacing the older one) and a fresh file begins, so two files at most are kept.
/// A file that cannot be written turns the sink off and says so once through the problem callback.
/// </summary>
internal sealed class FileLogSink : IDisposable
{
    private readonly Action<string> _problem;
    private StreamWriter? _writer;
    private long _size;

    public FileLogSink(string path, long maxBytes, Action<string> problem)
    {
        FilePath = path;
        MaxBytes = maxBytes;
        _problem = problem;
        Open();
    }

    public string FilePath { get; private set; }

    /// <summary>The one line to log when the log's own name held something else at start (null otherwise).</summary>
    public string? SetAsideNote => _setAside;

    private string? _setAside;
    public long MaxBytes { get; }

    /// <summary>False once writing has failed (or the file never opened).</summary>
    public bool Working => _writer is not null;

    public void Write(LogLine line)
    {
        if (_writer is null) return;
        var text = Format(line, DateTime.Now);
        try
        {
            _writer.WriteLine(text);
            _size += Encoding.UTF8.GetByteCount(text) + 1;
            if (line.Level == LogLevel.Error) _writer.Flush();
            if (_size > MaxBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e.Message);
        }
    }

    /// <summary>Pushes buffered lines to the file (the host calls this once per frame).</summary>
    public void Flush()
    {
        try { _writer?.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Fail(e.Message); }
    }

    public static string Format(LogLine line, DateTime at)
    {
        char level = line.Level switch { LogLevel.Warning => 'W', LogLevel.Error => 'E', _ => 'I' };
        var text = Log.StripMarkup(line.Text).Replace('\n', ' ').Replace('\r', ' ');
        return string.Create(CultureInfo.InvariantCulture, $"{at:yyyy-MM-dd HH:mm:ss.fff} {level} [{line.Frame}] {text}");
    }

    private void Open()
    {
        try
        {
            if (File.Exists(FilePath) && new FileInfo(FilePath).Length > MaxBytes) File.Move(FilePath, FilePath + ".1", overwrite: true);
            if (DataFolder.NotRegular(FilePath) is { } notFile)
            {
                // Something else under the log's name (a FIFO would hold the game at its first
                // line): set it aside and begin a new log, else log beside it.
                string? aside = DataFolder.SetAside(FilePath);
                string said = aside is null ? "" : $"; kept it as {Path.GetFileName(aside)}";
                if (aside is null) FilePath = Path.Combine(Path.GetDirectoryName(FilePath)!, $"germguard-{Environment.ProcessId}.log");
                _setAside = $"Log file could not be opened ({notFile}){said}; logging to {Path.GetFileName(FilePath)}";
            }
            // Never waits, even for a FIFO put there since the look.
            var stream = DataFolder.OpenAppend(FilePath, out string problem) ?? throw new IOException(problem);
            _size = stream.Length;
            _writer = new StreamWriter(stream, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(e.Message);
        }
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        Open();
    }

    private void Fail(string why)
    {
        try { _writer?.Dispose(); } catch (IOException) { }
        _writer = null;
        _problem($"log file {FilePath} is not written: {why}");
    }

    public void Dispose()
    {
        Flush();
        _writer?.Dispose();
        _writer = null;
    }
}
