using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using GermGuard.Leaderboard.Http;
using StackExchange.Redis;

namespace GermGuard.Leaderboard.Cluster;

/// <summary>
/// A sliding window counted in Redis, so a limit holds across every node: the window is cut into
/// <see cref="RateLimits.Segments"/> segments, a request is granted while the segments of the last
/// window hold fewer than the permits, and a segment is forgotten once the window has passed it
/// (the same rule as the in-process limiter). Redis's clock counts, so nodes whose clocks differ
/// agree. One small hash per key; keys are hashed (a token never reaches Redis). While Redis cannot
/// count (away, or full) requests pass: the limits guard against floods, and refusing every write
/// would be worse than letting them through for a while.
/// </summary>
internal sealed class SharedWindowLimiter(IDatabase redis, string prefix, string key, int permits, TimeSpan window, FailureLog? failures)
    : RateLimiter
{
    // KEYS[1] the key's hash of segment -> count; ARGV segment length (ms), segments per window, permits.
    // 1 when granted (and counted), 0 when refused (not counted).
    private const string CountScript = """
        local t = redis.call('TIME')
        local length = tonumber(ARGV[1])
        local now = math.floor((tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)) / length)
        local span = tonumber(ARGV[2])
        local counts = redis.call('HGETALL', KEYS[1])
        local used = 0
        for i = 1, #counts, 2 do
          if tonumber(counts[i]) <= now - span then redis.call('HDEL', KEYS[1], counts[i])
          else used = used + tonumber(counts[i + 1]) end
        end
        if used >= tonumber(ARGV[3]) then return 0 end
        redis.call('HINCRBY', KEYS[1], now, 1)
        redis.call('PEXPIRE', KEYS[1], length * (span + 1))
        return 1
        """;

    private readonly RedisKey _key = prefix + "rate:" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)), 0, 16);

    public override TimeSpan? IdleDuration => TimeSpan.Zero;

    public override RateLimiterStatistics? GetStatistics() => null;

    // The count lives in Redis, so nothing can be granted without asking it; the middleware then
    // asks through AcquireAsyncCore.
    protected override RateLimitLease AttemptAcquireCore(int permitCount) => Lease.Refused;

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
    {
        var segment = (long)(window.TotalMilliseconds / RateLimits.Segments);
        try
        {
            var granted = (long)await redis.ScriptEvaluateAsync(CountScript, [_key], [segment, RateLimits.Segments, permits]);
            return granted == 1 ? Lease.Granted : Lease.Refused;
        }
        catch (Exception e) when (e is RedisException or ObjectDisposedException)
        {
            failures?.Report("rate limit not counted, request let through", e);
            return Lease.Granted;
        }
    }

    private sealed class Lease(bool acquired) : RateLimitLease
    {
        public static readonly Lease Granted = new(true);
        public static readonly Lease Refused = new(false);

        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }
    }
}
