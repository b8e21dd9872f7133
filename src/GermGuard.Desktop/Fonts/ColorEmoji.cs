using System.Buffers.Binary;
using Raylib_cs;

namespace GermGuard.Desktop.Fonts;

/// <summary>
/// A colour emoji font of PNG pictures (the 'CBLC' index and 'CBDT' data tables), which the
/// letter rasteriser cannot read: each picture is looked up through the font's character map and
/// decoded as an image. Only the picture formats with PNG data and one-per-glyph offsets are read;
/// any other layout reads as "no picture", and the monochrome fonts after it stand in.
/// </summary>
internal sealed class ColorEmoji
{
    private readonly FontFace _file;
    private readonly int _cmap, _cblc, _cbdt;

    /// <summary>Ascent share of the font (as the rasteriser sizes letters) and pixels per em of its pictures at one pixel of size.</summary>
    public float AscentShare { get; }

    private readonly float _emPerSize;

    private ColorEmoji(FontFace font, int cmap, int cblc, int cbdt, float ascentShare, float emPerSize)
    {
        _file = font;
        (_cmap, _cblc, _cbdt) = (cmap, cblc, cbdt);
        AscentShare = ascentShare;
        _emPerSize = emPerSize;
    }

    /// <summary>Reads the tables of a colour font file (mapped by the face); null when it has no PNG pictures.</summary>
    public static ColorEmoji? Open(FontFace font)
    {
        if (!font.Open()) return null;
        var s = font.Data;
        if (s.Length < 12) return null;
        int n = BinaryPrimitives.ReadUInt16BigEndian(s[4..]);
        int cmap = 0, cblc = 0, cbdt = 0, head = 0, hhea = 0;
        for (int i = 0; i < n && 12 + i * 16 + 16 <= s.Length; i++)
        {
            var rec = s.Slice(12 + i * 16, 16);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (System.Text.Encoding.ASCII.GetString(rec[..4]))
            {
                case "cmap": cmap = off; break;
                case "CBLC": cblc = off; break;
                case "CBDT": cbdt = off; break;
                case "head": head = off; break;
                case "hhea": hhea = off; break;
            }
        }
        if (cmap == 0 || cblc == 0 || cbdt == 0 || head == 0 || hhea == 0 || hhea + 8 > s.Length || head + 20 > s.Length) return null;
        float upem = BinaryPrimitives.ReadUInt16BigEndian(s[(head + 18)..]);
        float asc = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 4)..]);
        float desc = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 6)..]);
        if (upem <= 0 || asc - desc <= 0) return null;
        // The rasteriser fits ascent to descent into the size asked for; the pictures follow the same scale.
        return new ColorEmoji(font, cmap, cblc, cbdt, asc / (asc - desc), upem / (asc - desc));
    }

    /// <summary>
    /// The picture of a letter at a size (in the rasteriser's sense), as an RGBA image with its left
    /// and top offsets (top from the line's top) and advance; null when the font has none.
    /// </summary>
    public (Image Image, float Left, float Top, float Advance)? Picture(int cp, int sizePx)
    {
        try
        {
            int glyph = GlyphOf(cp);
            if (glyph <= 0 || Png(glyph) is not { } png) return null;
            var (data, width, height, bearingX, bearingY, advance, ppem) = png;
            var img = Raylib.LoadImageFromMemory(".png", data);
            if (!Raylib.IsImageValid(img)) return null;
            float k = sizePx * _emPerSize / ppem;
            int w = Math.Max(1, (int)MathF.Round(width * k)), h = Math.Max(1, (int)MathF.Round(height * k));
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageResize(ref img, w, h);
            return (img, bearingX * k, AscentShare * sizePx - bearingY * k, advance * k);
        }
        catch (ArgumentOutOfRangeException) { return null; } // a table pointing past the file's end
    }

    private (byte[] Data, int Width, int Height, int BearingX, int BearingY, int Advance, int Ppem)? Png(int glyph)
    {
        var s = _file.Data;
        int sizes = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(_cblc + 4)..]);
        // The largest strike that has the glyph.
        for (int i = sizes - 1; i >= 0; i--)
        {
            int b = _cblc + 8 + 48 * i;
            int arr = _cblc + (int)BinaryPrimitives.ReadUInt32BigEndian(s[b..]);
            int subs = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(b + 8)..]);
            int ppem = s[b + 44];
            for (int j = 0; j < subs; j++)
            {
                int e = arr + 8 * j;
                int first = BinaryPrimitives.ReadUInt16BigEndian(s[e..]), last = BinaryPrimitives.ReadUInt16BigEndian(s[(e + 2)..]);
                if (glyph < first || glyph > last) continue;
                int sub = arr + (int)BinaryPrimitives.ReadUInt32BigEndian(s[(e + 4)..]);
                int indexFormat = BinaryPrimitives.ReadUInt16BigEndian(s[sub..]), imageFormat = BinaryPrimitives.ReadUInt16BigEndian(s[(sub + 2)..]);
                int dataStart = _cbdt + (int)BinaryPrimitives.ReadUInt32BigEndian(s[(sub + 4)..]);
                if (indexFormat != 1 || imageFormat != 17) return null;
                int at = sub + 8 + 4 * (glyph - first);
                int from = (int)BinaryPrimitives.ReadUInt32BigEndian(s[at..]), to = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(at + 4)..]);
                if (to <= from) return null;
                int g = dataStart + from;
                // Small metrics: height, width, bearing x, bearing y, advance; then the PNG's length and bytes.
                int len = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(g + 5)..]);
                return (s.Slice(g + 9, len).ToArray(), s[g + 1], s[g], (sbyte)s[g + 2], (sbyte)s[g + 3], s[g + 4], ppem);
            }
        }
        return null;
    }

    /// <summary>The glyph of a code point from the character map's full-range table (format 12), else its basic one (format 4).</summary>
    private int GlyphOf(int cp)
    {
        var s = _file.Data;
        int n = BinaryPrimitives.ReadUInt16BigEndian(s[(_cmap + 2)..]);
        int f4 = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = _cmap + 4 + 8 * i;
            int sub = _cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 4)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(s[sub..]);
            if (format == 12)
            {
                int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(sub + 12)..]);
                int lo = 0, hi = groups - 1;
                while (lo <= hi)
                {
                    int mid = (lo + hi) >> 1, g = sub + 16 + 12 * mid;
                    uint start = BinaryPrimitives.ReadUInt32BigEndian(s[g..]), end = BinaryPrimitives.ReadUInt32BigEndian(s[(g + 4)..]);
                    if (cp < start) hi = mid - 1;
                    else if (cp > end) lo = mid + 1;
                    else return (int)(BinaryPrimitives.ReadUInt32BigEndian(s[(g + 8)..]) + (uint)cp - start);
                }
                return 0;
            }
            if (format == 4) f4 = sub;
        }
        return f4 > 0 && cp <= 0xFFFF ? Format4(s, f4, cp) : 0;
    }

    private static int Format4(ReadOnlySpan<byte> s, int sub, int cp)
    {
        int segs = BinaryPrimitives.ReadUInt16BigEndian(s[(sub + 6)..]) / 2;
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int i = 0; i < segs; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + 2 * i)..]);
            if (cp > end) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + 2 * i)..]);
            if (cp < start) return 0;
            int delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + 2 * i)..]);
            int range = BinaryPrimitives.ReadUInt16BigEndian(s[(ranges + 2 * i)..]);
            if (range == 0) return (cp + delta) & 0xFFFF;
            int at = ranges + 2 * i + range + 2 * (cp - start);
            int g = BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }
}
