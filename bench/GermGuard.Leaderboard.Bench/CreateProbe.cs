/*
 * Measures how fast the service registers players. Each of the C workers takes the next index from
 * one shared counter, posts a form to /user/create and times the full exchange, until the count is
 * used up. The timings are then pooled for the summary, and the exit code is 0 only if every
 * registration succeeded.
 */
using System.Diagnostics;
using System.Globalization;

namespace GermGuard.Leaderboard.Bench;

/// <summary>Registers N new players over C connections and reports registrations per second.</summary>
internal static class CreateProbe
{
    public static async Task<int> RunAsync(Args args)
    {
        var baseUrl = args.Text("base").TrimEnd('/');
        var count = args.Number("count", 20_000);
        var connections = args.Number("connections", 16);
        // Six random hex digits keep this run's names apart from those of earlier runs.
        var run = Guid.NewGuid().ToString("N")[..6];
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false });
        // Starts at -1 because Increment returns the new value, so the first index handed out is
        // 0.
        var next = -1;
        var ok = 0;
        var times = new List<double>[connections];
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, connections).Select(async c =>
        {
            // Each worker writes its own list, so adding a time needs no lock.
            var mine = times[c] = new List<double>();
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                var form = new FormUrlEncodedContent([new("username", $"new{run}{i}"), new("flag", (i % 80).ToString(CultureInfo.InvariantCulture)), new("score", "0")]);
                var t0 = Stopwatch.GetTimestamp();
                using var reply = await http.PostAsync(baseUrl + "/user/create", form);
                await reply.Content.ReadAsByteArrayAsync();
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (reply.IsSuccessStatusCode)
                    Interlocked.Increment(ref ok);
            }
        }));
        var all = times.SelectMany(t => t).ToList();
        Console.WriteLine($"/user/create with {connections} connections: {ok} of {count} registered; {Latency.Summary(all, watch.Elapsed.TotalSeconds)}");
        return ok == count ? 0 : 1;
    }
}
