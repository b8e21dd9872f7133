using System.Diagnostics;
using System.Globalization;

namespace GermGuard.Bench.Game;

/// <summary>
/// Times every frame of many levels won in a row from level 100 (argument <c>levels [N]</c>):
/// the median and 99th percentile of every tenth level, the last level over the first, the most
/// live objects, and how much faster than real time the game ran. Only the game's frame is timed.
/// </summary>
public static class LevelRun
{
    public static void Run(int levels = 50, int startLevel = 100, int warmLevels = 20)
    {
        // The code reaches its steady, fully optimised form only after several levels of frames.
        var warm = new LevelWave(startLevel, seed: 3);
        while (warm.LevelsStarted <= warmLevels) { warm.Feed(); warm.Step(); }
        Thread.Sleep(500);

        var wave = new LevelWave(startLevel);
        var perLevel = new List<List<double>>();
        var current = new List<double>();
        int level = wave.LevelsStarted, most = 0;
        double gameSeconds = 0, stepSeconds = 0;
        while (wave.LevelsStarted <= levels)
        {
            wave.Feed();
            if (wave.LevelsStarted != level)
            {
                perLevel.Add(current);
                current = new List<double>();
                level = wave.LevelsStarted;
            }
            long start = Stopwatch.GetTimestamp();
            wave.Step();
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            current.Add(us);
            stepSeconds += us / 1e6;
            gameSeconds += LevelWave.FrameSeconds;
            if (current.Count % 60 == 0) most = Math.Max(most, wave.LiveObjects());
        }

        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < perLevel.Count; i += 10)
            Console.WriteLine(string.Format(c, "level {0}: {1} frames, median {2:F1} us, p99 {3:F1} us",
                startLevel + i, perLevel[i].Count, Percentile(perLevel[i], 50), Percentile(perLevel[i], 99)));
        var first = perLevel[0];
        var last = perLevel[^1];
        var all = perLevel.SelectMany(l => l).ToList();
        Console.WriteLine(string.Format(c, "level {0}: median {1:F1} us p99 {2:F1} us; last over first (median) {3:F2}",
            startLevel + perLevel.Count - 1, Percentile(last, 50), Percentile(last, 99), Percentile(last, 50) / Percentile(first, 50)));
        Console.WriteLine(string.Format(c, "{0} levels, {1} frames: median {2:F1} us, p99 {3:F1} us, max {4:F1} us; most live objects {5}; {6:F0} x real time",
            perLevel.Count, all.Count, Percentile(all, 50), Percentile(all, 99), all.Max(), most, gameSeconds / stepSeconds));
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
