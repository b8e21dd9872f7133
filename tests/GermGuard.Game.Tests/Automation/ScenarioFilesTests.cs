/*
 * Turns each scenario script in the repository into its own test case, and plays it without a
 * window in a new world with the game's scenes registered. An exit code of 0 is a pass.
 */
using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Automation;

/// <summary>Every scenario kept in the repository plays through, headless, on a fresh profile.</summary>
public class ScenarioFilesTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // Sorted because the file system promises no order. Only the file name is kept, which
        // keeps the test names free of machine paths.
        foreach (var f in Directory.GetFiles(Path.Combine(RepoRoot(), "scenarios"), "*.scenario").OrderBy(static f => f))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_kept_scenario_passes_headless(string file)
    {
        // The script's screenshot placeholder needs a real path before parsing.
        var text = File.ReadAllText(Path.Combine(RepoRoot(), "scenarios", file))
            .Replace("@SHOT@", Path.Combine(Path.GetTempPath(), "unused.png"));
        var world = new World(seed: 1);
        GameSetup.Register(world);
        var runner = ScenarioRunner.Parse(text);
        var output = new List<string>();
        runner.Output = output.Add;
        // 36,000 frames, ten minutes at 60 a second, stop a script that never ends.
        int code = ScenarioHost.RunHeadless(world, runner, maxFrames: 60 * 60 * 10);
        Assert.True(code == 0, string.Join("\n", output.TakeLast(15)));
    }

    /// <summary>
    /// Climbs from the test binaries to the folder that holds the solution file, and throws once
    /// there is no parent left.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GermGuard.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
