using GermGuard.Leaderboard.Http;
using GermGuard.Leaderboard.Operations;
using System.Runtime.InteropServices;
using System.Threading.Channels;
using GermGuard.Leaderboard.Storage;

namespace GermGuard.Leaderboard.Ranking;

/// <summary>
/// The leaderboard's rules over the store: best score kept with the moment it was first reached,
/// places from the in-memory score counts, top lists from the cache. All writes go through one
/// writer that commits whatever is waiting as one transaction, so requests never block a thread
/// on the database and a burst of uploads costs one commit. The writer has a thread of its own: it
/// wakes as soon as an upload is queued, not when the thread pool's queue reaches it.
/// </summary>
internal sealed partial class PlayerBoard : IBoard
{
    private const int MaxBatch = 512;

    private readonly IPlayerStore _store;
    private readonly TimeProvider _time;
    private readonly ScoreCounts _counts = new();
    private readonly TopCache _top = new();
    private readonly Channel<PendingWrite> _writes =
        Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Thread _writer;
    private readonly bool _requireReplays;
    private long _sequence;

    public PlayerBoard(IPlayerStore store, TimeProvider time, bool fairPlay = false, bool requireReplays = false)
    {
        _requireReplays = requireReplays;
        _store = store;
        _time = time;
        _fairPlay = fairPlay;
        foreach (var group in store.CountByScore())
            _counts.Add(group.Score, group.Players);
        CountBoards();
        _holders = store.CountAchievements();
        _sequence = store.LastSequence();
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "leaderboard writer", Priority = ThreadPriority.AboveNormal };
        _writer.Start();
    }

    /// <summary>Number of registered players.</summary>
    public long Players => _counts.Total;

    /// <summary>Registers a player; null when the name key is taken. The token is returned once and never kept.</summary>
    public async Task<(Standing Standing, string Token)?> CreateAsync(string username, string nameKey, int flag, int score, string gameData)
    {
        var token = Tokens.New();
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        var write = PendingWrite.Register(new PlayerRow(0, username, nameKey, flag, score, 0, now, now, gameData, Tokens.Hash(token)));
        await QueueAsync(write);
        if (!write.Stored)
            return null;
        return (new Standing(username, flag, score, _counts.PlaceOf(score)), token);
    }

    public Task<Standing?> FindAsync(string token) => Task.FromResult(Find(token));

    public Task<byte[]> TopJsonAsync(int count) => Task.FromResult(TopJson(count));

    // The row the rate limiter already looked up for this request.
    Task<Offer> IBoard.OfferAsync(HttpContext http, string token, int score, string? gameData, VerifiedRun? run) =>
        OfferAsync(PlayerLookup.Of(http, token), score, gameData, run);

    public Task<KeptReplay?> ReplayAsync(string nameKey) => Task.FromResult(_store.ReplayOf(nameKey));

    public Task<long> CountPlayersAsync() => Task.FromResult(Players);

    public Task<bool> KnowsAsync(HttpContext http, string token) => Task.FromResult(PlayerLookup.Of(http, token) is not null);

    public Task<string?> NameOfAsync(HttpContext http, string token) => Task.FromResult(PlayerLookup.Of(http, token)?.Username);

    // The order was read when the board was made; the file must still answer a read (a request's
    // read, not the writer's connection).
    public Task<string?> NotReadyAsync()
    {
        try
        {
            _store.FindByTokenHash(new byte[32]);
            return Task.FromResult<string?>(null);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or ObjectDisposedException or InvalidOperationException)
        {
            return Task.FromResult<string?>("the board file cannot be read");
        }
    }

    /// <summary>The standing of the token's player, or null for an unknown token.</summary>
    public Standing? Find(string token)
    {
        var row = _store.FindByTokenHash(Tokens.Hash(token));
        return row is null ? null : new Standing(row.Username, row.Flag, row.Score, _counts.PlaceOf(row.Score), row.Verified);
    }

    /// <summary>
    /// Offers a score for the token's player: kept only when it beats the best, which then counts as
    /// reached now. <paramref name="gameData"/>, when given, replaces the player's text. Null for an
    /// unknown token.
    /// </summary>
    public async Task<Standing?> OfferAsync(string token, int score, string? gameData)
    {
        var outcome = await OfferAsync(_store.FindByTokenHash(Tokens.Hash(token)), score, gameData);
        return outcome.Standing;
    }

    /// <summary>
    /// Offers a score for the player <paramref name="row"/> (null: an unknown token). With fair
    /// play on, a best that rises faster than the levels can be played is refused and nothing changes.
    /// </summary>
    public async Task<Offer> OfferAsync(PlayerRow? row, int score, string? gameData, VerifiedRun? run = null)
    {
        if (row is null)
            return new Offer(null, TooFast: false);
        if (_requireReplays && run is null && score > row.Score)
            return new Offer(null, TooFast: false, NeedsReplay: true);
        var now = _time.GetUtcNow();
        if (_fairPlay && score > row.Score
            && !FairPlay.Allows(row.Score, score, now - DateTimeOffset.FromUnixTimeMilliseconds(row.ReachedAtMs)))
        {
            return new Offer(null, TooFast: true);
        }
        var best = row.Score;
        var verified = row.VerifiedScore;
        var changed = false;
        // A run is kept only when it wins the best (a lower level proves nothing the board shows);
        // the writer decides, since it also checks that no other player holds the run.
        if (score > best || gameData is not null && gameData != row.GameData || RaisesWeekBest(row.Id, score, now) || run is not null)
        {
            var write = PendingWrite.Offer(row.Id, score, gameData, row.Flag, run);
            await QueueAsync(write);
            if (write.OthersRun)
                return new Offer(null, TooFast: false, OthersRun: true);
            best = write.After;
            if (write.VerifiedChanged)
                verified = run!.Score;
            changed = write.After != write.Before || write.GameDataChanged || write.VerifiedChanged;
        }
        BoardMetrics.Upload(changed);
        return new Offer(new Standing(row.Username, row.Flag, best, _counts.PlaceOf(best), best == verified), TooFast: false);
    }

    /// <summary>The JSON of the best <paramref name="count"/> players.</summary>
    public byte[] TopJson(int count) => _top.Get(count, _store.Top);

    public void Dispose()
    {
        _writes.Writer.TryComplete();
        _writer.Join();
        _store.Dispose();
    }

    private Task QueueAsync(PendingWrite write)
    {
        // Counted before the writer can take it, so the gauge never dips below zero.
        BoardMetrics.Queued(1);
        bool queued = _writes.Writer.TryWrite(write);
        if (!queued) BoardMetrics.Queued(-1);
        ObjectDisposedException.ThrowIf(!queued, this);
        return write.Done.Task;
    }

    /// <summary>
    /// Every upload waits for the writer, so on busy cores it should not wait behind the request
    /// threads: while it commits and counts it asks for a higher priority than theirs (this nice
    /// value; theirs is 0). Linux grants that only to a service allowed to (CAP_SYS_NICE, or a nice
    /// limit such as systemd's LimitNICE); elsewhere the writer simply runs at the usual priority.
    /// </summary>
    internal const int WriterNice = -10;

    // The nice value is a thread's own on Linux ("who" 0: the calling thread), and a new thread
    // takes its creator's: answering can start request threads, so the writer answers at the usual value.
    [DllImport("libc", SetLastError = true)]
    private static extern int setpriority(int which, int who, int prio);

    private bool _ahead;

    private void RunAhead(bool ahead)
    {
        if (ahead == _ahead || !OperatingSystem.IsLinux())
            return;
        // A C library without the call must not stop the writer: it then runs at the usual priority.
        try { _ahead = setpriority(0, 0, ahead ? WriterNice : 0) == 0 && ahead; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _ahead = false; }
    }

    private void WriteLoop()
    {
        RunAhead(true);
        var canRunAhead = _ahead;
        RunAhead(false);
        var batch = new List<PendingWrite>(MaxBatch);
        var alone = new List<PendingWrite>(1);
        var reader = _writes.Reader;
        while (WaitForWrites(reader))
        {
            if (canRunAhead)
                RunAhead(true);
            RollWeek();
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var write))
                batch.Add(write);
            BoardMetrics.Queued(-batch.Count);
            BoardMetrics.WriterBatch.Record(batch.Count);
            var started = WriteTrace.Now();
            var failure = Commit(batch);
            if (failure is null)
            {
                Answer(batch);
                if (WriteTrace.On)
                    WriteTrace.Batch(batch.Count, batch.Min(w => w.Queued), started, WriteTrace.Now());
                continue;
            }
            RunAhead(false);
            if (batch.Count == 1)
            {
                batch[0].Done.TrySetException(failure);
                continue;
            }
            // Nothing of the batch was stored. One bad write must not sink the others: each goes
            // again in a transaction of its own, and only the one that fails again is refused.
            foreach (var write in batch)
            {
                alone.Clear();
                alone.Add(write);
                if (Commit(alone) is { } own)
                    write.Done.TrySetException(own);
                else
                    Answer(alone);
            }
        }
    }

    /// <summary>Stores the writes as one transaction; the failure when none was stored.</summary>
    private Exception? Commit(List<PendingWrite> writes)
    {
        var sequence = _sequence;
        try
        {
            _store.InTransaction(() =>
            {
                sequence = _sequence;
                foreach (var write in writes)
                    Apply(write, ref sequence);
            });
        }
        catch (Exception e)
        {
            return e;
        }
        _sequence = sequence;
        return null;
    }

    /// <summary>Counts committed writes and answers their requests.</summary>
    private void Answer(List<PendingWrite> writes)
    {
        Exception? failure = null;
        try
        {
            foreach (var write in writes)
                Count(write);
        }
        catch (Exception e)
        {
            failure = e;
        }
        RunAhead(false);
        // The loop must live on: a request left waiting here would never be answered.
        foreach (var write in writes)
        {
            if (failure is null)
                write.Done.TrySetResult();
            else
                write.Done.TrySetException(failure);
        }
    }

    private static bool WaitForWrites(ChannelReader<PendingWrite> reader)
    {
        var ready = reader.WaitToReadAsync();
        return ready.IsCompleted ? ready.Result : ready.AsTask().GetAwaiter().GetResult();
    }

    private void Apply(PendingWrite write, ref long sequence)
    {
        if (write.Store is { } store)
        {
            store();
            return;
        }
        if (write.NewPlayer is { } row)
        {
            write.Stored = _store.TryInsert(row with { ReachedSequence = sequence + 1 });
            if (write.Stored)
                sequence++;
            write.After = row.Score;
            return;
        }
        // One run backs one player's level: a copy of another player's kept replay changes nothing.
        if (write.Run is { } run && _store.RunOwner(run.Hash) is { } owner && owner != write.Id)
        {
            write.OthersRun = true;
            return;
        }
        // Read again inside the transaction: an earlier write of this batch may be the same player's.
        var best = _store.ScoreOf(write.Id) ?? 0;
        write.Before = write.After = best;
        if (write.Score > best)
        {
            _store.SetBest(write.Id, write.Score, ++sequence, _time.GetUtcNow().ToUnixTimeMilliseconds());
            write.After = write.Score;
        }
        if (write.GameData is not null)
        {
            _store.SetGameData(write.Id, write.GameData);
            write.GameDataChanged = true;
        }
        if (write.Run is { } won && write.After == won.Score)
        {
            _store.KeepReplay(write.Id, won.Score, won.Hash, won.File, _time.GetUtcNow().ToUnixTimeMilliseconds());
            write.VerifiedChanged = true;
        }
        ApplyWeek(write, ref sequence);
    }

    /// <summary>Brings the score counts and the list cache up to a committed write.</summary>
    private void Count(PendingWrite write)
    {
        if (write.Counted is { } counted)
        {
            counted();
            return;
        }
        if (write.NewPlayer is not null)
        {
            if (!write.Stored)
                return;
            BoardMetrics.Registrations.Add(1);
            _counts.Add(write.After, 1);
            _top.NoteScore(write.After);
            CountCountry(write.NewPlayer.Flag, null, write.After);
        }
        else if (write.After != write.Before)
        {
            _counts.Move(write.Before, write.After);
            _top.NoteScore(write.After);
            CountCountry(write.Flag, write.Before, write.After);
        }
        CountWeek(write);
        // A mark that changed without the score shows in the lists as a text does.
        if (write.GameDataChanged || write.VerifiedChanged)
            ClearLists();
    }
}
