using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace GermGuard.Desktop.Fonts;

/// <summary>A glyph's coverage picture: one alpha byte per pixel, and where its top-left sits from the pen (x right, y down from the line's top).</summary>
internal readonly record struct GlyphBitmap(byte[] Alpha, int Width, int Height, int Left, int Top);

/// <summary>
/// Rasterises a glyph by its id: the shaping library hands out the outline (lines and curves in
/// font units), curves are flattened to lines, and each line adds its signed area to the pixels it
/// crosses; a running sum along each row then gives every pixel's coverage (non-zero fill, as
/// font outlines are drawn).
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

    /// <summary>The outline being collected, as flattened lines in pixels (y down from the baseline).</summary>
    private sealed class Outline
    {
        public readonly List<(float X0, float Y0, float X1, float Y1)> Lines = new();
        public float Scale, X, Y, StartX, StartY;
        public bool Open;

        public void Line(float x, float y)
        {
            x *= Scale; y *= -Scale;
            if (x != X || y != Y) Lines.Add((X, Y, x, y));
            X = x; Y = y;
        }

        public void CloseOpen()
        {
            if (Open && (X != StartX || Y != StartY)) Lines.Add((X, Y, StartX, StartY));
            X = StartX; Y = StartY;
            Open = false;
        }
    }

    [ThreadStatic] private static Outline? _outline;

    private static Outline Current(IntPtr data) => (Outline)GCHandle.FromIntPtr(data).Target!;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void MoveTo(IntPtr f, IntPtr data, IntPtr st, float x, float y, IntPtr u)
    {
        var o = Current(data);
        o.CloseOpen();
        o.X = o.StartX = x * o.Scale;
        o.Y = o.StartY = -y * o.Scale;
        o.Open = true;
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

    /// <summary>The glyph's picture at a scale of pixels per font unit; null for a glyph with no outline (a space).</summary>
    public static GlyphBitmap? Rasterise(IntPtr font, uint glyph, float scale)
    {
        var o = _outline ??= new Outline();
        o.Lines.Clear();
        o.Scale = scale;
        o.X = o.Y = o.StartX = o.StartY = 0;
        o.Open = false;
        var handle = GCHandle.Alloc(o);
        try { hb_font_draw_glyph(font, glyph, Funcs, GCHandle.ToIntPtr(handle)); }
        finally { handle.Free(); }
        o.CloseOpen();
        return o.Lines.Count == 0 ? null : Fill(o.Lines);
    }

    /// <summary>Coverage of closed outlines given as lines in pixels (y down).</summary>
    internal static GlyphBitmap? Fill(List<(float X0, float Y0, float X1, float Y1)> lines)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var (x0, y0, x1, y1) in lines)
        {
            minX = MathF.Min(minX, MathF.Min(x0, x1)); maxX = MathF.Max(maxX, MathF.Max(x0, x1));
            minY = MathF.Min(minY, MathF.Min(y0, y1)); maxY = MathF.Max(maxY, MathF.Max(y0, y1));
        }
        int left = (int)MathF.Floor(minX), top = (int)MathF.Floor(minY);
        int w = (int)MathF.Ceiling(maxX) - left, h = (int)MathF.Ceiling(maxY) - top;
        if (w <= 0 || h <= 0) return null;
        int stride = w + 2;
        var acc = new float[stride * h];
        foreach (var (x0, y0, x1, y1) in lines) Accumulate(acc, stride, h, x0 - left, y0 - top, x1 - left, y1 - top);
        var alpha = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            float sum = 0f;
            for (int x = 0; x < w; x++)
            {
                sum += acc[y * stride + x];
                alpha[y * w + x] = (byte)(MathF.Min(1f, MathF.Abs(sum)) * 255f + 0.5f);
            }
        }
        return new GlyphBitmap(alpha, w, h, left, top);
    }

    /// <summary>Adds one line's signed area to the cells it crosses (each row's sum left to right is the coverage).</summary>
    private static void Accumulate(float[] a, int stride, int h, float x0, float y0, float x1, float y1)
    {
        if (MathF.Abs(y0 - y1) < 1e-6f) return;
        float dir = 1f;
        if (y0 > y1) { (x0, x1) = (x1, x0); (y0, y1) = (y1, y0); dir = -1f; }
        float dxdy = (x1 - x0) / (y1 - y0);
        float x = x0;
        int yStart = Math.Max(0, (int)y0);
        if (y0 < 0) x -= y0 * dxdy;
        int yEnd = Math.Min(h, (int)MathF.Ceiling(y1));
        for (int y = yStart; y < yEnd; y++)
        {
            int row = y * stride;
            float dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            float xNext = x + dxdy * dy;
            float d = dy * dir;
            float xa = MathF.Min(x, xNext), xb = MathF.Max(x, xNext);
            float xaFloor = MathF.Floor(xa);
            int xai = Math.Max(0, (int)xaFloor);
            int xbi = (int)MathF.Ceiling(xb);
            if (xbi <= xai + 1)
            {
                float xm = 0.5f * (x + xNext) - xaFloor;
                a[row + xai] += d - d * xm;
                a[row + xai + 1] += d * xm;
            }
            else
            {
                float s = 1f / (xb - xa);
                float xaf = xa - xaFloor;
                float a0 = 0.5f * s * (1 - xaf) * (1 - xaf);
                float xbf = xb - xbi + 1;
                float am = 0.5f * s * xbf * xbf;
                a[row + xai] += d * a0;
                if (xbi == xai + 2) a[row + xai + 1] += d * (1 - a0 - am);
                else
                {
                    float a1 = s * (1.5f - xaf);
                    a[row + xai + 1] += d * (a1 - a0);
                    for (int xi = xai + 2; xi < xbi - 1; xi++) a[row + xi] += d * s;
                    float a2 = a1 + (xbi - xai - 3) * s;
                    a[row + xbi - 1] += d * (1 - a2 - am);
                }
                a[row + xbi] += d * am;
            }
            x = xNext;
        }
    }
}
