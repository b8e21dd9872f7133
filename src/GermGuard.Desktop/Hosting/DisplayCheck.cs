using System.Runtime.InteropServices;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// Whether a window can be tried at all, before asking the graphics library, which does not
/// survive a display it cannot reach (it crashes instead of failing).
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Exit code when there is no display.</summary>
    public const int NoDisplayExitCode = 3;

    public static bool IsUnixDesktop => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>On Linux and other Unix desktops a window needs DISPLAY or WAYLAND_DISPLAY; null when fine.</summary>
    public static string? Problem(Func<string, string?> env, bool isUnixDesktop)
    {
        if (!isUnixDesktop) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run with --headless to play without a window)";
    }

    /// <summary>
    /// The variables are set; can the display they name be reached? Connects once to the X
    /// server (or, with only Wayland, the compositor) and lets go. Null when it answers, or when
    /// the client library is missing and the graphics library has to find out for itself.
    /// </summary>
    public static string? Unreachable(Func<string, string?> env)
    {
        var why = Reach(env, out var held);
        held?.Dispose();
        return why;
    }

    /// <summary>
    /// Like <see cref="Unreachable"/>, but the connection to an X server that answers stays open
    /// in <paramref name="held"/> until it is disposed, and a display that refuses is asked again
    /// every <paramref name="every"/> until <paramref name="atMost"/> has passed (a server still
    /// coming up gets a moment). Hold it while the window opens: an X server resets itself
    /// when its last client leaves (Xvfb does by default), and a connection that arrives while
    /// it resets is dropped. The check's own goodbye would set that off just as the graphics
    /// library connects, and that library (raylib 5.5) does not survive a refused connection:
    /// it goes on to call OpenGL functions that were never loaded.
    /// </summary>
    public static string? ReachAndHold(Func<string, string?> env, TimeSpan atMost, TimeSpan every, out IDisposable? held)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var why = Reach(env, out held);
            if (why is null || clock.Elapsed + every > atMost) return why;
            Thread.Sleep(every);
        }
    }

    private static unsafe string? Reach(Func<string, string?> env, out IDisposable? held)
    {
        held = null;
        var x = env("DISPLAY");
        if (!string.IsNullOrEmpty(x))
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            var name = Marshal.StringToCoTaskMemUTF8(x);
            nint display;
            try { display = ((delegate* unmanaged<nint, nint>)open)(name); }
            finally { Marshal.FreeCoTaskMem(name); }
            if (display == 0) return $"no display: the X display '{x}' does not answer (run with --headless to play without a window)";
            held = new XConnection(display, close);
            return null;
        }
        var w = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(w)) return null;
        if (!NativeLibrary.TryLoad("libwayland-client.so.0", out var wl)) return null;
        if (!NativeLibrary.TryGetExport(wl, "wl_display_connect", out var connect) || !NativeLibrary.TryGetExport(wl, "wl_display_disconnect", out var disconnect)) return null;
        var conn = ((delegate* unmanaged<nint, nint>)connect)(0);
        if (conn == 0) return $"no display: the Wayland display '{w}' does not answer (run with --headless to play without a window)";
        ((delegate* unmanaged<nint, void>)disconnect)(conn);
        return null;
    }

    /// <summary>An idle connection to an X server: it asks for no events, so nothing ever waits on it.</summary>
    private sealed unsafe class XConnection(nint display, nint close) : IDisposable
    {
        private nint _display = display;

        public void Dispose()
        {
            if (_display == 0) return;
            ((delegate* unmanaged<nint, int>)close)(_display);
            _display = 0;
        }
    }
}
