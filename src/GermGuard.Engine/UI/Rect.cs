using System.Numerics;

namespace GermGuard.Engine;

/// <summary>An axis-aligned rectangle: x, y of its bottom-left corner, y up.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);

    /// <summary>True when the rectangle covers no area (a zero or negative side).</summary>
    public bool IsEmpty => !(Width > 0f && Height > 0f);

    /// <summary>Edges included, so a press on the border counts; an empty rectangle holds no point.</summary>
    public bool Contains(Vector2 p) => !IsEmpty && p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        float x0 = MathF.Max(X, other.X), y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(XMax, other.XMax), y1 = MathF.Min(YMax, other.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>Every coordinate multiplied by k (canvas units to pixels and back).</summary>
    public Rect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
