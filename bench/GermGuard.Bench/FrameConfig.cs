using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Perfolizer.Mathematics.OutlierDetection;

namespace GermGuard.Bench;

/// <summary>
/// For benchmarks whose one call is one game frame. Each measurement is a single frame, so the
/// median and the 99th percentile are those of frames (not of averages over many), and slow
/// frames are kept rather than discarded as outliers: they are what the percentile is for.
/// Garbage collections happen when they would in the game, not forced between frames.
/// </summary>
public sealed class FrameConfig : ManualConfig
{
    /// <summary>Frames measured per benchmark (after the warm-up frames).</summary>
    public const int Frames = 3000;

    public FrameConfig()
    {
        AddJob(Job.Default
            .WithId("Frames")
            .WithLaunchCount(1)
            .WithWarmupCount(1000)
            .WithIterationCount(Frames)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithGcForce(false)
            .WithOutlierMode(OutlierMode.DontRemove)
            .WithStrategy(RunStrategy.Monitoring));
        AddColumn(StatisticColumn.Median, StatisticColumn.P95, new PercentileColumn(99), StatisticColumn.Max);
        AddDiagnoser(MemoryDiagnoser.Default);
    }
}
