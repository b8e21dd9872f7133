using System.Globalization;
using GermGuard.Leaderboard.Ranking;
using StackExchange.Redis;

namespace GermGuard.Leaderboard.Cluster;

/// <summary>
/// The places and the list order of every player, in Redis, shared by all nodes. Redis is an
/// index: everything in it is rebuilt from the record after a loss.
/// <list type="bullet">
/// <item>"scores": sorted set, player id -> best score (ZADD GT); a place is 1 + ZCOUNT of strictly higher scores.</item>
/// <item>"order": sorted set, all at 0, of members "(2^31-1-score as 8 hex)(sequence as 16 hex):id", so the
/// lexical order is the list order: score high to low, then who reached it first.</item>
/// <item>"member": hash, player id -> its current "order" member, to swap it when the best rises.</item>
/// <item>"topver": bumped whenever a change reaches the first <see cref="ListDepth"/> rows of "order".</item>
/// <item>"generation": written at the end of each rebuild; missing means the index is not whole.</item>
/// <item>"follow", "followed": which node follows the record, and up to which sequence it has.</item>
/// </list>
/// </summary>
internal sealed class RedisIndex
{
    /// <summary>Changes below this many rows cannot alter any list a node caches.</summary>
    public const int ListDepth = 100;

    // Raise the player to SCORE (never lower), move its "order" member, bump the list version when
    // the change shows in a list, and answer the count of strictly higher scores, or -1 when the
    // index is not whole (no generation marker).
    private const string OfferScript = """
        local changed = redis.call('ZADD', KEYS[1], 'GT', 'CH', ARGV[2], ARGV[1])
        local member = ARGV[3]
        if changed == 1 then
          local old = redis.call('HGET', KEYS[3], ARGV[1])
          if old then redis.call('ZREM', KEYS[2], old) end
          redis.call('ZADD', KEYS[2], 0, member)
          redis.call('HSET', KEYS[3], ARGV[1], member)
        else
          member = redis.call('HGET', KEYS[3], ARGV[1])
        end
        if member and (changed == 1 or ARGV[4] == '1') then
          local at = redis.call('ZRANK', KEYS[2], member)
          if at and at < tonumber(ARGV[5]) then redis.call('INCR', KEYS[4]) end
        end
        if redis.call('EXISTS', KEYS[5]) == 0 then return -1 end
        return redis.call('ZCOUNT', KEYS[1], '(' .. ARGV[2], '+inf')
        """;

    // The same raise for many players at once (a rebuild or catch-up batch): ARGV = depth, then
    // id, score, member, ...
    private const string RaiseManyScript = """
        local depth = tonumber(ARGV[1])
        local shown = false
        for i = 2, #ARGV, 3 do
          if redis.call('ZADD', KEYS[1], 'GT', 'CH', ARGV[i + 1], ARGV[i]) == 1 then
            local old = redis.call('HGET', KEYS[3], ARGV[i])
            if old then redis.call('ZREM', KEYS[2], old) end
            redis.call('ZADD', KEYS[2], 0, ARGV[i + 2])
            redis.call('HSET', KEYS[3], ARGV[i], ARGV[i + 2])
            if not shown then
              local at = redis.call('ZRANK', KEYS[2], ARGV[i + 2])
              shown = at ~= false and at < depth
            end
          end
        end
        if shown then redis.call('INCR', KEYS[4]) end
        return (#ARGV - 1) / 3
        """;

    private const string MarkWholeScript = """
        if redis.call('GET', KEYS[1]) ~= ARGV[1] then return 0 end
        redis.call('SET', KEYS[2], ARGV[2])
        redis.call('SET', KEYS[3], ARGV[3])
        redis.call('DEL', KEYS[1])
        return 1
        """;

    // The player's indexed best and the count strictly above it: {score, above}; {-1} when the
    // index is not whole, {-2} when the player is not in it (yet).
    private const string StandingScript = """
        if redis.call('EXISTS', KEYS[2]) == 0 then return {-1} end
        local score = redis.call('ZSCORE', KEYS[1], ARGV[1])
        if not score then return {-2} end
        return {tonumber(score), redis.call('ZCOUNT', KEYS[1], '(' .. score, '+inf')}
        """;

    private const string PlaceScript = """
        if redis.call('EXISTS', KEYS[2]) == 0 then return -1 end
        return redis.call('ZCOUNT', KEYS[1], '(' .. ARGV[1], '+inf')
        """;

    private readonly IDatabase _redis;
    private readonly RedisKey _scores;
    private readonly RedisKey _order;
    private readonly RedisKey _member;
    private readonly RedisKey _topVersion;
    private readonly RedisKey _generation;
    private readonly RedisKey _rebuildLock;
    private readonly RedisKey _followLock;
    private readonly RedisKey _followedTo;

    public RedisIndex(IConnectionMultiplexer redis, string prefix)
    {
        Connection = redis;
        _redis = redis.GetDatabase();
        _scores = prefix + "scores";
        _order = prefix + "order";
        _member = prefix + "member";
        _topVersion = prefix + "topver";
        _generation = prefix + "generation";
        _rebuildLock = prefix + "rebuild";
        _followLock = prefix + "follow";
        _followedTo = prefix + "followed";
        Prefix = prefix;
    }

    public IConnectionMultiplexer Connection { get; }

    public string Prefix { get; }

    public IDatabase Database => _redis;

    /// <summary>The "order" member of a player: sorts by score high to low, then by sequence.</summary>
    public static string OrderMember(long id, int score, long sequence) =>
        string.Create(CultureInfo.InvariantCulture, $"{int.MaxValue - score:x8}{sequence:x16}:{id}");

    public static long IdOfMember(string member) =>
        long.Parse(member.AsSpan(member.IndexOf(':') + 1), CultureInfo.InvariantCulture);

    /// <summary>
    /// Puts the player's committed best into the index and answers how many stand strictly above
    /// it; null when the index is not whole (being rebuilt).
    /// </summary>
    public Task<long?> OfferAsync(RecordedPlayer player, bool shownTextChanged) => Guard(async () =>
    {
        var above = (long)await _redis.ScriptEvaluateAsync(OfferScript,
            [_scores, _order, _member, _topVersion, _generation],
            [player.Id, player.Score, OrderMember(player.Id, player.Score, player.ReachedSequence), shownTextChanged ? 1 : 0, ListDepth]);
        return above < 0 ? (long?)null : above;
    });

    /// <summary>How many stand strictly above <paramref name="score"/>; null when the index is not whole.</summary>
    public Task<long?> CountAboveAsync(int score) => Guard(async () =>
    {
        var above = (long)await _redis.ScriptEvaluateAsync(PlaceScript, [_scores, _generation], [score]);
        return above < 0 ? (long?)null : above;
    });

    /// <summary>
    /// The indexed best of player <paramref name="id"/> and how many stand strictly above it, in one
    /// round trip; null when the player is not indexed yet. Throws 503 when the index is not whole.
    /// </summary>
    public Task<(int Score, long Above)?> StandingAsync(long id) => Guard(async () =>
    {
        var reply = (RedisResult[])(await _redis.ScriptEvaluateAsync(StandingScript, [_scores, _generation], [id]))!;
        var first = (long)reply[0];
        if (first == -1)
            throw new StoreUnavailableException("The index (Redis) is being rebuilt.");
        return first == -2 ? ((int, long)?)null : ((int)first, (long)reply[1]);
    });

    /// <summary>The list version and whether the index is whole, in one round trip.</summary>
    public Task<(long Version, long? Generation)> StateAsync() => Guard(async () =>
    {
        var values = await _redis.StringGetAsync([_topVersion, _generation]);
        return ((long)(values[0].IsNull ? 0 : (long)values[0]), values[1].IsNull ? (long?)null : (long)values[1]);
    });

    /// <summary>The ids of the first <paramref name="count"/> players in list order.</summary>
    public Task<long[]> TopIdsAsync(int count) => Guard(async () =>
    {
        var members = await _redis.SortedSetRangeByRankAsync(_order, 0, count - 1);
        return members.Select(m => IdOfMember(m!)).ToArray();
    });

    /// <summary>Raises many players at once (one script per batch, so writes interleave between batches).</summary>
    public Task RaiseAsync(IReadOnlyList<RecordedPlayer> players) => Guard(async () =>
    {
        var args = new RedisValue[players.Count * 3 + 1];
        args[0] = ListDepth;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            args[3 * i + 1] = p.Id;
            args[3 * i + 2] = p.Score;
            args[3 * i + 3] = OrderMember(p.Id, p.Score, p.ReachedSequence);
        }
        await _redis.ScriptEvaluateAsync(RaiseManyScript, [_scores, _order, _member, _topVersion], args);
        return 0;
    });

    /// <summary>
    /// Marks the index whole at <paramref name="generation"/> and lets every node reload its lists
    /// (the list version jumps to a fresh random value),
    /// only if <paramref name="owner"/> still holds the rebuild lock: a Redis that restarted during
    /// the scan lost the lock with the rows, and its index is not whole.
    /// </summary>
    public Task<bool> MarkWholeAsync(string owner, long generation) => Guard(async () =>
        (long)await _redis.ScriptEvaluateAsync(MarkWholeScript, [_rebuildLock, _generation, _topVersion],
            [owner, generation, FreshListVersion()]) == 1);

    // A rebuilt index starts its list version somewhere new: a node's list cached before Redis
    // was lost must not match a version counted again from the start.
    private static long FreshListVersion() => Random.Shared.NextInt64(1L << 20, 1L << 50);

    /// <summary>Removes the marker: places answer 503 on every node until the rebuild marks the index whole again.</summary>
    public Task ForgetWholeAsync() => Guard(() => _redis.KeyDeleteAsync(_generation));

    /// <summary>Takes the rebuild lock for <paramref name="hold"/> (one node rebuilds at a time); false when another has it.</summary>
    public Task<bool> TryLockRebuildAsync(string owner, TimeSpan hold) =>
        Guard(() => _redis.LockTakeAsync(_rebuildLock, owner, hold));

    public Task<bool> ExtendRebuildLockAsync(string owner, TimeSpan hold) =>
        Guard(() => _redis.LockExtendAsync(_rebuildLock, owner, hold));

    public Task<bool> ReleaseRebuildLockAsync(string owner) => Guard(() => _redis.LockReleaseAsync(_rebuildLock, owner));

    /// <summary>Takes or keeps the duty of following the record (one node at a time); false when another node has it.</summary>
    public Task<bool> HoldFollowDutyAsync(string owner, TimeSpan hold, bool holding) =>
        Guard(() => holding ? _redis.LockExtendAsync(_followLock, owner, hold) : _redis.LockTakeAsync(_followLock, owner, hold));

    /// <summary>The record sequence up to which the index surely holds every raise, or null.</summary>
    public Task<long?> FollowedToAsync() => Guard(async () =>
    {
        var value = await _redis.StringGetAsync(_followedTo);
        return value.IsNull ? (long?)null : (long)value;
    });

    public Task SetFollowedToAsync(long sequence) => Guard(() => _redis.StringSetAsync(_followedTo, sequence));

    /// <summary>Turns "Redis is away" into a 503.</summary>
    internal static async Task<T> Guard<T>(Func<Task<T>> work)
    {
        try
        {
            return await work();
        }
        catch (Exception e) when (e is RedisConnectionException or RedisTimeoutException or ObjectDisposedException
                                      || e is RedisServerException rs && rs.Message.StartsWith("LOADING", StringComparison.Ordinal))
        {
            throw new StoreUnavailableException("The index (Redis) cannot be reached.", e);
        }
    }
}
