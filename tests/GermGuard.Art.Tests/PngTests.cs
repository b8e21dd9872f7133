/*
 * Encodes one rendered flag as PNG and reads it back with a small decoder written here, so the
 * encoder is checked against the format and not against itself. The decoder gathers the compressed
 * chunks, inflates them together and undoes the row filters. It handles only what the test
 * expects: 8-bit RGBA with filter 0 or 2.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace GermGuard.Art.Tests;

public sealed class PngTests
{
    [Fact]
    public void A_flag_written_as_png_reads_back_pixel_for_pixel()
    {
        var flag = ArtLibrary.All["flag.13"].Render();
        var file = Png.Encode(flag);

        Assert.Equal([137, 80, 78, 71, 13, 10, 26, 10], file[..8]);
        var (width, height, pixels) = Decode(file);
        Assert.Equal((flag.Width, flag.Height), (width, height));
        Assert.Equal(flag.Rgba, pixels);
        Assert.True(file.Length < flag.Rgba.Length / 4, $"{file.Length} bytes for {flag.Rgba.Length} of pixels: the bands should pack well");
    }

    // Reads the chunks back: the header's size, and the image data inflated and its rows unfiltered.
    private static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        int width = 0, height = 0;
        using var packed = new MemoryStream();
        for (var at = 8; at < file.Length;)
        {
            // A chunk is a four-byte length, a four-byte type, the data and a four-byte checksum.
            // The length counts the data alone, hence the step of 12 + length.
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal((8, 6), (data[8], data[9])); // 8-bit RGBA
            }
            else if (type == "IDAT")
            {
                // Image data may be split over several chunks but forms one zlib stream, so it is
                // joined before inflating.
                packed.Write(data);
            }
            at += 12 + length;
        }
        packed.Position = 0;
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionMode.Decompress))
            zlib.CopyTo(inflated);
        var raw = inflated.ToArray();
        var stride = width * 4;
        var rgba = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each row has its filter byte in front, which makes it stride + 1 bytes long.
            var filter = raw[y * (stride + 1)];
            Assert.Contains(filter, new byte[] { 0, 2 });
            for (var i = 0; i < stride; i++)
            {
                var value = raw[y * (stride + 1) + 1 + i];
                // Filter 2 stores the difference from the byte above, modulo 256: 250 above and 10
                // stored give 260, which the cast wraps to 4.
                rgba[y * stride + i] = (byte)(filter == 2 && y > 0 ? value + rgba[(y - 1) * stride + i] : value);
            }
        }
        return (width, height, rgba);
    }
}
