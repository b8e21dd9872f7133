using RlColor = Raylib_cs.Color;
using Color = GermGuard.Engine.Color;

namespace GermGuard.Desktop.Rendering;

/// <summary>A multiplier carried down the canvas: a dimmed button dims everything on it.</summary>
internal readonly record struct Tint(float R, float G, float B, float A)
{
    public static readonly Tint None = new(1, 1, 1, 1);

    public Tint Times(Tint o) => new(R * o.R, G * o.G, B * o.B, A * o.A);
}

/// <summary>Colour conversions between the game (floats 0..1) and the window library (bytes).</summary>
internal static class Colors
{
    public static RlColor ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor ToRaylib(Color c, Tint t) => new(Byte(c.R * t.R), Byte(c.G * t.G), Byte(c.B * t.B), Byte(c.A * t.A));

    public static RlColor WithAlpha(RlColor c, float alpha) => new(c.R, c.G, c.B, Byte(c.A / 255f * alpha));

    public static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
