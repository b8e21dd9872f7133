namespace GermGuard.Desktop.Hosting;

/// <summary>Whether a window can be tried at all, before asking the graphics library.</summary>
internal static class DisplayCheck
{
    /// <summary>Exit code when there is no display.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>On Linux and other Unix desktops a window needs DISPLAY or WAYLAND_DISPLAY; null when fine.</summary>
    public static string? Problem(Func<string, string?> env, bool isUnixDesktop)
    {
        if (!isUnixDesktop) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run with --headless to play without a window)";
    }

    public static bool IsUnixDesktop => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
}
