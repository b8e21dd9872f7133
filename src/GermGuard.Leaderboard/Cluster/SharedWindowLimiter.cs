using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using StackExchange.Redis;

namespace GermGuard.Leaderboard.Cluster;

/// <summary>
/// A fixed one-minute window counted in Redis, so a limit holds across every node. Keys are
/// hashed (a token never reaches Redis). While Redis is away requests pass: the limits guard
/// against floods, and refusing every write would be worse than letting a minute through.
/// </summary>
internal sealed class SharedWindowLimiter(IDatabase redis, string prefix, string key, int permits) : RateLimiter
{
    private const string CountScript = """
        local n = redis.call('INCR', KEYS[1])
        if n == 1 then redis.call('EXPIRE', KEYS[1], ARGV[1]) end
        return n
        """;

    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly string _keyHash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    public override TimeSpan? IdleDuration => TimeSpan.Zero;

    public override RateLimiterStatistics? GetStatistics() => null;

    // The count lives in Redis, so nothing can be granted without asking it; the middleware then
    // asks through AcquireAsyncCore.
    protected override RateLimitLease AttemptAcquireCore(int permitCount) => Lease.Refused;

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
    {
        var window = DateTimeOffset.UtcNow.ToUnixTimeSeconds() / (long)Window.TotalSeconds;
        long used;
        try
        {
            used = (long)await redis.ScriptEvaluateAsync(CountScript,
                [prefix + "rate:" + _keyHash + ":" + window], [(long)Window.TotalSeconds * 2]);
        }
        catch (Exception e) when (e is RedisConnectionException or RedisTimeoutException)
        {
            return Lease.Granted;
        }
        return used <= permits ? Lease.Granted : Lease.Refused;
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
