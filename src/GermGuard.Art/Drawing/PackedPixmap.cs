using System.Buffers;
using System.IO.Compression;

namespace GermGuard.Art;

/// <summary>
/// A finished picture squeezed for keeping: the game's flat colours and soft edges pack to about
/// a twelfth of their size, and unpack at over a gigabyte a second, so a picture can wait in this
/// form and become a texture only while a screen shows it. Packing can leave out the picture's
/// clear margins (a kid stands in a tall frame, the near park fills only the bottom of the
/// screen): what is kept is then the part from <see cref="Left"/>, <see cref="Top"/>, of
/// <see cref="Width"/> by <see cref="Height"/>, inside the whole <see cref="FullWidth"/> by
/// <see cref="FullHeight"/>, with one clear pixel left around what shows so that smoothing at the
/// edge blends into clear exactly as the whole picture would.
/// </summary>
public sealed class PackedPixmap
{
    /// <summary>Margins are left out only when that saves at least this share of the pixels.</summary>
    public const float TrimWorthIt = 0.05f;

    // The packed bytes, in memory or, once moved, at _at in _file.
    private volatile byte[]? _data;
    private readonly int _length;
    private PictureFile? _file;
    private long _at;

    private PackedPixmap(int width, int height, byte[] data, int left = 0, int top = 0, int fullWidth = 0, int fullHeight = 0)
    {
        Width = width;
        Height = height;
        _data = data;
        _length = data.Length;
        Left = left;
        Top = top;
        FullWidth = fullWidth > 0 ? fullWidth : width;
        FullHeight = fullHeight > 0 ? fullHeight : height;
    }

    /// <summary>Width of the part kept, in pixels.</summary>
    public int Width { get; }

    /// <summary>Height of the part kept, in pixels.</summary>
    public int Height { get; }

    /// <summary>Where the part kept starts in the whole picture.</summary>
    public int Left { get; }

    /// <summary>Where the part kept starts in the whole picture.</summary>
    public int Top { get; }

    /// <summary>The whole picture's size.</summary>
    public int FullWidth { get; }

    /// <summary>The whole picture's size.</summary>
    public int FullHeight { get; }

    /// <summary>True when margins were left out.</summary>
    public bool Trimmed => Width != FullWidth || Height != FullHeight;

    /// <summary>Bytes the packed picture takes.</summary>
    public int PackedBytes => _length;

    /// <summary>True once the packed bytes wait in a picture file rather than in memory.</summary>
    public bool OnDisk => _data is null;

    /// <summary>
    /// Moves the packed bytes to <paramref name="file"/>; true when they went (they stay in memory
    /// when the file cannot take them).
    /// </summary>
    public bool MoveTo(PictureFile file)
    {
        if (_data is not { } data) return true;
        if (file.Append(data) is not { } at) return false;
        (_file, _at) = (file, at);
        _data = null;
        return true;
    }

    /// <summary>Bytes of the picture unpacked (8-bit RGBA).</summary>
    public int Bytes => Width * Height * 4;

    /// <summary>Packs a picture, whole or without its clear margins; the picture itself is left as it was.</summary>
    public static PackedPixmap Pack(Pixmap picture, bool trim = false)
    {
        var (left, top, w, h) = trim ? ShownPart(picture) : (0, 0, picture.Width, picture.Height);
        if ((long)w * h > (1 - TrimWorthIt) * picture.Width * picture.Height) (left, top, w, h) = (0, 0, picture.Width, picture.Height);
        var packed = new MemoryStream(w * h * 4 / 6 + 64);
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var rgba = picture.Rgba.AsSpan();
            for (var y = top; y < top + h; y++) z.Write(rgba.Slice((y * picture.Width + left) * 4, w * 4));
        }
        return new PackedPixmap(w, h, packed.ToArray(), left, top, picture.Width, picture.Height);
    }

    // The smallest box holding every pixel that shows, grown by one clear pixel where there is room,
    // then out to whole blocks of eight, so that the part's mipmap levels sample the same squares
    // of the picture as the whole picture's would and a small icon looks exactly the same.
    private static (int Left, int Top, int Width, int Height) ShownPart(Pixmap p)
    {
        int minX = p.Width, minY = p.Height, maxX = -1, maxY = -1;
        var rgba = p.Rgba;
        for (var y = 0; y < p.Height; y++)
        {
            var row = y * p.Width * 4;
            for (var x = 0; x < p.Width; x++)
            {
                if (rgba[row + x * 4 + 3] == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                maxY = y;
            }
        }
        // nothing shows: keep one clear pixel rather than none
        if (maxX < 0) return (0, 0, 1, 1);
        const int block = 8;
        minX = Math.Max(0, minX - 1) / block * block;
        minY = Math.Max(0, minY - 1) / block * block;
        var endX = Math.Min(p.Width, (maxX + 2 + block - 1) / block * block);
        var endY = Math.Min(p.Height, (maxY + 2 + block - 1) / block * block);
        return (minX, minY, endX - minX, endY - minY);
    }

    /// <summary>Unpacks the pixels into the first <see cref="Bytes"/> bytes of <paramref name="into"/>.</summary>
    /// <exception cref="IOException">The picture file could not give the bytes back.</exception>
    public void UnpackInto(Span<byte> into)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(into.Length, Bytes);
        if (_data is { } data)
        {
            Unpack(data, into);
            return;
        }
        var read = ArrayPool<byte>.Shared.Rent(_length);
        try
        {
            _file!.Read(_at, read.AsSpan(0, _length));
            Unpack(read, into);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(read);
        }
    }

    private void Unpack(byte[] packed, Span<byte> into)
    {
        using var z = new ZLibStream(new MemoryStream(packed, 0, _length, writable: false), CompressionMode.Decompress);
        z.ReadExactly(into[..Bytes]);
    }

    /// <summary>The part kept, in a buffer of its own.</summary>
    public Pixmap Unpack()
    {
        var rgba = new byte[Bytes];
        UnpackInto(rgba);
        return new Pixmap(Width, Height, rgba);
    }
}
