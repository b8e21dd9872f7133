/*
 * Paints the two popup pictures, with Sticker from TreasureArt giving each its shadow. Hands tilts
 * two calls of Hand towards each other and puts foam and bubbles between and over them, while Soap
 * builds up a dish, a bar with a heart, and bubbles. Later shapes cover earlier ones, so the order
 * of calls decides what lies in front.
 */
using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>"hands" (two soapy hands rubbing) and "soap" (a bar with bubbles) for the washing-hands popup.</summary>
public static class WashArt
{
    public static IEnumerable<PictureDef> Pictures()
    {
        yield return PictureDef.Sized("hands", 512, 512, 320, c => TreasureArt.Sticker(c, () => Hands(c)));
        yield return PictureDef.Sized("soap", 512, 384, 320, c => TreasureArt.Sticker(c, () => Soap(c)));
    }

    /// <summary>
    /// Read once when the class is initialised. Skins needs at least two entries, because a failing
    /// index here would make the whole class unusable.
    /// </summary>
    private static readonly Rgba Skin = CharacterLooks.Skins[1];

    private static void Hand(Canvas c, Vector2 wrist, float angle, int side)
    {
        c.Save();
        // The hand is laid out upright above wrist and turned about that point, so the coordinates
        // below are unrotated ones. Restore ends the turn for the caller.
        c.Rotate(angle, wrist);
        var ink = Palette.Ink;
        var fingers = new Shape();
        for (var i = 0; i < 4; i++)
        {
            var x = wrist.X - 54 + i * 36;
            var len = i is 1 or 2 ? 120 : 100;
            fingers.Add(Capsule(V(x, wrist.Y - 150), V(x, wrist.Y - 150 - len + (i == 3 ? 14 : 0)), 19));
        }
        var thumb = Capsule(V(wrist.X + side * 66, wrist.Y - 110), V(wrist.X + side * 112, wrist.Y - 176), 20);
        var palm = RoundRect(wrist.X - 76, wrist.Y - 176, 152, 156, 56);
        var cuff = RoundRect(wrist.X - 62, wrist.Y - 40, 124, 70, 20);
        // The outlines go down before the fills, so the fills hide the ink where fingers, thumb
        // and palm overlap, and 8 of the 16 units remain outside. The gradient is anchored to the
        // wrist's height, so the parts join without a jump in colour.
        foreach (var s in new[] { fingers, thumb, palm }) c.Stroke(s, 16, ink);
        foreach (var s in new[] { fingers, thumb, palm })
            c.Fill(s, new LinearPaint(V(0, wrist.Y - 280), Skin.Tint(0.15f), V(0, wrist.Y), Skin.Shade(0.1f)));
        c.Stroke(Curve(V(wrist.X - 40, wrist.Y - 80), V(wrist.X, wrist.Y - 64), V(wrist.X + 40, wrist.Y - 84)), 6, Skin.Shade(0.35f));
        c.Fill(cuff, Palette.Sky);
        c.Stroke(cuff, 8, ink);
        c.Restore();
    }

    internal static void Bubble(Canvas c, Vector2 at, float r)
    {
        var b = Circle(at, r);
        c.Fill(b, new RadialPaint(at + V(-r * 0.3f, -r * 0.3f), r * 1.3f, Palette.White.WithAlpha(0.95f), Rgba.Hex("#c9ecff").WithAlpha(0.85f)));
        // Below r = 25 the scaled width would drop under 3, so it is held there: r = 16 would give
        // 1.92, while r = 36 gives 4.32.
        c.Stroke(b, MathF.Max(3, r * 0.12f), Rgba.Hex("#6bbfe8"));
        c.Fill(Ellipse(at + V(-r * 0.35f, -r * 0.4f), r * 0.28f, r * 0.18f), Palette.White);
    }

    private static void Hands(Canvas c)
    {
        Hand(c, V(190, 470), 28, -1);
        // a cloud of foam where the hands meet
        foreach (var (x, y, r) in new[] { (256f, 250f, 60f), (200f, 210f, 44f), (310f, 200f, 48f), (240f, 160f, 38f), (300f, 290f, 40f) })
            c.Fill(Circle(x, y, r), Palette.White, 0.95f);
        // The second hand comes after the foam and so lies in front of it, while the first is
        // partly buried.
        Hand(c, V(322, 470), -28, 1);
        foreach (var (x, y, r) in new[] { (256f, 200f, 34f), (210f, 260f, 26f), (318f, 236f, 28f), (90f, 120f, 30f), (430f, 110f, 36f), (400f, 210f, 20f), (120f, 240f, 18f), (250f, 60f, 24f), (350f, 40f, 16f) })
            Bubble(c, V(x, y), r);
    }

    private static void Soap(Canvas c)
    {
        var dish = new Shape().MoveTo(40, 270).QuadTo(256, 240, 472, 270).QuadTo(440, 352, 256, 356).QuadTo(72, 352, 40, 270).Close();
        c.Fill(dish, new LinearPaint(V(0, 250), Palette.Mint.Tint(0.3f), V(0, 356), Palette.Teal));
        c.Stroke(dish, 10, Palette.Ink);
        var bar = RoundRect(96, 150, 320, 140, 60);
        c.Fill(bar, new LinearPaint(V(0, 150), Rgba.Hex("#ffd0e4"), V(0, 290), Palette.Rose));
        c.FillInside(bar, RoundRect(126, 166, 260, 70, 34), Palette.White, 0.35f);
        var heart = Heart(V(256, 214), 70);
        c.Fill(heart, Palette.Rose.Shade(0.1f), 0.7f);
        c.Stroke(bar, 10, Palette.Ink);
        foreach (var (x, y, r) in new[] { (150f, 110f, 40f), (230f, 70f, 30f), (300f, 110f, 46f), (380f, 64f, 26f), (110f, 40f, 20f), (440f, 140f, 22f) })
            Bubble(c, V(x, y), r);
    }
}
