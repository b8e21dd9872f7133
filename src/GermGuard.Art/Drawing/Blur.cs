/*
 * Smooths a float mask in place by running a sliding average over rows and columns three times.
 * Small radii work at full size; large ones go through a half-size copy that is blurred and
 * stretched back.
 */
namespace GermGuard.Art;

/// <summary>Blurs of a single-channel image; three box passes approximate a Gaussian.</summary>
internal static class Blur
{
    /// <summary>Blurs values in place; sigma-like radius in pixels (0 leaves them as they are).</summary>
    public static void Gaussian(float[] v, int w, int h, float radius)
    {
        // Below 6 the box radius is radius / 1.7 rounded, so 4 gives 2 and 0.8 gives 0, which
        // leaves the values untouched. From 6 up, a half-size box does the work: 6 gives 2 there
        // instead of 4 at full size.
        if (radius >= 6f && w >= 8 && h >= 8)
        {
            Halved(v, w, h, radius);
            return;
        }
        var r = (int)MathF.Round(radius / 1.7f);
        if (r < 1) return;
        Boxes(v, w, h, r);
    }

    private static void Boxes(float[] v, int w, int h, int r)
    {
        var tmp = new float[Math.Max(w, h)];
        for (var pass = 0; pass < 3; pass++)
        {
            for (var y = 0; y < h; y++) Box(v, y * w, 1, w, r, tmp);
            for (var x = 0; x < w; x++) Box(v, x, w, h, r, tmp);
        }
    }

    // Wide blurs lose nothing at half resolution: shrink, blur, and stretch back bilinearly.
    private static void Halved(float[] v, int w, int h, float radius)
    {
        // Rounding up keeps the last row or column of an odd size; x1 and y1 then clamp and count
        // it twice.
        var hw = (w + 1) / 2;
        var hh = (h + 1) / 2;
        var small = new float[hw * hh];
        for (var y = 0; y < hh; y++)
            for (var x = 0; x < hw; x++)
            {
                int x0 = x * 2, y0 = y * 2, x1 = Math.Min(w - 1, x0 + 1), y1 = Math.Min(h - 1, y0 + 1);
                small[y * hw + x] = 0.25f * (v[y0 * w + x0] + v[y0 * w + x1] + v[y1 * w + x0] + v[y1 * w + x1]);
            }
        Boxes(small, hw, hh, Math.Max(1, (int)MathF.Round(radius / 2f / 1.7f)));
        for (var y = 0; y < h; y++)
        {
            var sy = Math.Clamp((y - 0.5f) / 2f, 0, hh - 1);
            // A small cell averages pixels 2n and 2n + 1, centred on 2n + 0.5, hence the
            // half-pixel shift: y 3 maps to 1.25. Capping iy at hh - 2 keeps a neighbour to blend
            // with, and fy reaches 1 on the last row.
            var iy = Math.Min((int)sy, hh - 2 < 0 ? 0 : hh - 2);
            var fy = sy - iy;
            var iy1 = Math.Min(iy + 1, hh - 1);
            for (var x = 0; x < w; x++)
            {
                var sx = Math.Clamp((x - 0.5f) / 2f, 0, hw - 1);
                var ix = Math.Min((int)sx, hw - 2 < 0 ? 0 : hw - 2);
                var fx = sx - ix;
                var ix1 = Math.Min(ix + 1, hw - 1);
                var top = small[iy * hw + ix] + (small[iy * hw + ix1] - small[iy * hw + ix]) * fx;
                var bottom = small[iy1 * hw + ix] + (small[iy1 * hw + ix1] - small[iy1 * hw + ix]) * fx;
                v[y * w + x] = top + (bottom - top) * fy;
            }
        }
    }

    private static void Box(float[] v, int start, int step, int count, int r, float[] tmp)
    {
        // Samples beyond the ends count as zero while the divisor stays 2r + 1, so a line of ones
        // with r 2 starts at 3 / 5 = 0.6. Results wait in tmp because the window still has to
        // subtract original values.
        var inv = 1f / (2 * r + 1);
        var sum = 0f;
        for (var i = 0; i <= r && i < count; i++) sum += v[start + i * step];
        for (var i = 0; i < count; i++)
        {
            tmp[i] = sum * inv;
            var add = i + r + 1;
            var sub = i - r;
            if (add < count) sum += v[start + add * step];
            if (sub >= 0) sum -= v[start + sub * step];
        }
        for (var i = 0; i < count; i++) v[start + i * step] = tmp[i];
    }
}
