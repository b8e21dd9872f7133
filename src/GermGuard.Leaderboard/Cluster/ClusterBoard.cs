using System.Collections.Concurrent;
using System.Diagnostics;
using GermGuard.Leaderboard.Http;
using GermGuard.Leaderboard.Operations;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Storage;
using StackExchange.Redis;

namespace GermGuard.Leaderboard.Cluster;

/// <summary>
/// The board of a node among several: PostgreSQL holds the record, Redis the places and the list
/// order for every node at once. The node keeps nothing of its own beyond caches (list replies,
/// the names and countries of players it has seen, which never change) and the ids whose index
/// write failed, which it retries; any node answers any request.
/// <para>
/// A write is acknowledged only after PostgreSQL committed it. The index is written after the
/// commit; while Redis is away the write still commits and its reply counts the place from the
/// record. Reads of places and lists need the index and answer 503 while it is away or rebuilding.
/// </para>
/// <para>
/// The list cache is checked on every read against a version number in Redis that each change
/// reaching the first rows bumps: one GET per list read, and a list is never staler than the
/// index, on any node (a timed cache would show another node's write late; pub/sub could lose the
/// message on a reconnect and keep a stale list for good).
/// </para>
/// </summary>
internal sealed partial class ClusterBoard : IBoard
{
    private const int RebuildBatch = 5_000;
    private static readonly TimeSpan RebuildLockHold = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan RepairPeriod = TimeSpan.FromMilliseconds(250);

    private readonly PostgresRecord _record;
    private readonly RedisIndex _index;
    private readonly TimeProvider _time;
    private readonly bool _fairPlay;
    private readonly bool _requireReplays;
    private readonly Action<string> _log;
    private readonly FailureLog? _failures;
    private readonly ConcurrentDictionary<ListKey, CachedList> _lists = new();
    private readonly ConcurrentDictionary<long, RecordedPlayer> _unindexed = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly string _owner = Guid.NewGuid().ToString("N");
    private readonly Task _repair;
    private static readonly TimeSpan FollowDutyHold = TimeSpan.FromSeconds(2);
    private bool _following;
    private long? _followFrom;
    private long? _followHigh;
    private readonly TaskCompletionSource _firstPass = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private static readonly TimeSpan FirstPassWait = TimeSpan.FromSeconds(2);

    private ClusterBoard(PostgresRecord record, RedisIndex index, TimeProvider time, bool fairPlay, Action<string> log, FailureLog? failures,
        bool requireReplays)
    {
        _requireReplays = requireReplays;
        _failures = failures;
        _fairPlay = fairPlay;
        _record = record;
        _index = index;
        _time = time;
        _log = log;
        _repair = Task.Run(RepairLoopAsync);
    }

    /// <summary>Opens the record (migrating it) and starts the repair loop, which rebuilds the index if it is not whole.</summary>
    public static async Task<ClusterBoard> StartAsync(string postgres, int poolSize, RedisIndex index, TimeProvider time, bool fairPlay,
        Action<string> log, FailureLog? failures = null, bool requireReplays = false)
    {
        var record = await PostgresRecord.OpenAsync(postgres, poolSize);
        await GermGuard.Leaderboard.Achievements.SharedAchievements.EnsureSchemaAsync(record.DataSource);
        var board = new ClusterBoard(record, index, time, fairPlay, log, failures, requireReplays);
        // A small board is indexed before the first request; a big one keeps rebuilding while
        // the node already takes writes (places answer 503 until the marker is written).
        await Task.WhenAny(board._firstPass.Task, Task.Delay(FirstPassWait));
        return board;
    }

    /// <summary>The last rebuild: players indexed and how long it took.</summary>
    public (long Players, TimeSpan Took)? LastRebuild { get; private set; }

    public async Task<(Standing Standing, string Token)?> CreateAsync(string username, string nameKey, int flag, int score, string gameData)
    {
        var token = Tokens.New();
        var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        var hash = Tokens.Hash(token);
        var player = await _record.InsertAsync(new PlayerRow(0, username, nameKey, flag, score, 0, now, now, gameData, hash));
        if (player is null)
            return null;
        BoardMetrics.Registrations.Add(1);
        Remember(hash, player);
        var shared = ShareAsync([player with { TokenHash = hash }]);
        var standing = await StandingAfterWriteAsync(player, shownTextChanged: true);
        await shared;
        return (standing, token);
    }

    /// <summary>
    /// A place read: the player's name and country from the node's cache or Redis (they never
    /// change once registered), else the record; the best and the count above it from the index.
    /// A node's own writes reach the index before they are answered, so a player sees its upload at once.
    /// </summary>
    public async Task<Standing?> FindAsync(string token)
    {
        var hash = Tokens.Hash(token);
        var (player, fromRecord) = await KnownPlayerAsync(hash);
        if (!fromRecord && player is not null)
        {
            if (await _index.StandingAsync(player.Id) is { } indexed)
                // The verified mark changes with uploads on any node: it is read from the index.
                return new Standing(player.Username, player.Flag, indexed.Score, indexed.Above + 1,
                    await VerifiedOrNoneAsync(player.Id) == indexed.Score);
            // Not indexed yet (its index write failed): the best is the record's.
            player = await _record.FindAsync(hash);
        }
        if (player is null)
            return null;
        var above = await _index.CountAboveAsync(player.Score) ?? throw NotWhole();
        return new Standing(player.Username, player.Flag, player.Score, above + 1, player.VerifiedScore == player.Score);
    }

    private static readonly object FoundRow = new();

    public async Task<bool> KnowsAsync(HttpContext http, string token) => await NameOfAsync(http, token) is not null;

    public async Task<string?> NameOfAsync(HttpContext http, string token)
    {
        var (player, fromRecord) = await KnownPlayerAsync(Tokens.Hash(token));
        // A row just read, or a token the record lacks, stands for the upload's own read.
        if (fromRecord)
            http.Items[FoundRow] = player;
        return player?.Username;
    }

    public async Task<Offer> OfferAsync(HttpContext http, string token, int score, string? gameData, VerifiedRun? run = null)
    {
        var hash = Tokens.Hash(token);
        var now = _time.GetUtcNow();
        if (_fairPlay || _requireReplays && run is null)
        {
            // Two nodes racing may both let a rise through; each alone is still a rise the game allows.
            // The row the upload limit just read is as fresh as a second read.
            var found = http.Items.TryGetValue(FoundRow, out var read) ? (RecordedPlayer?)read : await _record.FindAsync(hash);
            if (found is not { } row)
                return new Offer(null, TooFast: false);
            if (_requireReplays && run is null && score > row.Score)
                return new Offer(null, TooFast: false, NeedsReplay: true);
            if (_fairPlay && score > row.Score && !FairPlay.Allows(row.Score, score, now - DateTimeOffset.FromUnixTimeMilliseconds(row.ReachedAtMs)))
                return new Offer(null, TooFast: true);
        }
        var week = IsoWeek.Of(now);
        await DropOldWeeksAsync(week);
        OfferOutcome? offered;
        if (run is null)
            offered = await _record.OfferAsync(hash, score, gameData, now.ToUnixTimeMilliseconds(), week);
        else
        {
            var (outcome, othersRun) = await _record.OfferRunAsync(hash, score, gameData, now.ToUnixTimeMilliseconds(), week, run);
            if (othersRun)
                return new Offer(null, TooFast: false, OthersRun: true);
            offered = outcome;
        }
        if (offered is not { } done)
            return new Offer(null, TooFast: false);
        BoardMetrics.Upload(done.Changed || done.VerifiedChanged);
        // Before the reply, as the best is: the player sees the mark at once on any node.
        if (done.VerifiedChanged)
            await MarkVerifiedAsync(done.Player);
        var weekWrite = done.Week is { } raise ? OfferWeekAsync(raise) : Task.CompletedTask;
        // Also when nothing changed: writing the best again repairs an index write lost earlier.
        // A mark that changed without the score shows in the lists as a text does.
        var standing = await StandingAfterWriteAsync(done.Player, done.Changed || done.VerifiedChanged, done.TextChanged || done.VerifiedChanged);
        await weekWrite;
        return new Offer(standing, TooFast: false);
    }

    private async Task OfferWeekAsync(WeekRaise raise)
    {
        // A lost week write is found again by the node that follows the record.
        try { await _index.OfferWeekAsync(raise); }
        catch (Exception e) when (e is StoreUnavailableException or RedisException)
        {
            _failures?.Report("week index write after a commit", e);
        }
    }

    public Task<byte[]> TopJsonAsync(int count) =>
        CachedListAsync(new ListKey('w', 0, count), _index.World, rows => TopCache.WorldList(rows.Select(r => r.Row).ToList()));

    public Task<long> CountPlayersAsync() => _record.CountAsync();

    public Task<KeptReplay?> ReplayAsync(string nameKey) => _record.ReplayAsync(nameKey);

    /// <summary>The place after a committed write; counted from the record while the index is away.</summary>
    private async Task<Standing> StandingAfterWriteAsync(RecordedPlayer player, bool shownTextChanged, bool textChanged = false)
    {
        long? above = null;
        try
        {
            above = await _index.OfferAsync(player, shownTextChanged, textChanged);
            _unindexed.TryRemove(player.Id, out _);
        }
        catch (Exception e) when (e is StoreUnavailableException or RedisException)
        {
            // Committed: whatever Redis answered (away, full, a failed script), the player gets the
            // token and a place counted from the record, and the repair loop writes the index later.
            _failures?.Report("index write after a commit, place counted from the record", e);
            _unindexed.AddOrUpdate(player.Id, player, (_, old) => old.Score >= player.Score ? old : player);
        }
        above ??= await _record.CountAboveAsync(player.Score);
        return new Standing(player.Username, player.Flag, player.Score, above.Value + 1, player.VerifiedScore == player.Score);
    }

    /// <summary>Null when the node can answer everything: PostgreSQL and Redis reachable, the index whole; else why not.</summary>
    public async Task<string?> NotReadyAsync()
    {
        long wanted;
        try
        {
            wanted = await _record.IndexGenerationAsync().WaitAsync(ReadyWait);
        }
        catch (Exception e) when (e is StoreUnavailableException or TimeoutException or Npgsql.NpgsqlException)
        {
            return "PostgreSQL cannot be reached";
        }
        try
        {
            var (_, generation) = await _index.StateAsync().WaitAsync(ReadyWait);
            return generation == wanted ? null : "the Redis index is being rebuilt";
        }
        catch (Exception e) when (e is StoreUnavailableException or TimeoutException or StackExchange.Redis.RedisException)
        {
            return "Redis cannot be reached";
        }
    }

    private static readonly TimeSpan ReadyWait = TimeSpan.FromSeconds(3);

    private static StoreUnavailableException NotWhole() => new("The index (Redis) is being rebuilt.");

    /// <summary>Rebuilds the index when it is missing or older than the record asks, and retries failed index writes.</summary>
    private async Task RepairLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                var (_, generation) = await _index.StateAsync();
                var wanted = await _record.IndexGenerationAsync();
                BoardMetrics.IndexSeen(generation == wanted ? generation : null);
                if (generation != wanted)
                    await RebuildAsync(wanted);
                else
                    await FollowAsync();
                foreach (var (id, player) in _unindexed)
                {
                    await _index.OfferAsync(player, shownTextChanged: true);
                    _unindexed.TryRemove(new KeyValuePair<long, RecordedPlayer>(id, player));
                }
            }
            catch (StoreUnavailableException e)
            {
                // One of the two is away; try again on the next tick.
                _failures?.Report("index repair waits", e);
                BoardMetrics.IndexSeen(null);
            }
            catch (Exception e) when (!_stop.IsCancellationRequested)
            {
                // Four tries a second: counted, not a line each.
                if (_failures is not null)
                    _failures.Report("index repair failed", e);
                else
                    _log("Leaderboard index repair failed: " + e.Message);
            }
            _firstPass.TrySetResult();
            try
            {
                await Task.Delay(RepairPeriod, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>
    /// The node on duty re-applies every raise the record took since it last looked, so the index
    /// catches up with a write whose node died between its commit and its index write. Each row
    /// is read on two ticks in a row: a statement may take its sequence number just before a
    /// later-numbered one commits. Another node takes the duty when this one stops renewing it.
    /// </summary>
    private async Task FollowAsync()
    {
        _following = await _index.HoldFollowDutyAsync(_owner, FollowDutyHold, _following);
        if (!_following)
        {
            _followFrom = _followHigh = null;
            return;
        }
        var from = _followFrom ??= await _index.FollowedToAsync() ?? await _record.LastSequenceAsync();
        var high = _followHigh ?? from;
        while (true)
        {
            var rows = await _record.RaisedSinceAsync(from, RebuildBatch);
            if (rows.Count == 0)
                break;
            await _index.RaiseAsync(rows);
            from = rows[^1].ReachedSequence;
            high = Math.Max(high, from);
            if (rows.Count < RebuildBatch)
                break;
        }
        // Week bests take their numbers from the same sequence: followed from the same point.
        high = Math.Max(high, await CopyWeeksAsync(_followFrom.Value) ?? 0);
        _followFrom = _followHigh ?? _followFrom;
        _followHigh = high;
        await _index.SetFollowedToAsync(_followFrom.Value);
    }

    /// <summary>
    /// Copies every best from the record into the index, a batch at a time, while writes go on:
    /// both the copy and the writes only ever raise a score, so they meet at the record's values.
    /// One node at a time (a lock in Redis); the others keep answering 503 for places until the
    /// marker is written.
    /// </summary>
    public async Task RebuildAsync(long generation)
    {
        if (!await _index.TryLockRebuildAsync(_owner, RebuildLockHold))
            return;
        var clock = Stopwatch.StartNew();
        long players = 0;
        // An index of an older generation (say, from before an import) must not answer meanwhile.
        await _index.ForgetWholeAsync();
        // Raises that land during the scan are followed from here on.
        var startedAt = await _record.LastSequenceAsync();
        try
        {
            await foreach (var batch in ReadAheadAsync(_record.ScanAsync(RebuildBatch), _stop.Token))
            {
                await Task.WhenAll(_index.RaiseAsync(batch, rebuilding: true), _index.RememberAsync(batch));
                players += batch.Count;
                BoardMetrics.RebuildProgress(players, running: true);
                if (!await _index.ExtendRebuildLockAsync(_owner, RebuildLockHold))
                    return;
            }
            if (await CopyWeeksAsync(0, rebuilding: true) is null)
                return;
            if (await _index.MarkWholeAsync(_owner, generation))
            {
                await _index.SetFollowedToAsync(startedAt);
                _followFrom = _followHigh = null;
                LastRebuild = (players, clock.Elapsed);
                BoardMetrics.IndexSeen(generation);
                _log($"Leaderboard index rebuilt: {players} players in {clock.ElapsedMilliseconds} ms");
            }
        }
        finally
        {
            BoardMetrics.RebuildProgress(players, running: false);
            try { await _index.ReleaseRebuildLockAsync(_owner); }
            catch (StoreUnavailableException) { }
        }
    }

    /// <summary>
    /// The items of <paramref name="source"/>, each next one already asked for while the caller
    /// works on the current: the record reads the next batch while Redis writes this one.
    /// </summary>
    internal static async IAsyncEnumerable<T> ReadAheadAsync<T>(IAsyncEnumerable<T> source,
        [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken cancel = default)
    {
        var items = source.GetAsyncEnumerator(cancel);
        var next = items.MoveNextAsync().AsTask();
        try
        {
            while (await next)
            {
                var item = items.Current;
                next = items.MoveNextAsync().AsTask();
                yield return item;
            }
        }
        finally
        {
            // A caller that stops early leaves a read running: it ends before the source is closed.
            await next.ContinueWith(_ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            await items.DisposeAsync();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _repair.GetAwaiter().GetResult(); }
        catch (OperationCanceledException) { }
        _record.Dispose();
        _stop.Dispose();
    }

    private sealed record CachedList(ListVersion Version, long Generation, byte[] Json);

    /// <summary>A cached list: the board ('w' world, 'c' country, 'k' week), which one, how long.</summary>
    private readonly record struct ListKey(char Kind, int Which, int Count);
}
