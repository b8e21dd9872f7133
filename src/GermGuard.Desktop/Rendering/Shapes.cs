using System.Numerics;
using Raylib_cs;

namespace GermGuard.Desktop.Rendering;

/// <summary>
/// Rounded panels, soft shadows, circles and outlines in window pixels (top-left origin), drawn
/// as nine slices of two discs made once at start: a crisp one whose edge is one texel of
/// coverage and a soft one that fades out. Edges come out smooth at any size without
/// multisampling, and every shape uses the same texture, so a screen of panels is one batch.
/// </summary>
internal sealed unsafe class Shapes : IDisposable
{
    /// <summary>Disc radius in texels; each disc sits in a cell of twice <see cref="Cell"/>/2 with a clear margin.</summary>
    private const int Cell = 256;
    private const float R = 120f;
    private const float C = Cell / 2f;

    /// <summary>Fraction of the soft disc's radius that is solid before it fades.</summary>
    public const float SoftCore = 0.2f;

    private Texture2D _texture;

    public Shapes()
    {
        var image = Raylib.GenImageColor(Cell * 2, Cell, new Color(255, 255, 255, 0));
        var px = (Color*)image.Data;
        for (int y = 0; y < Cell; y++)
        for (int x = 0; x < Cell; x++)
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(C, C));
            px[y * Cell * 2 + x] = new Color(255, 255, 255, (int)(CrispAlpha(d) * 255f + 0.5f));
            px[y * Cell * 2 + Cell + x] = new Color(255, 255, 255, (int)(SoftAlpha(d) * 255f + 0.5f));
        }
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref _texture);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
    }

    /// <summary>Coverage of a texel at distance d from the disc's centre: a one-texel edge.</summary>
    public static float CrispAlpha(float d) => Math.Clamp(R - d, 0f, 1f);

    /// <summary>Shadow density at distance d: solid in the core, easing out to nothing at the rim.</summary>
    public static float SoftAlpha(float d)
    {
        float t = Math.Clamp((d - R * SoftCore) / (R * (1f - SoftCore)), 0f, 1f);
        float s = 1f - t * t * (3f - 2f * t);
        return s * s;
    }

    public void RoundedRect(Rectangle r, float radiusPx, Color c) => NineSlice(r, radiusPx, c, 0);

    public void Circle(Vector2 centre, float radius, Color c) =>
        NineSlice(new Rectangle(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), radius, c, 0);

    /// <summary>
    /// A soft drop shadow for a panel of the given alpha: a faded copy, a little larger and
    /// lower. It fades much faster than the panel, because under a see-through panel (a dimmed
    /// button) it would show as a dark smudge.
    /// </summary>
    public void Shadow(Rectangle r, float radiusPx, float scale, byte panelAlpha)
    {
        float a = panelAlpha / 255f;
        byte alpha = (byte)(255f * a * a * a);
        if (alpha == 0 || r.Width <= 0 || r.Height <= 0) return;
        float blur = 14f * scale, drop = 6f * scale;
        var s = new Rectangle(r.X - blur / 2f, r.Y - blur / 2f + drop, r.Width + blur, r.Height + blur);
        NineSlice(s, radiusPx + blur, new Color(20, 24, 44, alpha * 45 / 100), Cell);
    }

    /// <summary>A ring just inside the rectangle's edge (geometry; used where the fill below is not ours to draw).</summary>
    public static void Outline(Rectangle r, float radiusPx, float thickness, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0 || thickness <= 0) return;
        var inner = new Rectangle(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        if (inner.Width <= 0 || inner.Height <= 0) return;
        float m = MathF.Min(inner.Width, inner.Height);
        float roundness = m <= 0 ? 0 : Math.Clamp(2f * MathF.Max(0, radiusPx - thickness) / m, 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, Math.Clamp((int)(radiusPx / 2.5f), 4, 24), thickness, c);
    }

    /// <summary>A pie from 12 o'clock, clockwise, covering fraction of the circle.</summary>
    public static void Pie(Vector2 centre, float radius, float fraction, Color c)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        if (fraction <= 0 || radius <= 0 || c.A == 0) return;
        Raylib.DrawCircleSector(centre, radius, -90f, -90f + 360f * fraction, Math.Clamp((int)(fraction * 64), 3, 64), c);
    }

    /// <summary>The corner radius a rectangle can take: no more than half its shorter side.</summary>
    public static float ClampRadius(Rectangle r, float radiusPx) => Math.Clamp(radiusPx, 0f, MathF.Min(r.Width, r.Height) / 2f);

    private void NineSlice(Rectangle r, float radiusPx, Color c, int cellX)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        float k = ClampRadius(r, radiusPx);
        float x0 = r.X, y0 = r.Y, x1 = r.X + k, y1 = r.Y + k, x2 = r.X + r.Width - k, y2 = r.Y + r.Height - k;
        float m = C - R; // margin of the disc in its cell
        float u0 = cellX + m, u1 = cellX + C - 1f, u2 = cellX + C + 1f;
        float v0 = m, v1 = C - 1f, v2 = C + 1f;
        float ur = R - 1f; // corner span in texels, up to the solid middle texels
        if (k >= 0.5f)
        {
            Quad(u0, v0, ur, ur, x0, y0, k, k, c);               // top left
            Quad(u2, v0, ur, ur, x2, y0, k, k, c);               // top right
            Quad(u0, v2, ur, ur, x0, y2, k, k, c);               // bottom left
            Quad(u2, v2, ur, ur, x2, y2, k, k, c);               // bottom right
            Quad(u1, v0, 2f, ur, x1, y0, x2 - x1, k, c);         // top edge
            Quad(u1, v2, 2f, ur, x1, y2, x2 - x1, k, c);         // bottom edge
            Quad(u0, v1, ur, 2f, x0, y1, k, y2 - y1, c);         // left edge
            Quad(u2, v1, ur, 2f, x2, y1, k, y2 - y1, c);         // right edge
        }
        Quad(u1, v1, 2f, 2f, x1, y1, x2 - x1, y2 - y1, c);       // middle
    }

    private void Quad(float u, float v, float uw, float vh, float x, float y, float w, float h, Color c)
    {
        if (w <= 0 || h <= 0) return;
        Raylib.DrawTexturePro(_texture, new Rectangle(u, v, uw, vh), new Rectangle(x, y, w, h), Vector2.Zero, 0f, c);
    }

    public void Dispose()
    {
        if (_texture.Id == 0) return;
        Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
