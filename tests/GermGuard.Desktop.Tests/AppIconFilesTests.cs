/*
 * Checks the icon pictures through both file formats. The PNG goes through raylib's decoder,
 * independent of the encoder, and must match the drawn pixels; the .ico is read by hand, entry by
 * entry, and each entry must lead to the same bytes Png.Encode gives.
 */
using System.Buffers.Binary;
using GermGuard.Art;
using Raylib_cs;

namespace GermGuard.Desktop.Tests;

/// <summary>The release icon files: PNGs a real decoder reads back pixel for pixel, and an .ico listing them.</summary>
public unsafe class AppIconFilesTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_png_decodes_to_the_drawn_pixels(int size)
    {
        var drawn = AppIconArt.At(size).Render();
        var img = Raylib.LoadImageFromMemory(".png", Png.Encode(drawn));
        try
        {
            Assert.Equal((size, size), (img.Width, img.Height));
            // Converting to four bytes a pixel makes the length of the span below right and its
            // layout the same as the drawn pixels. The span views native memory, so it must be
            // used before UnloadImage.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            Assert.True(new ReadOnlySpan<byte>(img.Data, size * size * 4).SequenceEqual(drawn.Rgba));
        }
        finally { Raylib.UnloadImage(img); }
        // A tile with see-through corners and a solid middle.
        Assert.Equal(0, drawn.AlphaAt(0, 0));
        Assert.Equal(255, drawn.AlphaAt(size / 2, size / 2));
    }

    [Fact]
    public void The_ico_lists_each_size_and_points_at_its_png()
    {
        int[] sizes = [16, 32, 256];
        var pictures = sizes.Select(s => AppIconArt.At(s).Render()).ToList();
        var ico = ImageFiles.Ico(pictures);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (int i = 0; i < sizes.Length; i++)
        {
            // A six-byte header comes first, then 16 bytes per picture, with the PNG's length at
            // byte 8 and its offset at byte 12.
            var e = ico.AsSpan(6 + 16 * i, 16);
            Assert.Equal(sizes[i] & 0xFF, e[0]);   // 256 is written as 0
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            Assert.Equal(Png.Encode(pictures[i]), ico.AsSpan(offset, length).ToArray());
        }
        // An entry has one byte for each side, and 512 would be cut to 0, which already means 256.
        Assert.Throws<ArgumentException>(() => ImageFiles.Ico([AppIconArt.At(512).Render()]));
    }
}
