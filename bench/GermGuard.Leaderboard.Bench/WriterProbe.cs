using System.Diagnostics;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Storage;

namespace GermGuard.Leaderboard.Bench;

/// <summary>
/// The upload path without HTTP: C loops each look a seeded player up by token and offer a new
/// best, as "/user/update" does, for S seconds against the board over a copy of a seeded file.
/// Shows the writer's own throughput and tail, apart from the web server's share of the cores.
/// With --lookup 0 the rows are looked up once beforehand, leaving the writer nearly alone.
/// </summary>
internal static class WriterProbe
{
    public static async Task<int> RunAsync(Args args)
    {
        var path = args.Text("db");
        var tokenCount = args.Number("tokens", 100_000);
        var connections = args.Number("connections", 64);
        var seconds = args.Number("seconds", 10);
        var tokens = Enumerable.Range(0, tokenCount).Select(BenchTokens.Of).ToArray();
        var foldPeriod = TimeSpan.FromMilliseconds(args.Number("fold-ms", (int)JournalFolder.DefaultPeriod.TotalMilliseconds));
        var journalPages = args.Number("journal-pages", (int)JournalFolder.DefaultRestartPages);
        using var board = new PlayerBoard(SqlitePlayerStore.Open(path, journalPages, foldPeriod), TimeProvider.System);
        var lookup = args.Number("lookup", 1) != 0;
        var rows = lookup ? null : tokens.Select(board.Lookup).ToArray();

        var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        var loops = Enumerable.Range(0, connections).Select(c => Task.Run(async () =>
        {
            var times = new List<double>();
            var per = tokens.Length / connections;
            var score = 1_000_000 + c * 10_000_000;
            for (var n = 0; Stopwatch.GetTimestamp() < end; n++)
            {
                var t0 = Stopwatch.GetTimestamp();
                var i = c * per + n % per;
                var row = rows is null ? board.Lookup(tokens[i]) : rows[i];
                await board.OfferAsync(row, ++score, null);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            return times;
        })).ToArray();
        var all = (await Task.WhenAll(loops)).SelectMany(t => t).ToList();
        Console.WriteLine($"offers: {Latency.Summary(all, Stopwatch.GetElapsedTime(started).TotalSeconds)}");
        return 0;
    }
}
