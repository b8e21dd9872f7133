using System.Numerics;
using GermGuard.Desktop.Fonts;
using GermGuard.Engine;
using GermGuard.Game.Options;
using Rectangle = Raylib_cs.Rectangle;

namespace GermGuard.Desktop.Rendering;

/// <summary>What every canvas element drawer needs: the window size, the canvas scale, the font, pictures, the clip.</summary>
internal sealed class UiContext(GameFont font, IPictures pictures, TextDrawer text, Shapes shapes)
{
    /// <summary>Smallest text on screen, in pixels: nothing is drawn smaller.</summary>
    public const float MinTextPx = 12f;

    public GameFont Font { get; } = font;
    public IPictures Pictures { get; } = pictures;
    public TextDrawer Text { get; } = text;
    public Shapes Shapes { get; } = shapes;
    public ClipStack Clip { get; } = new();

    /// <summary>Window height in pixels, for flipping y.</summary>
    public int ScreenHeight { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Real seconds since the program started (caret blinking).</summary>
    public double RealTime { get; set; }

    /// <summary>The player's language, text size and accessibility switches for this frame.</summary>
    public DisplayOptions Options { get; set; } = new();

    /// <summary>What the player reads for a text the screen holds.</summary>
    public string Words(string text) => Options.Words.Display(text);

    /// <summary>Pointer position in game pixels (bottom-left), for hover looks.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>A bottom-left pixel rectangle as the window's top-left one.</summary>
    public Rectangle ToWindow(Rect r) => new(r.X, ScreenHeight - r.YMax, r.Width, r.Height);
}
