using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using Raylib_cs;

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

    public bool Has(int cp) => File.Charset?.Contains(cp) ?? true;

    /// <summary>Rasterises one letter at sizePx; null when the file cannot be read or lacks the letter.</summary>
    public GlyphInfo* Rasterise(int cp, int sizePx)
    {
        if (!Open()) return null;
        int one = cp;
        var g = Raylib.LoadFontData(_data, _length, sizePx, &one, 1, FontType.Default);
        if (g is null) return null;
        // The loader leaves a letter it could not find empty, with no advance.
        if (g->AdvanceX == 0 && g->Image.Data is null && cp != ' ')
        {
            Raylib.UnloadFontData(g, 1);
            return null;
        }
        return g;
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
            if (Metrics.Ascent(new ReadOnlySpan<byte>(_data, _length)) is { } share) AscentShare = share;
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

    /// <summary>Reads the ascent share from a font's 'hhea' table.</summary>
    internal static class Metrics
    {
        public static float? Ascent(ReadOnlySpan<byte> font)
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
                return asc - desc > 0 ? asc / (asc - desc) : null;
            }
            return null;
        }
    }
}
