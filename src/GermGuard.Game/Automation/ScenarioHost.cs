using GermGuard.Engine;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Automation;

/// <summary>Runs a scenario without a window: fixed 1/60 s frames, as fast as the machine goes.</summary>
public static class ScenarioHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// Prepares the runner, loads the start scene, and steps frames until the scenario ends or
    /// maxFrames pass. Returns the exit code: 0 passed, 1 failed.
    /// </summary>
    public static int RunHeadless(World world, ScenarioRunner runner, string startScene = GameSetup.StartScene, long maxFrames = 10_000_000)
    {
        runner.Prepare(world);
        world.Scenes.LoadNow(startScene);
        long frames = 0;
        while (runner.Next())
        {
            world.Step(FrameTime);
            if (++frames >= maxFrames)
            {
                runner.Abort($"stopped after {maxFrames} frames");
                break;
            }
        }
        return runner.ExitCode;
    }
}
