using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using GermGuard.Art;

namespace GermGuard.Desktop.Fonts;

/// <summary>A glyph's coverage picture: one alpha byte per pixel, and where its top-left sits from the pen (x right, y down from the line's top).</summary>
internal readonly record struct GlyphBitmap(byte[] Alpha, int Width, int Height, int Left, int Top);

/// <summary>
/// Rasterises a glyph by its id: the shaping library hands out the outline (lines and curves in
/// font units), curves are flattened to polygons, and the art's exact-area coverage fills them
/// (non-zero, as font outlines are drawn).
/// </summary>
internal static unsafe class GlyphRasteriser
{
    private const string Lib = "libHarfBuzzSharp";

    [DllImport(Lib)] private static extern IntPtr hb_draw_funcs_create();
    [DllImport(Lib)] private static extern void hb_draw_funcs_make_immutable(IntPtr funcs);
    [DllImport(Lib)] private static extern void hb_draw_funcs_set_move_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [DllImport(Lib)] private static extern void hb_draw_funcs_set_line_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [DllImport(Lib)] private static extern void hb_draw_funcs_set_quadratic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [DllImport(Lib)] private static extern void hb_draw_funcs_set_cubic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [DllImport(Lib)] private static extern void hb_draw_funcs_set_close_path_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, void> f, IntPtr user, IntPtr destroy);
    [DllImport(Lib)] private static extern void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr data);

    private static readonly IntPtr Funcs = MakeFuncs();

    private static IntPtr MakeFuncs()
    {
        var f = hb_draw_funcs_create();
        hb_draw_funcs_set_move_to_func(f, &MoveTo, 0, 0);
        hb_draw_funcs_set_line_to_func(f, &LineTo, 0, 0);
        hb_draw_funcs_set_quadratic_to_func(f, &QuadTo, 0, 0);
        hb_draw_funcs_set_cubic_to_func(f, &CubicTo, 0, 0);
        hb_draw_funcs_set_close_path_func(f, &Close, 0, 0);
        hb_draw_funcs_make_immutable(f);
        return f;
    }

    /// <summary>The outline being collected, as closed polygons in pixels (y down from the baseline).</summary>
    private sealed class Outline
    {
        public readonly List<Vector2[]> Contours = new();
        private readonly List<Vector2> _points = new();
        public float Scale, X, Y;

        public void Line(float x, float y)
        {
            x *= Scale; y *= -Scale;
            if (x != X || y != Y) _points.Add(new Vector2(x, y));
            X = x; Y = y;
        }

        public void Start(float x, float y)
        {
            CloseOpen();
            X = x * Scale; Y = -y * Scale;
            _points.Add(new Vector2(X, Y));
        }

        public void CloseOpen()
        {
            if (_points.Count >= 3) Contours.Add(_points.ToArray());
            _points.Clear();
        }

        public void Clear()
        {
            Contours.Clear();
            _points.Clear();
            X = Y = 0;
        }
    }

    [ThreadStatic] private static Outline? _outline;

    private static Outline Current(IntPtr data) => (Outline)GCHandle.FromIntPtr(data).Target!;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void MoveTo(IntPtr f, IntPtr data, IntPtr st, float x, float y, IntPtr u)
    {
        Current(data).Start(x, y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LineTo(IntPtr f, IntPtr data, IntPtr st, float x, float y, IntPtr u) => Current(data).Line(x, y);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void QuadTo(IntPtr f, IntPtr data, IntPtr st, float cx, float cy, float x, float y, IntPtr u)
    {
        var o = Current(data);
        float k = 1f / o.Scale, x0 = o.X * k, y0 = -o.Y * k;
        int n = Steps(MathF.Abs(x0 - 2 * cx + x) + MathF.Abs(y0 - 2 * cy + y), o.Scale);
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, a = (1 - t) * (1 - t), b = 2 * t * (1 - t), c = t * t;
            o.Line(a * x0 + b * cx + c * x, a * y0 + b * cy + c * y);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CubicTo(IntPtr f, IntPtr data, IntPtr st, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr u)
    {
        var o = Current(data);
        float k = 1f / o.Scale, x0 = o.X * k, y0 = -o.Y * k;
        float bend = MathF.Abs(x0 - 2 * c1x + c2x) + MathF.Abs(y0 - 2 * c1y + c2y) + MathF.Abs(c1x - 2 * c2x + x) + MathF.Abs(c1y - 2 * c2y + y);
        int n = Steps(bend, o.Scale);
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, s = 1 - t;
            float a = s * s * s, b = 3 * s * s * t, c = 3 * s * t * t, d = t * t * t;
            o.Line(a * x0 + b * c1x + c * c2x + d * x, a * y0 + b * c1y + c * c2y + d * y);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Close(IntPtr f, IntPtr data, IntPtr st, IntPtr u) => Current(data).CloseOpen();

    // Enough segments that a curve strays under a tenth of a pixel from its chords.
    private static int Steps(float bendUnits, float scale) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bendUnits * scale * 2.5f)), 1, 32);

    [ThreadStatic] private static Coverage? _coverage;

    /// <summary>The glyph's picture at a scale of pixels per font unit; null for a glyph with no outline (a space).</summary>
    public static GlyphBitmap? Rasterise(IntPtr font, uint glyph, float scale)
    {
        var o = _outline ??= new Outline();
        o.Clear();
        o.Scale = scale;
        var handle = GCHandle.Alloc(o);
        try { hb_font_draw_glyph(font, glyph, Funcs, GCHandle.ToIntPtr(handle)); }
        finally { handle.Free(); }
        o.CloseOpen();
        return o.Contours.Count == 0 ? null : Fill(o.Contours);
    }

    /// <summary>Coverage of closed outlines in pixels (y down), with the picture's offset from the pen.</summary>
    private static GlyphBitmap? Fill(List<Vector2[]> contours)
    {
        float minX = float.MaxValue, minY = float.MaxValue;
        foreach (var c in contours)
            foreach (var p in c) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); }
        // The coverage is taken on a canvas from (0, 0): the outline is moved onto it whole pixels at a time.
        int left = (int)MathF.Floor(minX), top = (int)MathF.Floor(minY);
        var shift = new Vector2(-left, -top);
        var moved = contours.Select(c => c.Select(p => p + shift).ToArray()).ToList();
        var cov = _coverage ??= new Coverage();
        if (!cov.Build(moved, int.MaxValue, int.MaxValue)) return null;
        int w = cov.X0 + cov.Width, h = cov.Y0 + cov.Height;
        var alpha = new byte[w * h];
        for (int y = cov.Y0; y < h; y++)
            for (int x = cov.X0; x < w; x++)
                alpha[y * w + x] = (byte)(cov.At(x, y) * 255f + 0.5f);
        return new GlyphBitmap(alpha, w, h, left, top);
    }
}
