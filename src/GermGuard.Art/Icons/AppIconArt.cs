using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>
/// The program's icon: the guard's shield on a sky tile, a green virus bouncing off its corner.
/// Not part of the catalogue (the game never draws it on screen); the window and the release
/// packages use it.
/// </summary>
public static class AppIconArt
{
    public const float Units = 256;

    /// <summary>The icon at a square pixel size.</summary>
    public static PictureDef At(int pixels) => PictureDef.Sized("app.icon", Units, Units, pixels, Draw);

    private static void Draw(Canvas c)
    {
        var tile = RoundRect(12, 12, 232, 232, 56);
        c.Fill(tile, new LinearPaint(V(0, 12), Palette.Sky.Tint(0.3f), V(0, 244), Palette.Blue));
        IconArt.Gloss(c, tile, V(40, 30), V(120, 110), 22);
        c.Stroke(tile, 10, Palette.Ink);

        c.Save();
        c.ScaleBy(0.78f, 0.78f, V(128, 140));
        c.Translate(-6, 10);
        ItemIcons.Shield(c);
        c.Restore();

        // The virus, smaller, at the top right, leaning out of the tile.
        c.Save();
        c.Translate(146, 6);
        c.ScaleBy(0.19f, 0.19f, V(0, 0));
        c.Rotate(18, V(256, 262));
        VirusArt.Draw(c, 1, hit: false);
        c.Restore();
    }
}
