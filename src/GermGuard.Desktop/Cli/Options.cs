namespace GermGuard.Desktop.Cli;

/// <summary>What the command line asked for. Defaults are a normal windowed run.</summary>
internal sealed record Options
{
    /// <summary>Folder for the profile, key file, log and local leaderboard; null means the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Run the world without a window: fixed 1/60 s frames, as fast as possible.</summary>
    public bool Headless { get; init; }

    /// <summary>Scenario file to play.</summary>
    public string? Script { get; init; }

    /// <summary>Replay file to play again.</summary>
    public string? Replay { get; init; }

    /// <summary>Seed for the world's random numbers.</summary>
    public int? Seed { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public long? Frames { get; init; }

    /// <summary>Base URL of a shared leaderboard service instead of the embedded one.</summary>
    public string? Server { get; init; }

    /// <summary>Report no network reachability.</summary>
    public bool Offline { get; init; }

    /// <summary>Wipe the profile when "Home" is next created.</summary>
    public bool DeletePrefs { get; init; }

    /// <summary>Developer panels, diagnostics and the graphics library's own log.</summary>
    public bool Dev { get; init; }

    /// <summary>Print frame-time percentiles and start-up figures at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>Load the built-in busy test scene instead of the game (for measuring the renderer).</summary>
    public bool Bench { get; init; }

    /// <summary>Language code asked for on the command line, over the stored and the system's one.</summary>
    public string? Language { get; init; }

    public bool Help { get; init; }
}
