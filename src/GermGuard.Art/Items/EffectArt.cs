/*
 * Draws the effect pictures and supplies two shapes that the icons reuse, Bolt and GoldStar.
 * Pictures pairs each name with its unit size, pixel size and drawing method; the method is handed
 * over as a delegate and not run there. Each method works in the units given in its entry, so a
 * change of those units means changing its coordinates as well. Soft glows are painted before the
 * solid shapes that sit on them.
 */
using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>
/// Booster and hit effects: "fx.spray" (mist cloud), "fx.shield" (see-through bubble), "fx.lightning"
/// (bolt), "fx.star", "fx.spark", "fx.dot" (white, to be tinted), "fx.dizzy" (ring of stars),
/// "fx.smash" (impact burst).
/// </summary>
public static class EffectArt
{
    public static IEnumerable<PictureDef> Pictures()
    {
        yield return PictureDef.Sized("fx.spray", 512, 512, 256, Spray);
        yield return PictureDef.Sized("fx.shield", 512, 512, 320, Shield);
        yield return PictureDef.Sized("fx.lightning", 256, 512, 160, Lightning);
        yield return PictureDef.Sized("fx.star", 256, 256, 128, StarPicture);
        yield return PictureDef.Sized("fx.spark", 256, 256, 128, Spark);
        yield return PictureDef.Sized("fx.dot", 128, 128, 64, Dot);
        yield return PictureDef.Sized("fx.dizzy", 512, 256, 256, Dizzy);
        yield return PictureDef.Sized("fx.smash", 512, 512, 256, Smash);
    }

    private static void Spray(Canvas c)
    {
        var puffs = new (float X, float Y, float R)[]
        {
            (256, 260, 150), (150, 300, 100), (362, 300, 100), (200, 180, 90), (320, 170, 96), (256, 360, 110),
            (110, 220, 64), (410, 220, 70), (140, 390, 62), (380, 400, 66),
        };
        // All the blue puffs come before any highlight; in a single loop, later puffs would veil
        // the highlights of earlier ones.
        foreach (var (x, y, r) in puffs) c.SoftFill(Circle(x, y, r), Rgba.Hex("#dff6ff").WithAlpha(0.5f), 26);
        foreach (var (x, y, r) in puffs) c.SoftFill(Circle(x - r * 0.2f, y - r * 0.25f, r * 0.55f), Palette.White.WithAlpha(0.55f), 18);
        // The fixed seed gives the same droplets each time the picture is drawn. Each pass takes
        // distance, angle and size in that order, so an added or moved call changes the droplets
        // after it.
        var rnd = new Random(7);
        for (var i = 0; i < 26; i++)
        {
            var p = Polar(V(256, 270), 60 + (float)rnd.NextDouble() * 180, (float)rnd.NextDouble() * 360);
            var r = 6 + (float)rnd.NextDouble() * 9;
            c.Fill(Circle(p, r), Rgba.Hex("#a8e6ff"), 0.8f);
            c.Fill(Circle(p + V(-r * 0.3f, -r * 0.3f), r * 0.4f), Palette.White, 0.9f);
        }
    }

    private static void Shield(Canvas c)
    {
        var ball = Circle(256, 256, 240);
        // Opacity rises from 0.05 at the centre to 0.5 at the rim, which keeps the middle clear
        // and the edge visible.
        c.Fill(ball, new RadialPaint(V(256, 256), 240, 240,
            (0f, Rgba.Hex("#9ee8ff").WithAlpha(0.05f)), (0.7f, Rgba.Hex("#7fd8ff").WithAlpha(0.16f)), (1f, Rgba.Hex("#5cc8ff").WithAlpha(0.5f))));
        c.Stroke(ball, 10, Rgba.Hex("#c8f2ff"), 0.9f);
        c.Stroke(Circle(256, 256, 232), 4, Rgba.Hex("#5cc8ff"), 0.6f);
        c.PushClip(ball);
        // Reflections: a long and a short streak at the upper left, 12 degrees apart, then a
        // fainter one at the lower right.
        c.Stroke(new Shape().ArcTo(V(256, 256), 196, 196, 200, 250), 26, Palette.White, 0.55f);
        c.Stroke(new Shape().ArcTo(V(256, 256), 196, 196, 262, 272), 26, Palette.White, 0.55f);
        c.Stroke(new Shape().ArcTo(V(256, 256), 210, 210, 20, 70), 12, Palette.White, 0.25f);
        c.PopClip();
        c.Fill(Star(V(370, 120), 4, 22, 6), Palette.White, 0.9f);
        c.Fill(Star(V(404, 160), 4, 12, 4), Palette.White, 0.8f);
    }

    /// <summary>
    /// Every point is a fraction of h, so the bolt keeps its proportions. It runs from top to top +
    /// h and from cx - 0.2h to cx + 0.24h: Bolt(128, 112, 78) spans y 112 to 190 and x about 112 to
    /// 147.
    /// </summary>
    internal static Shape Bolt(float cx, float top, float h) => Rounded(
    [
        V(cx + 0.16f * h, top), V(cx - 0.2f * h, top + 0.52f * h), V(cx + 0.01f * h, top + 0.52f * h),
        V(cx - 0.14f * h, top + h), V(cx + 0.24f * h, top + 0.4f * h), V(cx + 0.03f * h, top + 0.4f * h),
        V(cx + 0.2f * h, top),
    ], 0.12f);

    private static void Lightning(Canvas c)
    {
        var bolt = Bolt(128, 24, 464);
        // The glow lies under the bolt, which stops 24 units short of the picture's top and bottom
        // to leave it room.
        c.SoftFill(bolt, Palette.Sun.WithAlpha(0.8f), 22);
        c.PushLayer();
        c.Fill(bolt, new LinearPaint(V(60, 40), Rgba.Hex("#fff6b0"), V(200, 480), Palette.Orange));
        c.Stroke(Polyline(V(150, 60), V(96, 260), V(130, 260)), 14, Palette.White, 0.8f);
        c.Stroke(bolt, 8, Palette.GoldDeep.Shade(0.2f));
        c.PopLayer();
    }

    /// <summary>
    /// Everything scales with r except the outline, which is in plain units, so callers pass a
    /// thinner one for a small star: 6 at r = 30, 10 at r = 104. The line adds half its width to
    /// the star's reach.
    /// </summary>
    internal static void GoldStar(Canvas c, Vector2 centre, float r, float outline)
    {
        var star = Star(centre, 5, r, r * 0.5f, 0, 0.35f);
        c.Fill(star, new LinearPaint(centre + V(0, -r), Rgba.Hex("#fff1a8"), centre + V(0, r), Palette.GoldDeep));
        c.FillInside(star, Star(centre + V(-r * 0.08f, -r * 0.1f), 5, r * 0.6f, r * 0.3f, 0, 0.35f), Palette.White, 0.35f);
        c.Stroke(star, outline, Palette.Ink);
    }

    private static void StarPicture(Canvas c)
    {
        // The layer lets the shadow fall from the finished star as a whole, not from its separate
        // fills and strokes.
        c.PushLayer();
        GoldStar(c, V(128, 136), 104, 10);
        c.PopLayer(new LayerStyle { Shadow = Palette.Shadow, ShadowOffset = V(4, 8), ShadowBlur = 8 });
    }

    private static void Spark(Canvas c)
    {
        // The control points lie close to the centre, 10 units off each axis, and pull the sides
        // inwards into four thin points.
        var spark = new Shape().MoveTo(128, 8)
            .QuadTo(138, 118, 248, 128).QuadTo(138, 138, 128, 248).QuadTo(118, 138, 8, 128).QuadTo(118, 118, 128, 8).Close();
        c.SoftFill(Circle(128, 128, 70), Palette.Sun.WithAlpha(0.6f), 30);
        c.Fill(spark, new RadialPaint(V(128, 128), 120, Palette.White, Rgba.Hex("#fff2a0")));
        c.Fill(Circle(128, 128, 18), Palette.White);
    }

    /// <summary>
    /// Fades to nothing at the circle's own radius, 62, so the dot has no hard edge.
    /// </summary>
    private static void Dot(Canvas c) =>
        c.Fill(Circle(64, 64, 62), new RadialPaint(V(64, 64), 62, 62, (0f, Palette.White), (0.45f, Palette.White.WithAlpha(0.8f)), (1f, Palette.White.WithAlpha(0f))));

    private static void Dizzy(Canvas c)
    {
        var ring = Ellipse(256, 140, 200, 70);
        c.Stroke(ring, 10, Palette.White, 0.55f);
        c.Stroke(ring, 4, Palette.Sun, 0.6f);
        foreach (var (a, r) in new[] { (200f, 40f), (290f, 30f), (20f, 44f), (110f, 34f) })
        {
            // Places the star on the ring, repeating its centre and its radii of 200 and 70, so
            // these must change together. At 20 degrees that gives about (444, 164). The two upper
            // stars come first in the list and the larger of each opposite pair is the lower one.
            var p = V(256 + 200 * MathF.Cos(a * MathF.PI / 180), 140 + 70 * MathF.Sin(a * MathF.PI / 180));
            GoldStar(c, p, r, 6);
        }
    }

    private static void Smash(Canvas c)
    {
        var pts = new Vector2[28];
        for (var i = 0; i < pts.Length; i++)
        {
            // Even points are tips, alternating between 236 and 192 (i % 4 is 0 or 2); odd points
            // are notches at 128, 138 or 148. The number of points must stay even, or two tips
            // would meet where the outline closes.
            var r = i % 2 == 0 ? 236 - (i % 4) * 22 : 128 + (i % 3) * 10;
            pts[i] = Polar(V(256, 256), r, i * 360f / pts.Length);
        }
        var burst = Rounded(pts, 0.2f);
        c.PushLayer();
        c.Fill(burst, new RadialPaint(V(256, 256), 236, 236, (0f, Palette.White), (0.35f, Rgba.Hex("#fff3a0")), (0.7f, Palette.Sun), (1f, Palette.Orange)));
        c.Stroke(burst, 10, Palette.Ink);
        var inner = Star(V(256, 256), 8, 110, 62, 10, 0.3f);
        c.Fill(inner, Palette.White, 0.85f);
        c.PopLayer();
    }
}
