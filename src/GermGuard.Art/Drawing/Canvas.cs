using System.Numerics;

namespace GermGuard.Art;

/// <summary>
/// A software drawing surface: anti-aliased fills and round strokes of <see cref="Shape"/>s with
/// plain or gradient paint, a transform stack, clipping, and layers with soft shadow and outline.
/// Pictures are drawn in their own units; <see cref="Scale"/> maps them to pixels, so the same
/// routine renders at any texture size. Needs no window; pixels are premultiplied floats.
/// </summary>
public sealed partial class Canvas : IDisposable
{
    private readonly Stack<Matrix3x2> _saved = new();
    private readonly Stack<Mask?> _clips = new();
    private readonly Stack<(float[] Pixels, PixelRect Rect, PixelRect Dirty)> _layers = new();
    private readonly Coverage _coverage = new();
    private float[] _px;
    // the pixel rectangle that the current buffer covers: the whole canvas, or a layer's bounds
    private PixelRect _rect;
    private Mask? _clip;
    private PixelRect _dirty = PixelRect.Empty;

    /// <summary>A transparent canvas of w x h pixels drawing picture units at the given scale.</summary>
    public Canvas(int width, int height, float scale = 1f)
    {
        Width = width;
        Height = height;
        Scale = scale;
        _px = Scratch.Floats(width * height * 4);
        _rect = new PixelRect(0, 0, width, height);
        Transform = Matrix3x2.CreateScale(scale);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels per picture unit.</summary>
    public float Scale { get; }
    /// <summary>Hands the canvas's buffers back for the next picture; the canvas is unusable afterwards.</summary>
    public void Dispose()
    {
        while (_layers.Count > 0) Scratch.Return(_layers.Pop().Pixels);
        if (_px.Length > 0) Scratch.Return(_px);
        _px = Array.Empty<float>();
    }

    /// <summary>Current picture-to-pixel transform.</summary>
    public Matrix3x2 Transform { get; set; }

    /// <summary>Remembers the transform; pair with <see cref="Restore"/>.</summary>
    public void Save() => _saved.Push(Transform);

    /// <summary>Returns to the transform of the matching <see cref="Save"/>.</summary>
    public void Restore() => Transform = _saved.Pop();

    /// <summary>Moves later drawing by (x, y) picture units.</summary>
    public void Translate(float x, float y) => Transform = Matrix3x2.CreateTranslation(x, y) * Transform;

    /// <summary>Turns later drawing by degrees (clockwise on screen) about a point.</summary>
    public void Rotate(float degrees, Vector2 about) =>
        Transform = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, about) * Transform;

    /// <summary>Scales later drawing about a point.</summary>
    public void ScaleBy(float sx, float sy, Vector2 about) => Transform = Matrix3x2.CreateScale(sx, sy, about) * Transform;

    private float UnitScale => MathF.Sqrt(MathF.Abs(Transform.GetDeterminant()));

    /// <summary>Fills the shape with the paint, at the given opacity.</summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1f)
    {
        var polys = Polygons(shape);
        if (polys.Count == 0 || !_coverage.Build(polys, Width, Height)) return;
        Composite(_coverage, paint.ToDevice(Transform), opacity);
    }

    /// <summary>Strokes every contour of the shape with round caps and joins, width in picture units.</summary>
    public void Stroke(Shape shape, float width, Paint paint, float opacity = 1f)
    {
        var r = width * UnitScale / 2f;
        if (r <= 0) return;
        var pieces = new List<Vector2[]>();
        foreach (var (pts, closed) in shape.Flatten(Transform, 0.1f)) StrokePieces(pts, closed, r, pieces);
        pieces.RemoveAll(p => p.Length < 3);
        if (pieces.Count == 0 || !_coverage.Build(pieces, Width, Height)) return;
        Composite(_coverage, paint.ToDevice(Transform), opacity);
    }

    /// <summary>Fills the shape, then strokes its edge: the cartoon look of every part.</summary>
    public void FillOutlined(Shape shape, Paint fill, Rgba outline, float width)
    {
        Fill(shape, fill);
        Stroke(shape, width, outline);
    }

    /// <summary>Restricts later drawing to the inside of the shape (nested clips intersect).</summary>
    public void PushClip(Shape shape)
    {
        _clips.Push(_clip);
        var polys = Polygons(shape);
        if (polys.Count == 0 || !_coverage.Build(polys, Width, Height))
        {
            _clip = new Mask(PixelRect.Empty);
            return;
        }
        var rect = _coverage.Rect;
        if (_clip != null) rect = rect.Intersect(_clip.Rect);
        var mask = new Mask(rect.IsEmpty ? PixelRect.Empty : rect);
        var buf = _coverage.Buffer;
        for (var y = rect.Y0; y < rect.Y1; y++)
        {
            var src = (y - _coverage.Y0) * _coverage.Stride - _coverage.X0;
            var dst = (y - rect.Y0) * rect.Width - rect.X0;
            for (var x = rect.X0; x < rect.X1; x++)
                mask.Values[dst + x] = buf[src + x] * (_clip?.At(x, y) ?? 1f);
        }
        _clip = mask;
    }

    /// <summary>Restricts later drawing to the outside of the shape (cuts it out of everything drawn).</summary>
    public void PushClipOut(Shape shape)
    {
        _clips.Push(_clip);
        var rect = _clip?.Rect ?? new PixelRect(0, 0, Width, Height);
        var mask = new Mask(rect);
        for (var y = rect.Y0; y < rect.Y1; y++)
            for (var x = rect.X0; x < rect.X1; x++)
                mask.Values[(y - rect.Y0) * rect.Width + x - rect.X0] = _clip?.At(x, y) ?? 1f;
        var polys = Polygons(shape);
        if (polys.Count > 0 && _coverage.Build(polys, Width, Height))
        {
            var cut = _coverage.Rect.Intersect(rect);
            for (var y = cut.Y0; y < cut.Y1; y++)
                for (var x = cut.X0; x < cut.X1; x++)
                    mask.Values[(y - rect.Y0) * rect.Width + x - rect.X0] *= 1f - _coverage.At(x, y);
        }
        _clip = mask;
    }

    /// <summary>Ends the last <see cref="PushClip"/> or <see cref="PushClipOut"/>.</summary>
    public void PopClip() => _clip = _clips.Pop();

    /// <summary>Fills the inside of clip with paint: handy for shading a part within its own outline.</summary>
    public void FillInside(Shape clip, Shape shape, Paint paint, float opacity = 1f)
    {
        PushClip(clip);
        Fill(shape, paint, opacity);
        PopClip();
    }

    private List<Vector2[]> Polygons(Shape shape)
    {
        var list = new List<Vector2[]>();
        foreach (var (pts, _) in shape.Flatten(Transform, 0.1f))
            if (pts.Length >= 3) list.Add(pts);
        return list;
    }

    // A round-capped stroke is the union of one quad per segment, a disc at each end and at every
    // sharp corner, and a small wedge at gentle bends, all wound the same way so that the coverage
    // sum saturates instead of cancelling.
    private static void StrokePieces(Vector2[] raw, bool closed, float r, List<Vector2[]> pieces)
    {
        var pts = new List<Vector2>(raw.Length);
        foreach (var p in raw)
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-4f) pts.Add(p);
        if (closed && pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-4f) pts.RemoveAt(pts.Count - 1);
        var n = pts.Count;
        var first = pieces.Count;
        var discSides = Math.Clamp((int)(r * 1.2f), 8, 40);
        if (n == 1)
        {
            pieces.Add(Disc(pts[0], r, discSides));
            return;
        }
        var segs = closed ? n : n - 1;
        for (var i = 0; i < segs; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var d = b - a;
            var nrm = new Vector2(-d.Y, d.X) / d.Length() * r;
            pieces.Add([a + nrm, b + nrm, b - nrm, a - nrm]);
        }
        for (var i = 0; i < n; i++)
        {
            var cur = pts[i];
            if (!closed && (i == 0 || i == n - 1))
            {
                pieces.Add(Disc(cur, r, discSides));
                continue;
            }
            var d0 = Vector2.Normalize(cur - pts[(i + n - 1) % n]);
            var d1 = Vector2.Normalize(pts[(i + 1) % n] - cur);
            if (Vector2.Dot(d0, d1) < 0.87f)
            {
                pieces.Add(Disc(cur, r, discSides));
                continue;
            }
            // a gentle bend only leaves a thin wedge open on each side
            var n0 = new Vector2(-d0.Y, d0.X) * r;
            var n1 = new Vector2(-d1.Y, d1.X) * r;
            pieces.Add([cur, cur + n0, cur + n1]);
            pieces.Add([cur, cur - n1, cur - n0]);
        }
        for (var i = first; i < pieces.Count; i++)
            if (SignedArea(pieces[i]) < 0) Array.Reverse(pieces[i]);
    }

    private static Vector2[] Disc(Vector2 c, float r, int sides)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.Tau / sides;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    private static float SignedArea(Vector2[] p)
    {
        var s = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            s += a.X * b.Y - b.X * a.Y;
        }
        return s;
    }

    // The hot loop of every fill and stroke: blends paint by coverage (and clip) into the buffer.
    private unsafe void Composite(Coverage cov, Paint paint, float opacity)
    {
        var rect = cov.Rect.Intersect(_rect);
        var clip = _clip;
        if (clip != null) rect = rect.Intersect(clip.Rect);
        if (rect.IsEmpty) return;
        _dirty = _dirty.Union(rect);
        var solid = paint as SolidPaint;
        var sc = solid?.Colour ?? default;
        var row = solid == null ? new Rgba[rect.Width] : null;
        int x0 = rect.X0, x1 = rect.X1, n = x1 - x0;
        int covX0 = cov.X0, covY0 = cov.Y0, stride = cov.Stride;
        int surfX0 = _rect.X0, surfY0 = _rect.Y0, surfW = _rect.Width;
        var clipRect = clip?.Rect ?? default;
        fixed (float* px = _px, cv = cov.Buffer, cl = clip != null ? clip.Values : null)
        {
            for (var y = rect.Y0; y < rect.Y1; y++)
            {
                var c = cv + (y - covY0) * stride + (x0 - covX0);
                var p = px + ((y - surfY0) * surfW + (x0 - surfX0)) * 4;
                var m = cl == null ? null : cl + (y - clipRect.Y0) * clipRect.Width + (x0 - clipRect.X0);
                if (row != null) paint.Row(x0 + 0.5f, y + 0.5f, n, row);
                for (var i = 0; i < n; i++, p += 4)
                {
                    var k = c[i];
                    if (k <= 0f) continue;
                    if (m != null)
                    {
                        k *= m[i];
                        if (k <= 0f) continue;
                    }
                    var col = row == null ? sc : row[i];
                    var a = col.A * k * opacity;
                    if (a >= 0.9999f)
                    {
                        p[0] = col.R;
                        p[1] = col.G;
                        p[2] = col.B;
                        p[3] = 1f;
                        continue;
                    }
                    if (a <= 0f) continue;
                    var keep = 1f - a;
                    p[0] = col.R * a + p[0] * keep;
                    p[1] = col.G * a + p[1] * keep;
                    p[2] = col.B * a + p[2] * keep;
                    p[3] = a + p[3] * keep;
                }
            }
        }
    }
}
