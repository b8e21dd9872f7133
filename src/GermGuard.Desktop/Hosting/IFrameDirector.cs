using GermGuard.Engine;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// Something that steers the frame loop from inside, the same way with or without a window:
/// it sees the world before the start-up scene loads, feeds each frame's input and says when
/// the run is over. The scenario runner is one.
/// </summary>
internal interface IFrameDirector
{
    /// <summary>
    /// When true the host leaves the world's input alone (no real mouse or keys), so what the
    /// director feeds is all the game sees. The window's close button still ends the run.
    /// </summary>
    bool DrivesInput { get; }

    /// <summary>Called once, after the scenes are registered and before the start-up scene loads.</summary>
    void Prepare(World world);

    /// <summary>Called before every frame's step; feeds input; false ends the run before the step.</summary>
    bool BeforeFrame();

    /// <summary>The host has to stop early (window closed, frame limit reached).</summary>
    void Abort(string why);

    /// <summary>Process exit code once the run is over.</summary>
    int ExitCode { get; }
}
