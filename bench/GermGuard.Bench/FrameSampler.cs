using System.Diagnostics;
using System.Globalization;

namespace GermGuard.Bench;

/// <summary>
/// Times every frame of a scene in a tight loop, as a headless run plays it, and prints the
/// median, upper percentiles and allocation per frame. BenchmarkDotNet's per-frame job measures
/// each frame alone, after its own bookkeeping has cooled the caches; this shows the other end.
/// </summary>
public static class FrameSampler
{
    public static void RunAll(int frames = 20000)
    {
        Console.WriteLine($"{"Scene",-34} {"Median",9} {"P95",9} {"P99",9} {"Max",9} {"Alloc/frame",12}");
        foreach (var scene in FrameScenes.All) Run(scene, frames);
    }

    public static void Run(IFrameScene scene, int frames)
    {
        var world = scene.Build();
        // Let the JIT finish its optimised compiles before anything is timed.
        for (int i = 0; i < 5000; i++) world.Step(scene.FrameSeconds);
        Thread.Sleep(1000);
        for (int i = 0; i < 5000; i++) world.Step(scene.FrameSeconds);

        var micros = new double[frames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(scene.FrameSeconds);
            micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        double allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames;
        Array.Sort(micros);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "{0,-34} {1,6:F1} us {2,6:F1} us {3,6:F1} us {4,6:F1} us {5,10:F1} B",
            scene.Name, At(micros, 50), At(micros, 95), At(micros, 99), micros[^1], allocated));
    }

    private static double At(double[] sorted, int percentile) =>
        sorted[Math.Min(sorted.Length - 1, sorted.Length * percentile / 100)];
}
