using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Scenes;
using GermGuard.Game.Tests.Automation;

namespace GermGuard.Game.Tests.Input;

/// <summary>The whole "Home" played by a scenario, for the key and pad tests.</summary>
internal static class HomeInput
{
    /// <summary>From a registered player's main screen into a running level (a kept scenario).</summary>
    public static string IntoLevel => File.ReadAllText(Path.Combine(ScenarioFilesTests.RepoRoot(), "scenarios", "level-start.scenario"));

    public static (int Code, string Output, World World) Play(string script)
    {
        var (code, output, world) = HomePlay.Run(script);
        return (code, string.Join("\n", output), world);
    }
}
