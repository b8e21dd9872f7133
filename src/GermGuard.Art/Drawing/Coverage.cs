using System.Numerics;

namespace GermGuard.Art;

/// <summary>
/// Exact-area coverage of polygons over a pixel rectangle: every pixel gets the fraction of its
/// area inside the outline (non-zero rule, overlapping pieces saturate at 1), which is what makes
/// every edge anti-aliased without supersampling.
/// </summary>
public sealed class Coverage
{
    /// <summary>Left and top pixel of the covered rectangle on the canvas.</summary>
    public int X0 { get; private set; }
    public int Y0 { get; private set; }
    /// <summary>Size of the covered rectangle in pixels.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    private float[] _acc = Array.Empty<float>();
    private int _stride;

    internal PixelRect Rect => new(X0, Y0, X0 + Width, Y0 + Height);
    internal float[] Buffer => _acc;
    internal int Stride => _stride;

    /// <summary>Coverage 0..1 of canvas pixel (x, y); x, y must lie inside the rectangle.</summary>
    public float At(int x, int y) => _acc[(y - Y0) * _stride + (x - X0)];

    /// <summary>
    /// Rasterises the polygons (canvas pixel units) clipped to a canvas of size w x h.
    /// Returns false when nothing is covered.
    /// </summary>
    public bool Build(IReadOnlyList<Vector2[]> polygons, int canvasWidth, int canvasHeight)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var poly in polygons)
            foreach (var p in poly)
            {
                if (p.X < minX) minX = p.X;
                if (p.Y < minY) minY = p.Y;
                if (p.X > maxX) maxX = p.X;
                if (p.Y > maxY) maxY = p.Y;
            }
        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var x1 = Math.Min(canvasWidth, (int)MathF.Ceiling(maxX) + 1);
        var y1 = Math.Min(canvasHeight, (int)MathF.Ceiling(maxY) + 1);
        if (x1 <= x0 || y1 <= y0) return false;
        X0 = x0;
        Y0 = y0;
        Width = x1 - x0;
        Height = y1 - y0;
        _stride = Width + 2;
        var need = _stride * Height;
        if (_acc.Length < need) _acc = new float[need];
        else Array.Clear(_acc, 0, need);

        foreach (var poly in polygons)
        {
            for (var i = 0; i < poly.Length; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % poly.Length];
                Line(a.X - x0, a.Y - y0, b.X - x0, b.Y - y0);
            }
        }

        Accumulate(_acc, Width, Height, _stride);
        return true;
    }

    // Running sum along each row turns the edge contributions into coverage, saturating at 1.
    private static unsafe void Accumulate(float[] acc, int w, int h, int stride)
    {
        fixed (float* a = acc)
        {
            for (var y = 0; y < h; y++)
            {
                var row = a + y * stride;
                var sum = 0f;
                for (var x = 0; x < w; x++)
                {
                    sum += row[x];
                    var c = sum < 0f ? -sum : sum;
                    row[x] = c > 1f ? 1f : c;
                }
            }
        }
    }

    // Signed-area accumulation of one edge; a running sum along each row then gives coverage.
    private void Line(float ax, float ay, float bx, float by)
    {
        ax = Math.Clamp(ax, 0, Width);
        bx = Math.Clamp(bx, 0, Width);
        if (MathF.Abs(ay - by) <= 1e-6f) return;
        float dir;
        if (ay < by) dir = 1f;
        else
        {
            dir = -1f;
            (ax, bx) = (bx, ax);
            (ay, by) = (by, ay);
        }
        var dxdy = (bx - ax) / (by - ay);
        var x = ax;
        if (ay < 0) x -= ay * dxdy;
        var yStart = Math.Max(0, (int)ay);
        var yEnd = Math.Min(Height, (int)MathF.Ceiling(by));
        for (var y = yStart; y < yEnd; y++)
        {
            var row = y * _stride;
            var dy = MathF.Min(y + 1, by) - MathF.Max(y, ay);
            var xnext = x + dxdy * dy;
            var d = dy * dir;
            float xa = x, xb = xnext;
            if (xa > xb) (xa, xb) = (xb, xa);
            var xaFloor = MathF.Floor(xa);
            var xai = (int)xaFloor;
            var xbCeil = MathF.Ceiling(xb);
            var xbi = (int)xbCeil;
            if (xbi <= xai + 1)
            {
                var xmf = 0.5f * (x + xnext) - xaFloor;
                _acc[row + xai] += d - d * xmf;
                _acc[row + xai + 1] += d * xmf;
            }
            else
            {
                var s = 1f / (xb - xa);
                var xaf = xa - xaFloor;
                var a0 = 0.5f * s * (1 - xaf) * (1 - xaf);
                var xbf = xb - xbCeil + 1;
                var am = 0.5f * s * xbf * xbf;
                _acc[row + xai] += d * a0;
                if (xbi == xai + 2)
                {
                    _acc[row + xai + 1] += d * (1 - a0 - am);
                }
                else
                {
                    var a1 = s * (1.5f - xaf);
                    _acc[row + xai + 1] += d * (a1 - a0);
                    for (var xi = xai + 2; xi < xbi - 1; xi++) _acc[row + xi] += d * s;
                    var a2 = a1 + (xbi - xai - 3) * s;
                    _acc[row + xbi - 1] += d * (1 - a2 - am);
                }
                _acc[row + xbi] += d * am;
            }
            x = xnext;
        }
    }
}
