namespace GermGuard.Desktop.Hosting;

/// <summary>
/// The folder the program keeps its files in: --data-dir, else $XDG_DATA_HOME/germguard, else
/// ~/.local/share/germguard (the local application data folder on Windows and macOS).
/// Resolving never throws; a folder that cannot be made comes back with a problem.
/// </summary>
internal static class DataLocation
{
    public static (string Path, string? Problem) Resolve(string? explicitPath, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string path;
        try { path = System.IO.Path.GetFullPath(string.IsNullOrWhiteSpace(explicitPath) ? DefaultPath(env) : explicitPath); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return (explicitPath ?? "", e.Message);
        }
        try
        {
            if (!Directory.Exists(path))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
                else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            return (path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return (path, e.Message);
        }
    }

    public static string DefaultPath(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "GermGuard");
        // Relative XDG values are ignored, as the base-directory rules say.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "germguard");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) return System.IO.Path.Combine(System.IO.Path.GetTempPath(), "germguard");
        return System.IO.Path.Combine(home, ".local", "share", "germguard");
    }
}
