namespace GermGuard.Game.Storage;

/// <summary>
/// Where the game keeps its files (profile, key file, log, the local leaderboard's database):
/// the folder given with --data-dir, else $XDG_DATA_HOME/germguard, else
/// ~/.local/share/germguard on Linux and other Unix systems; the user's local application data
/// folder (GermGuard) on Windows and macOS.
/// </summary>
public sealed class DataFolder
{
    private DataFolder(string path, string? problem)
    {
        Path = path;
        Problem = problem;
    }

    /// <summary>The folder, as a full path.</summary>
    public string Path { get; }

    /// <summary>Why the folder could not be created, or null when it is there.</summary>
    public string? Problem { get; }

    /// <summary>True when the folder exists (it may still refuse writes).</summary>
    public bool Exists => Problem is null;

    public override string ToString() => Path;

    /// <summary>
    /// Resolves the folder and creates it (owner-only on Unix when it is new). Never throws: a
    /// folder that cannot be created comes back with <see cref="Problem"/> set.
    /// </summary>
    /// <param name="explicitPath">The --data-dir value, or null.</param>
    /// <param name="environment">Reads an environment variable (tests pass their own).</param>
    public static DataFolder Resolve(string? explicitPath = null, Func<string, string?>? environment = null)
    {
        string path = System.IO.Path.GetFullPath(
            string.IsNullOrWhiteSpace(explicitPath) ? DefaultPath(environment) : explicitPath);
        try
        {
            if (!Directory.Exists(path))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
                else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            return new DataFolder(path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new DataFolder(path, e.Message);
        }
    }

    /// <summary>
    /// Opens a file of the folder (the log) to append to, never waiting on a FIFO; null with a
    /// reason when what is there is no regular file.
    /// </summary>
    public static FileStream? OpenAppend(string path, out string problem) => SafeFile.OpenAppend(path, out problem);

    /// <summary>Why what is under path is no regular file, or null when it is one or is missing.</summary>
    public static string? NotRegular(string path) => SafeFile.NotRegular(path);

    /// <summary>Moves a file that cannot be used aside as "name.corrupt-DATE-TIME"; the new name, or null.</summary>
    public static string? SetAside(string path) => SafeFile.MoveAside(path, "corrupt");

    /// <summary>The folder used when none is given.</summary>
    public static string DefaultPath(Func<string, string?>? environment = null) =>
        UserFolder(environment, "XDG_DATA_HOME", [".local", "share"], "");

    /// <summary>
    /// Where the program keeps what it can always make again (never the player's files):
    /// $XDG_CACHE_HOME/germguard, else ~/.cache/germguard; the local application data folder's
    /// GermGuard/Cache on Windows and macOS. Not moved by --data-dir.
    /// </summary>
    public static string CachePath(Func<string, string?>? environment = null) =>
        UserFolder(environment, "XDG_CACHE_HOME", [".cache"], "Cache");

    private static string UserFolder(Func<string, string?>? environment, string xdgVariable, string[] underHome, string underAppData)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "GermGuard", underAppData);

        // Relative values are to be ignored, as the XDG base directory rules say.
        string? xdg = environment(xdgVariable);
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, "germguard");

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) return System.IO.Path.Combine(System.IO.Path.GetTempPath(), "germguard", underAppData);
        return System.IO.Path.Combine([home, .. underHome, "germguard"]);
    }
}
