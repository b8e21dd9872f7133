/*
 * Turns a canvas's premultiplied float pixels into a byte picture with straight alpha, and reads
 * single pixels back. FromPremultiplied divides the alpha out, has Bleed spread the visible
 * colours into the transparent surroundings, then gives what is still uncoloured the picture's
 * mean colour. The known array links these steps: it marks the pixels whose colour can be used,
 * and Bleed extends it. Alpha is written before the bleed and never changed by it, so the spread
 * colours stay invisible.
 */
namespace GermGuard.Desktop.Art;

/// <summary>
/// A finished picture: 8-bit RGBA, straight alpha, rows top to bottom. Transparent pixels carry
/// the colour of their nearest visible neighbours so that filtering and mipmaps never show dark fringes.
/// </summary>
public sealed class Pixmap
{
    /// <summary>
    /// Keeps the given array itself and does not check its length; AlphaAt and At count on four
    /// bytes per pixel.
    /// </summary>
    public Pixmap(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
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
        // The type needs its namespace here because the Rgba property hides its name.
        return Art.Rgba.Bytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>
    /// Reads only the first w * h * 4 floats, so px may be longer than the picture.
    /// </summary>
    internal static Pixmap FromPremultiplied(float[] px, int w, int h)
    {
        var n = w * h;
        var col = new float[n * 3];
        var known = new bool[n];
        var bytes = new byte[n * 4];
        double sr = 0, sg = 0, sb = 0, sw = 0;
        for (var i = 0; i < n; i++)
        {
            var a = px[i * 4 + 3];
            // Dividing by a tiny alpha would magnify rounding noise, so such pixels count as
            // colourless.
            if (a > 0.002f)
            {
                var inv = 1f / a;
                col[i * 3] = Math.Clamp(px[i * 4] * inv, 0f, 1f);
                col[i * 3 + 1] = Math.Clamp(px[i * 4 + 1] * inv, 0f, 1f);
                col[i * 3 + 2] = Math.Clamp(px[i * 4 + 2] * inv, 0f, 1f);
                known[i] = true;
                // Weighted by alpha, so faint edge pixels barely shift the mean.
                sr += col[i * 3] * a;
                sg += col[i * 3 + 1] * a;
                sb += col[i * 3 + 2] * a;
                sw += a;
            }
            bytes[i * 4 + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
        }
        Bleed(col, known, w, h, 6);
        var mean = sw > 0 ? new[] { (float)(sr / sw), (float)(sg / sw), (float)(sb / sw) } : new[] { 1f, 1f, 1f };
        for (var i = 0; i < n; i++)
        {
            for (var c = 0; c < 3; c++)
            {
                var v = known[i] ? col[i * 3 + c] : mean[c];
                bytes[i * 4 + c] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
            }
        }
        return new Pixmap(w, h, bytes);
    }

    // Grows the known colours outwards a few pixels, one ring per pass, touching only the ring.
    private static void Bleed(float[] col, bool[] known, int w, int h, int passes)
    {
        // Marks pixels already placed in a ring, so that none is added twice.
        var queued = new bool[known.Length];
        var ring = new List<int>();
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = y * w + x;
                if (known[i]) continue;
                if ((x > 0 && known[i - 1]) || (x < w - 1 && known[i + 1]) || (y > 0 && known[i - w]) || (y < h - 1 && known[i + w]))
                {
                    ring.Add(i);
                    queued[i] = true;
                }
            }
        var next = new List<int>();
        // With only pixel 0 of a row known, six passes colour pixels 1 to 6; from pixel 7 on the
        // mean is used.
        for (var pass = 0; pass < passes && ring.Count > 0; pass++)
        {
            foreach (var i in ring)
            {
                int x = i % w, y = i / w;
                float r = 0, g = 0, b = 0;
                var count = 0;
                for (var k = 0; k < 4; k++)
                {
                    // The column checks stop i - 1 and i + 1 from wrapping into the neighbouring
                    // row.
                    var j = k switch { 0 => x > 0 ? i - 1 : -1, 1 => x < w - 1 ? i + 1 : -1, 2 => y > 0 ? i - w : -1, _ => y < h - 1 ? i + w : -1 };
                    if (j < 0) continue;
                    if (known[j])
                    {
                        r += col[j * 3];
                        g += col[j * 3 + 1];
                        b += col[j * 3 + 2];
                        count++;
                    }
                    else if (!queued[j])
                    {
                        queued[j] = true;
                        next.Add(j);
                    }
                }
                if (count == 0) continue;
                col[i * 3] = r / count;
                col[i * 3 + 1] = g / count;
                col[i * 3 + 2] = b / count;
            }
            // Marked only after the whole ring is averaged, so the result does not depend on the
            // order within it.
            foreach (var i in ring) known[i] = true;
            (ring, next) = (next, ring);
            next.Clear();
        }
    }
}
