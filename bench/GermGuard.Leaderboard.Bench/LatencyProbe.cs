using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace GermGuard.Leaderboard.Bench;

/// <summary>
/// A closed loop of C connections for S seconds against one path (on one node or spread over several), timing every request, for
/// percentiles at a moderate load (wrk gives the throughput at saturation).
/// </summary>
internal static class LatencyProbe
{
    public static async Task<int> RunAsync(Args args)
    {
        // Several bases (comma-separated) spread the connections over several nodes.
        var bases = args.Text("base").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(b => b.TrimEnd('/')).ToArray();
        var path = args.Text("path");
        var tokens = args.Text("tokens", "") is { Length: > 0 } file ? File.ReadAllLines(file) : [];
        var connections = args.Number("connections", 8);
        var seconds = args.Number("seconds", 10);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false });
        var times = new List<double>[connections];
        var failures = 0;
        var statuses = new int[600];
        // Uploads start above the board's top and only rise, so each one is a new best whatever
        // ran before (a score taken by one connection is never taken by another).
        long nextScore = path == "/user/update" ? await TopScoreAsync(http, bases[0]) : 0;
        var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency; // first second not counted
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, connections).Select(async c =>
        {
            var mine = times[c] = new List<double>(1 << 16);
            var baseUrl = bases[c % bases.Length];
            var random = new Random(c);
            while (Stopwatch.GetTimestamp() < end)
            {
                using var request = new HttpRequestMessage(path == "/user/update" ? HttpMethod.Post : HttpMethod.Get, baseUrl + path);
                if (tokens.Length > 0)
                    request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + tokens[random.Next(tokens.Length)]);
                if (path == "/user/update")
                    request.Content = new StringContent("score=" + Interlocked.Increment(ref nextScore), null, "application/x-www-form-urlencoded");
                var t0 = Stopwatch.GetTimestamp();
                try
                {
                    using var reply = await http.SendAsync(request);
                    await reply.Content.ReadAsByteArrayAsync();
                    Interlocked.Increment(ref statuses[(int)reply.StatusCode]);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref failures);
                    continue;
                }
                if (t0 >= warmUntil)
                    mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }));
        var measured = Stopwatch.GetElapsedTime(started).TotalSeconds - 1;
        var all = times.SelectMany(t => t).ToList();
        Console.WriteLine($"{path} with {connections} connections: {Latency.Summary(all, measured)}");
        Console.WriteLine("statuses: " + string.Join(", ", statuses.Select((n, s) => (n, s)).Where(x => x.n > 0).Select(x => $"{x.s}: {x.n}")) +
                          (failures > 0 ? $", connection failures: {failures}" : ""));
        return statuses[(int)HttpStatusCode.OK] > 0 ? 0 : 1;
    }

    /// <summary>The best score on the board (0 when it is empty).</summary>
    private static async Task<long> TopScoreAsync(HttpClient http, string baseUrl)
    {
        using var top = JsonDocument.Parse(await http.GetStringAsync(baseUrl + "/top/100"));
        var list = top.RootElement.GetProperty("list");
        return list.GetArrayLength() == 0 ? 0 : list[0].GetProperty("score").GetInt64();
    }
}
