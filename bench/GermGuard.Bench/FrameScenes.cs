using GermGuard.Bench.Engine;
using GermGuard.Bench.Game;

namespace GermGuard.Bench;

/// <summary>Every scene the frame sampler measures; add new ones (a level wave...) here.</summary>
public static class FrameScenes
{
    public static IReadOnlyList<IFrameScene> All { get; } =
    [
        new DrifterScene(1f / 60f),
        new DrifterScene(0.02f),
        new LevelWaveScene(),
    ];
}
