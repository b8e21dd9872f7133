/*
 * Checks how log lines reach the console and the log file. Console formatting is a plain call from
 * a LogLine and a flag to a string; the file tests open a FileLogSink on a path in a temporary
 * folder, write to it, then look at what is on disk. The sink's second argument is its size limit,
 * and its third is called with a message when the log cannot be opened. Tests that read the log
 * back dispose the sink first, so its lines are written out and the file is closed.
 */
using GermGuard.Desktop.Logging;
using GermGuard.Engine;

namespace GermGuard.Desktop.Tests;

public sealed class LogSinkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// With ansi false the tags are dropped; with it true a red tag becomes escape code 31 and its
    /// closing tag becomes 0. Warning and Error add a prefix, Info adds none. The frame number 7
    /// appears in no expected string, as only the file shows frames.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, "<color=red>Error:</color> no net", false, "Error: no net")]
    [InlineData(LogLevel.Info, "<color=red>Error:</color> no net", true, "\u001b[31mError:\u001b[0m no net")]
    [InlineData(LogLevel.Warning, "<b>slow</b>", false, "warning: slow")]
    [InlineData(LogLevel.Error, "boom", true, "\u001b[31merror:\u001b[0m boom")]
    [InlineData(LogLevel.Info, "Baslaya Biler", true, "Baslaya Biler")]
    public void Console_lines_are_coloured_on_a_terminal_and_plain_elsewhere(LogLevel level, string text, bool ansi, string expected) =>
        Assert.Equal(expected, ConsoleLogSink.Format(new LogLine(7, level, text), ansi));

    [Fact]
    public void The_file_gets_plain_lines_with_time_frame_and_level()
    {
        var path = Path.Combine(_dir, "g.log");
        using (var sink = new FileLogSink(path, 1 << 20, _ => { }))
        {
            sink.Write(new LogLine(3, LogLevel.Warning, "<color=yellow>maska cixildi</color>\nsecond"));
            sink.Flush();
        }
        var line = Assert.Single(File.ReadAllLines(path));
        // W is the level and [3] the frame. The newline in the text has become a space, so one
        // record stays one line.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} W \[3\] maska cixildi second$", line);
    }

    [Fact]
    public void A_run_appends_to_the_last_one_s_file()
    {
        var path = Path.Combine(_dir, "g.log");
        foreach (var text in new[] { "first run", "second run" })
        {
            // Disposed at the end of each pass, so the second sink opens a file the first has
            // already closed.
            using var sink = new FileLogSink(path, 1 << 20, _ => { });
            sink.Write(new LogLine(1, LogLevel.Info, text));
        }
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void A_big_file_is_moved_aside_and_at_most_two_are_kept()
    {
        var path = Path.Combine(_dir, "g.log");
        // 500 lines of over 40 characters make more than 20,000, at least ten times the limit, so
        // the file is moved aside repeatedly and each move must replace the older ".1".
        using (var sink = new FileLogSink(path, 2000, _ => { }))
            for (int i = 0; i < 500; i++) sink.Write(new LogLine(i, LogLevel.Info, $"line {i} " + new string('x', 40)));
        Assert.True(new FileInfo(path).Length <= 2200, "current file stays near the limit");
        Assert.True(File.Exists(path + ".1"));
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
        // The newest line is in the current file.
        Assert.Contains("line 499 ", File.ReadAllText(path));
    }

    [Fact]
    public void An_unwritable_log_file_turns_the_sink_off_with_one_message()
    {
        var problems = new List<string>();
        // Its folder is gone: nothing can be opened there.
        var path = Path.Combine(_dir, "gone", "germguard.log");
        // The sink does not create the missing folder. Two writes and a flush must neither throw
        // nor report a second time.
        using var sink = new FileLogSink(path, 1 << 20, problems.Add);
        sink.Write(new LogLine(1, LogLevel.Info, "a"));
        sink.Write(new LogLine(2, LogLevel.Info, "b"));
        sink.Flush();
        Assert.False(sink.Working);
        Assert.Single(problems);
        Assert.Contains(path, problems[0]);
    }

    [Fact]
    public void A_folder_under_the_log_s_name_is_set_aside_and_a_new_log_begins()
    {
        var problems = new List<string>();
        var path = Path.Combine(_dir, "germguard.log");
        Directory.CreateDirectory(path);
        using (var sink = new FileLogSink(path, 1 << 20, problems.Add))
        {
            sink.Write(new LogLine(1, LogLevel.Info, "a"));
            Assert.True(sink.Working);
            // The folder was renamed, not deleted, and this is told through SetAsideNote; the
            // problem callback stays unused because logging still works.
            Assert.Contains("not a regular file but a folder", sink.SetAsideNote);
        }
        Assert.Empty(problems);
        Assert.EndsWith(" a", File.ReadAllText(path).TrimEnd());
        Assert.Single(Directory.GetDirectories(_dir, "germguard.log.corrupt-*"));
    }
}
