using System.Runtime.InteropServices;

namespace GermGuard.Leaderboard.Ranking;

/// <summary>
/// Players per score as a Fenwick tree over every score from 0 to int.MaxValue, so a place costs
/// at most 31 steps however many players there are. Nodes are kept in a dictionary: only the few
/// nodes on the paths of scores actually held exist, so a stray huge score costs no memory.
/// Thread-safe.
/// </summary>
internal sealed class ScoreCounts
{
    // Tree index = score + 1, from 1 to 2^31.
    private const long Size = 1L << 31;

    private readonly Dictionary<long, int> _nodes = new();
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
            AddCore(score, players);
    }

    /// <summary>Moves one player from score <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Move(int from, int to)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(from);
        ArgumentOutOfRangeException.ThrowIfNegative(to);
        if (from == to)
            return;
        lock (_gate)
        {
            AddCore(from, -1);
            AddCore(to, 1);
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
                atOrBelow += _nodes.GetValueOrDefault(i);
            return _total - atOrBelow;
        }
    }

    private void AddCore(int score, int players)
    {
        // Every upload moves a player on three boards: one hash look-up per node, not two.
        for (long i = score + 1L; i <= Size; i += i & -i)
        {
            ref var value = ref CollectionsMarshal.GetValueRefOrAddDefault(_nodes, i, out _);
            value += players;
            if (value == 0)
                _nodes.Remove(i);
        }
        _total += players;
    }

    /// <summary>Nodes held: only those on the paths of scores someone stands on.</summary>
    internal int Nodes
    {
        get { lock (_gate) return _nodes.Count; }
    }

    /// <summary>The place of a player on <paramref name="score"/>: equal scores share a place.</summary>
    public long PlaceOf(int score) => 1 + CountAbove(score);
}
