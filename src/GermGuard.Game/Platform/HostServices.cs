namespace GermGuard.Game.Platform;

/// <summary>Saves the window as a PNG; only a host with a window provides it.</summary>
public interface IScreenCapture
{
    /// <summary>Saves the next drawn frame to path; false with a reason when it cannot.</summary>
    bool Save(string path, out string? problem);
}

/// <summary>The game's pause, for the host's Esc key and focus loss: the same path as the pause button.</summary>
public interface IPauseControl
{
    void RequestPause();
}

/// <summary>Ends the run as the window's close button does: the host finishes the frame, saves and exits.</summary>
public interface IQuitControl
{
    void RequestQuit();
}

/// <summary>
/// The desktop window, for the settings' window row: its size and full screen. The host carries a
/// request out between frames and keeps the result for the next start.
/// </summary>
public interface IWindowControl
{
    bool FullScreen { get; }

    /// <summary>The window's size now, in pixels.</summary>
    (int Width, int Height) Size { get; }

    /// <summary>Whether a window of this size fits the screen the window is on (frame and task bar left room).</summary>
    bool Fits(int width, int height);

    void RequestFullScreen(bool fullScreen);

    /// <summary>A framed window of this size, centred on its screen (full screen and maximised end).</summary>
    void RequestSize(int width, int height);
}

/// <summary>Developer switches given on the command line.</summary>
public sealed class DeveloperOptions
{
    /// <summary>Wipe the profile when "Home" is next created.</summary>
    public bool DeletePrefsAtStart { get; set; }

    /// <summary>Show developer-only panels and diagnostics.</summary>
    public bool DeveloperMode { get; set; }
}
