using GermGuard.Engine;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// Plays a scenario file through the game's scenario runner: it presets the profile before the
/// start-up scene loads, feeds every frame's input and ends the run with the scenario's verdict
/// (0 passed, 1 failed).
/// </summary>
internal sealed class ScriptDirector : IFrameDirector
{
#if SCENARIO_RUNNER
    private readonly GermGuard.Game.Automation.ScenarioRunner _runner;

    private ScriptDirector(GermGuard.Game.Automation.ScenarioRunner runner) => _runner = runner;
#endif

    /// <summary>
    /// Reads and checks the scenario; null with a one-line reason and an exit code when it cannot
    /// be played (2 for a file that cannot be read, 1 for a scenario that does not parse).
    /// </summary>
    public static ScriptDirector? Load(string path, out string? problem, out int exitCode)
    {
        problem = null;
        exitCode = 2;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"cannot read scenario '{path}': {e.Message}";
            return null;
        }
        exitCode = 1;
        // ---- SCENARIO RUNNER CALL SITE: the one place the runner is created ----
#if SCENARIO_RUNNER
        try { return new ScriptDirector(GermGuard.Game.Automation.ScenarioRunner.Parse(text)); }
        catch (GermGuard.Game.Automation.ScenarioParseException e)
        {
            problem = "FAIL " + e.Message;
            return null;
        }
#else
        _ = text;
        problem = $"cannot play '{path}': this build has no scenario runner";
        return null;
#endif
    }

    public bool DrivesInput => true;

#if SCENARIO_RUNNER
    public void Prepare(World world) => _runner.Prepare(world);

    public bool BeforeFrame() => _runner.Next();

    public void Abort(string why) => _runner.Abort(why);

    public int ExitCode => _runner.ExitCode;
#else
    public void Prepare(World world) { }

    public bool BeforeFrame() => false;

    public void Abort(string why) { }

    public int ExitCode => 1;
#endif
}
