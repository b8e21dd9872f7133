using System.Diagnostics;
using System.Globalization;
using GermGuard.Game.Replays;

namespace GermGuard.Bench.Game;

/// <summary>
/// What watching a replay costs the window (argument <c>watch [L...]</c>, default levels 1, 50 and 100 won):
/// opening it (the sandbox walked to the level's start: the frame the Watch press is taken in),
/// one recorded frame played (what 1x adds to a shown frame; 4x is four), and End (the rest played
/// at once), beside the headless re-simulation of the same file, the verifier's cost.
/// </summary>
public static class WatchRun
{
    public static void Run(IReadOnlyList<int> levels)
    {
        var c = CultureInfo.InvariantCulture;
        foreach (int level in levels)
        {
            byte[] bytes;
            // The test bot cannot win every level (it runs out of protein on some): said, not timed.
            try { bytes = ReplayMaker.Level(level); }
            catch (InvalidOperationException e)
            {
                Console.WriteLine($"level {level}: no replay made ({e.Message[..Math.Min(80, e.Message.Length)]}...)");
                continue;
            }
            // Warm: the code of every path below compiled and optimised before it is timed.
            for (int i = 0; i < 3; i++) { ReplaySimulation.Run(bytes); Skip(ReplayPlayback.Open(bytes)); }

            var open = new List<double>();
            var frame = new List<double>();
            var skip = new List<double>();
            var sim = new List<double>();
            for (int i = 0; i < 5; i++)
            {
                long t = Stopwatch.GetTimestamp();
                var run = ReplayPlayback.Open(bytes);
                open.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                for (int k = 0; k < 120 && !run.Finished; k++)
                {
                    t = Stopwatch.GetTimestamp();
                    run.StepFrame();
                    frame.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
                }
                skip.Add(Skip(run));
                t = Stopwatch.GetTimestamp();
                ReplaySimulation.Run(bytes);
                sim.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            var file = ReplayFile.Parse(bytes);
            Console.WriteLine(string.Format(c,
                "level {0}: {1} frames, {2} bytes; open median {3:F1} ms (max {4:F1}); a recorded frame median {5:F0} us (p99 {6:F0}); End median {7:F1} ms; re-simulation median {8:F1} ms",
                level, file.Frames.Count, bytes.Length, Median(open), open.Max(), Median(frame), Percentile(frame, 99), Median(skip), Median(sim)));
        }
    }

    private static double Skip(ReplayPlayback run)
    {
        long t = Stopwatch.GetTimestamp();
        while (!run.Finished) run.StepFrame();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    private static double Median(List<double> v) => Percentile(v, 50);

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
