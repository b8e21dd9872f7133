using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;

namespace GermGuard.Desktop.Fonts;

/// <summary>
/// One font file, opened the first time a letter is wanted from it. The file is mapped rather than
/// read: a CJK font is tens of megabytes, of which a few names touch a few pages.
/// </summary>
internal sealed unsafe class FontFace(FontFile file) : IDisposable
{
    private MemoryMappedFile? _map;
    private MemoryMappedViewAccessor? _view;
    private byte* _data;
    private int _length;
    private bool _failed;

    public FontFile File { get; } = file;

    /// <summary>Height above the baseline, as a fraction of the rasterised size (the rasteriser scales ascent minus descent to it).</summary>
    public float AscentShare { get; private set; } = 0.8f;

    public bool IsOpen => _data is not null;

    /// <summary>The file's bytes (empty until opened).</summary>
    public ReadOnlySpan<byte> Data => _data is null ? default : new ReadOnlySpan<byte>(_data, _length);

    /// <summary>Whether the font has the letter: by fontconfig's charset where known, else by the font's own character map.</summary>
    public bool Has(int cp) => File.Charset?.Contains(cp) ?? (Shaping is { } f && f.TryGetNominalGlyph((uint)cp, out _));

    /// <summary>Font units per pixel of size: the letters of a text at n px span ascent to descent in n pixels.</summary>
    public float UnitsPerSize { get; private set; } = 1000f;

    private HarfBuzzSharp.Blob? _blob;
    private HarfBuzzSharp.Face? _hbFace;
    private HarfBuzzSharp.Font? _hbFont;

    /// <summary>The shaping library's view of the font (in font units); null when the file cannot be read.</summary>
    public HarfBuzzSharp.Font? Shaping
    {
        get
        {
            if (_hbFont is not null) return _hbFont;
            if (!Open()) return null;
            _blob = new HarfBuzzSharp.Blob((IntPtr)_data, _length, HarfBuzzSharp.MemoryMode.ReadOnly);
            _hbFace = new HarfBuzzSharp.Face(_blob, 0);
            _hbFont = new HarfBuzzSharp.Font(_hbFace);
            _hbFont.SetScale(_hbFace.UnitsPerEm, _hbFace.UnitsPerEm);
            return _hbFont;
        }
    }

    /// <summary>A glyph's picture at sizePx; null when it has no outline or the file cannot be read.</summary>
    public GlyphBitmap? Rasterise(uint glyph, int sizePx)
    {
        if (Shaping is not { } font) return null;
        float k = sizePx / UnitsPerSize;
        if (GlyphRasteriser.Rasterise(font.Handle, glyph, k) is not { } g) return null;
        // From the baseline to the line's top: the ascent at this size.
        return g with { Top = g.Top + (int)MathF.Round(AscentShare * sizePx) };
    }

    /// <summary>Maps the file (once); false when it cannot be read.</summary>
    public bool Open()
    {
        if (_data is not null) return true;
        if (_failed) return false;
        try
        {
            long size = new FileInfo(File.Path).Length;
            if (size is < 12 or > int.MaxValue) throw new IOException("not a font file");
            // Copy-on-write: a collection's first face is moved to the front of this process's copy.
            _map = MemoryMappedFile.CreateFromFile(File.Path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            _view = _map.CreateViewAccessor(0, size, MemoryMappedFileAccess.CopyOnWrite);
            byte* p = null;
            _view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            _data = p + _view.PointerOffset;
            _length = (int)size;
            if (!FirstFaceToFront(new Span<byte>(_data, _length))) throw new IOException("a font collection whose first face cannot be read alone");
            if (Metrics.Ascent(new ReadOnlySpan<byte>(_data, _length)) is { } m) (AscentShare, UnitsPerSize) = m;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            Dispose();
            return false;
        }
    }

    public void Dispose()
    {
        _hbFont?.Dispose();
        _hbFace?.Dispose();
        _blob?.Dispose();
        (_hbFont, _hbFace, _blob) = (null, null, null);
        if (_view is not null)
        {
            if (_data is not null) _view.SafeMemoryMappedViewHandle.ReleasePointer();
            _view.Dispose();
        }
        _map?.Dispose();
        _view = null;
        _map = null;
        _data = null;
    }

    /// <summary>
    /// The rasteriser reads a font from the start of its data, so a collection ('ttcf') has its
    /// first face's table directory copied over the collection header. Table offsets count from the
    /// start of the file either way, so the tables need not move. False when the directory would
    /// overwrite table data. Single fonts are left as they are.
    /// </summary>
    public static bool FirstFaceToFront(Span<byte> font)
    {
        if (font.Length < 16 || !font[..4].SequenceEqual("ttcf"u8)) return true;
        int start = (int)BinaryPrimitives.ReadUInt32BigEndian(font[12..]);
        if (start <= 0 || start + 12 > font.Length) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[(start + 4)..]);
        int dirSize = 12 + 16 * tables;
        if (start + dirSize > font.Length) return false;
        for (int i = 0; i < tables; i++)
            if (BinaryPrimitives.ReadUInt32BigEndian(font[(start + 12 + i * 16 + 8)..]) < (uint)dirSize) return false;
        font.Slice(start, dirSize).CopyTo(font);
        return true;
    }

    /// <summary>Reads the ascent share and the ascent-to-descent height (font units) from a font's 'hhea' table.</summary>
    internal static class Metrics
    {
        public static (float Share, float Height)? Ascent(ReadOnlySpan<byte> font)
        {
            const int start = 0; // collections have their first face at the front by now
            if (font.Length < 12) return null;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(font[(start + 4)..]);
            for (int i = 0; i < tables; i++)
            {
                int rec = start + 12 + i * 16;
                if (rec + 16 > font.Length) return null;
                if (!font.Slice(rec, 4).SequenceEqual("hhea"u8)) continue;
                int at = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(rec + 8)..]);
                if (at < 0 || at + 8 > font.Length) return null;
                float asc = BinaryPrimitives.ReadInt16BigEndian(font[(at + 4)..]);
                float desc = BinaryPrimitives.ReadInt16BigEndian(font[(at + 6)..]);
                return asc - desc > 0 ? (asc / (asc - desc), asc - desc) : null;
            }
            return null;
        }
    }
}
