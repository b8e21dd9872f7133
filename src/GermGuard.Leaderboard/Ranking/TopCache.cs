using System.Text.Json;
using GermGuard.Leaderboard.Http;
using GermGuard.Leaderboard.Storage;

namespace GermGuard.Leaderboard.Ranking;

/// <summary>
/// The ready JSON of the top lists. A list is thrown away only when a new best score could enter
/// it: while it is full, a score must beat its last row (an equal score arrives later, so it ranks
/// below). A list read while a change lands is not kept.
/// </summary>
internal sealed class TopCache(Func<IReadOnlyList<BoardRow>, byte[]>? encode = null)
{
    private readonly Func<IReadOnlyList<BoardRow>, byte[]> _encode = encode ?? WorldList;

    private readonly Lock _gate = new();
    private readonly Dictionary<int, Entry> _entries = new();
    private long _generation;

    /// <summary>The JSON of the best <paramref name="count"/> players, from the cache or <paramref name="load"/>.</summary>
    public byte[] Get(int count, Func<int, IReadOnlyList<BoardRow>> load)
    {
        long generation;
        lock (_gate)
        {
            if (_entries.TryGetValue(count, out var cached))
                return cached.Json;
            generation = _generation;
        }
        var rows = load(count);
        var json = _encode(rows);
        lock (_gate)
        {
            if (generation == _generation)
                _entries[count] = new Entry(json, rows.Count >= count, rows.Count == 0 ? 0 : rows[^1].Score);
        }
        return json;
    }

    /// <summary>Tells the cache that some player now stands on <paramref name="score"/>.</summary>
    public void NoteScore(int score)
    {
        lock (_gate)
        {
            // A list still loading may have been read before this change: it must not be kept.
            _generation++;
            foreach (var entry in _entries.Values)
            {
                if (!entry.Full || score > entry.Lowest)
                {
                    _entries.Clear();
                    return;
                }
            }
        }
    }

    /// <summary>Throws every list away (a shown text changed).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _generation++;
            _entries.Clear();
        }
    }

    /// <summary>The reply body of a world top list.</summary>
    internal static byte[] WorldList(IReadOnlyList<BoardRow> rows) => JsonSerializer.SerializeToUtf8Bytes(
        new TopReply(rows.Select(r => new TopEntry(r.Username, r.Flag, r.Score, r.GameData, r.Verified)).ToList()), JsonContext.Default.TopReply);

    private sealed record Entry(byte[] Json, bool Full, int Lowest);
}
