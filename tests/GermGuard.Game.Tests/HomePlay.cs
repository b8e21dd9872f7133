using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Network;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests;

/// <summary>The whole game, offline, played headless by a scenario: its exit code, what it printed and the world it leaves.</summary>
internal static class HomePlay
{
    public static (int Code, List<string> Output, World World) Run(string script, int seed = 11, Action<World>? setUp = null, long maxFrames = 60_000)
    {
        var world = new World(seed: seed);
        world.Hooks.Rethrow = true;
        world.Services.Set<IReachability>(new FixedReachability(false));
        setUp?.Invoke(world);
        GameSetup.Register(world);
        var runner = ScenarioRunner.Parse(script);
        var output = new List<string>();
        runner.Output = output.Add;
        int code = ScenarioHost.RunHeadless(world, runner, maxFrames: maxFrames);
        return (code, output, world);
    }

    /// <summary>As <see cref="Run"/>, failing the test with the scenario's last lines unless it passed.</summary>
    public static World Passed(string script, int seed = 11, Action<World>? setUp = null)
    {
        var (code, output, world) = Run(script, seed, setUp);
        Assert.True(code == 0, string.Join("\n", output.TakeLast(12)));
        return world;
    }
}
