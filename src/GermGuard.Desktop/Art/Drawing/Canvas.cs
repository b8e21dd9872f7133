using System.Numerics;

namespace GermGuard.Desktop.Art;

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
    private readonly Stack<(float[] Pixels, PixelRect Dirty)> _layers = new();
    private readonly Coverage _coverage = new();
    private float[] _px;
    private Mask? _clip;
    private PixelRect _dirty = PixelRect.Empty;

    /// <summary>A transparent canvas of w x h pixels drawing picture units at the given scale.</summary>
    public Canvas(int width, int height, float scale = 1f)
    {
        Width = width;
        Height = height;
        Scale = scale;
        _px = Pool.Floats(width * height * 4);
        Transform = Matrix3x2.CreateScale(scale);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels per picture unit.</summary>
    public float Scale { get; }
    /// <summary>Gives the canvas's buffers back; the canvas must not be used afterwards.</summary>
    public void Dispose()
    {
        while (_layers.Count > 0) Pool.Return(_layers.Pop().Pixels);
        Pool.Return(_px);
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
        foreach (var (pts, closed) in shape.Flatten(Transform, 0.2f)) StrokePieces(pts, closed, r, pieces);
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

    /// <summary>Ends the last <see cref="PushClip"/>.</summary>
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
        foreach (var (pts, _) in shape.Flatten(Transform, 0.2f))
            if (pts.Length >= 3) list.Add(pts);
        return list;
    }

    // A round-capped stroke is the union of one quad per segment and a disc at every vertex,
    // all wound the same way so that the coverage sum saturates instead of cancelling.
    private static void StrokePieces(Vector2[] pts, bool closed, float r, List<Vector2[]> pieces)
    {
        var n = pts.Length;
        var segs = closed ? n : n - 1;
        var discSides = Math.Clamp((int)(r * 1.2f), 8, 40);
        for (var i = 0; i < n; i++) pieces.Add(Disc(pts[i], r, discSides));
        for (var i = 0; i < segs; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var d = b - a;
            var len = d.Length();
            if (len < 1e-4f) continue;
            var nrm = new Vector2(-d.Y, d.X) / len * r;
            pieces.Add([a + nrm, b + nrm, b - nrm, a - nrm]);
        }
        foreach (var p in pieces)
            if (SignedArea(p) < 0) Array.Reverse(p);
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

    private void Composite(Coverage cov, Paint paint, float opacity)
    {
        var rect = cov.Rect;
        if (_clip != null) rect = rect.Intersect(_clip.Rect);
        if (rect.IsEmpty) return;
        _dirty = _dirty.Union(rect);
        var solid = paint as SolidPaint;
        var sc = solid?.Colour ?? default;
        var buf = cov.Buffer;
        var px = _px;
        for (var y = rect.Y0; y < rect.Y1; y++)
        {
            var row = (y - cov.Y0) * cov.Stride - cov.X0;
            var clipRow = _clip == null ? 0 : (y - _clip.Rect.Y0) * _clip.Rect.Width - _clip.Rect.X0;
            for (var x = rect.X0; x < rect.X1; x++)
            {
                var c = buf[row + x];
                if (c <= 0f) continue;
                if (_clip != null)
                {
                    c *= _clip.Values[clipRow + x];
                    if (c <= 0f) continue;
                }
                var col = solid != null ? sc : paint.At(x + 0.5f, y + 0.5f);
                var a = col.A * c * opacity;
                if (a <= 0f) continue;
                var i = (y * Width + x) * 4;
                var k = 1f - a;
                px[i] = col.R * a + px[i] * k;
                px[i + 1] = col.G * a + px[i + 1] * k;
                px[i + 2] = col.B * a + px[i + 2] * k;
                px[i + 3] = a + px[i + 3] * k;
            }
        }
    }
}
