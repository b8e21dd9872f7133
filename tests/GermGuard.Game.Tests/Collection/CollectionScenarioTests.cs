/*
 * Runs the collection's scenario file from start to finish without a window, in a world registered
 * as the game's own, and expects exit code 0 and the closing pass line.
 */
using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Network;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Collection;

/// <summary>The collection's scenario, played headless through the real input path.</summary>
public class CollectionScenarioTests
{
    private static string ScenarioFile()
    {
        // Climbs from the test's output folder towards the root, so the result does not depend on
        // the working directory or on how deep the build output lies.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "scenarios", "collection.scenario");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("scenarios/collection.scenario is not above the test's folder");
    }

    [Fact]
    public void A_won_level_pays_for_a_mask_that_is_then_worn_in_the_next_level()
    {
        var world = new World(seed: 7);
        world.Hooks.Rethrow = true;
        world.Services.Set<IReachability>(new FixedReachability(false));
        GameSetup.Register(world);
        var runner = ScenarioRunner.Parse(File.ReadAllText(ScenarioFile()));
        var output = new List<string>();
        runner.Output = output.Add;
        int code = ScenarioHost.RunHeadless(world, runner, maxFrames: 120_000);
        // On failure the message carries the last 30 output lines.
        Assert.True(code == 0, string.Join("\n", output.TakeLast(30)));
        Assert.Contains("scenario passed", output);
    }
}
