/*
 * Condenses a list of request times into one line of throughput and percentiles for the probes.
 */
namespace GermGuard.Leaderboard.Bench;

/// <summary>Percentiles of recorded request times.</summary>
internal static class Latency
{
    public static string Summary(List<double> milliseconds, double seconds)
    {
        // Sorts the caller's own list, which the lookups below rely on.
        milliseconds.Sort();
        // The index is capped at the last item: with 100 times, p99.9 takes index 99. An empty
        // list gives 0.
        double At(double q) => milliseconds.Count == 0 ? 0 : milliseconds[Math.Min(milliseconds.Count - 1, (int)(q * milliseconds.Count))];
        return $"{milliseconds.Count} requests in {seconds:0.0} s = {milliseconds.Count / seconds:0} req/s; " +
               $"p50 {At(0.50):0.000} ms, p90 {At(0.90):0.000} ms, p99 {At(0.99):0.000} ms, p99.9 {At(0.999):0.000} ms, " +
               $"max {(milliseconds.Count == 0 ? 0 : milliseconds[^1]):0.000} ms";
    }
}
