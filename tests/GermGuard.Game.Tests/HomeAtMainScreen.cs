using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Network;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests;

/// <summary>The whole "Home", played headless up to the main screen (and on, by a scenario of the caller's).</summary>
public static class HomeAtMainScreen
{
    /// <param name="reachable">The network is there (the ranking opens), though no service answers.</param>
    public static World Play(string more = "", bool reachable = false)
    {
        var world = new World(seed: 5);
        world.Hooks.Rethrow = true;
        world.Services.Set<IReachability>(new FixedReachability(reachable));
        GameSetup.Register(world);
        var runner = ScenarioRunner.Parse("profile LOGIN int 1\nuntil active MainMenu.Screen_Buttons within 30\nframes 2\n" + more);
        var output = new List<string>();
        runner.Output = output.Add;
        Assert.True(ScenarioHost.RunHeadless(world, runner, maxFrames: 60_000) == 0, string.Join("\n", output.TakeLast(8)));
        return world;
    }
}
