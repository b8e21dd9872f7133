using System.Numerics;

namespace GermGuard.Art;

/// <summary>Ready-made outlines in picture units; angles in degrees, clockwise on screen.</summary>
public static class Shapes
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Circle about c.</summary>
    public static Shape Circle(Vector2 c, float r) => Ellipse(c, r, r);

    /// <summary>Circle about (x, y).</summary>
    public static Shape Circle(float x, float y, float r) => Ellipse(new Vector2(x, y), r, r);

    /// <summary>Axis-aligned ellipse about c.</summary>
    public static Shape Ellipse(Vector2 c, float rx, float ry) => new Shape().ArcTo(c, rx, ry, 0, 360).Close();

    /// <summary>Axis-aligned ellipse about (x, y).</summary>
    public static Shape Ellipse(float x, float y, float rx, float ry) => Ellipse(new Vector2(x, y), rx, ry);

    /// <summary>Ring between radii rOuter and rInner (the inner part is a hole).</summary>
    public static Shape Ring(Vector2 c, float rOuter, float rInner) =>
        Circle(c, rOuter).Add(Circle(c, rInner).Reversed());

    /// <summary>Rectangle from its top-left corner and size.</summary>
    public static Shape Rect(float x, float y, float w, float h) =>
        new Shape().MoveTo(x, y).LineTo(x + w, y).LineTo(x + w, y + h).LineTo(x, y + h).Close();

    /// <summary>Rectangle with rounded corners of radius r (clamped to half the short side).</summary>
    public static Shape RoundRect(float x, float y, float w, float h, float r)
    {
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        if (r <= 0) return Rect(x, y, w, h);
        return new Shape()
            .ArcTo(V(x + w - r, y + r), r, r, -90, 0)
            .ArcTo(V(x + w - r, y + h - r), r, r, 0, 90)
            .ArcTo(V(x + r, y + h - r), r, r, 90, 180)
            .ArcTo(V(x + r, y + r), r, r, 180, 270)
            .Close();
    }

    /// <summary>A stadium: all points within r of the segment a-b.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float r)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-6f) return Circle(a, r);
        var ang = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        return new Shape().ArcTo(b, r, r, ang - 90, ang + 90).ArcTo(a, r, r, ang + 90, ang + 270).Close();
    }

    /// <summary>A limb that tapers from radius ra at a to rb at b, with round ends.</summary>
    public static Shape Limb(Vector2 a, Vector2 b, float ra, float rb)
    {
        var d = b - a;
        var len = d.Length();
        if (len <= MathF.Abs(ra - rb) + 0.01f) return Circle(ra > rb ? a : b, MathF.Max(ra, rb));
        var ang = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var off = MathF.Asin((ra - rb) / len) * 180f / MathF.PI;
        return new Shape().ArcTo(b, rb, rb, ang - 90 + off, ang + 90 - off).ArcTo(a, ra, ra, ang + 90 - off, ang + 270 + off).Close();
    }

    /// <summary>Closed polygon through the points.</summary>
    public static Shape Polygon(params Vector2[] points)
    {
        var s = new Shape().MoveTo(points[0]);
        for (var i = 1; i < points.Length; i++) s.LineTo(points[i]);
        return s.Close();
    }

    /// <summary>Open polyline (for strokes).</summary>
    public static Shape Polyline(params Vector2[] points)
    {
        var s = new Shape().MoveTo(points[0]);
        for (var i = 1; i < points.Length; i++) s.LineTo(points[i]);
        return s;
    }

    /// <summary>Star with n points, the first pointing up; roundness 0..1 softens the tips.</summary>
    public static Shape Star(Vector2 c, int n, float rOuter, float rInner, float rotation = 0, float roundness = 0)
    {
        var pts = new Vector2[n * 2];
        for (var i = 0; i < n * 2; i++)
        {
            var a = (rotation - 90 + i * 180f / n) * MathF.PI / 180f;
            var r = i % 2 == 0 ? rOuter : rInner;
            pts[i] = c + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return roundness <= 0 ? Polygon(pts) : Rounded(pts, roundness);
    }

    /// <summary>Closed polygon whose corners are cut into quadratic curves; amount 0..1.</summary>
    public static Shape Rounded(Vector2[] pts, float amount)
    {
        var n = pts.Length;
        var s = new Shape();
        for (var i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n];
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            var a = Vector2.Lerp(cur, prev, amount * 0.5f);
            var b = Vector2.Lerp(cur, next, amount * 0.5f);
            if (i == 0) s.MoveTo(a); else s.LineTo(a);
            s.QuadTo(cur, b);
        }
        return s.Close();
    }

    /// <summary>Smooth closed curve through every point (Catmull-Rom); tension 0..1 (0.5 is natural).</summary>
    public static Shape Blob(Vector2[] pts, float tension = 0.5f)
    {
        var n = pts.Length;
        var s = new Shape().MoveTo(pts[0]);
        for (var i = 0; i < n; i++)
        {
            var p0 = pts[(i + n - 1) % n];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[(i + 2) % n];
            s.CubicTo(p1 + (p2 - p0) * (tension / 3f), p2 - (p3 - p1) * (tension / 3f), p2);
        }
        return s.Close();
    }

    /// <summary>Smooth open curve through every point (Catmull-Rom), for strokes.</summary>
    public static Shape Curve(params Vector2[] pts)
    {
        var n = pts.Length;
        var s = new Shape().MoveTo(pts[0]);
        for (var i = 0; i < n - 1; i++)
        {
            var p0 = pts[Math.Max(0, i - 1)];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = pts[Math.Min(n - 1, i + 2)];
            s.CubicTo(p1 + (p2 - p0) / 6f, p2 - (p3 - p1) / 6f, p2);
        }
        return s;
    }

    /// <summary>Heart centred on c, w wide.</summary>
    public static Shape Heart(Vector2 c, float w)
    {
        var h = w * 0.9f;
        var top = c + V(0, -h * 0.28f);
        var bottom = c + V(0, h * 0.55f);
        return new Shape().MoveTo(top)
            .CubicTo(c + V(w * 0.12f, -h * 0.62f), c + V(w * 0.58f, -h * 0.55f), c + V(w * 0.5f, -h * 0.12f))
            .CubicTo(c + V(w * 0.45f, h * 0.18f), c + V(w * 0.15f, h * 0.35f), bottom)
            .CubicTo(c + V(-w * 0.15f, h * 0.35f), c + V(-w * 0.45f, h * 0.18f), c + V(-w * 0.5f, -h * 0.12f))
            .CubicTo(c + V(-w * 0.58f, -h * 0.55f), c + V(-w * 0.12f, -h * 0.62f), top)
            .Close();
    }

    /// <summary>Teardrop with its round end about c and the tip at distance len in direction ang.</summary>
    public static Shape Drop(Vector2 c, float r, float len, float ang = -90)
    {
        var a = ang * MathF.PI / 180f;
        var dir = V(MathF.Cos(a), MathF.Sin(a));
        var tip = c + dir * len;
        var half = MathF.Acos(MathF.Min(1f, r / len)) * 180f / MathF.PI;
        return new Shape().MoveTo(tip).ArcTo(c, r, r, ang + half, ang + 360 - half).Close();
    }

    /// <summary>Point on a circle: centre, radius, angle in degrees.</summary>
    public static Vector2 Polar(Vector2 c, float r, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return c + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
