using System.Diagnostics;

namespace GermGuard.Leaderboard.Ranking;

/// <summary>
/// A timing trace of the writer, for finding where an upload's time goes under load: with
/// GERMGUARD_WRITE_TRACE set to a file path, one line per committed batch (its size; microseconds
/// queued, in the transaction, committing (with the boards' order brought up to it), restarting the journal, counting) and one per journal
/// fold, per flush of the file and per journal restart. Off, and costing nothing but a test, otherwise.
/// </summary>
internal static class WriteTrace
{
    private static readonly StreamWriter? Out =
        Environment.GetEnvironmentVariable("GERMGUARD_WRITE_TRACE") is { Length: > 0 } path
            ? new StreamWriter(path, append: true) { AutoFlush = true }
            : null;

    public static bool On => Out is not null;

    /// <summary>Moments the store marks inside one batch, on the writer.</summary>
    public static long Worked, Committed, Restarted;

    public static long Now() => On ? Stopwatch.GetTimestamp() : 0;

    public static void Batch(int count, long oldestQueued, long started, long counted)
    {
        if (Out is null)
            return;
        Line($"batch {count} queued {Us(oldestQueued, started)} work {Us(started, Worked)} commit {Us(Worked, Committed)} " +
             $"restart {Us(Committed, Restarted)} count {Us(Restarted, counted)}");
    }

    public static void Fold(long log, long done, TimeSpan took)
    {
        if (Out is not null)
            Line($"fold {done}/{log} pages in {took.TotalMicroseconds:F0}");
    }

    public static void Flush(long done, TimeSpan took)
    {
        if (Out is not null)
            Line($"flush {done} pages in {took.TotalMicroseconds:F0}");
    }

    public static void Restart(bool forced, bool busy, long log, long done, TimeSpan took)
    {
        if (Out is not null)
            Line($"restart {(forced ? "forced" : "offered")} {(busy ? "held up" : "done")} {done}/{log} pages in {took.TotalMicroseconds:F0}");
    }

    private static long Us(long from, long to) => (long)Stopwatch.GetElapsedTime(from, to).TotalMicroseconds;

    private static void Line(string text)
    {
        lock (Out!)
        {
            try
            {
                Out.WriteLine(text);
            }
            catch (IOException)
            {
                // A full disk ends the trace, not the writer.
            }
        }
    }
}
