using System.Numerics;
using GermGuard.Art;
using GermGuard.Desktop.Art;
using Raylib_cs;

namespace GermGuard.Desktop.Tests.Window;

/// <summary>
/// The catalogue keeps pictures without their clear margins; drawn in a real window, such a
/// picture must cover the very pixels the whole picture would, at any size and turn.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class PictureTrimTests(RealWindow window)
{
    private const int W = 640, H = 360;

    public static TheoryData<string, float, float, float> Cases() => new()
    {
        // a kid in its tall frame, at its own size and turned about its middle
        { "girl1", 1f, 0f, 0f },
        { "girl1", 0.9f, 0f, 17f },
        // the near park fills only the bottom of its frame
        { "bg.level.near", 0.6f, 0f, 0f },
        // the title and an icon drawn small enough for mipmaps, one of them turned about a corner
        { "logo", 0.3f, 0f, 0f },
        { "icon.lightning", 0.4f, 1f, -30f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_picture_without_its_margins_covers_what_the_whole_picture_would(string name, float scale, float pivotAtCorner, float turn)
    {
        var def = ArtLibrary.All[name];
        Assert.True(PackedPixmap.Pack(def.Render(), trim: true).Trimmed, $"{name} has no margins to leave out");
        var (worst, differing) = window.Run(() =>
        {
            float w = def.Width * scale, h = def.Height * scale;
            var dest = new Rectangle((W - w) / 2f, (H - h) / 2f, w, h);
            var origin = pivotAtCorner > 0 ? Vector2.Zero : new Vector2(w / 2f, h / 2f);

            using var art = new ArtCatalogue();
            var trimmed = Drawn(() => art.Draw(name, dest, origin, turn, Color.White));

            // the whole picture as one texture, mipmapped in the same case as the catalogue's
            var whole = def.Render();
            Texture2D tex;
            unsafe
            {
                fixed (byte* data = whole.Rgba)
                    tex = Raylib.LoadTextureFromImage(new Image { Data = data, Width = whole.Width, Height = whole.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
            if (w < def.Width * ArtCatalogue.MipmapBelow || h < def.Height * ArtCatalogue.MipmapBelow)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            var at = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
            var reference = Drawn(() => Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), at, origin, turn, Color.White));
            Raylib.UnloadTexture(tex);

            int worst = 0, differing = 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    var p = Raylib.GetImageColor(trimmed, x, y);
                    var q = Raylib.GetImageColor(reference, x, y);
                    int d = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A)));
                    worst = Math.Max(worst, d);
                    if (d > 8) differing++;
                }
            Raylib.UnloadImage(trimmed);
            Raylib.UnloadImage(reference);
            return (worst, differing);
        });
        // the smallest mipmap levels may round differently; nothing else may differ
        Assert.True(differing == 0, $"{name}: {differing} pixels differ by more than 8 (worst {worst})");
    }

    // What a drawing leaves on a clear picture of W x H.
    private static Image Drawn(Action draw)
    {
        var target = Raylib.LoadRenderTexture(W, H);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Blank);
        draw();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        return image;
    }
}
