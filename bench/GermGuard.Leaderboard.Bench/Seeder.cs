using System.Diagnostics;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Storage;

namespace GermGuard.Leaderboard.Bench;

/// <summary>Fills a fresh database with N players in one transaction, levels spread as players spread.</summary>
internal static class Seeder
{
    public static int Run(Args args)
    {
        var path = args.Text("db");
        var players = args.Number("players", 1_000_000);
        var tokensFile = args.Text("tokens", "");
        var tokenCount = Math.Min(players, args.Number("token-count", 100_000));
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            File.Delete(path + suffix);

        var watch = Stopwatch.StartNew();
        var random = new Random(42);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var weekShare = args.Number("week-percent", 100) / 100.0;
        using (var store = SqlitePlayerStore.Open(path))
        {
            store.BulkInsert(Enumerable.Range(0, players).Select(i =>
            {
                // Most players stop early; a few climb far: about 3% pass level 100.
                var level = (int)Math.Min(5000, -Math.Log(1 - random.NextDouble()) * 30);
                var name = $"player{i:0000000}";
                return new PlayerRow(0, name, name, random.Next(0, 81), level, i + 1, now, now, "", Tokens.Hash(BenchTokens.Of(i)));
            }));
            // This week's board: a share of the players, each with a level this week (ids follow
            // the insert order; week sequence numbers come after the players').
            var week = IsoWeek.Of(DateTimeOffset.UtcNow);
            var weekly = new Random(7);
            store.BulkInsertWeek(week, Enumerable.Range(0, players).Where(_ => weekly.NextDouble() < weekShare)
                .Select(i => ((long)i + 1, (int)Math.Min(5000, -Math.Log(1 - weekly.NextDouble()) * 10), (long)players + i + 1)));
        }
        Console.WriteLine($"seeded {players} players into {path} in {watch.Elapsed.TotalSeconds:0.0} s");
        if (tokensFile.Length > 0)
        {
            File.WriteAllLines(tokensFile, Enumerable.Range(0, tokenCount).Select(BenchTokens.Of));
            Console.WriteLine($"wrote {tokenCount} tokens to {tokensFile}");
        }
        return 0;
    }
}
