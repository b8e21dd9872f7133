using BenchmarkDotNet.Attributes;

namespace GermGuard.Bench.Game;

/// <summary>One game frame during a level-100 wave, every virus smashed as it shows.</summary>
[Config(typeof(FrameConfig))]
public class LevelWaveBenchmarks
{
    private LevelWave _wave = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Twenty levels first, for the code's steady optimised form; then a fresh level-100 wave,
        // well under way: viruses in flight, bursts and spent roots about.
        var warm = new LevelWave(100, seed: 3);
        while (warm.LevelsStarted <= 20) { warm.Feed(); warm.Step(); }
        _wave = new LevelWave(100);
        for (int i = 0; i < 600; i++) { _wave.Feed(); _wave.Step(); }
    }

    [IterationSetup]
    public void Feed() => _wave.Feed();

    [Benchmark]
    public void Level100Frame() => _wave.Step();
}
