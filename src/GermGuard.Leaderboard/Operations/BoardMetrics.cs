using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace GermGuard.Leaderboard.Operations;

/// <summary>
/// The board's own instruments, beside the framework's request meters. With no listener (the
/// game's own service, or a service started without metrics) each call costs next to nothing.
/// Tags are never tokens, names or paths sent by clients: only the fixed words used here.
/// </summary>
internal static class BoardMetrics
{
    public const string MeterName = "GermGuard.Leaderboard";

    private static readonly Meter Meter = new(MeterName);

    /// <summary>Buckets for calls that should take well under 10 ms, with room to show the slow ones.</summary>
    internal static readonly double[] SecondsBuckets =
        [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.0075, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    /// <summary>Uploads answered, by whether they changed the player's row (a new best or game text).</summary>
    public static readonly Counter<long> Uploads = Meter.CreateCounter<long>("germguard.leaderboard.uploads", "{upload}",
        "Score uploads answered; result=changed for those that raised the best or replaced the game text");

    public static readonly Counter<long> Registrations = Meter.CreateCounter<long>("germguard.leaderboard.registrations", "{player}",
        "Players registered");

    public static readonly Histogram<int> WriterBatch = Meter.CreateHistogram<int>("germguard.leaderboard.writer.batch", "{write}",
        "SQLite mode: writes committed in one transaction", advice: new InstrumentAdvice<int> { HistogramBucketBoundaries = [1, 2, 4, 8, 16, 32, 64, 128, 256, 512] });

    public static readonly Histogram<double> PostgresDuration = Meter.CreateHistogram<double>("germguard.leaderboard.postgres.duration", "s",
        "Shared mode: time of one call to PostgreSQL, by operation", advice: Seconds);

    public static readonly Counter<long> PostgresErrors = Meter.CreateCounter<long>("germguard.leaderboard.postgres.errors", "{error}",
        "Shared mode: PostgreSQL calls that failed, by operation");

    public static readonly Histogram<double> RedisDuration = Meter.CreateHistogram<double>("germguard.leaderboard.redis.duration", "s",
        "Shared mode: time of one call to Redis, by operation", advice: Seconds);

    public static readonly Counter<long> RedisErrors = Meter.CreateCounter<long>("germguard.leaderboard.redis.errors", "{error}",
        "Shared mode: Redis calls that failed, by operation");

    public static readonly Counter<long> RateLimitRefusals = Meter.CreateCounter<long>("germguard.leaderboard.rate_limit.refusals", "{request}",
        "Requests refused by a rate limit, by policy (create or update)");

    /// <summary>Uploaded runs checked, by result: won, refused (not a win, unreadable, too slow), busy (queue full), fault.</summary>
    public static readonly Counter<long> Replays = Meter.CreateCounter<long>("germguard.leaderboard.replays", "{replay}",
        "Uploaded replays, by result: won, refused, busy (the queue was full, answered 429) or fault (the verifier failed)");

    public static readonly Histogram<double> VerifyDuration = Meter.CreateHistogram<double>("germguard.leaderboard.replay.verify.duration", "s",
        "Time one replay took to play again on a worker", advice: Seconds);

    public static void Replay(string result) => Replays.Add(1, new KeyValuePair<string, object?>("result", result));

    private static long _writerQueue;
    private static long _indexGeneration = -1;
    private static long _rebuildPlayers;
    private static long _rebuilding;

    private static InstrumentAdvice<double> Seconds => new() { HistogramBucketBoundaries = SecondsBuckets };

    static BoardMetrics()
    {
        Meter.CreateObservableGauge("germguard.leaderboard.writer.queue", () => Volatile.Read(ref _writerQueue), "{write}",
            "SQLite mode: writes waiting for the writer");
        Meter.CreateObservableGauge("germguard.leaderboard.index.generation", () => Volatile.Read(ref _indexGeneration), "{generation}",
            "Shared mode: generation of the Redis index this node last saw whole; -1 while it is not whole or not reachable");
        Meter.CreateObservableGauge("germguard.leaderboard.index.rebuild.players", () => Volatile.Read(ref _rebuildPlayers), "{player}",
            "Shared mode: players copied into the index by the rebuild this node runs (the last one's total once done)");
        Meter.CreateObservableGauge("germguard.leaderboard.index.rebuilding", () => Volatile.Read(ref _rebuilding), "",
            "Shared mode: 1 while this node rebuilds the index");
    }

    /// <summary>Writes queued (positive) or taken by the writer (negative).</summary>
    public static void Queued(int writes) => Interlocked.Add(ref _writerQueue, writes);

    public static void IndexSeen(long? generation) => Volatile.Write(ref _indexGeneration, generation ?? -1);

    public static void RebuildProgress(long players, bool running)
    {
        Volatile.Write(ref _rebuildPlayers, players);
        Volatile.Write(ref _rebuilding, running ? 1 : 0);
    }

    public static void Upload(bool changed) =>
        Uploads.Add(1, new KeyValuePair<string, object?>("result", changed ? "changed" : "unchanged"));

    /// <summary>Times one call to a store and counts it as an error when it throws.</summary>
    public static async Task<T> TimeAsync<T>(Histogram<double> duration, Counter<long> errors, string operation, Func<Task<T>> work)
    {
        if (!duration.Enabled && !errors.Enabled)
            return await work();
        var tag = new KeyValuePair<string, object?>("operation", operation);
        var started = Stopwatch.GetTimestamp();
        try
        {
            return await work();
        }
        catch
        {
            errors.Add(1, tag);
            throw;
        }
        finally
        {
            duration.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, tag);
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Operations = new();

    /// <summary>"OfferWeekAsync" as "offer_week": a fixed word per call site.</summary>
    public static string OperationOf(string member) => Operations.GetOrAdd(member, Words);

    private static string Words(string member)
    {
        var name = member.EndsWith("Async", StringComparison.Ordinal) ? member[..^5] : member;
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i]) && i > 0)
                text.Append('_');
            text.Append(char.ToLowerInvariant(name[i]));
        }
        return text.ToString();
    }
}
