/*
 * Paints the park in two halves that can be used apart or together. Park calls Far and then Near
 * with one ParkColours, while the level pictures take Far in greys and Near in full colour. Near
 * leaves the area above its hills and trees unpainted, so the far picture can show through when
 * the two are stacked. Cloud, Tree and Bush are helpers that scale their shapes by s around a
 * given point. TintableVirus stands alone, with greys of its own.
 */
using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>
/// Backdrops in 1920 x 1080 units: "bg.level" (the park's sky, sun, clouds and far hills in light
/// neutral greys, so the level's colour tint recolours them), "bg.level.near" (the near hills,
/// trees, path and bushes in their own colours, clear above, laid over the tinted part),
/// "bg.cloud" and "bg.virus" (tintable cloud and background virus), and "bg.menu" (the whole
/// park in colour).
/// </summary>
public static class BackdropArt
{
    public const float UnitsWide = 1920, UnitsHigh = 1080;
    /// <summary>
    /// Gives half a pixel per unit, so 1920 x 1080 units become a texture of 960 x 540 pixels.
    /// </summary>
    public const int PixelsWide = 960;

    public static IEnumerable<PictureDef> Pictures()
    {
        yield return PictureDef.Sized("bg.level", UnitsWide, UnitsHigh, PixelsWide, c => Far(c, ParkColours.Neutral));
        yield return PictureDef.Sized("bg.level.near", UnitsWide, UnitsHigh, PixelsWide, c => Near(c, ParkColours.Menu));
        yield return PictureDef.Sized("bg.menu", UnitsWide, UnitsHigh, PixelsWide, c => Park(c, ParkColours.Menu));
        yield return PictureDef.Sized("bg.cloud", 512, 256, 384, c => Cloud(c, V(256, 150), 1f, Rgba.Hex("#ffffff"), Rgba.Hex("#e2e2e2")));
        yield return PictureDef.Sized("bg.virus", 512, 512, 256, TintableVirus);
    }

    /// <summary>The colours of one way of painting the park.</summary>
    internal sealed record ParkColours(
        Rgba SkyTop, Rgba SkyBottom, Rgba Sun, Rgba FarHill, Rgba NearHill, Rgba Ground, Rgba Path,
        Rgba Leaves, Rgba Trunk, Rgba Bush, Rgba Cloud, Rgba CloudShade, Rgba Line, Rgba Flower)
    {
        /// <summary>
        /// Arguments match the record's parameters by position and all share the type Rgba, so
        /// swapping two still compiles but recolours the wrong part.
        /// </summary>
        public static readonly ParkColours Neutral = new(
            Rgba.Hex("#ffffff"), Rgba.Hex("#f1f1f1"), Rgba.Hex("#ffffff"), Rgba.Hex("#e4e4e4"), Rgba.Hex("#d9d9d9"),
            Rgba.Hex("#d0d0d0"), Rgba.Hex("#ececec"), Rgba.Hex("#c6c6c6"), Rgba.Hex("#b9b9b9"), Rgba.Hex("#c0c0c0"),
            Rgba.Hex("#ffffff"), Rgba.Hex("#ececec"), Rgba.Hex("#a9a9a9").WithAlpha(0.7f), Rgba.Hex("#f6f6f6"));

        public static readonly ParkColours Menu = new(
            Rgba.Hex("#7fd3ff"), Rgba.Hex("#dff5ff"), Rgba.Hex("#ffe066"), Rgba.Hex("#a8e6a0"), Rgba.Hex("#7fd27a"),
            Rgba.Hex("#6cc46a"), Rgba.Hex("#f6e3b8"), Rgba.Hex("#4fb86a"), Rgba.Hex("#a86b4c"), Rgba.Hex("#3fa85e"),
            Rgba.Hex("#ffffff"), Rgba.Hex("#dcefff"), Palette.Ink.WithAlpha(0.55f), Rgba.Hex("#ff8fc2"));
    }

    /// <summary>A friendly park: sky, sun, clouds, two rows of hills, trees, a path to the middle, bushes.</summary>
    internal static void Park(Canvas c, ParkColours k)
    {
        Far(c, k);
        Near(c, k);
    }

    /// <summary>The far part of the park: sky, sun, clouds, the far hills and their trees.</summary>
    internal static void Far(Canvas c, ParkColours k)
    {
        // The gradient ends at y = 760 rather than 1080 because the far hills cover the sky below
        // their ridge, which runs between about 580 and 700.
        c.Fill(Rect(0, 0, 1920, 1080), new LinearPaint(V(0, 0), k.SkyTop, V(0, 760), k.SkyBottom));
        c.SoftFill(Circle(1560, 190, 150), k.Sun.WithAlpha(0.6f), 60);
        c.Fill(Circle(1560, 190, 100), k.Sun);
        c.Stroke(Circle(1560, 190, 100), 6, k.Line);
        Cloud(c, V(360, 200), 1.1f, k.Cloud, k.CloudShade, k.Line);
        Cloud(c, V(1000, 130), 0.8f, k.Cloud, k.CloudShade, k.Line);
        Cloud(c, V(1320, 330), 0.6f, k.Cloud, k.CloudShade, k.Line);

        var far = new Shape().MoveTo(0, 700).CurveThrough(V(260, 600), V(620, 650), V(980, 590), V(1380, 640), V(1700, 580), V(1920, 630))
            .LineTo(1920, 1080).LineTo(0, 1080).Close();
        c.Fill(far, k.FarHill);
        c.Stroke(far, 5, k.Line);
        foreach (var (x, y, s) in new[] { (150f, 660f, 0.7f), (300f, 640f, 0.55f), (1600f, 620f, 0.65f), (1760f, 640f, 0.5f) })
            Tree(c, V(x, y), s, k);
    }

    /// <summary>The near part of the park, clear above the near hills: hills, ground, path, trees, bushes, flowers.</summary>
    internal static void Near(Canvas c, ParkColours k)
    {
        var near = new Shape().MoveTo(0, 800).CurveThrough(V(360, 740), V(760, 790), V(1160, 750), V(1560, 800), V(1920, 760))
            .LineTo(1920, 1080).LineTo(0, 1080).Close();
        c.Fill(near, k.NearHill);
        c.Stroke(near, 5, k.Line);
        var ground = new Shape().MoveTo(0, 900).CurveThrough(V(480, 870), V(960, 890), V(1440, 870), V(1920, 900))
            .LineTo(1920, 1080).LineTo(0, 1080).Close();
        c.Fill(ground, k.Ground);
        c.Stroke(ground, 5, k.Line);
        // The path widens from 160 units at y = 884 to 400 at the bottom edge, which gives depth.
        // It is painted after the ground so that it covers the grass and its ridge line.
        var path = new Shape().MoveTo(880, 884).CurveThrough(V(840, 960), V(760, 1080)).LineTo(1160, 1080).CurveThrough(V(1080, 960), V(1040, 884)).Close();
        c.Fill(path, k.Path);
        c.Stroke(path, 5, k.Line);
        foreach (var (x, y, s) in new[] { (200f, 820f, 1.2f), (1720f, 830f, 1.25f), (520f, 800f, 0.85f), (1420f, 800f, 0.8f) })
            Tree(c, V(x, y), s, k);
        foreach (var (x, y, s) in new[] { (80f, 1020f, 1.3f), (360f, 1050f, 1f), (1560f, 1050f, 1f), (1840f, 1020f, 1.3f) })
            Bush(c, V(x, y), s, k);
        // The fixed seed puts the flowers in the same places on each render.
        var rnd = new Random(11);
        for (var i = 0; i < 26; i++)
        {
            var x = (float)rnd.NextDouble() * 1920;
            // Keeps flowers off the path, whose foot spans 760 to 1160, with 60 units to spare. A
            // skipped turn draws no y value, so altering this range can also move the flowers that
            // follow, and fewer than 26 may appear.
            if (x > 700 && x < 1220) continue;
            var y = 930 + (float)rnd.NextDouble() * 130;
            c.Fill(Circle(x, y, 9), k.Flower);
            c.Fill(Circle(x, y, 4), k.Sun);
        }
    }

    /// <summary>
    /// s scales offsets and radii but not the 7-unit outline, so a small cloud has a relatively
    /// heavier line. Without a line colour the outline becomes a darker version of shade, as
    /// happens for "bg.cloud".
    /// </summary>
    internal static void Cloud(Canvas c, Vector2 at, float s, Rgba colour, Rgba shade, Rgba? line = null)
    {
        var puffs = new Shape()
            .Add(Circle(at + V(-120, 20) * s, 62 * s)).Add(Circle(at + V(-50, -30) * s, 82 * s))
            .Add(Circle(at + V(50, -44) * s, 92 * s)).Add(Circle(at + V(130, 10) * s, 66 * s))
            .Add(RoundRect(at.X - 180 * s, at.Y - 10 * s, 370 * s, 90 * s, 45 * s));
        // outline under the fill: only the union's edge stays visible
        c.Stroke(puffs, 7, line ?? shade.Shade(0.15f));
        c.Fill(puffs, colour);
        c.FillInside(puffs, Ellipse(at + V(0, 90) * s, 220 * s, 60 * s), shade);
    }

    private static void Tree(Canvas c, Vector2 at, float s, ParkColours k)
    {
        // at lies near the foot of the tree: the trunk runs from 110 s above it to 10 s below. The
        // crown's side circles reach down to 76 s above at, so the crown covers the trunk's top
        // when painted next.
        var trunk = RoundRect(at.X - 16 * s, at.Y - 110 * s, 32 * s, 120 * s, 12 * s);
        c.Fill(trunk, k.Trunk);
        c.Stroke(trunk, 5, k.Line);
        var crown = new Shape().Add(Circle(at + V(0, -200) * s, 90 * s)).Add(Circle(at + V(-66, -140) * s, 64 * s)).Add(Circle(at + V(66, -140) * s, 64 * s));
        // Stroked before the fill for the same reason as in Cloud: the fill hides the circles'
        // inner outlines.
        c.Stroke(crown, 7, k.Line);
        c.Fill(crown, k.Leaves);
        c.FillInside(crown, Circle(at + V(-30, -230) * s, 50 * s), k.Leaves.Tint(0.25f), 0.6f);
    }

    private static void Bush(Canvas c, Vector2 at, float s, ParkColours k)
    {
        var bush = new Shape().Add(Circle(at + V(-60, 0) * s, 56 * s)).Add(Circle(at + V(0, -30) * s, 70 * s)).Add(Circle(at + V(64, 0) * s, 54 * s));
        c.Stroke(bush, 7, k.Line);
        c.Fill(bush, k.Bush);
        c.FillInside(bush, Circle(at + V(-20, -60) * s, 40 * s), k.Bush.Tint(0.25f), 0.6f);
    }

    private static void TintableVirus(Canvas c)
    {
        var centre = V(256, 256);
        var light = Rgba.Hex("#f4f4f4");
        var mid = Rgba.Hex("#dedede");
        var line = Rgba.Hex("#b4b4b4");
        for (var i = 0; i < 9; i++)
        {
            // Nine stalks stand 40 degrees apart, starting straight up. Each begins at radius 120,
            // inside the body of 150 that is painted later, so its root is hidden. The knobs reach
            // 200 + 26 plus half of the 6-unit line, 229 in all, which fits the 256 units
            // available.
            var a = -90 + i * 40f;
            c.Stroke(Polyline(Polar(centre, 120, a), Polar(centre, 196, a)), 26, line);
            c.Stroke(Polyline(Polar(centre, 120, a), Polar(centre, 196, a)), 14, mid);
            c.Fill(Circle(Polar(centre, 200, a), 26), mid);
            c.Stroke(Circle(Polar(centre, 200, a), 26), 6, line);
        }
        var body = Circle(centre, 150);
        c.Fill(body, new RadialPaint(centre + V(-50, -50), 220, Palette.White, mid));
        c.Stroke(body, 8, line);
        foreach (var (x, y, r) in new[] { (200f, 210f, 24f), (310f, 200f, 18f), (290f, 320f, 30f), (190f, 320f, 16f) })
            c.Fill(Circle(x, y, r), light.Shade(0.05f));
    }
}
