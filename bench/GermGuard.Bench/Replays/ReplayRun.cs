using System.Diagnostics;
using GermGuard.Game.Replays;

namespace GermGuard.Bench.Replays;

/// <summary>
/// Replay figures: the file sizes of levels 1, 50, 100 (and a two-minute level) recorded at 60
/// and at 144 frames a second with jittered frame times, then the time to play a level-100 replay
/// again, N times on this thread: per replay, the walk to its start button apart, and the game
/// time over the wall time. Pin it to one core to read "per core".
/// </summary>
public static class ReplayRun
{
    public static void Run(int times = 40)
    {
        Console.WriteLine("level  pace          frames  game s  bytes");
        byte[]? level100 = null, level100At60 = null;
        foreach (int level in (int[])[1, 50, 100, 227])
            foreach (var pace in (FramePace[])[new(60f, 0f), new(144f, 0.2f)])
            {
                var bytes = ReplayMaker.Level(level, win: true, pace);
                var file = ReplayFile.Parse(bytes);
                Console.WriteLine($"{level,5}  {pace.FramesPerSecond,3} fps ±{pace.Jitter * 100,2:F0} %  {file.Frames.Count,6}  {file.End.SecondDigests.Count,6}  {bytes.Length,5}");
                if (level == 100 && pace.FramesPerSecond == 144f) level100 = bytes;
                if (level == 100 && pace.FramesPerSecond == 60f) level100At60 = bytes;
            }

        foreach (var (name, bytes) in (IEnumerable<(string, byte[])>)[("60 fps", level100At60!), ("144 fps ±20 %", level100!)])
            Time(name, ReplayFile.Parse(bytes), times);
    }

    private static void Time(string name, ReplayFile replay, int times)
    {
        // Warm: the first runs compile the game.
        for (int i = 0; i < 3; i++) Check(ReplaySimulation.Run(replay));
        var walls = new List<double>();
        var walks = new List<double>();
        double seconds = 0;
        int collections = GC.CollectionCount(0);
        var total = Stopwatch.StartNew();
        for (int i = 0; i < times; i++)
        {
            var r = Check(ReplaySimulation.Run(replay));
            walls.Add(r.WallTime.TotalMilliseconds);
            walks.Add(r.WalkTime.TotalMilliseconds);
            seconds = r.SimulatedSeconds;
        }
        double elapsed = total.Elapsed.TotalSeconds;
        walls.Sort();
        walks.Sort();
        double median = walls[times / 2], walk = walks[times / 2];
        Console.WriteLine($"level 100 at {name}: {replay.Frames.Count} frames, {seconds:F1} s of game time, played again {times} times "
            + $"({(GC.CollectionCount(0) - collections) / (double)times:F1} collections each)");
        Console.WriteLine($"  median {median:F1} ms (walk to the start {walk:F1} ms, {(median - walk) * 1000 / replay.Frames.Count:F1} us a frame after it), min {walls[0]:F1} ms, max {walls[^1]:F1} ms");
        Console.WriteLine($"  {times / elapsed:F1} replays a second on this thread; {seconds / (median / 1000):F0} x real time "
            + $"({seconds / ((median - walk) / 1000):F0} x for the level's own frames)");
    }

    private static ReplayResult Check(ReplayResult r) =>
        r.Matches ? r : throw new InvalidOperationException("the replay did not match: " + r.Summary);
}
