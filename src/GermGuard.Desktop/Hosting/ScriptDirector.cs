using GermGuard.Engine;
using GermGuard.Game.Automation;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// Plays a scenario file through the game's scenario runner: it presets the profile before the
/// start-up scene loads, feeds every frame's input and ends the run with the scenario's verdict
/// (0 passed, 1 failed).
/// </summary>
internal sealed class ScriptDirector : IFrameDirector
{
    private readonly ScenarioRunner _runner;

    private ScriptDirector(ScenarioRunner runner) => _runner = runner;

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
        try { return new ScriptDirector(ScenarioRunner.Parse(text)); }
        catch (ScenarioParseException e)
        {
            problem = "FAIL " + e.Message;
            return null;
        }
    }

    public bool DrivesInput => true;

    public void Prepare(World world) => _runner.Prepare(world);

    public bool BeforeFrame() => _runner.Next();

    public void Abort(string why) => _runner.Abort(why);

    public int ExitCode => _runner.ExitCode;
}
