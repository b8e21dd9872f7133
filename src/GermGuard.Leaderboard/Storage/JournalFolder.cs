using System.Diagnostics;
using System.Globalization;
using GermGuard.Leaderboard.Ranking;
using Microsoft.Data.Sqlite;

namespace GermGuard.Leaderboard.Storage;

/// <summary>
/// Keeps the write-ahead journal bounded without making the writer wait for it. Folding the
/// journal back into the file copies every page written since the last fold and flushes the file,
/// tens of milliseconds on a large board; a thread of its own does that, again and again while the
/// journal is long, until what the writer added meanwhile is a few hundred pages. Only the
/// journal's restart from its start needs the writer (it must fall between two commits): the
/// writer then folds that small rest itself and the journal starts afresh. That last fold must
/// flush the file to disk, which takes as long as the pages not yet on disk: the side thread
/// flushes the file itself first, so the writer's flush finds only the rest.
/// </summary>
internal sealed class JournalFolder : IDisposable
{
    /// <summary>
    /// Past this many pages (256 MB of 4 KB pages) the journal should start afresh. Every restart
    /// stops the writer for one small fold (a few milliseconds), so under a flood of uploads they
    /// had better come seconds apart.
    /// </summary>
    public const long DefaultRestartPages = 65_536;

    /// <summary>
    /// The journal's length is set in pages of this size, whatever the file's own page size, so a
    /// setting means the same megabytes for an older file with larger pages and a newer one.
    /// </summary>
    public const int SettingPageSize = 4096;

    private readonly long _restartPages;

    // A journal this long means the side thread cannot keep up (a stalled disk, a reader that
    // never ends): the writer folds it all and waits for readers, whatever that costs.
    private readonly long _maxPages;

    // The writer folds the rest itself once the side thread has left no more than this.
    private const long RestPages = 512;

    /// <summary>How often the side thread folds while the journal is short.</summary>
    public static readonly TimeSpan DefaultPeriod = TimeSpan.FromMilliseconds(100);

    private readonly TimeSpan _period;

    // A fold this quick leaves at most a batch or two of commits behind it.
    private static readonly TimeSpan QuickFold = TimeSpan.FromMilliseconds(2);

    // How long the side thread leaves the writer alone to restart the journal.
    private static readonly TimeSpan RestartWindow = TimeSpan.FromMilliseconds(20);

    private readonly SqliteConnection _writer;
    private readonly SqliteConnection _folder;

    // The database file, for flushing it to disk off the writer.
    private readonly FileStream _file;
    private readonly Thread _thread;
    private readonly CancellationTokenSource _stop = new();
    private readonly ManualResetEventSlim _restarted = new(false);

    // Held while either side folds, so the writer never queues behind the side thread's flush.
    private readonly Lock _folding = new();

    private volatile bool _restartReady;
    private long _pages;
    private long _restarts;

    public JournalFolder(FileStream file, string connectionString, SqliteConnection writer, long restartPages, TimeSpan period)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(restartPages, 1);
        _writer = writer;
        _period = period;
        var pageSize = PageSize(writer);
        _restartPages = Math.Max(1, restartPages * SettingPageSize / pageSize);
        _maxPages = 2 * _restartPages;
        SqlitePlayerStore.Execute(writer, "PRAGMA wal_autocheckpoint = 0");
        // The journal file is cut back to this length when it has grown past it. The cut is made by
        // the first commit after a restart and costs about half a millisecond per megabyte, so it
        // sits above the length the journal reaches between restarts.
        SqlitePlayerStore.Execute(writer, $"PRAGMA journal_size_limit = {_maxPages * pageSize}");
        _file = file;
        _folder = new SqliteConnection(connectionString);
        _folder.Open();
        SqlitePlayerStore.WaitBriefly(_folder);
        _thread = new Thread(FoldLoop) { IsBackground = true, Name = "leaderboard journal" };
        _thread.Start();
    }

    private static long PageSize(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA page_size";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>Journal pages (the file's own) at the last fold, by either side.</summary>
    public long Pages => Interlocked.Read(ref _pages);

    /// <summary>Times the writer restarted the journal.</summary>
    public long Restarts => Interlocked.Read(ref _restarts);

    /// <summary>On the writer, after a commit: restarts the journal when the side thread has made that cheap.</summary>
    public void AfterCommit()
    {
        var forced = Pages > _maxPages;
        if (!_restartReady && !forced)
            return;
        if (!_folding.TryEnter())
            return; // the side thread is folding; the next commit tries again
        try
        {
            // Readers still on the journal hold the restart up; the writer gives them a few
            // milliseconds, and the side thread offers the next window soon.
            if (!forced)
                SqlitePlayerStore.Execute(_writer, "PRAGMA busy_timeout = 5");
            try
            {
                var started = Stopwatch.GetTimestamp();
                var (busy, log, done) = Fold(_writer, "RESTART");
                WriteTrace.Restart(forced, busy, log, done, Stopwatch.GetElapsedTime(started));
                if (!busy)
                    Interlocked.Increment(ref _restarts);
                Interlocked.Exchange(ref _pages, busy ? log : 0);
            }
            finally
            {
                if (!forced)
                    SqlitePlayerStore.WaitBriefly(_writer);
            }
        }
        catch (SqliteException)
        {
            // The commit before stands; the side thread offers the next window.
        }
        finally
        {
            _restartReady = false;
            _restarted.Set();
            _folding.Exit();
        }
    }

    private enum Next
    {
        Rest,
        FoldAgain,
        OfferRestart,
    }

    private void FoldLoop()
    {
        var stop = _stop.Token;
        var restartsSeen = 0L;
        var flushedAt = 0L;
        while (!stop.IsCancellationRequested)
        {
            switch (FoldOnce(ref restartsSeen, ref flushedAt))
            {
                case Next.Rest:
                    stop.WaitHandle.WaitOne(_period);
                    break;
                case Next.OfferRestart:
                    _restarted.Reset();
                    _restartReady = true;
                    WaitHandle.WaitAny([_restarted.WaitHandle, stop.WaitHandle], RestartWindow);
                    _restartReady = false;
                    break;
            }
        }
    }

    /// <summary>
    /// One fold by the side thread. <paramref name="flushedAt"/>: the journal page up to which the
    /// folded pages are on disk.
    /// </summary>
    private Next FoldOnce(ref long restartsSeen, ref long flushedAt)
    {
        var started = Stopwatch.GetTimestamp();
        long log, done;
        lock (_folding)
        {
            if (_stop.IsCancellationRequested)
                return Next.Rest;
            if (Restarts != restartsSeen)
            {
                // Restarted (maybe after the window closed): the journal starts afresh at the
                // writer's next commit and until then still looks long.
                restartsSeen = Restarts;
                flushedAt = 0;
                return Next.Rest;
            }
            try
            {
                (_, log, done) = Fold(_folder, "PASSIVE");
            }
            catch (SqliteException)
            {
                return Next.Rest; // busy now; the next round tries again
            }
            Interlocked.Exchange(ref _pages, log);
        }
        var took = Stopwatch.GetElapsedTime(started);
        WriteTrace.Fold(log, done, took);
        if (log < _restartPages)
            return Next.Rest;
        if (done < flushedAt)
            flushedAt = 0; // the journal restarted under another count
        if (done - flushedAt > RestPages)
        {
            // Meanwhile the writer goes on committing to the journal; the next fold picks that up.
            started = Stopwatch.GetTimestamp();
            try
            {
                _file.Flush(flushToDisk: true);
            }
            catch (IOException)
            {
                // The disk refused: the writer's own fold flushes it all, as it must anyway.
            }
            flushedAt = done;
            WriteTrace.Flush(done, Stopwatch.GetElapsedTime(started));
            return Next.FoldAgain;
        }
        // A fold that took a while left behind what the writer committed meanwhile: fold again at
        // once, until one is quick and leaves little.
        return log - done > RestPages || took > QuickFold ? Next.FoldAgain : Next.OfferRestart;
    }

    /// <summary>One checkpoint: whether it was held up, journal pages, pages folded back.</summary>
    private static (bool Busy, long Log, long Done) Fold(SqliteConnection db, string mode)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = $"PRAGMA wal_checkpoint({mode})";
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0) != 0, reader.GetInt64(1), reader.GetInt64(2)) : (true, 0, 0);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join();
        _folder.Dispose();
        _stop.Dispose();
        _restarted.Dispose();
    }
}
