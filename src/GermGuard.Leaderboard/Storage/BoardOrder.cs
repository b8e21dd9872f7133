namespace GermGuard.Leaderboard.Storage;

/// <summary>A player's place in a board's order: the higher score first, then who reached it first.</summary>
internal readonly record struct OrderKey(int Score, long Sequence, long Id) : IComparable<OrderKey>
{
    public int CompareTo(OrderKey other) =>
        Score != other.Score ? other.Score.CompareTo(Score)
        : Sequence != other.Sequence ? Sequence.CompareTo(other.Sequence)
        : Id.CompareTo(other.Id);
}

/// <summary>
/// One board's players in board order, kept in memory so that a new best moves no index entry
/// in the file: each of those sat on a page of its own, copied whole into the journal at every
/// commit. Sorted runs of at most <see cref="RunLength"/> keys: a change shifts keys within one
/// run, and a million players are a few thousand arrays. Not thread-safe.
/// </summary>
internal sealed class BoardOrder
{
    internal const int RunLength = 256;

    private readonly List<Run> _runs = [];

    public int Count { get; private set; }

    private sealed class Run
    {
        public readonly OrderKey[] Keys = new OrderKey[RunLength];
        public int Count;

        public OrderKey Last => Keys[Count - 1];

        public int Find(OrderKey key) => Array.BinarySearch(Keys, 0, Count, key);
    }

    /// <summary>An order of <paramref name="keys"/>, sorted here.</summary>
    public static BoardOrder Of(List<OrderKey> keys)
    {
        keys.Sort();
        var order = new BoardOrder();
        // Runs three quarters full: room for new bests before a run must split.
        const int fill = RunLength * 3 / 4;
        for (var i = 0; i < keys.Count; i += fill)
        {
            var run = new Run { Count = Math.Min(fill, keys.Count - i) };
            keys.CopyTo(i, run.Keys, 0, run.Count);
            order._runs.Add(run);
        }
        order.Count = keys.Count;
        return order;
    }

    public void Add(OrderKey key)
    {
        if (_runs.Count == 0)
            _runs.Add(new Run());
        var r = RunFor(key);
        var run = _runs[r];
        var i = run.Find(key);
        if (i >= 0)
            return;
        i = ~i;
        if (run.Count == RunLength)
        {
            var upper = new Run { Count = RunLength / 2 };
            Array.Copy(run.Keys, RunLength / 2, upper.Keys, 0, upper.Count);
            run.Count = RunLength / 2;
            _runs.Insert(r + 1, upper);
            if (i > run.Count)
            {
                i -= run.Count;
                run = upper;
            }
        }
        Array.Copy(run.Keys, i, run.Keys, i + 1, run.Count - i);
        run.Keys[i] = key;
        run.Count++;
        Count++;
    }

    public bool Remove(OrderKey key)
    {
        if (_runs.Count == 0)
            return false;
        var r = RunFor(key);
        var run = _runs[r];
        var i = run.Find(key);
        if (i < 0)
            return false;
        run.Count--;
        Array.Copy(run.Keys, i + 1, run.Keys, i, run.Count - i);
        if (run.Count == 0)
            _runs.RemoveAt(r);
        Count--;
        return true;
    }

    /// <summary>The first <paramref name="count"/> keys in board order.</summary>
    public List<OrderKey> First(int count)
    {
        var keys = new List<OrderKey>(Math.Min(count, Count));
        foreach (var run in _runs)
        {
            for (var i = 0; i < run.Count && keys.Count < count; i++)
                keys.Add(run.Keys[i]);
            if (keys.Count == count)
                break;
        }
        return keys;
    }

    /// <summary>
    /// The player on <paramref name="score"/> reached at <paramref name="sequence"/> with up to
    /// <paramref name="count"/> keys on each side, in board order; empty when nobody stands there.
    /// </summary>
    public List<OrderKey> Around(int score, long sequence, int count)
    {
        var probe = new OrderKey(score, sequence, long.MinValue);
        if (_runs.Count == 0)
            return [];
        var r = RunFor(probe);
        var run = _runs[r];
        var i = run.Find(probe);
        i = i >= 0 ? i : ~i;
        if (i == run.Count || run.Keys[i].Score != score || run.Keys[i].Sequence != sequence)
            return [];
        var before = new List<OrderKey>(count);
        for (int br = r, bi = i - 1; before.Count < count;)
        {
            if (bi < 0)
            {
                if (--br < 0)
                    break;
                bi = _runs[br].Count - 1;
                continue;
            }
            before.Add(_runs[br].Keys[bi--]);
        }
        before.Reverse();
        before.Add(run.Keys[i]);
        var after = 0;
        for (int ar = r, ai = i + 1; after < count;)
        {
            if (ai >= _runs[ar].Count)
            {
                if (++ar >= _runs.Count)
                    break;
                ai = 0;
                continue;
            }
            before.Add(_runs[ar].Keys[ai++]);
            after++;
        }
        return before;
    }

    /// <summary>Players per score, in board order (highest first).</summary>
    public IEnumerable<(int Score, int Players)> CountByScore()
    {
        var players = 0;
        var score = 0;
        foreach (var run in _runs)
        {
            for (var i = 0; i < run.Count; i++)
            {
                if (players > 0 && run.Keys[i].Score != score)
                {
                    yield return (score, players);
                    players = 0;
                }
                score = run.Keys[i].Score;
                players++;
            }
        }
        if (players > 0)
            yield return (score, players);
    }

    // The run that holds the key or would: the first whose last key is not before it, else the last.
    private int RunFor(OrderKey key)
    {
        int lo = 0, hi = _runs.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_runs[mid].Last.CompareTo(key) < 0)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }
}
