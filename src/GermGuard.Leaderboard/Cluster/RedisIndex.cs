using System.Globalization;
using System.Runtime.CompilerServices;
using GermGuard.Leaderboard.Operations;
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
/// <item>"country:N": sorted set like "order" of the players of country N (not 0), the same members; "cver:N" its list version.</item>
/// <item>"week:W": sorted set like "order" of each player's best of ISO week W, members with the week's own sequence;
/// "wmember:W" player id -> its member there; "wver:W" its list version; "textver" bumped when a game text changes.</item>
/// <item>"epoch": a fresh random number written with each rebuild, part of every list version.</item>
/// <item>"generation": written at the end of each rebuild; missing means the index is not whole.</item>
/// <item>"follow", "followed": which node follows the record, and up to which sequence it has.</item>
/// <item>"who": hash, SHA-256 of a token -> player id; "names": hash, player id -> "flag:name". Both never
/// change once written (at registration, by a rebuild, or when a node found the player in the record),
/// so a node answers places and the rows around a player without the record.</item>
/// <item>"verified": hash, player id -> the level its kept replay wins; only ever raised (by a verified
/// upload on any node, or by a rebuild), so the mark of a place or a row needs no record either.</item>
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
        local depth = tonumber(ARGV[5])
        local country = ARGV[6] == '1'
        if changed == 1 then
          local old = redis.call('HGET', KEYS[3], ARGV[1])
          if old then redis.call('ZREM', KEYS[2], old) end
          redis.call('ZADD', KEYS[2], 0, member)
          redis.call('HSET', KEYS[3], ARGV[1], member)
          if country then
            if old then redis.call('ZREM', KEYS[6], old) end
            redis.call('ZADD', KEYS[6], 0, member)
          end
        else
          member = redis.call('HGET', KEYS[3], ARGV[1])
        end
        if member and (changed == 1 or ARGV[4] == '1') then
          local at = redis.call('ZRANK', KEYS[2], member)
          if at and at < depth then redis.call('INCR', KEYS[4]) end
          if country then
            at = redis.call('ZRANK', KEYS[6], member)
            if at and at < depth then redis.call('INCR', KEYS[7]) end
          end
        end
        if ARGV[7] == '1' then redis.call('INCR', KEYS[8]) end
        if redis.call('EXISTS', KEYS[5]) == 0 then return -1 end
        return redis.call('ZCOUNT', KEYS[1], '(' .. ARGV[2], '+inf')
        """;

    // The same raise for many players at once (a rebuild or catch-up batch):
    // KEYS = scores, order, member, topver, then a country set and its version per country of the
    // batch; ARGV = depth, then id, score, member, country (its KEYS pair number, 0 for none), ...
    // A player's country set gets its current member even when the best did not rise, so a
    // rebuild fills country sets that an older index never had. Depth 0 looks up no places: while
    // the index is rebuilt no list is served, and marking it whole renews every list version.
    private const string RaiseManyScript = """
        local depth = tonumber(ARGV[1])
        local shown = false
        for i = 2, #ARGV, 4 do
          local old = redis.call('HGET', KEYS[3], ARGV[i])
          local member = old
          if redis.call('ZADD', KEYS[1], 'GT', 'CH', ARGV[i + 1], ARGV[i]) == 1 then
            member = ARGV[i + 2]
            if old then redis.call('ZREM', KEYS[2], old) end
            redis.call('ZADD', KEYS[2], 0, member)
            redis.call('HSET', KEYS[3], ARGV[i], member)
            if depth > 0 and not shown then
              local at = redis.call('ZRANK', KEYS[2], member)
              shown = at ~= false and at < depth
            end
          end
          local c = tonumber(ARGV[i + 3])
          if c > 0 and member then
            local set = KEYS[3 + 2 * c]
            if old and old ~= member then redis.call('ZREM', set, old) end
            if (redis.call('ZADD', set, 0, member) == 1 or old ~= member) and depth > 0 then
              local at = redis.call('ZRANK', set, member)
              if at < depth then redis.call('INCR', KEYS[4 + 2 * c]) end
            end
          end
        end
        if shown then redis.call('INCR', KEYS[4]) end
        return (#ARGV - 1) / 4
        """;

    // Players' bests of weeks: KEYS = a set, member hash and version per week of the batch; ARGV =
    // depth, then week (its KEYS triple number), id, member, ... A best is kept only when it beats
    // the entry there (a lower hex score is a higher score). Depth 0 looks up no places (a rebuild).
    private const string RaiseWeeksScript = """
        local depth = tonumber(ARGV[1])
        local raised = 0
        for i = 2, #ARGV, 3 do
          local k = 3 * tonumber(ARGV[i]) - 2
          local id, member = ARGV[i + 1], ARGV[i + 2]
          local old = redis.call('HGET', KEYS[k + 1], id)
          if not old or string.sub(old, 1, 8) > string.sub(member, 1, 8) then
            if old then redis.call('ZREM', KEYS[k], old) end
            redis.call('ZADD', KEYS[k], 0, member)
            redis.call('HSET', KEYS[k + 1], id, member)
            raised = raised + 1
            if depth > 0 and redis.call('ZRANK', KEYS[k], member) < depth then redis.call('INCR', KEYS[k + 2]) end
          end
        end
        return raised
        """;

    // The rows around a member of an ordered set (KEYS[1]), the member found in the hash KEYS[2]
    // under ARGV[1] (or ARGV[1] itself when KEYS[2] is the set): {rank of the first row, count of
    // strictly higher scores before it, members...}; {-1} when the index is not whole (KEYS[3]),
    // {-2} when the player is not on that board.
    private const string AroundScript = """
        if redis.call('EXISTS', KEYS[3]) == 0 then return {-1} end
        local member = redis.call('HGET', KEYS[2], ARGV[1])
        if not member then return {-2} end
        local at = redis.call('ZRANK', KEYS[1], member)
        if not at then return {-2} end
        local n = tonumber(ARGV[2])
        local from = at - n
        if from < 0 then from = 0 end
        local rows = redis.call('ZRANGE', KEYS[1], from, at + n)
        local above = redis.call('ZLEXCOUNT', KEYS[1], '-', '(' .. string.sub(rows[1], 1, 8))
        local reply = {from, above}
        for i = 1, #rows do reply[i + 2] = rows[i] end
        return reply
        """;

    // The id and "flag:name" of the token's player (KEYS who, names; ARGV the token's hash); empty
    // when Redis does not know the token (not written yet, or lost with the index).
    private const string WhoScript = """
        local id = redis.call('HGET', KEYS[1], ARGV[1])
        if not id then return {} end
        local shown = redis.call('HGET', KEYS[2], id)
        if not shown then return {} end
        return {id, shown}
        """;

    private const string MarkWholeScript = """
        if redis.call('GET', KEYS[1]) ~= ARGV[1] then return 0 end
        redis.call('SET', KEYS[2], ARGV[2])
        redis.call('SET', KEYS[3], ARGV[3])
        redis.call('SET', KEYS[4], ARGV[4])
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
    private readonly RedisKey _textVersion;
    private readonly RedisKey _epoch;
    private readonly RedisKey _who;
    private readonly RedisKey _names;
    private readonly RedisKey _verified;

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
        _textVersion = prefix + "textver";
        _epoch = prefix + "epoch";
        _who = prefix + "who";
        _names = prefix + "names";
        _verified = prefix + "verified";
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
    /// Puts the player's committed best into the index (the world and the player's country) and
    /// answers how many stand strictly above it; null when the index is not whole (being rebuilt).
    /// <paramref name="textChanged"/>: the game text changed, which week lists show too.
    /// </summary>
    public Task<long?> OfferAsync(RecordedPlayer player, bool shownTextChanged, bool textChanged = false) => Guard(async () =>
    {
        var above = (long)await _redis.ScriptEvaluateAsync(OfferScript,
            [_scores, _order, _member, _topVersion, _generation, CountryKey(player.Flag), CountryVersionKey(player.Flag), _textVersion],
            [player.Id, player.Score, OrderMember(player.Id, player.Score, player.ReachedSequence), shownTextChanged ? 1 : 0, ListDepth,
                player.Flag != 0 ? 1 : 0, textChanged ? 1 : 0]);
        return above < 0 ? (long?)null : above;
    });

    /// <summary>Puts a player's committed best of one week into that week's set (never lowering it).</summary>
    public Task OfferWeekAsync(WeekRaise raise) => Guard(() => RaiseWeeksCoreAsync([raise], ListDepth));

    /// <summary>
    /// Many week bests at once (a rebuild or catch-up batch), in one script: one round trip and one
    /// script run for the batch, not one for each best; the bests raised.
    /// <paramref name="rebuilding"/>: no list is served meanwhile, so no list version is bumped.
    /// </summary>
    public Task<long> RaiseWeeksAsync(IReadOnlyList<WeekRaise> raises, bool rebuilding = false) =>
        Guard(() => RaiseWeeksCoreAsync(raises, rebuilding ? 0 : ListDepth));

    private async Task<long> RaiseWeeksCoreAsync(IReadOnlyList<WeekRaise> raises, int depth)
    {
        var keys = new List<RedisKey>();
        var tripleOf = new Dictionary<int, int>();
        var args = new RedisValue[raises.Count * 3 + 1];
        args[0] = depth;
        for (var i = 0; i < raises.Count; i++)
        {
            var r = raises[i];
            if (!tripleOf.TryGetValue(r.Week, out var triple))
            {
                keys.AddRange([WeekKey(r.Week), WeekMemberKey(r.Week), WeekVersionKey(r.Week)]);
                triple = tripleOf[r.Week] = tripleOf.Count + 1;
            }
            args[3 * i + 1] = triple;
            args[3 * i + 2] = r.PlayerId;
            args[3 * i + 3] = OrderMember(r.PlayerId, r.Score, r.ReachedSequence);
        }
        return (long)await _redis.ScriptEvaluateAsync(RaiseWeeksScript, keys.ToArray(), args);
    }

    /// <summary>Forgets the sets of <paramref name="weeks"/>.</summary>
    public Task DropWeeksAsync(IEnumerable<int> weeks) => Guard(() => _redis.KeyDeleteAsync(
        weeks.SelectMany(w => new[] { WeekKey(w), WeekMemberKey(w), WeekVersionKey(w) }).ToArray()));

    /// <summary>
    /// The rows of <paramref name="board"/> around player <paramref name="id"/>: up to
    /// <paramref name="count"/> above and below, with their places; null when the player is not on
    /// that board. Throws 503 when the index is not whole.
    /// </summary>
    public Task<List<IndexedRow>?> AroundAsync(Board board, long id, int count) => Guard(async () =>
    {
        var reply = (RedisResult[])(await _redis.ScriptEvaluateAsync(AroundScript, [board.Set, board.Members, _generation], [id, count]))!;
        var first = (long)reply[0];
        if (first == -1)
            throw new StoreUnavailableException("The index (Redis) is being rebuilt.");
        if (first == -2)
            return null;
        return Placed(first, (long)reply[1], reply.Skip(2).Select(r => (string)r!).ToArray());
    });

    /// <summary>The first <paramref name="count"/> rows of <paramref name="board"/>, with their places.</summary>
    public Task<List<IndexedRow>> TopAsync(Board board, int count) => Guard(async () =>
    {
        var members = await _redis.SortedSetRangeByRankAsync(board.Set, 0, count - 1);
        return Placed(0, 0, members.Select(m => (string)m!).ToArray());
    });

    /// <summary>
    /// Places of a slice of an ordered set: the first row's from the count above it, each next one
    /// shares the place of a tie or stands at its own rank (everything before it scores higher).
    /// </summary>
    private static List<IndexedRow> Placed(long firstRank, long aboveFirst, string[] members)
    {
        var rows = new List<IndexedRow>(members.Length);
        for (var i = 0; i < members.Length; i++)
        {
            var score = ScoreOfMember(members[i]);
            var place = i == 0 ? aboveFirst + 1 : score == rows[i - 1].Score ? rows[i - 1].Place : firstRank + i + 1;
            rows.Add(new IndexedRow(IdOfMember(members[i]), score, place));
        }
        return rows;
    }

    /// <summary>
    /// The list version of <paramref name="board"/> and whether the index is whole, in one round
    /// trip. The version carries the epoch of the last rebuild: a country or week counter counted
    /// again from nothing after Redis was lost must not match a list cached before.
    /// </summary>
    public Task<(ListVersion Version, long? Generation)> StateAsync(Board board) => Guard(async () =>
    {
        var values = await _redis.StringGetAsync([board.Version, _textVersion, _epoch, _generation]);
        long Of(RedisValue v) => v.IsNull ? 0 : (long)v;
        // Week lists show game texts, whose changes have a counter of their own.
        var version = new ListVersion(Of(values[0]), board.FollowsText ? Of(values[1]) : 0, Of(values[2]));
        return (version, values[3].IsNull ? (long?)null : (long)values[3]);
    });

    /// <summary>The world board: all players.</summary>
    public Board World => new(_order, _member, _topVersion, FollowsText: false);

    /// <summary>The board of one country; its members are the world's, so the world hash finds them.</summary>
    public Board Country(int flag) => new(CountryKey(flag), _member, CountryVersionKey(flag), FollowsText: false);

    /// <summary>The board of one week, with members of its own.</summary>
    public Board Week(int week) => new(WeekKey(week), WeekMemberKey(week), WeekVersionKey(week), FollowsText: true);

    private RedisKey CountryKey(int flag) => Prefix + "country:" + flag.ToString(CultureInfo.InvariantCulture);

    private RedisKey CountryVersionKey(int flag) => Prefix + "cver:" + flag.ToString(CultureInfo.InvariantCulture);

    private RedisKey WeekKey(int week) => Prefix + "week:" + week.ToString(CultureInfo.InvariantCulture);

    private RedisKey WeekMemberKey(int week) => Prefix + "wmember:" + week.ToString(CultureInfo.InvariantCulture);

    private RedisKey WeekVersionKey(int week) => Prefix + "wver:" + week.ToString(CultureInfo.InvariantCulture);

    public static int ScoreOfMember(string member) =>
        int.MaxValue - int.Parse(member.AsSpan(0, 8), NumberStyles.HexNumber, CultureInfo.InvariantCulture);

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

    /// <summary>
    /// Raises many players at once, in the world and their countries (one script per batch, so
    /// writes interleave between batches). <paramref name="rebuilding"/>: no list is served
    /// meanwhile, so no place is looked up for a list version.
    /// </summary>
    public Task RaiseAsync(IReadOnlyList<RecordedPlayer> players, bool rebuilding = false) => Guard(async () =>
    {
        var keys = new List<RedisKey> { _scores, _order, _member, _topVersion };
        var pairOf = new Dictionary<int, int>();
        var args = new RedisValue[players.Count * 4 + 1];
        args[0] = rebuilding ? 0 : ListDepth;
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            var pair = 0;
            if (p.Flag != 0 && !pairOf.TryGetValue(p.Flag, out pair))
            {
                keys.Add(CountryKey(p.Flag));
                keys.Add(CountryVersionKey(p.Flag));
                pair = pairOf[p.Flag] = pairOf.Count + 1;
            }
            args[4 * i + 1] = p.Id;
            args[4 * i + 2] = p.Score;
            args[4 * i + 3] = OrderMember(p.Id, p.Score, p.ReachedSequence);
            args[4 * i + 4] = pair;
        }
        await _redis.ScriptEvaluateAsync(RaiseManyScript, keys.ToArray(), args);
        return 0;
    });

    /// <summary>
    /// Marks the index whole at <paramref name="generation"/> and lets every node reload its lists
    /// (the list version jumps to a fresh random value),
    /// only if <paramref name="owner"/> still holds the rebuild lock: a Redis that restarted during
    /// the scan lost the lock with the rows, and its index is not whole.
    /// </summary>
    public Task<bool> MarkWholeAsync(string owner, long generation) => Guard(async () =>
        (long)await _redis.ScriptEvaluateAsync(MarkWholeScript, [_rebuildLock, _generation, _topVersion, _epoch],
            [owner, generation, FreshListVersion(), FreshListVersion()]) == 1);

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

    /// <summary>The player holding the token (its id, name and country); null when Redis does not know it.</summary>
    public Task<RecordedPlayer?> WhoAsync(byte[] tokenHash) => Guard(async () =>
    {
        var reply = (RedisResult[])(await _redis.ScriptEvaluateAsync(WhoScript, [_who, _names], [tokenHash]))!;
        if (reply.Length < 2)
            return null;
        var id = (long)reply[0];
        var (name, flag) = ShownOf((string)reply[1]!);
        return new RecordedPlayer(id, name, flag, 0, 0);
    });

    /// <summary>The names and countries of <paramref name="ids"/> that Redis holds, in their order (null where missing).</summary>
    public Task<(string Username, int Flag)?[]> NamesAsync(long[] ids) => Guard(async () =>
    {
        var values = await _redis.HashGetAsync(_names, Array.ConvertAll(ids, id => (RedisValue)id));
        return Array.ConvertAll(values, v => v.IsNull ? ((string, int)?)null : ShownOf((string)v!));
    });

    /// <summary>
    /// Writes who holds each token and each player's name and country, which never change once
    /// registered; a player without a token hash gets its name only.
    /// </summary>
    public Task RememberAsync(IReadOnlyCollection<RecordedPlayer> players) => Guard(async () =>
    {
        var names = players.Select(p => new HashEntry(p.Id, Shown(p.Username, p.Flag))).ToArray();
        var who = players.Where(p => p.TokenHash is not null).Select(p => new HashEntry(p.TokenHash, p.Id)).ToArray();
        var verified = players.Where(p => p.VerifiedScore >= 0).Select(p => new HashEntry(p.Id, p.VerifiedScore)).ToArray();
        await Task.WhenAll(_redis.HashSetAsync(_names, names), who.Length == 0 ? Task.CompletedTask : _redis.HashSetAsync(_who, who),
            verified.Length == 0 ? Task.CompletedTask : _redis.HashSetAsync(_verified, verified));
        return 0;
    });

    // Raise a player's verified level, never lower it (two nodes may keep runs of one player).
    private const string VerifiedScript = """
        local held = tonumber(redis.call('HGET', KEYS[1], ARGV[1]) or '-1')
        if tonumber(ARGV[2]) > held then redis.call('HSET', KEYS[1], ARGV[1], ARGV[2]) end
        return 0
        """;

    /// <summary>Notes that the player's kept replay wins <paramref name="score"/>.</summary>
    public Task MarkVerifiedAsync(long id, int score) =>
        Guard(() => _redis.ScriptEvaluateAsync(VerifiedScript, [_verified], [id, score]));

    /// <summary>The levels the kept replays of <paramref name="ids"/> win, for those that have one.</summary>
    public Task<Dictionary<long, int>> VerifiedAsync(long[] ids) => Guard(async () =>
    {
        var values = await _redis.HashGetAsync(_verified, Array.ConvertAll(ids, id => (RedisValue)id));
        var marks = new Dictionary<long, int>();
        for (var i = 0; i < ids.Length; i++)
        {
            if (!values[i].IsNull)
                marks[ids[i]] = (int)values[i];
        }
        return marks;
    });

    private static string Shown(string username, int flag) => flag.ToString(CultureInfo.InvariantCulture) + ":" + username;

    private static (string Username, int Flag) ShownOf(string shown)
    {
        var colon = shown.IndexOf(':');
        return (shown[(colon + 1)..], int.Parse(shown.AsSpan(0, colon), CultureInfo.InvariantCulture));
    }

    /// <summary>Turns "Redis is away" into a 503; timed and counted by the calling method's name.</summary>
    internal static async Task<T> Guard<T>(Func<Task<T>> work, [CallerMemberName] string caller = "")
    {
        try
        {
            return await BoardMetrics.TimeAsync(BoardMetrics.RedisDuration, BoardMetrics.RedisErrors, BoardMetrics.OperationOf(caller), work);
        }
        catch (Exception e) when (e is RedisConnectionException or RedisTimeoutException or ObjectDisposedException
                                      || e is RedisServerException rs && IsUnavailable(rs))
        {
            throw new StoreUnavailableException("The index (Redis) cannot be reached.", e);
        }
    }

    // A Redis that is starting, full (maxmemory with noeviction), read-only or stuck in a script
    // cannot serve now, like one that is away; any other error is a fault.
    private static readonly string[] UnavailableReplies = ["LOADING", "OOM", "READONLY", "MISCONF", "BUSY", "MASTERDOWN"];

    internal static bool IsUnavailable(RedisServerException e) =>
        UnavailableReplies.Any(reply => e.Message.StartsWith(reply + " ", StringComparison.Ordinal));
}

/// <summary>One board of the index: its ordered set, the hash that finds a player's member in it, its list version.</summary>
internal readonly record struct Board(RedisKey Set, RedisKey Members, RedisKey Version, bool FollowsText);

/// <summary>What a cached list is checked against: its board's counter, the game-text counter (weeks), the rebuild's epoch.</summary>
internal readonly record struct ListVersion(long Board, long Text, long Epoch);

/// <summary>A row of an indexed board: the player, the score on that board, the place there.</summary>
internal readonly record struct IndexedRow(long Id, int Score, long Place);

/// <summary>A player's best of one week, as the record holds it.</summary>
internal readonly record struct WeekRaise(int Week, long PlayerId, int Score, long ReachedSequence);
