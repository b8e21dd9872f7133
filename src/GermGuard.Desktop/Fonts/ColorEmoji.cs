using System.Buffers.Binary;
using Raylib_cs;

namespace GermGuard.Desktop.Fonts;

/// <summary>
/// A colour emoji font of PNG pictures (the 'CBLC' index and 'CBDT' data tables), which the
/// outline rasteriser cannot draw: each picture is looked up by the glyph shaping chose and decoded
/// as an image. Only the picture formats with PNG data and one-per-glyph offsets are read;
/// any other layout reads as "no picture", and the monochrome fonts after it stand in.
/// </summary>
internal sealed class ColorEmoji
{
    private readonly FontFace _file;
    private readonly int _cblc, _cbdt;

    /// <summary>Ascent share of the font (as the rasteriser sizes letters) and pixels per em of its pictures at one pixel of size.</summary>
    public float AscentShare { get; }

    private readonly float _emPerSize;

    private ColorEmoji(FontFace font, int cblc, int cbdt, float ascentShare, float emPerSize)
    {
        _file = font;
        (_cblc, _cbdt) = (cblc, cbdt);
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
        int cblc = 0, cbdt = 0, head = 0, hhea = 0;
        for (int i = 0; i < n && 12 + i * 16 + 16 <= s.Length; i++)
        {
            var rec = s.Slice(12 + i * 16, 16);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (System.Text.Encoding.ASCII.GetString(rec[..4]))
            {
                case "CBLC": cblc = off; break;
                case "CBDT": cbdt = off; break;
                case "head": head = off; break;
                case "hhea": hhea = off; break;
            }
        }
        if (cblc == 0 || cbdt == 0 || head == 0 || hhea == 0 || hhea + 8 > s.Length || head + 20 > s.Length) return null;
        float upem = BinaryPrimitives.ReadUInt16BigEndian(s[(head + 18)..]);
        float asc = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 4)..]);
        float desc = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 6)..]);
        if (upem <= 0 || asc - desc <= 0) return null;
        // The rasteriser fits ascent to descent into the size asked for; the pictures follow the same scale.
        return new ColorEmoji(font, cblc, cbdt, asc / (asc - desc), upem / (asc - desc));
    }

    /// <summary>
    /// The picture of a glyph (as shaping chose it) at a size in the rasteriser's sense, as an RGBA
    /// image with its left and top offsets (top from the line's top); null when the font has none.
    /// </summary>
    public (Image Image, float Left, float Top)? Picture(uint glyph, int sizePx)
    {
        try
        {
            if (glyph == 0 || glyph > 0xFFFF || Png((int)glyph) is not { } png) return null;
            var (data, width, height, bearingX, bearingY, _, ppem) = png;
            var img = Raylib.LoadImageFromMemory(".png", data);
            if (!Raylib.IsImageValid(img)) return null;
            float k = sizePx * _emPerSize / ppem;
            int w = Math.Max(1, (int)MathF.Round(width * k)), h = Math.Max(1, (int)MathF.Round(height * k));
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageResize(ref img, w, h);
            return (img, bearingX * k, AscentShare * sizePx - bearingY * k);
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
}
