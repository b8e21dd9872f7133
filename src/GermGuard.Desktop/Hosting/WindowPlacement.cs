
using GermGuard.Game.Storage;

namespace GermGuard.Desktop.Hosting;

/// <summary>A monitor's place on the desktop, in pixels.</summary>
internal readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window opens from the saved settings: the saved size, no larger than the largest
/// monitor and no smaller than the window's minimum; the saved position when enough of the
/// window's top edge (where it is grabbed) lies on a monitor, else centred on the first one.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>How much of the window's top strip must be on one monitor for the saved position to count.</summary>
    public const int GrabWidth = 120, GrabHeight = 32;

    public static (int Width, int Height) Size(WindowSettings saved, IReadOnlyList<MonitorArea> monitors)
    {
        int maxW = monitors.Count == 0 ? int.MaxValue : monitors.Max(m => m.Width);
        int maxH = monitors.Count == 0 ? int.MaxValue : monitors.Max(m => m.Height);
        return (Math.Clamp(saved.Width, WindowSize.MinWidth, Math.Max(WindowSize.MinWidth, maxW)), Math.Clamp(saved.Height, WindowSize.MinHeight, Math.Max(WindowSize.MinHeight, maxH)));
    }

    /// <summary>The top-left corner to open at; null when there is no monitor to centre on (the system decides).</summary>
    public static (int X, int Y)? Position(WindowSettings saved, (int Width, int Height) size, IReadOnlyList<MonitorArea> monitors)
    {
        if (saved is { X: int x, Y: int y } && monitors.Any(m => Grabbable(x, y, size.Width, m))) return (x, y);
        if (monitors.Count == 0) return null;
        var first = monitors[0];
        return (first.X + (first.Width - size.Width) / 2, first.Y + (first.Height - size.Height) / 2);
    }

    private static bool Grabbable(int x, int y, int width, MonitorArea m)
    {
        int left = Math.Max(x, m.X), right = Math.Min(x + width, m.X + m.Width);
        int top = Math.Max(y, m.Y), bottom = Math.Min(y + GrabHeight, m.Y + m.Height);
        return right - left >= Math.Min(GrabWidth, width) && bottom - top >= GrabHeight;
    }
}
