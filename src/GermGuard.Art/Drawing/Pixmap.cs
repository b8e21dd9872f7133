/*
 * Holds a finished picture's bytes and derives two things from them: a mip chain for upload, and a
 * picture made from premultiplied float pixels. The conversion runs in three steps: visible pixels
 * are divided by their alpha and marked known, Bleed spreads their colours outwards ring by ring,
 * and whatever is still unknown takes the mean colour. The shared `known` array carries the result
 * of each step to the next, so their order matters. Filled pixels keep alpha 0, so only their
 * hidden colour changes.
 */
namespace GermGuard.Art;

/// <summary>
/// A finished picture: 8-bit RGBA, straight alpha, rows top to bottom. Transparent pixels carry
/// the colour of their nearest visible neighbours so that filtering and mipmaps never show dark fringes.
/// </summary>
public sealed class Pixmap
{
    public Pixmap(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        // The array is kept, not copied, so later writes to it show in the picture. Its length is
        // not checked; the methods here count on width * height * 4 bytes.
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Alpha 0..255 of pixel (x, y).</summary>
    public byte AlphaAt(int x, int y) => Rgba[(y * Width + x) * 4 + 3];

    /// <summary>Colour of pixel (x, y).</summary>
    public Rgba At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        // Qualified with Art because the property Rgba hides the type of the same name here.
        return Art.Rgba.Bytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>
    /// The picture with every mipmap level after it, halving down to 1 x 1, in one buffer as the
    /// graphics card takes it; each level averages by alpha so edges never darken.
    /// </summary>
    public unsafe (byte[] Data, int Levels) MipChain()
    {
        // Sides halve rounding down but never below 1, so 5 x 3 gives 5 x 3, 2 x 1, 1 x 1: three
        // levels.
        var sizes = new List<(int W, int H)> { (Width, Height) };
        while (sizes[^1].W > 1 || sizes[^1].H > 1) sizes.Add((Math.Max(1, sizes[^1].W / 2), Math.Max(1, sizes[^1].H / 2)));
        var data = new byte[sizes.Sum(z => z.W * z.H * 4)];
        Array.Copy(Rgba, data, Rgba.Length);
        // Byte offsets into the one buffer: each level is read from the level written just before
        // it.
        var src = 0;
        var dst = Rgba.Length;
        fixed (byte* all = data)
        {
            for (var level = 1; level < sizes.Count; level++)
            {
                var (sw, sh) = sizes[level - 1];
                var (w, h) = sizes[level];
                var from = all + src;
                var to = all + dst;
                for (var y = 0; y < h; y++)
                {
                    var y0 = y * 2;
                    // The clamp matters when the source is one pixel high: both samples then come
                    // from the same row. x1 does likewise for a width of one.
                    var y1 = Math.Min(sh - 1, y0 + 1);
                    for (var x = 0; x < w; x++)
                    {
                        var x0 = x * 2;
                        var x1 = Math.Min(sw - 1, x0 + 1);
                        var p0 = from + (y0 * sw + x0) * 4;
                        var p1 = from + (y0 * sw + x1) * 4;
                        var p2 = from + (y1 * sw + x0) * 4;
                        var p3 = from + (y1 * sw + x1) * 4;
                        int a0 = p0[3], a1 = p1[3], a2 = p2[3], a3 = p3[3];
                        var a = a0 + a1 + a2 + a3;
                        var o = to + (y * w + x) * 4;
                        // Colours are weighted by alpha. One opaque pixel of 200 among three clear
                        // ones gives (200 * 255 + 127) / 255 = 200, with alpha (255 + 2) / 4 = 64.
                        // With no alpha at all, a plain average keeps the hidden colours going
                        // down the chain.
                        for (var ch = 0; ch < 3; ch++)
                            o[ch] = a > 0
                                ? (byte)((p0[ch] * a0 + p1[ch] * a1 + p2[ch] * a2 + p3[ch] * a3 + a / 2) / a)
                                : (byte)((p0[ch] + p1[ch] + p2[ch] + p3[ch] + 2) / 4);
                        o[3] = (byte)((a + 2) / 4);
                    }
                }
                src = dst;
                dst += w * h * 4;
            }
        }
        return (data, sizes.Count);
    }

    internal static unsafe Pixmap FromPremultiplied(float[] px, int w, int h)
    {
        var n = w * h;
        var known = new bool[n];
        var bytes = new byte[n * 4];
        double sr = 0, sg = 0, sb = 0, sw = 0;
        fixed (float* src = px)
        fixed (byte* dst = bytes)
        fixed (bool* kn = known)
        {
            for (var i = 0; i < n; i++)
            {
                var p = src + i * 4;
                var d = dst + i * 4;
                var a = p[3];
                // Skipped pixels stay unknown with alpha 0. Just above this limit, 0.002 * 255 +
                // 0.5 still truncates to 1, so a known pixel is never stored fully clear.
                if (a <= 0.002f) continue;
                // Undoes the premultiplying and scales to bytes at once: 0.25 at alpha 0.5 becomes
                // 0.25 * 510 = 127.5, stored as 128.
                var inv = 255f / a;
                float r = p[0] * inv, g = p[1] * inv, b = p[2] * inv;
                d[0] = (byte)(r > 255f ? 255 : r + 0.5f);
                d[1] = (byte)(g > 255f ? 255 : g + 0.5f);
                d[2] = (byte)(b > 255f ? 255 : b + 0.5f);
                var ab = a * 255f + 0.5f;
                d[3] = (byte)(ab > 255f ? 255 : ab);
                kn[i] = true;
                // Weighted by alpha, so faint edge pixels hardly sway the mean colour.
                sr += d[0] * a;
                sg += d[1] * a;
                sb += d[2] * a;
                sw += a;
            }
        }
        // Must run before the fill below, since it also marks the pixels it colours as known.
        Bleed(bytes, known, w, h, 6);
        // White stands in when no pixel is visible and there is no mean to take.
        byte mr = 255, mg = 255, mb = 255;
        if (sw > 0)
        {
            mr = (byte)(sr / sw);
            mg = (byte)(sg / sw);
            mb = (byte)(sb / sw);
        }
        for (var i = 0; i < n; i++)
        {
            if (known[i]) continue;
            bytes[i * 4] = mr;
            bytes[i * 4 + 1] = mg;
            bytes[i * 4 + 2] = mb;
        }
        return new Pixmap(w, h, bytes);
    }

    // Grows the known colours outwards a few pixels, one ring per pass, touching only the ring.
    private static void Bleed(byte[] col, bool[] known, int w, int h, int passes)
    {
        // Marks pixels already placed in a ring, so that none is listed twice when several
        // neighbours reach it.
        var queued = new bool[known.Length];
        var ring = new List<int>();
        for (var y = 0; y < h; y++)
        {
            var rowStart = y * w;
            for (var x = 0; x < w; x++)
            {
                var i = rowStart + x;
                if (known[i]) continue;
                // The first ring is the unknown pixels with a known neighbour left, right, above
                // or below; diagonals do not count.
                if ((x > 0 && known[i - 1]) || (x < w - 1 && known[i + 1]) || (y > 0 && known[i - w]) || (y < h - 1 && known[i + w]))
                {
                    ring.Add(i);
                    queued[i] = true;
                }
            }
        }
        var next = new List<int>();
        Span<int> around = stackalloc int[4];
        for (var pass = 0; pass < passes && ring.Count > 0; pass++)
        {
            foreach (var i in ring)
            {
                int x = i % w, y = i / w;
                // -1 stands for a neighbour outside the picture; without the edge tests, i - 1 at
                // x = 0 would wrap to the end of the row above.
                around[0] = x > 0 ? i - 1 : -1;
                around[1] = x < w - 1 ? i + 1 : -1;
                around[2] = y > 0 ? i - w : -1;
                around[3] = y < h - 1 ? i + w : -1;
                int r = 0, g = 0, b = 0, count = 0;
                foreach (var j in around)
                {
                    if (j < 0) continue;
                    if (known[j])
                    {
                        r += col[j * 4];
                        g += col[j * 4 + 1];
                        b += col[j * 4 + 2];
                        count++;
                    }
                    else if (!queued[j])
                    {
                        queued[j] = true;
                        next.Add(j);
                    }
                }
                if (count == 0) continue;
                col[i * 4] = (byte)(r / count);
                col[i * 4 + 1] = (byte)(g / count);
                col[i * 4 + 2] = (byte)(b / count);
            }
            // Marked only once the whole ring is coloured, so pixels of one ring never feed each
            // other and the result does not depend on their order.
            foreach (var i in ring) known[i] = true;
            (ring, next) = (next, ring);
            next.Clear();
        }
    }
}
