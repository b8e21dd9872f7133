using GermGuard.Art;

namespace GermGuard.Art.Tests;

public class PackedPixmapTests
{
    // A picture of w x h, clear but for a block of visible pixels (each its own colour) in [x0, x1) x [y0, y1).
    private static Pixmap Blob(int w, int h, int x0, int y0, int x1, int y1)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                // clear pixels carry a colour too, as finished pictures do
                (rgba[i], rgba[i + 1], rgba[i + 2]) = ((byte)x, (byte)y, (byte)(x ^ y));
                rgba[i + 3] = x >= x0 && x < x1 && y >= y0 && y < y1 ? (byte)(1 + (x * 7 + y) % 255) : (byte)0;
            }
        return new Pixmap(w, h, rgba);
    }

    [Fact]
    public void A_whole_picture_comes_back_byte_for_byte()
    {
        // one of the game's own pictures, small and with soft edges
        var p = ArtLibrary.All["icon.coin"].Render();
        var packed = PackedPixmap.Pack(p);
        Assert.False(packed.Trimmed);
        Assert.True(packed.PackedBytes < p.Rgba.Length / 2, $"packed to {packed.PackedBytes} of {p.Rgba.Length} bytes");
        Assert.Equal(p.Rgba, packed.Unpack().Rgba);
    }

    [Theory]
    // a blob inside: margins go, out to blocks of eight with at least one clear pixel kept around
    [InlineData(128, 128, 37, 70, 53, 91)]
    // a blob on a block's edge still keeps its clear pixel (the part grows by a block)
    [InlineData(128, 128, 8, 16, 24, 32)]
    // touching the right and bottom edges: the part runs to the edge, nothing is lost there
    [InlineData(100, 90, 60, 50, 100, 90)]
    // a tall frame with a narrow figure, like a kid
    [InlineData(64, 200, 20, 3, 45, 197)]
    public void Clear_margins_are_left_out_and_what_shows_is_kept_exactly(int w, int h, int x0, int y0, int x1, int y1)
    {
        var p = Blob(w, h, x0, y0, x1, y1);
        var packed = PackedPixmap.Pack(p, trim: true);
        Assert.True(packed.Trimmed);
        Assert.Equal((w, h), (packed.FullWidth, packed.FullHeight));
        // the part starts on a block of eight and ends on one or on the picture's edge
        Assert.Equal(0, packed.Left % 8);
        Assert.Equal(0, packed.Top % 8);
        Assert.True((packed.Left + packed.Width) % 8 == 0 || packed.Left + packed.Width == w);
        Assert.True((packed.Top + packed.Height) % 8 == 0 || packed.Top + packed.Height == h);
        // every visible pixel is inside, with a clear pixel around it wherever the picture has room
        Assert.True(packed.Left <= Math.Max(0, x0 - 1) && packed.Top <= Math.Max(0, y0 - 1));
        Assert.True(packed.Left + packed.Width >= Math.Min(w, x1 + 1) && packed.Top + packed.Height >= Math.Min(h, y1 + 1));
        // and the part's pixels are the picture's own, clear ones with their colours
        var part = packed.Unpack();
        Assert.Equal((packed.Width, packed.Height), (part.Width, part.Height));
        for (var y = 0; y < part.Height; y++)
            for (var x = 0; x < part.Width; x++)
                Assert.Equal(p.At(packed.Left + x, packed.Top + y), part.At(x, y));
    }

    [Theory]
    // nearly everything shows: not worth cutting, the whole picture is kept
    [InlineData(1, 1, 99, 99)]
    [InlineData(0, 0, 100, 100)]
    public void A_picture_with_little_margin_is_kept_whole(int x0, int y0, int x1, int y1)
    {
        var p = Blob(100, 100, x0, y0, x1, y1);
        var packed = PackedPixmap.Pack(p, trim: true);
        Assert.False(packed.Trimmed);
        Assert.Equal(p.Rgba, packed.Unpack().Rgba);
    }

    [Fact]
    public void A_picture_with_nothing_showing_keeps_one_clear_pixel()
    {
        var packed = PackedPixmap.Pack(Blob(64, 64, 0, 0, 0, 0), trim: true);
        Assert.Equal((1, 1), (packed.Width, packed.Height));
        Assert.Equal(0, packed.Unpack().AlphaAt(0, 0));
    }

    [Fact]
    public void Unpacking_into_a_buffer_too_small_is_refused()
    {
        var packed = PackedPixmap.Pack(Blob(16, 16, 2, 2, 14, 14));
        Assert.Throws<ArgumentOutOfRangeException>(() => packed.UnpackInto(new byte[16 * 16 * 4 - 1]));
    }

    [Fact]
    public void Pictures_moved_to_a_picture_file_come_back_and_leave_no_file_behind()
    {
        var folder = Directory.CreateTempSubdirectory("gg-pictures-").FullName;
        try
        {
            var pictures = new[] { Blob(64, 48, 5, 6, 40, 30), ArtLibrary.All["icon.coin"].Render(), Blob(16, 16, 0, 0, 16, 16) };
            var packed = pictures.Select(p => PackedPixmap.Pack(p, trim: true)).ToArray();
            using (var file = PictureFile.Open(folder))
            {
                Assert.NotNull(file);
                foreach (var p in packed) Assert.True(p.MoveTo(file));
                Assert.All(packed, p => Assert.True(p.OnDisk));
                Assert.Equal(packed.Sum(p => (long)p.PackedBytes), file.Length);
                // read back in another order than written
                foreach (var i in new[] { 2, 0, 1 })
                {
                    var part = packed[i].Unpack();
                    var whole = pictures[i];
                    for (var y = 0; y < part.Height; y++)
                        for (var x = 0; x < part.Width; x++)
                            Assert.Equal(whole.At(packed[i].Left + x, packed[i].Top + y), part.At(x, y));
                }
                if (!OperatingSystem.IsWindows()) Assert.Empty(Directory.GetFiles(folder));
            }
            Assert.Empty(Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void No_picture_file_where_none_can_be_made_and_pictures_stay_in_memory_when_it_fails()
    {
        var blocker = Path.GetTempFileName();
        try
        {
            // a file where the folder should be
            Assert.Null(PictureFile.Open(Path.Combine(blocker, "pictures")));
        }
        finally
        {
            File.Delete(blocker);
        }
        var folder = Directory.CreateTempSubdirectory("gg-pictures-").FullName;
        try
        {
            var file = PictureFile.Open(folder)!;
            file.Dispose();
            var packed = PackedPixmap.Pack(Blob(32, 32, 4, 4, 20, 20), trim: true);
            Assert.False(packed.MoveTo(file));
            Assert.False(packed.OnDisk);
            Assert.Equal(packed.Width * packed.Height * 4, packed.Unpack().Rgba.Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
