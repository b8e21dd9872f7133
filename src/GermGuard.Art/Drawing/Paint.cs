using System.Numerics;

namespace GermGuard.Art;

/// <summary>What a fill puts on the pixels it covers: a plain colour or a gradient.</summary>
public abstract class Paint
{
    /// <summary>Colour at a canvas pixel position (pixel units, after the transform).</summary>
    public abstract Rgba At(float x, float y);

    /// <summary>The same paint expressed in canvas pixels, given the picture-to-canvas transform.</summary>
    internal abstract Paint ToDevice(Matrix3x2 m);

    /// <summary>Colours of n pixels of a row, from (x, y) stepping one pixel right.</summary>
    internal virtual void Row(float x, float y, int n, Rgba[] into)
    {
        for (var i = 0; i < n; i++) into[i] = At(x + i, y);
    }

    /// <summary>Plain colours convert to a paint silently, so a colour can be passed anywhere a paint is.</summary>
    public static implicit operator Paint(Rgba colour) => new SolidPaint(colour);
}

/// <summary>One colour everywhere.</summary>
public sealed class SolidPaint(Rgba colour) : Paint
{
    public Rgba Colour { get; } = colour;
    public override Rgba At(float x, float y) => Colour;
    internal override Paint ToDevice(Matrix3x2 m) => this;
}

/// <summary>Colour stops along the line from p0 to p1; constant beyond either end.</summary>
public sealed class LinearPaint : Paint
{
    private readonly Vector2 _p0;
    private readonly Vector2 _p1;
    private readonly (float T, Rgba C)[] _stops;
    private readonly Vector2 _dir;
    private readonly Rgba[] _table;

    public LinearPaint(Vector2 p0, Vector2 p1, params (float T, Rgba C)[] stops) : this(p0, p1, stops, Stops.Table(stops)) { }

    /// <summary>Two-colour gradient from c0 at p0 to c1 at p1.</summary>
    public LinearPaint(Vector2 p0, Rgba c0, Vector2 p1, Rgba c1) : this(p0, p1, (0f, c0), (1f, c1)) { }

    private LinearPaint(Vector2 p0, Vector2 p1, (float T, Rgba C)[] stops, Rgba[] table)
    {
        _p0 = p0;
        _p1 = p1;
        _stops = stops;
        _table = table;
        var d = p1 - p0;
        _dir = d / MathF.Max(1e-6f, d.LengthSquared());
    }

    public override Rgba At(float x, float y) => Stops.Look(_table, (x - _p0.X) * _dir.X + (y - _p0.Y) * _dir.Y);

    internal override void Row(float x, float y, int n, Rgba[] into)
    {
        // the gradient parameter steps by the same amount every pixel
        var t = (x - _p0.X) * _dir.X + (y - _p0.Y) * _dir.Y;
        var dt = _dir.X;
        var table = _table;
        for (var i = 0; i < n; i++, t += dt)
        {
            var k = (int)(t * 255f + 0.5f);
            into[i] = table[k < 0 ? 0 : k > 255 ? 255 : k];
        }
    }

    internal override Paint ToDevice(Matrix3x2 m) => new LinearPaint(Vector2.Transform(_p0, m), Vector2.Transform(_p1, m), _stops, _table);
}

/// <summary>Colour stops by distance from a centre, out to radius r (an ellipse when ry differs).</summary>
public sealed class RadialPaint : Paint
{
    private readonly Vector2 _c;
    private readonly float _rx;
    private readonly float _ry;
    private readonly (float T, Rgba C)[] _stops;
    private readonly Rgba[] _table;

    public RadialPaint(Vector2 c, float rx, float ry, params (float T, Rgba C)[] stops) : this(c, rx, ry, stops, Stops.Table(stops)) { }

    /// <summary>Round gradient from inner at the centre to outer at radius r.</summary>
    public RadialPaint(Vector2 c, float r, Rgba inner, Rgba outer) : this(c, r, r, (0f, inner), (1f, outer)) { }

    private RadialPaint(Vector2 c, float rx, float ry, (float T, Rgba C)[] stops, Rgba[] table)
    {
        _c = c;
        _rx = MathF.Max(1e-3f, rx);
        _ry = MathF.Max(1e-3f, ry);
        _stops = stops;
        _table = table;
    }

    public override Rgba At(float x, float y)
    {
        var dx = (x - _c.X) / _rx;
        var dy = (y - _c.Y) / _ry;
        return Stops.Look(_table, MathF.Sqrt(dx * dx + dy * dy));
    }

    internal override Paint ToDevice(Matrix3x2 m)
    {
        var s = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        return new RadialPaint(Vector2.Transform(_c, m), _rx * s, _ry * s, _stops, _table);
    }
}

internal static class Stops
{
    private const int Size = 256;

    // Gradients are looked up in a table of 256 steps over 0..1; values outside clamp to the ends.
    public static Rgba[] Table((float T, Rgba C)[] stops)
    {
        var table = new Rgba[Size];
        for (var i = 0; i < Size; i++) table[i] = Sample(stops, i / (float)(Size - 1));
        return table;
    }

    public static Rgba Look(Rgba[] table, float t)
    {
        var i = (int)(t * (Size - 1) + 0.5f);
        return table[i < 0 ? 0 : i >= Size ? Size - 1 : i];
    }

    private static Rgba Sample((float T, Rgba C)[] stops, float t)
    {
        if (t <= stops[0].T) return stops[0].C;
        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                var (t0, c0) = stops[i - 1];
                var (t1, c1) = stops[i];
                var u = (t - t0) / MathF.Max(1e-6f, t1 - t0);
                u = u * u * (3 - 2 * u); // eased, so bands of the gradient never show
                return c0.Mix(c1, u);
            }
        }
        return stops[^1].C;
    }
}
