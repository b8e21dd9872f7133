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

/// <summary>Developer switches given on the command line.</summary>
public sealed class DeveloperOptions
{
    /// <summary>Wipe the profile when "Home" is next created.</summary>
    public bool DeletePrefsAtStart { get; set; }

    /// <summary>Show developer-only panels and diagnostics.</summary>
    public bool DeveloperMode { get; set; }
}
