using BitFaster.Caching.Lru;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Storage;
using StackExchange.Redis;

namespace GermGuard.Leaderboard.Cluster;

/// <summary>
/// Who holds a token, and the name and country of a player id: written once at registration and
/// never changed, so each node keeps the ones it met (bounded, least recently used first out) and
/// Redis keeps them all for every node. A node that just started answers places and the rows
/// around a player from Redis alone; the record is asked only for what Redis lost, and what it
/// answers is written back for the other nodes.
/// </summary>
internal sealed partial class ClusterBoard
{
    // About 150 bytes each: a million names is some 150 MB a node, the rows a busy board shows.
    private const int KnownNames = 1_000_000;
    private const int KnownTokens = 200_000;

    private readonly ConcurrentLru<long, (string Username, int Flag)> _names = new(KnownNames);
    private readonly ConcurrentLru<string, RecordedPlayer> _players = new(KnownTokens);

    private void Remember(byte[] tokenHash, RecordedPlayer player)
    {
        _players.AddOrUpdate(Convert.ToBase64String(tokenHash), player);
        _names.AddOrUpdate(player.Id, (player.Username, player.Flag));
    }

    /// <summary>
    /// The token's player from this node's cache, else Redis, else the record (then shared through
    /// Redis); null for a token nobody holds. <c>FromRecord</c>: the row is the record's, with its best.
    /// </summary>
    private async Task<(RecordedPlayer? Player, bool FromRecord)> KnownPlayerAsync(byte[] hash)
    {
        if (_players.TryGet(Convert.ToBase64String(hash), out var seen))
            return (seen, false);
        try
        {
            if (await _index.WhoAsync(hash) is { } named)
            {
                Remember(hash, named);
                return (named, false);
            }
        }
        catch (Exception e) when (e is StoreUnavailableException or RedisException)
        {
            // Uploads go on while Redis is away: the record knows the player too.
        }
        var found = await _record.FindAsync(hash);
        if (found is not null)
        {
            Remember(hash, found);
            await ShareAsync([found with { TokenHash = hash }]);
        }
        return (found, true);
    }

    /// <summary>Writes the players' names (and tokens, where known) to Redis; a failure only leaves them to the record.</summary>
    // A mark the index missed is read from the record until a rebuild writes it again.
    private async Task MarkVerifiedAsync(RecordedPlayer player)
    {
        try
        {
            await _index.MarkVerifiedAsync(player.Id, player.VerifiedScore);
        }
        catch (Exception e) when (e is StoreUnavailableException or RedisException)
        {
            _failures?.Report("verified mark not written to the index", e);
        }
    }

    private async Task ShareAsync(IReadOnlyCollection<RecordedPlayer> players)
    {
        try
        {
            await _index.RememberAsync(players);
        }
        catch (Exception e) when (e is StoreUnavailableException or RedisException)
        {
            _failures?.Report("player names not written to the index", e);
        }
    }

    /// <summary>Indexed rows with their names and countries (no game text: the rows around a player do not show it).</summary>
    private async Task<IReadOnlyList<PlacedRow>> WithNamesAsync(List<IndexedRow> rows)
    {
        var shown = new (string Username, int Flag)?[rows.Count];
        var missing = new List<int>();
        for (var i = 0; i < rows.Count; i++)
        {
            if (_names.TryGet(rows[i].Id, out var known))
                shown[i] = known;
            else
                missing.Add(i);
        }
        if (missing.Count > 0)
        {
            var ids = missing.ConvertAll(i => rows[i].Id).ToArray();
            var fromIndex = await _index.NamesAsync(ids);
            var unnamed = new Dictionary<long, int>();
            for (var j = 0; j < ids.Length; j++)
            {
                if (fromIndex[j] is { } named)
                {
                    shown[missing[j]] = named;
                    _names.AddOrUpdate(ids[j], named);
                }
                else
                {
                    unnamed[ids[j]] = missing[j];
                }
            }
            if (unnamed.Count > 0)
            {
                var found = await _record.RowsAsync([.. unnamed.Keys]);
                foreach (var (id, row) in found)
                {
                    shown[unnamed[id]] = (row.Username, row.Flag);
                    _names.AddOrUpdate(id, (row.Username, row.Flag));
                }
                await ShareAsync(found.Select(f => new RecordedPlayer(f.Key, f.Value.Username, f.Value.Flag, 0, 0)).ToList());
            }
        }
        var verified = await VerifiedOrNoneAsync(rows.ConvertAll(r => r.Id).ToArray());
        var placed = new List<PlacedRow>(rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            if (shown[i] is { } s)
                placed.Add(new PlacedRow(rows[i].Place, new BoardRow(s.Username, s.Flag, rows[i].Score, "", verified.GetValueOrDefault(rows[i].Id, -1))));
        }
        return placed;
    }

    /// <summary>
    /// The levels the players' kept replays win, from the index (every node's verified uploads and
    /// the rebuild write them there), else from the record; with both away the rows and places
    /// still answer, without the mark.
    /// </summary>
    private async Task<Dictionary<long, int>> VerifiedOrNoneAsync(long[] ids)
    {
        try
        {
            return await _index.VerifiedAsync(ids);
        }
        catch (Exception e) when (e is StoreUnavailableException or RedisException)
        {
            _failures?.Report("verified marks read from the record, the index away", e);
        }
        try
        {
            return await _record.VerifiedScoresAsync(ids);
        }
        catch (StoreUnavailableException e)
        {
            _failures?.Report("verified marks left out, PostgreSQL away", e);
            return [];
        }
    }

    private async Task<int> VerifiedOrNoneAsync(long id) => (await VerifiedOrNoneAsync([id])).GetValueOrDefault(id, -1);
}
