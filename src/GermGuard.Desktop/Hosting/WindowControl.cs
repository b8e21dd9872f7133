using GermGuard.Game.Platform;
using Raylib_cs;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// The settings' window row, carried out on the window: a request waits for the end of the frame
/// that made it, so the frame is drawn at the size it was laid out for.
/// </summary>
internal sealed class WindowControl(Action toggleFullScreen, Action stateChanged) : IWindowControl
{
    /// <summary>Room a framed window leaves for its title bar and the desktop's task bar.</summary>
    public const int FrameRoom = 80;

    private bool? _fullScreen;
    private (int Width, int Height)? _size;

    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public bool Fits(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        // A screen that tells nothing (some virtual ones) takes any size offered.
        return w <= 0 || h <= 0 || (width <= w && height <= h - FrameRoom);
    }

    public void RequestFullScreen(bool fullScreen) => _fullScreen = fullScreen;

    public void RequestSize(int width, int height) => _size = (width, height);

    /// <summary>Between frames: what the settings asked for.</summary>
    public void Apply()
    {
        if (_fullScreen is { } on)
        {
            _fullScreen = null;
            if (on != FullScreen) toggleFullScreen();
            stateChanged();
        }
        if (_size is { } size)
        {
            _size = null;
            if (FullScreen) toggleFullScreen();
            if (Raylib.IsWindowMaximized()) Raylib.RestoreWindow();
            Raylib.SetWindowSize(size.Width, size.Height);
            int monitor = Raylib.GetCurrentMonitor();
            var at = Raylib.GetMonitorPosition(monitor);
            int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
            if (w > 0 && h > 0)
                Raylib.SetWindowPosition((int)at.X + Math.Max(0, (w - size.Width) / 2), (int)at.Y + Math.Max(0, (h - size.Height) / 2));
            stateChanged();
        }
    }
}
