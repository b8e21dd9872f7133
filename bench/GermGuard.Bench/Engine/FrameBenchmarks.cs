using BenchmarkDotNet.Attributes;
using GermGuard.Engine;

namespace GermGuard.Bench.Engine;

/// <summary>One engine frame of the busy drifter scene (see <see cref="DrifterScene"/>).</summary>
[Config(typeof(FrameConfig))]
public class FrameBenchmarks
{
    private World _at60 = null!;
    private World _atStep = null!;

    [GlobalSetup]
    public void Setup()
    {
        _at60 = new DrifterScene(1f / 60f).Build();
        _atStep = new DrifterScene(0.02f).Build();
    }

    /// <summary>A frame at 60 frames a second: a physics step in five frames of six.</summary>
    [Benchmark]
    public void Frame() => _at60.Step(1f / 60f);

    /// <summary>A frame exactly one physics step long, so every frame pays for a step.</summary>
    [Benchmark]
    public void FrameWithStep() => _atStep.Step(0.02f);
}
