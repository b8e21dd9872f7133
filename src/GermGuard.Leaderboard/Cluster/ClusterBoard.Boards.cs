using System.Text.Json;
using GermGuard.Leaderboard.Http;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Storage;

namespace GermGuard.Leaderboard.Cluster;

/// <summary>
/// The boards beside the world one on shared nodes: around a player from the ordered set by rank,
/// one ordered set per country and one per kept week in Redis (the same tie order as the world's),
/// week bests recorded in PostgreSQL. Lists are cached per node like the world's, each checked
/// against its own version in Redis.
/// </summary>
internal sealed partial class ClusterBoard
{
    private int _droppedBefore;

    public int CurrentWeek => IsoWeek.Of(_time.GetUtcNow());

    public async Task<PlayerRow?> PlayerAsync(HttpContext http)
    {
        if (Bearer.TokenOf(http.Request) is not { } token)
            return null;
        // The boards need only the id, name and country, which never change: a player this node
        // has seen costs no record look-up. Scores and places come from the index.
        var hash = Tokens.Hash(token);
        if ((await KnownPlayerAsync(hash)).Player is not { } p)
            return null;
        return new PlayerRow(p.Id, p.Username, "", p.Flag, p.Score, p.ReachedSequence, p.ReachedAtMs, 0, "", hash);
    }

    public async Task<IReadOnlyList<PlacedRow>> AroundAsync(PlayerRow player, int count) =>
        await _index.AroundAsync(_index.World, player.Id, count) is { } rows ? await WithNamesAsync(rows) : [];

    public async Task<Standing?> CountryStandingAsync(PlayerRow player)
    {
        if (player.Flag == 0)
            return null;
        // Every registered player is in its country's set once the index holds it.
        if (await _index.AroundAsync(_index.Country(player.Flag), player.Id, 0) is not [var own])
            throw NotWhole();
        return new Standing(player.Username, player.Flag, own.Score, own.Place, await VerifiedOrNoneAsync(player.Id) == own.Score);
    }

    public async Task<Standing?> WeekStandingAsync(PlayerRow player, int week) =>
        await _index.AroundAsync(_index.Week(week), player.Id, 0) is [var own]
            ? new Standing(player.Username, player.Flag, own.Score, own.Place, await VerifiedOrNoneAsync(player.Id) == own.Score)
            : null;

    public Task<byte[]> CountryTopJsonAsync(int flag, int count) =>
        CachedListAsync(new ListKey('c', flag, count), _index.Country(flag), rows => JsonSerializer.SerializeToUtf8Bytes(
            new RankedReply(Ranked(rows)), JsonContext.Default.RankedReply));

    public Task<byte[]> WeekTopJsonAsync(int week, int count) =>
        CachedListAsync(new ListKey('k', week, count), _index.Week(week), rows => JsonSerializer.SerializeToUtf8Bytes(
            new WeekReply(IsoWeek.Label(week), Ranked(rows)), JsonContext.Default.WeekReply));

    public Task<IReadOnlyList<PlacedRow>> WorldTopAsync(int count) => ListAsync(_index.World, count);

    public Task<IReadOnlyList<PlacedRow>> CountryTopAsync(int flag, int count) => ListAsync(_index.Country(flag), count);

    public Task<IReadOnlyList<PlacedRow>> WeekTopAsync(int week, int count) => ListAsync(_index.Week(week), count);

    private async Task<IReadOnlyList<PlacedRow>> ListAsync(Board board, int count)
    {
        var (_, generation) = await _index.StateAsync(board);
        if (generation is null)
            throw NotWhole();
        return await WithRecordAsync(await _index.TopAsync(board, count));
    }

    /// <summary>The JSON of a list, from this node's cache while the board's version in Redis has not moved.</summary>
    private async Task<byte[]> CachedListAsync(ListKey key, Board board, Func<IReadOnlyList<PlacedRow>, byte[]> encode)
    {
        var (version, generation) = await _index.StateAsync(board);
        if (generation is null)
            throw NotWhole();
        if (_lists.TryGetValue(key, out var cached) && cached.Version == version && cached.Generation == generation)
            return cached.Json;
        var json = encode(await WithRecordAsync(await _index.TopAsync(board, key.Count)));
        // Tagged with the version read before loading: a change landing meanwhile bumps it, and the
        // next read loads again.
        _lists[key] = new CachedList(version, generation.Value, json);
        return json;
    }

    /// <summary>The names, countries and texts of indexed rows from the record; the score is the board's own.</summary>
    private async Task<IReadOnlyList<PlacedRow>> WithRecordAsync(List<IndexedRow> rows)
    {
        var found = await _record.RowsAsync(rows.Select(r => r.Id).ToArray());
        var placed = new List<PlacedRow>(rows.Count);
        foreach (var row in rows)
        {
            if (found.TryGetValue(row.Id, out var shown))
            {
                placed.Add(new PlacedRow(row.Place, shown with { Score = row.Score }));
                _names.AddOrUpdate(row.Id, (shown.Username, shown.Flag));
            }
        }
        return placed;
    }

    private static List<RankedEntry> Ranked(IReadOnlyList<PlacedRow> rows) =>
        rows.Select(r => new RankedEntry(r.Ranking, r.Row.Username, r.Row.Flag, r.Row.Score, r.Row.GameData, r.Row.Verified)).ToList();

    /// <summary>
    /// Copies the week bests of the kept weeks reached after <paramref name="since"/> into the
    /// index, a batch at a time; the highest sequence seen (or <paramref name="since"/>). A rebuild
    /// renews its lock after each batch: null when it was lost.
    /// </summary>
    private async Task<long?> CopyWeeksAsync(long since, bool rebuilding = false)
    {
        var first = CurrentWeek - IsoWeek.KeptWeeks;
        await foreach (var raises in ReadAheadAsync(WeekBatchesAsync(since, first), _stop.Token))
        {
            await _index.RaiseWeeksAsync(raises, rebuilding);
            since = raises[^1].ReachedSequence;
            if (rebuilding && !await _index.ExtendRebuildLockAsync(_owner, RebuildLockHold))
                return null;
        }
        return since;
    }

    /// <summary>The week bests after <paramref name="since"/> a batch at a time, each batch its own short query.</summary>
    private async IAsyncEnumerable<List<WeekRaise>> WeekBatchesAsync(long since, int firstWeek)
    {
        while (true)
        {
            var raises = await _record.WeekRaisesSinceAsync(since, firstWeek, RebuildBatch);
            if (raises.Count == 0)
                yield break;
            yield return raises;
            if (raises.Count < RebuildBatch)
                yield break;
            since = raises[^1].ReachedSequence;
        }
    }

    /// <summary>
    /// At the first write of a new week (on this node), drops the weeks no longer kept from the
    /// record and the index; nothing reads them any more, so a failure here waits for the next week.
    /// </summary>
    private async Task DropOldWeeksAsync(int week)
    {
        var firstKept = week - IsoWeek.KeptWeeks;
        if (firstKept <= Volatile.Read(ref _droppedBefore))
            return;
        Volatile.Write(ref _droppedBefore, firstKept);
        try
        {
            var gone = await _record.DropWeeksBeforeAsync(firstKept);
            await _index.DropWeeksAsync(gone);
        }
        catch (StoreUnavailableException)
        {
        }
    }
}
