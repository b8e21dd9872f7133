/*
 * Encodes a Pixmap in memory as a signature followed by three chunks: the header, one block of
 * compressed rows, and an empty end chunk. Encode filters the rows and compresses them into a side
 * buffer first, because a chunk's length comes before its data. WriteChunk frames each chunk and
 * seals it with a checksum from the table-driven Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace GermGuard.Art;

/// <summary>
/// Writes a picture as a PNG file: 8-bit RGBA, straight alpha, no interlacing, each row filtered
/// by "up" (flags are mostly flat bands, which that filter turns into runs of zeros).
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The PNG file of <paramref name="picture"/>.</summary>
    public static byte[] Encode(Pixmap picture)
    {
        var (w, h, rgba) = (picture.Width, picture.Height, picture.Rgba);
        using var file = new MemoryStream();
        file.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], h);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(file, "IHDR", header);

        using var packed = new MemoryStream();
        // This block has to end before `packed` is read: disposing the stream writes out the last
        // compressed bytes, and leaveOpen keeps `packed` usable afterwards.
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var stride = w * 4;
            // One extra byte in front names the row's filter.
            var row = new byte[stride + 1];
            for (var y = 0; y < h; y++)
            {
                row[0] = (byte)(y == 0 ? 0 : 2); // none for the first row, then "up"
                var line = rgba.AsSpan(y * stride, stride);
                if (y == 0)
                {
                    line.CopyTo(row.AsSpan(1));
                }
                else
                {
                    // Subtracts the unfiltered row above, wrapping at 256: 5 under 10 is stored as
                    // 251, and a reader gets 251 + 10 = 261, which wraps to 5.
                    var above = rgba.AsSpan((y - 1) * stride, stride);
                    for (var i = 0; i < stride; i++)
                        row[i + 1] = (byte)(line[i] - above[i]);
                }
                zlib.Write(row);
            }
        }
        // GetBuffer hands out the whole backing array, which may be longer than what was written,
        // hence the cut to Length.
        WriteChunk(file, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, not the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var name = Encoding.ASCII.GetBytes(type);
        file.Write(name);
        file.Write(data);
        // The checksum runs over type and data but not the length. It starts from all ones and is
        // inverted at the end; Crc does neither itself, so its calls can be chained.
        var crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Each entry is the effect of shifting one byte out bit by bit. For 128, seven shifts
            // leave 1 and the eighth gives 0xEDB88320.
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
