using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Desktop.Input;

/// <summary>
/// The one place where the window's top-left, y-down pixels meet the game's bottom-left, y-up
/// pixels. Everything inside the game and the renderer's layout works bottom-left.
/// </summary>
internal static class ScreenCoords
{
    /// <summary>A window point (raylib's mouse, y down) as a game screen point (y up).</summary>
    public static Vector2 ToGame(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    /// <summary>A game screen point (y up) as a window point (y down).</summary>
    public static Vector2 ToWindow(Vector2 game, int screenHeight) => new(game.X, screenHeight - game.Y);

    /// <summary>A bottom-left rectangle as the window's top-left x, y, width, height.</summary>
    public static (float X, float Y, float Width, float Height) ToWindow(Rect r, int screenHeight) =>
        (r.X, screenHeight - r.YMax, r.Width, r.Height);
}
