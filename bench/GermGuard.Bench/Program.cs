using BenchmarkDotNet.Running;

namespace GermGuard.Bench;

/// <summary>
/// Runs the benchmarks of this assembly, chosen by BenchmarkDotNet's own arguments:
/// <c>dotnet run -c Release --project bench/GermGuard.Bench -- --filter '*'</c>; or, with the
/// single argument <c>frames</c>, times every frame of each scene of <see cref="FrameScenes"/>
/// in a tight loop; with <c>levels [N]</c>, plays N levels in a row from level 100 (default 50) and
/// times each frame of the game (<see cref="Game.LevelRun"/>); with <c>replays [N]</c>, the replay
/// sizes and the time to play a level-100 replay again N times (<see cref="Replays.ReplayRun"/>). Put a new benchmark in a folder of its own (Engine/, Game/...), give it
/// <c>[Config(typeof(FrameConfig))]</c> when one call is one frame, and list its scene in
/// <see cref="FrameScenes"/>.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["frames"]) FrameSampler.RunAll();
        else if (args is ["levels"]) Game.LevelRun.Run();
        else if (args is ["replays"]) Replays.ReplayRun.Run();
        else if (args is ["replays", var r] && int.TryParse(r, out int times) && times > 0) Replays.ReplayRun.Run(times);
        else if (args is ["levels", var n] && int.TryParse(n, out int levels) && levels > 0) Game.LevelRun.Run(levels);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
