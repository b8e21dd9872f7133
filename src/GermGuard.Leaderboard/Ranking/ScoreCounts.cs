namespace GermGuard.Leaderboard.Ranking;

/// <summary>
/// Players per score as a Fenwick tree over every score from 0 to int.MaxValue, so a place costs
/// at most 31 steps however many players there are. Only the nodes on the paths of scores actually
/// held exist, in a table of their own (<see cref="NodeTable"/>), so a stray huge score costs no
/// memory. Thread-safe.
/// </summary>
internal sealed class ScoreCounts
{
    // Tree index = score + 1, from 1 to 2^31.
    private const long Size = 1L << 31;

    private readonly NodeTable _nodes = new();
    private readonly Lock _gate = new();
    private long _total;

    /// <summary>Number of players counted.</summary>
    public long Total
    {
        get { lock (_gate) return _total; }
    }

    /// <summary>Counts <paramref name="players"/> more (or fewer, when negative) players on <paramref name="score"/>.</summary>
    public void Add(int score, int players)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(score);
        lock (_gate)
        {
            for (long i = score + 1L; i <= Size; i += i & -i)
                _nodes.Add(i, players);
            _total += players;
        }
    }

    /// <summary>Moves one player from score <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Move(int from, int to)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(from);
        ArgumentOutOfRangeException.ThrowIfNegative(to);
        lock (_gate)
        {
            // The two scores' paths up the tree join at the first node that covers both; from there
            // on the -1 and the +1 cancel. A player climbing one level stops after a step or two.
            long a = from + 1L, b = to + 1L;
            while (a != b && (a <= Size || b <= Size))
            {
                if (a < b)
                {
                    _nodes.Add(a, -1);
                    a += a & -a;
                }
                else
                {
                    _nodes.Add(b, 1);
                    b += b & -b;
                }
            }
        }
    }

    /// <summary>Number of players whose score is strictly above <paramref name="score"/>.</summary>
    public long CountAbove(int score)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(score);
        lock (_gate)
        {
            long atOrBelow = 0;
            for (long i = score + 1L; i > 0; i -= i & -i)
                atOrBelow += _nodes.Get(i);
            return _total - atOrBelow;
        }
    }

    /// <summary>Nodes held: only those on the paths of scores someone stands on.</summary>
    internal int Nodes
    {
        get { lock (_gate) return _nodes.Count; }
    }

    /// <summary>The place of a player on <paramref name="score"/>: equal scores share a place.</summary>
    public long PlaceOf(int score) => 1 + CountAbove(score);
}

/// <summary>
/// Tree node counts by index (1 and up), in one array probed in line: a look-up reads one slot
/// where a dictionary reads a bucket and then an entry, and on a board of a million players every
/// one of those is a miss in the processor's cache. A node back at zero is removed. Not thread-safe.
/// </summary>
internal sealed class NodeTable
{
    private struct Slot
    {
        public long Key; // 0: empty
        public int Value;
    }

    private Slot[] _slots = new Slot[16];
    private int _shift = 64 - 4;

    public int Count { get; private set; }

    public int Get(long key)
    {
        var mask = _slots.Length - 1;
        for (var i = Home(key); ; i = (i + 1) & mask)
        {
            ref var slot = ref _slots[i];
            if (slot.Key == key)
                return slot.Value;
            if (slot.Key == 0)
                return 0;
        }
    }

    public void Add(long key, int delta)
    {
        if (delta == 0)
            return;
        var mask = _slots.Length - 1;
        for (var i = Home(key); ; i = (i + 1) & mask)
        {
            ref var slot = ref _slots[i];
            if (slot.Key == key)
            {
                slot.Value += delta;
                if (slot.Value == 0)
                    RemoveAt(i);
                return;
            }
            if (slot.Key == 0)
            {
                slot.Key = key;
                slot.Value = delta;
                // At most half full, so a probe ends after a slot or two.
                if (++Count * 2 > _slots.Length)
                    Grow();
                return;
            }
        }
    }

    // Fibonacci hashing: neighbouring node indices land far apart.
    private int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _shift);

    /// <summary>Empties slot <paramref name="hole"/>, moving back the later slots of its run that belong before it.</summary>
    private void RemoveAt(int hole)
    {
        var mask = _slots.Length - 1;
        for (var next = (hole + 1) & mask; _slots[next].Key != 0; next = (next + 1) & mask)
        {
            // A slot may fill the hole when its home is not in the cyclic range (hole, next].
            var home = Home(_slots[next].Key);
            var stays = hole <= next ? hole < home && home <= next : hole < home || home <= next;
            if (stays)
                continue;
            _slots[hole] = _slots[next];
            hole = next;
        }
        _slots[hole] = default;
        Count--;
    }

    private void Grow()
    {
        var old = _slots;
        _slots = new Slot[old.Length * 2];
        _shift--;
        var mask = _slots.Length - 1;
        foreach (var slot in old)
        {
            if (slot.Key == 0)
                continue;
            var i = Home(slot.Key);
            while (_slots[i].Key != 0)
                i = (i + 1) & mask;
            _slots[i] = slot;
        }
    }
}
