using System.Numerics;

namespace GermGuard.Art;

/// <summary>
/// A vector outline: one or more contours of lines and Bézier curves in picture units.
/// Curves are flattened only after the canvas transform is applied, so they stay smooth at any size.
/// Fills use the non-zero rule; a hole is a contour wound the other way (see <see cref="Reversed"/>).
/// </summary>
public sealed class Shape
{
    private enum Kind : byte { Move, Line, Quad, Cubic, Close }

    private readonly List<Kind> _kinds = new();
    private readonly List<Vector2> _points = new();
    private Vector2 _start;
    private Vector2 _current;

    /// <summary>Starts a new contour at (x, y).</summary>
    public Shape MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    /// <summary>Starts a new contour at p.</summary>
    public Shape MoveTo(Vector2 p)
    {
        _kinds.Add(Kind.Move);
        _points.Add(p);
        _start = _current = p;
        return this;
    }

    /// <summary>Straight line to (x, y).</summary>
    public Shape LineTo(float x, float y) => LineTo(new Vector2(x, y));

    /// <summary>Straight line to p.</summary>
    public Shape LineTo(Vector2 p)
    {
        _kinds.Add(Kind.Line);
        _points.Add(p);
        _current = p;
        return this;
    }

    /// <summary>Quadratic curve through control c to p.</summary>
    public Shape QuadTo(float cx, float cy, float x, float y) => QuadTo(new Vector2(cx, cy), new Vector2(x, y));

    /// <summary>Quadratic curve through control c to p.</summary>
    public Shape QuadTo(Vector2 c, Vector2 p)
    {
        _kinds.Add(Kind.Quad);
        _points.Add(c);
        _points.Add(p);
        _current = p;
        return this;
    }

    /// <summary>Cubic curve with controls c1, c2 to p.</summary>
    public Shape CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
        CubicTo(new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y));

    /// <summary>Cubic curve with controls c1, c2 to p.</summary>
    public Shape CubicTo(Vector2 c1, Vector2 c2, Vector2 p)
    {
        _kinds.Add(Kind.Cubic);
        _points.Add(c1);
        _points.Add(c2);
        _points.Add(p);
        _current = p;
        return this;
    }

    /// <summary>
    /// Elliptical arc about centre c with radii (rx, ry) from angle a0 to a1 (degrees, 0 = +x,
    /// 90 = +y, i.e. clockwise on screen). Continues the contour with a line to the arc's start.
    /// </summary>
    public Shape ArcTo(Vector2 c, float rx, float ry, float a0, float a1)
    {
        var start = c + new Vector2(rx * MathF.Cos(Rad(a0)), ry * MathF.Sin(Rad(a0)));
        if (_kinds.Count == 0 || _kinds[^1] == Kind.Close) MoveTo(start); else LineTo(start);
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(a1 - a0) / 90f));
        var step = (a1 - a0) / steps;
        for (var i = 0; i < steps; i++)
        {
            var t0 = Rad(a0 + step * i);
            var t1 = Rad(a0 + step * (i + 1));
            var k = 4f / 3f * MathF.Tan((t1 - t0) / 4f);
            var p0 = new Vector2(MathF.Cos(t0), MathF.Sin(t0));
            var p1 = new Vector2(MathF.Cos(t1), MathF.Sin(t1));
            var c1 = p0 + k * new Vector2(-p0.Y, p0.X);
            var c2 = p1 - k * new Vector2(-p1.Y, p1.X);
            var r = new Vector2(rx, ry);
            CubicTo(c + c1 * r, c + c2 * r, c + p1 * r);
        }
        return this;
    }

    /// <summary>Continues the contour with a smooth curve (Catmull-Rom) through every point.</summary>
    public Shape CurveThrough(params Vector2[] points)
    {
        var pts = new Vector2[points.Length + 1];
        pts[0] = _current;
        points.CopyTo(pts, 1);
        var n = pts.Length;
        for (var i = 0; i < n - 1; i++)
        {
            var p0 = pts[Math.Max(0, i - 1)];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = pts[Math.Min(n - 1, i + 2)];
            CubicTo(p1 + (p2 - p0) / 6f, p2 - (p3 - p1) / 6f, p2);
        }
        return this;
    }

    /// <summary>Closes the current contour.</summary>
    public Shape Close()
    {
        if (_kinds.Count > 0 && _kinds[^1] != Kind.Close)
        {
            _kinds.Add(Kind.Close);
            _current = _start;
        }
        return this;
    }

    /// <summary>Appends every contour of another shape.</summary>
    public Shape Add(Shape other)
    {
        var pi = 0;
        foreach (var k in other._kinds)
        {
            _kinds.Add(k);
            var n = PointCount(k);
            for (var i = 0; i < n; i++) _points.Add(other._points[pi++]);
        }
        return this;
    }

    /// <summary>The same outline with every contour wound the other way (cuts a hole when added).</summary>
    public Shape Reversed()
    {
        var result = new Shape();
        foreach (var (points, closed) in Flatten(Matrix3x2.Identity, 0.05f))
        {
            result.MoveTo(points[^1]);
            for (var i = points.Length - 2; i >= 0; i--) result.LineTo(points[i]);
            if (closed) result.Close();
        }
        return result;
    }

    /// <summary>The outline transformed by m.</summary>
    public Shape Transformed(Matrix3x2 m)
    {
        var result = new Shape();
        result._kinds.AddRange(_kinds);
        foreach (var p in _points) result._points.Add(Vector2.Transform(p, m));
        return result;
    }

    /// <summary>True when the shape has no contour.</summary>
    public bool IsEmpty => _kinds.Count == 0;

    /// <summary>
    /// Flattens every contour to a polyline after transforming by m; tolerance is the largest
    /// allowed distance from the curve, in the transformed units.
    /// </summary>
    public List<(Vector2[] Points, bool Closed)> Flatten(Matrix3x2 m, float tolerance)
    {
        var result = new List<(Vector2[], bool)>();
        var cur = new List<Vector2>();
        var pi = 0;
        Vector2 last = default;
        void Flush(bool closed)
        {
            if (cur.Count >= 2) result.Add((cur.ToArray(), closed));
            cur.Clear();
        }
        foreach (var k in _kinds)
        {
            switch (k)
            {
                case Kind.Move:
                    Flush(false);
                    last = Vector2.Transform(_points[pi++], m);
                    cur.Add(last);
                    break;
                case Kind.Line:
                    last = Vector2.Transform(_points[pi++], m);
                    cur.Add(last);
                    break;
                case Kind.Quad:
                {
                    var c = Vector2.Transform(_points[pi++], m);
                    var p = Vector2.Transform(_points[pi++], m);
                    var n = Segments((last - 2 * c + p).Length() * 0.25f, tolerance);
                    for (var i = 1; i <= n; i++)
                    {
                        var t = i / (float)n;
                        var u = 1 - t;
                        cur.Add(u * u * last + 2 * u * t * c + t * t * p);
                    }
                    last = p;
                    break;
                }
                case Kind.Cubic:
                {
                    var c1 = Vector2.Transform(_points[pi++], m);
                    var c2 = Vector2.Transform(_points[pi++], m);
                    var p = Vector2.Transform(_points[pi++], m);
                    var dd = MathF.Max((last - 2 * c1 + c2).Length(), (c1 - 2 * c2 + p).Length());
                    var n = Segments(dd * 0.75f, tolerance);
                    for (var i = 1; i <= n; i++)
                    {
                        var t = i / (float)n;
                        var u = 1 - t;
                        cur.Add(u * u * u * last + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p);
                    }
                    last = p;
                    break;
                }
                case Kind.Close:
                    Flush(true);
                    break;
            }
        }
        Flush(false);
        return result;
    }

    private static int PointCount(Kind k) => k switch { Kind.Move or Kind.Line => 1, Kind.Quad => 2, Kind.Cubic => 3, _ => 0 };

    // Enough segments that the flattened curve strays less than the tolerance from the real one:
    // the error of n even steps is bounded by (scaled second difference) / n squared.
    private static int Segments(float bend, float tolerance) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bend / tolerance)), 1, 256);

    private static float Rad(float degrees) => degrees * MathF.PI / 180f;
}
