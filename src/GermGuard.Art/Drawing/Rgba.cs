namespace GermGuard.Art;

/// <summary>A colour with straight (not premultiplied) alpha, every channel 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>Colour from 8-bit channels.</summary>
    public static Rgba Bytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Colour from a hex text "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Hex(string hex)
    {
        var s = hex.TrimStart('#');
        int Part(int i) => Convert.ToInt32(s.Substring(i, 2), 16);
        return Bytes(Part(0), Part(2), Part(4), s.Length >= 8 ? Part(6) : 255);
    }

    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>The same colour with alpha multiplied by <paramref name="alpha"/>.</summary>
    public Rgba Fade(float alpha) => this with { A = A * alpha };

    /// <summary>The same colour with alpha replaced.</summary>
    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Mixes towards <paramref name="other"/> by t (0 = this, 1 = other), alpha included.</summary>
    public Rgba Mix(Rgba other, float t) =>
        new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t, A + (other.A - A) * t);

    /// <summary>Darker shade; shadows lean warm so the palette stays friendly.</summary>
    public Rgba Shade(float t) => Mix(new Rgba(0.24f, 0.12f, 0.16f, A), t);

    /// <summary>Lighter tint towards a warm white.</summary>
    public Rgba Tint(float t) => Mix(new Rgba(1f, 0.98f, 0.94f, A), t);
}
