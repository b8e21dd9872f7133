/*
 * Holds an immutable colour whose operations return new values; components are stored as given, so
 * nothing here forces them into 0 to 1.
 */
namespace GermGuard.Engine;

/// <summary>A colour with alpha, components 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>From 0-255 components, as colours are usually written.</summary>
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Stops overshoot: t = 1.5 counts as 1.
        t = Math.Clamp(t, 0f, 1f);
        // Alpha blends like the other channels, without premultiplying: White to Clear at 0.5
        // gives half-transparent grey, not white.
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
