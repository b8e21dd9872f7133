/*
 * Paints the coin and the three medals, each wrapped in Sticker so that one shadow falls from the
 * finished picture. Coin takes its measures from the radius it is given, so it can be drawn at any
 * centre and size, while Medal works in fixed units of a 256 x 320 frame. The washing pictures use
 * Sticker for their shadow too.
 */
using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>"coin" for bursts and counters, and "medal.1".."medal.3" (gold, silver, bronze) for the leaderboard.</summary>
public static class TreasureArt
{
    public static IEnumerable<PictureDef> Pictures()
    {
        yield return PictureDef.Sized("coin", 256, 256, 128, c => Sticker(c, () => Coin(c, V(128, 128), 112)));
        for (var i = 1; i <= 3; i++)
        {
            var place = i;
            yield return PictureDef.Sized("medal." + place, 256, 320, 160, c => Sticker(c, () => Medal(c, place)));
        }
    }

    /// <summary>
    /// The shadow is applied when the layer is popped, so it follows the combined shape of what
    /// draw painted. The callback has to pop the clips and layers it pushes, or PopLayer would not
    /// meet the layer opened here.
    /// </summary>
    internal static void Sticker(Canvas c, Action draw)
    {
        c.PushLayer();
        draw();
        c.PopLayer(new LayerStyle { Shadow = Palette.Shadow, ShadowOffset = V(3, 7), ShadowBlur = 7 });
    }

    /// <summary>A shiny gold coin with a star, radius r.</summary>
    internal static void Coin(Canvas c, Vector2 at, float r)
    {
        var rim = Circle(at, r);
        c.Fill(rim, new LinearPaint(at + V(-r, -r), Rgba.Hex("#ffe27a"), at + V(r, r), Rgba.Hex("#e38b1c")));
        var face = Circle(at, r * 0.76f);
        c.Fill(face, new LinearPaint(at + V(-r, -r), Rgba.Hex("#ffd23f"), at + V(r, r), Rgba.Hex("#f5a623")));
        c.Stroke(face, r * 0.07f, Rgba.Hex("#c7771a"), 0.7f);
        var star = Star(at + V(0, r * 0.04f), 5, r * 0.46f, r * 0.22f, 0, 0.3f);
        c.Fill(star, Rgba.Hex("#e8962e"));
        c.FillInside(star, Star(at + V(-r * 0.03f, 0), 5, r * 0.42f, r * 0.2f, 0, 0.3f), Rgba.Hex("#fff3b0"));
        c.PushClip(rim);
        c.Stroke(new Shape().ArcTo(at, r * 0.88f, r * 0.88f, 200, 250), r * 0.09f, Palette.White, 0.8f);
        c.PopClip();
        c.Fill(Star(at + V(r * 0.5f, -r * 0.55f), 4, r * 0.2f, r * 0.05f), Palette.White, 0.95f);
        c.Stroke(rim, r * 0.08f, Palette.Ink);
    }

    private static void Medal(Canvas c, int place)
    {
        var (metal, deep, ribbon) = place switch
        {
            1 => (Rgba.Hex("#ffd84a"), Rgba.Hex("#e0901f"), Palette.Red),
            2 => (Rgba.Hex("#eef2f8"), Rgba.Hex("#9aa6b8"), Palette.Blue),
            _ => (Rgba.Hex("#f0a868"), Rgba.Hex("#b0602c"), Palette.Green),
        };
        var strapL = Polygon(V(62, 10), V(118, 10), V(150, 150), V(106, 170));
        var strapR = Polygon(V(194, 10), V(138, 10), V(106, 150), V(150, 170));
        // The right strap goes first so that the left one crosses over it. The disc, painted
        // later, starts at y = 110 and hides both lower ends.
        c.Fill(strapR, ribbon.Shade(0.15f));
        c.Stroke(strapR, 8, Palette.Ink);
        c.Fill(strapL, ribbon);
        c.Stroke(strapL, 8, Palette.Ink);
        var disc = Circle(128, 206, 96);
        c.Fill(disc, new LinearPaint(V(40, 120), metal.Tint(0.35f), V(220, 300), deep));
        var inner = Circle(128, 206, 72);
        c.Fill(inner, new LinearPaint(V(60, 140), metal, V(200, 280), metal.Shade(0.12f)));
        c.Stroke(inner, 6, deep, 0.8f);
        // Adding place to '0' yields one character, so this works for single digits: place 3 gives
        // '3'.
        var (glyph, w) = Lettering.Glyph((char)('0' + place));
        var size = 1.0f;
        // Scale first, then move: starting half the scaled width left of 128 puts the glyph's
        // middle over the disc's centre.
        var m = Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(128 - w * size / 2, 158);
        var digit = glyph.Transformed(m);
        c.Stroke(digit, 30, Palette.Ink);
        c.Stroke(digit, 18, Palette.White);
        c.PushClip(disc);
        c.Stroke(new Shape().ArcTo(V(128, 206), 82, 82, 200, 250), 10, Palette.White, 0.7f);
        c.PopClip();
        c.Stroke(disc, 8, Palette.Ink);
    }
}
