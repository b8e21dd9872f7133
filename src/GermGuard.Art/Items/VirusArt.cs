/*
 * Defines four pictures for each of seven skins and holds the code that draws them. Pictures only
 * hands out definitions; the drawing runs later, when a definition is rendered. Draw makes the
 * normal and the hit look in one pass: spikes, body, markings clipped to the body, outline, face,
 * all in one layer that gets its outline and shadow at the end. The hit look squashes that layer,
 * with Splat behind it and Stars in front. SmashSplat and Particle are separate drawings that
 * share only Colours with it, and no draw leaves state behind for the next.
 */
using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>
/// The seven virus skins, "virus1".."virus7", their smashed looks "virusN.hit", a small blob
/// "particle.virusN" in the skin's colour for burst particles and the flat splat "splat.virusN"
/// a smash leaves on the glass. Round bodies with spikes or knobs,
/// cute-mean faces; each skin differs in colour, spike shape and face.
/// </summary>
public static class VirusArt
{
    private const float Units = 512;
    /// <summary>
    /// Six units below the middle of the square. Skin 1's top knob reaches 214 + 27 + 4 = 245 from
    /// here, which leaves 17 units above it, so longer spikes soon run off the picture.
    /// </summary>
    private static readonly Vector2 Centre = new(256, 262);

    /// <summary>Body and spike colours of a skin (1..7).</summary>
    public static (Rgba Body, Rgba Spike) Colours(int skin) => skin switch
    {
        1 => (Rgba.Hex("#7ed957"), Rgba.Hex("#ff6f91")),
        2 => (Rgba.Hex("#a77bf3"), Rgba.Hex("#ffd23f")),
        3 => (Rgba.Hex("#ff6b5e"), Rgba.Hex("#ffb347")),
        4 => (Rgba.Hex("#4fb3ff"), Rgba.Hex("#2f6fd6")),
        5 => (Rgba.Hex("#ffa53d"), Rgba.Hex("#ffe066")),
        6 => (Rgba.Hex("#ff8fd0"), Rgba.Hex("#b05cf0")),
        _ => (Rgba.Hex("#c8e636"), Rgba.Hex("#5fbf3a")),
    };

    public static IEnumerable<PictureDef> Pictures()
    {
        for (var i = 1; i <= 7; i++)
        {
            // The lambdas run after the loop has moved on and would all see the loop variable's
            // later value, so each round captures its own copy.
            var n = i;
            // Drawing code works in units and only the last number sets the pixels: 224 / 512 =
            // 0.4375 pixels a unit, so a 9-wide outline comes out about 4 pixels thick.
            yield return PictureDef.Sized("virus" + n, Units, Units, 224, c => Draw(c, n, hit: false));
            yield return PictureDef.Sized("virus" + n + ".hit", Units, Units, 224, c => Draw(c, n, hit: true));
            yield return PictureDef.Sized("particle.virus" + n, 100, 100, 64, c => Particle(c, n));
            yield return PictureDef.Sized("splat.virus" + n, Units, Units, 192, c => SmashSplat(c, n));
        }
    }

    // The splat's lobes, clockwise from the right: angle, reach (of 1) and the droplet flung past it.
    private static readonly (float Degrees, float Reach, float Drop)[] Lobes =
    [
        (0, 0.95f, 0.16f), (38, 0.7f, 0f), (70, 1f, 0.12f), (112, 0.78f, 0.1f), (150, 0.92f, 0f),
        (188, 0.72f, 0.14f), (222, 1f, 0.09f), (262, 0.8f, 0f), (300, 0.96f, 0.13f), (334, 0.74f, 0f),
    ];

    /// <summary>
    /// A smashed virus seen flat: a wet splat in the skin's colour, lobed, with droplets flung off
    /// its longest lobes, a darker heart where the body was, a gloss and a few spike tips.
    /// </summary>
    private static void SmashSplat(Canvas c, int n)
    {
        var (body, spike) = Colours(n);
        var mid = V(256, 256);
        // A lobe's reach is a fraction of the way from core to reach: 0.7 puts its tip at 118 + 64
        // * 0.7, about 163, and 1 puts it at 182.
        const float core = 118, reach = 182;
        // Each lobe a round finger: its tip between two shoulders, a valley before the next.
        var pts = new Vector2[Lobes.Length * 4];
        for (var i = 0; i < Lobes.Length; i++)
        {
            var (deg, r, _) = Lobes[i];
            // The last lobe's neighbour is the first one, a full turn on. Without the 360 its
            // valley would fall at (334 + 0) / 2 = 167 degrees, across the splat, instead of at
            // 347.
            var next = Lobes[(i + 1) % Lobes.Length].Degrees + (i == Lobes.Length - 1 ? 360 : 0);
            float tip = core + (reach - core) * r;
            // The shoulders stand 9 degrees either side of the tip, so neighbouring lobes must be
            // more than 18 degrees apart to keep the points in order. The closest pair, 334 and
            // 360, gives 343, 347, 351.
            pts[4 * i] = Polar(mid, tip * 0.9f, deg - 9);
            pts[4 * i + 1] = Polar(mid, tip, deg);
            pts[4 * i + 2] = Polar(mid, tip * 0.9f, deg + 9);
            pts[4 * i + 3] = Polar(mid, core * 0.9f, (deg + next) / 2f);
        }
        var splat = Blob(pts, 0.5f);
        // Everything up to PopLayer is gathered in one layer, so the shadow falls from the
        // finished splat and not from each part onto the one below.
        c.PushLayer();
        c.Fill(splat, new RadialPaint(mid + V(-30, -30), reach, body.Tint(0.2f), body.Shade(0.12f)));
        c.PushClip(splat);
        c.Fill(Circle(mid, core * 0.62f), body.Shade(0.28f), 0.55f);
        c.PopClip();
        c.Stroke(splat, 9, Palette.Ink);
        foreach (var (deg, r, drop) in Lobes)
        {
            // A drop of 0 means the lobe flings nothing.
            if (drop <= 0) continue;
            // Distance and radius both grow with drop, which keeps the gap to the lobe's tip at 18
            // - 10 * drop, over 16 for this table. The first droplet sits about 214 out with
            // radius 19, so it stays inside the 256 half-width.
            var at = Polar(mid, core + (reach - core) * r + 26 + drop * 60, deg + 4);
            var dot = Circle(at, 8 + drop * 70);
            c.Fill(dot, body);
            c.Stroke(dot, 7, Palette.Ink);
        }
        // Spike tips broken off, and a wet gloss.
        foreach (var deg in new[] { 20f, 130f, 245f })
        {
            var tip = Circle(Polar(mid, core * 0.55f, deg), 17);
            c.Fill(tip, spike);
            c.Stroke(tip, 6, Palette.Ink);
        }
        c.Fill(Ellipse(mid + V(-58, -62), 40, 22), Palette.White, 0.55f);
        c.Fill(Circle(mid + V(-16, -86), 9), Palette.White, 0.55f);
        c.PopLayer(new LayerStyle { Shadow = Palette.Shadow, ShadowOffset = V(4, 8), ShadowBlur = 10 });
    }

    /// <summary>
    /// Works in its own 100-unit square, not the 512 one. At 0.64 pixels a unit its 6-wide outline
    /// comes out about as thick as the 9-wide one on the body.
    /// </summary>
    private static void Particle(Canvas c, int n)
    {
        var (body, _) = Colours(n);
        var blob = Blob([V(50, 14), V(80, 30), V(86, 60), V(62, 86), V(30, 80), V(14, 50), V(24, 24)]);
        c.Fill(blob, new RadialPaint(V(40, 36), 60, body.Tint(0.35f), body.Shade(0.15f)));
        c.Fill(Ellipse(38, 34, 12, 8), Palette.White, 0.7f);
        c.Stroke(blob, 6, Palette.Ink);
    }

    /// <summary>
    /// Expects n from 1 to 7 but does not check it: 8 would mix skin 7's colours and crown with a
    /// plain round body and skin 6's mouth.
    /// </summary>
    public static void Draw(Canvas c, int n, bool hit)
    {
        var (body, spike) = Colours(n);
        if (hit)
        {
            // Paired with the Restore under the second hit test; the two must stay under the same
            // condition.
            c.Save();
            // Shrinks the whole hit look to make room for the puddle and the drops around it.
            c.ScaleBy(0.86f, 0.86f, V(256, 300));
            Splat(c, body);
            // Comes after Splat so that only the virus is squashed, not the puddle. Together with
            // the first scale the body ends up 1.05 times as wide and 0.6 times as high. The pivot
            // at y 400 is near the body's foot, so it flattens downwards.
            c.ScaleBy(1.22f, 0.7f, V(256, 400));
        }
        c.PushLayer();
        // Spikes go first because their roots start inside the body's edge, and the body then
        // hides them.
        Spikes(c, n, body, spike);
        var shape = BodyShape(n);
        c.Fill(shape, new RadialPaint(Centre + V(-50, -60), 230, body.Tint(0.3f), body.Shade(0.18f)));
        // The clip holds markings, shade and gloss to the body: the shade ellipse reaches y 462
        // while the round body ends at 410.
        c.PushClip(shape);
        Markings(c, n, body);
        c.Fill(Ellipse(Centre + V(40, 120), 170, 80), body.Shade(0.3f), 0.35f);
        c.Fill(Ellipse(Centre + V(-70, -90), 54, 34), Palette.White, 0.45f);
        c.PopClip();
        // Stroked after PopClip, as the clip would cut away the outer half of the line.
        c.Stroke(shape, 9, Palette.Ink);
        if (hit) HitFace(c); else Face(c, n);
        // Closes the layer with an outline and shadow around the joined silhouette of spikes and
        // body. It has to come before Restore, so that the layer opens and closes under the same
        // scale.
        c.PopLayer(new LayerStyle { Outline = Palette.Ink, OutlineWidth = 4, Shadow = Palette.Shadow, ShadowOffset = V(6, 12), ShadowBlur = 12 });
        if (hit)
        {
            c.Restore();
            // Drawn after Restore, so the stars keep their proportions and their plain 512-unit
            // positions.
            Stars(c);
        }
    }

    /// <summary>
    /// Draw fills, clips to and outlines this one shape. Stalks, cones, bristles and tentacles
    /// start 120 to 136 from Centre, so a body narrower than that would bare their roots.
    /// </summary>
    private static Shape BodyShape(int n) => n switch
    {
        4 => CharacterHair.Bumpy(Centre, 150, 9, 0.1f),
        7 => Blob([V(256, 108), V(370, 140), V(414, 250), V(392, 370), V(344, 410), V(330, 448), V(300, 412), V(256, 420), V(214, 446), V(196, 408), V(130, 380), V(100, 260), V(142, 140)]),
        _ => Circle(Centre, 148),
    };

    private static void Spikes(Canvas c, int n, Rgba body, Rgba spike)
    {
        var ink = Palette.Ink;
        switch (n)
        {
            case 1:
            case 5:
            {
                // stalks ending in knobs (1) or flat suction cups (5)
                var count = n == 1 ? 9 : 10;
                for (var i = 0; i < count; i++)
                {
                    // -90 is straight up. Skin 1 has nine stalks 40 degrees apart with one at the
                    // top; skin 5 has ten, turned half a step (18), so its top falls between two
                    // cups.
                    var a = -90 + i * 360f / count + (n == 5 ? 18 : 0);
                    var root = Polar(Centre, 130, a);
                    var tip = Polar(Centre, 214, a);
                    // The same line twice, 34 wide in ink and then 20 in colour, leaves 7 of ink
                    // showing on each side.
                    c.Stroke(Polyline(root, tip), 34, ink);
                    c.Stroke(Polyline(root, tip), 20, body.Shade(0.1f));
                    // The cup's ends lie 26 to either side of the tip, at right angles to the
                    // stalk, so it sits across the end like a T.
                    var knob = n == 1 ? Circle(tip, 27) : Capsule(Polar(tip, 26, a - 90), Polar(tip, 26, a + 90), 13);
                    c.Fill(knob, new RadialPaint(tip + V(-8, -8), 34, spike.Tint(0.3f), spike.Shade(0.1f)));
                    c.Stroke(knob, 8, ink);
                }
                break;
            }
            case 2:
            {
                for (var i = 0; i < 10; i++)
                {
                    var a = -90 + i * 36f;
                    // Each cone is 26 degrees wide at its root and they come every 36, which
                    // leaves 10 degrees of body between them.
                    var cone = Rounded([Polar(Centre, 120, a - 13), Polar(Centre, 216, a), Polar(Centre, 120, a + 13)], 0.25f);
                    c.Fill(cone, new LinearPaint(Centre, spike.Shade(0.1f), Polar(Centre, 216, a), spike.Tint(0.3f)));
                    c.Stroke(cone, 8, ink);
                }
                break;
            }
            case 3:
            {
                // a shaggy coat of short bristles
                for (var i = 0; i < 26; i++)
                {
                    var a = i * 360f / 26;
                    // Lengths cycle through 186, 196 and 206 so that the coat looks uneven.
                    var len = 186 + (i % 3) * 10;
                    // The root's middle is at a + 0.5 and the tip at a + 3, so every bristle leans
                    // slightly clockwise.
                    var hair = Rounded([Polar(Centre, 136, a - 6), Polar(Centre, len, a + 3), Polar(Centre, 136, a + 7)], 0.4f);
                    c.Fill(hair, spike);
                    c.Stroke(hair, 7, ink);
                }
                break;
            }
            case 4:
            {
                foreach (var s in new[] { -1f, 1f })
                {
                    var horn = Rounded([Centre + V(s * 60, -120), Centre + V(s * 118, -214), Centre + V(s * 122, -98)], 0.3f);
                    c.Fill(horn, new LinearPaint(Centre + V(0, -100), spike, Centre + V(0, -214), spike.Tint(0.4f)));
                    c.Stroke(horn, 8, ink);
                }
                for (var i = 0; i < 7; i++)
                {
                    // The knobs run from 20 to 164 degrees, round the underside, and leave the top
                    // to the horns.
                    var p = Polar(Centre, 172, 20 + i * 24);
                    c.Fill(Circle(p, 24), spike);
                    c.Stroke(Circle(p, 24), 8, ink);
                }
                break;
            }
            case 6:
            {
                // wavy tentacles
                for (var i = 0; i < 8; i++)
                {
                    var a = -70 + i * 45f;
                    var p0 = Polar(Centre, 120, a);
                    // The middle point swings 9 degrees one way and the end 4 the other, which
                    // gives the arm its bend.
                    var p1 = Polar(Centre, 176, a + 9);
                    var p3 = Polar(Centre, 222, a - 4);
                    var arm = Curve(p0, p1, p3);
                    c.Stroke(arm, 40, ink);
                    c.Stroke(arm, 26, spike);
                    // Covers the cut end of the arm, so it must follow both strokes.
                    c.Fill(Circle(p3, 20), spike.Tint(0.3f));
                    c.Stroke(Circle(p3, 20), 7, ink);
                }
                break;
            }
            default:
            {
                // a crown of spikes on top and slime drips below
                for (var i = 0; i < 5; i++)
                {
                    // Five spikes from -150 to -30, centred on straight up.
                    var a = -150 + i * 30f;
                    var cone = Rounded([Polar(Centre, 126, a - 10), Polar(Centre, 224, a), Polar(Centre, 126, a + 10)], 0.3f);
                    c.Fill(cone, spike);
                    c.Stroke(cone, 8, ink);
                }
                foreach (var (x, len) in new[] { (190f, 70f), (300f, 92f), (346f, 52f) })
                {
                    // A larger len hangs the drip lower, by half its value: 92 gives y 456 and 52
                    // gives 436.
                    var drip = Drop(V(x, 410 + len * 0.5f), 18, 60, -90);
                    c.Fill(drip, body.Shade(0.05f));
                    c.Stroke(drip, 7, ink);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Called inside Draw's body clip and before the body outline, so a spot near the edge cannot
    /// spill onto the spikes. Skins 1, 2, 4 and 6 have no markings.
    /// </summary>
    private static void Markings(Canvas c, int n, Rgba body)
    {
        switch (n)
        {
            case 5:
                foreach (var (x, y, r) in new[] { (180f, 200f, 22f), (340f, 170f, 16f), (320f, 350f, 26f), (170f, 340f, 14f), (380f, 280f, 12f) })
                    c.Fill(Circle(x, y, r), Palette.Sun, 0.8f);
                break;
            case 7:
                foreach (var (x, y, r) in new[] { (190f, 190f, 12f), (330f, 170f, 9f), (360f, 330f, 14f), (160f, 320f, 10f) })
                {
                    c.Fill(Circle(x, y, r), Palette.White, 0.5f);
                    c.Stroke(Circle(x, y, r), 4, body.Shade(0.3f));
                }
                break;
            case 3:
                c.Fill(Ellipse(256, 340, 90, 50), Palette.Cream, 0.35f);
                break;
        }
    }

    /// <summary>
    /// Chooses eyes and mouth separately by skin, both placed from Centre. Draw uses HitFace in its
    /// place for the hit look.
    /// </summary>
    private static void Face(Canvas c, int n)
    {
        var ink = Palette.Ink;
        if (n == 2)
        {
            // one big eye
            Eye(c, Centre + V(0, -30), 56, 0);
            Brow(c, Centre + V(-70, -110), Centre + V(70, -110), 20);
        }
        else if (n == 7)
        {
            Eye(c, Centre + V(-70, -20), 30, -1);
            Eye(c, Centre + V(0, -50), 34, 0);
            Eye(c, Centre + V(70, -20), 30, 1);
        }
        else
        {
            // Skin 4's eyes sit a little closer together. Lashes and brows are measured from
            // spread, so their outer ends move with the eyes.
            var spread = n == 4 ? 48 : 56;
            Eye(c, Centre + V(-spread, -30), 38, -1);
            Eye(c, Centre + V(spread, -30), 38, 1);
            if (n == 6)
            {
                c.Stroke(Polyline(Centre + V(-spread - 30, -62), Centre + V(-spread - 46, -82)), 8, ink);
                c.Stroke(Polyline(Centre + V(spread + 30, -62), Centre + V(spread + 46, -82)), 8, ink);
            }
            else
            {
                // The outer end is at -96 and the inner at -70, and y grows downwards, so the
                // brows dip towards the nose in a scowl.
                Brow(c, Centre + V(-spread - 40, -96), Centre + V(-14, -70), 18);
                Brow(c, Centre + V(spread + 40, -96), Centre + V(14, -70), 18);
            }
        }

        var m = Centre + V(0, 58);
        switch (n)
        {
            case 1:
            case 3:
            {
                // toothy grin
                var grin = new Shape().MoveTo(m + V(-70, -8)).QuadTo(m + V(0, 10), m + V(70, -8)).QuadTo(m + V(0, 76), m + V(-70, -8)).Close();
                c.Fill(grin, Rgba.Hex("#5a1e2c"));
                // The teeth start above the lip and the last one ends at x 80, past the mouth's
                // corner at 70; the clip trims them.
                c.PushClip(grin);
                // Each tooth is 28 wide and starts where the last one ended: -60 to -32, then -32
                // to -4.
                for (var i = 0; i < 5; i++)
                    c.Fill(Polygon(m + V(-60 + i * 28, -10), m + V(-46 + i * 28, 18), m + V(-32 + i * 28, -10)), Palette.White);
                c.PopClip();
                c.Stroke(grin, 8, ink);
                break;
            }
            case 2:
            case 7:
            {
                var smirk = Curve(m + V(-50, 10), m + V(0, 30), m + V(50, 4));
                c.Stroke(smirk, 10, ink);
                c.Fill(Polygon(m + V(-30, 18), m + V(-16, 46), m + V(-6, 24)), Palette.White);
                c.Stroke(Polygon(m + V(-30, 18), m + V(-16, 46), m + V(-6, 24)), 5, ink);
                // The second fang mirrors the first about the mouth's middle, though the smirk
                // itself is lopsided (10 at one end, 4 at the other).
                c.Fill(Polygon(m + V(30, 18), m + V(16, 46), m + V(6, 24)), Palette.White);
                c.Stroke(Polygon(m + V(30, 18), m + V(16, 46), m + V(6, 24)), 5, ink);
                break;
            }
            case 4:
            {
                var frown = Curve(m + V(-44, 30), m + V(0, 6), m + V(44, 30));
                c.Stroke(frown, 11, ink);
                break;
            }
            case 5:
            {
                var mouth = Ellipse(m + V(0, 10), 56, 40);
                c.Fill(mouth, Rgba.Hex("#5a1e2c"));
                // The teeth are a plain bar starting above the mouth's top edge (-34 against -30),
                // so it is painted only inside the ellipse.
                c.FillInside(mouth, Rect(m.X - 60, m.Y - 34, 120, 22), Palette.White);
                c.Stroke(mouth, 8, ink);
                // Comes after the mouth's outline so that the tongue hangs over the lip, down to
                // 92 where the mouth ends at 50.
                var tongue = Capsule(m + V(14, 24), m + V(24, 70), 22);
                c.Fill(tongue, Rgba.Hex("#ff7a9a"));
                c.Stroke(tongue, 7, ink);
                break;
            }
            default:
            {
                // Two curves between the same corners, bent by 30 and 56, leave a crescent; one
                // corner is 16 higher than the other.
                var sly = new Shape().MoveTo(m + V(-60, 0)).QuadTo(m + V(10, 30), m + V(64, -16)).QuadTo(m + V(10, 56), m + V(-60, 0)).Close();
                c.Fill(sly, Rgba.Hex("#5a1e2c"));
                c.Stroke(sly, 8, ink);
                break;
            }
        }
    }

    /// <summary>
    /// The side is -1 for an eye left of the middle, 1 for one on the right and 0 for a central
    /// one. It turns pupil and lid towards the nose.
    /// </summary>
    private static void Eye(Canvas c, Vector2 e, float r, int side)
    {
        var white = Ellipse(e, r, r * 1.08f);
        c.Fill(white, Palette.White);
        c.Fill(Circle(e + V(-side * r * 0.18f, r * 0.2f), r * 0.52f), Palette.Ink);
        // Offset to the upper left of the pupil whatever the side, so the light seems to come from
        // one direction in every eye.
        c.Fill(Circle(e + V(-side * r * 0.18f - r * 0.18f, r * 0.02f), r * 0.17f), Palette.White);
        // heavy upper lid: the mean half of cute-mean
        c.PushClip(white);
        // The lid's lower edge slopes down towards the nose. For side -1 it runs from 0.5 r above
        // the eye's centre on the left to 0.1 r below it on the right; side 1 mirrors that and
        // side 0 is level at 0.45 r above.
        c.Fill(new Shape().MoveTo(e + V(-r * 1.3f, -r * 1.4f)).LineTo(e + V(r * 1.3f, -r * 1.4f)).LineTo(e + V(r * 1.3f, -r * (side == 0 ? 0.45f : 0.2f + side * 0.3f)))
            .LineTo(e + V(-r * 1.3f, -r * (side == 0 ? 0.45f : 0.2f - side * 0.3f))).Close(), Palette.Ink.WithAlpha(0.55f));
        c.PopClip();
        c.Stroke(white, 8, Palette.Ink);
    }

    private static void Brow(Canvas c, Vector2 a, Vector2 b, float width) => c.Stroke(Polyline(a, b), width, Palette.Ink);

    /// <summary>
    /// Takes no skin number: even the one-eyed and three-eyed skins get the same two crosses, wavy
    /// mouth and tongue when hit.
    /// </summary>
    private static void HitFace(Canvas c)
    {
        var ink = Palette.Ink;
        foreach (var s in new[] { -1f, 1f })
        {
            var e = Centre + V(s * 58, -30);
            c.Stroke(Polyline(e + V(-26, -26), e + V(26, 26)), 16, ink);
            c.Stroke(Polyline(e + V(26, -26), e + V(-26, 26)), 16, ink);
        }
        var m = Centre + V(0, 62);
        c.Stroke(Curve(m + V(-60, 0), m + V(-30, -16), m + V(0, 0), m + V(30, -16), m + V(60, 0)), 11, ink);
        var tongue = Capsule(m + V(22, 4), m + V(30, 44), 18);
        c.Fill(tongue, Rgba.Hex("#ff7a9a"));
        c.Stroke(tongue, 7, ink);
    }

    /// <summary>
    /// The puddle behind a hit virus, drawn by Draw while only its first scale is in force.
    /// </summary>
    private static void Splat(Canvas c, Rgba body)
    {
        var pts = new Vector2[24];
        for (var i = 0; i < pts.Length; i++)
        {
            // Odd points stay at 150 and even ones reach 220, 236 or 252 in turn, which gives
            // twelve uneven lobes. The 1.1 and 0.55 factors below then flatten the ring, as if it
            // lay on the ground.
            var r = i % 2 == 0 ? 220 + (i % 6) * 8 : 150;
            pts[i] = V(256, 380) + new Vector2(MathF.Cos(i * MathF.Tau / 24) * r * 1.1f, MathF.Sin(i * MathF.Tau / 24) * r * 0.55f);
        }
        var splat = Blob(pts);
        c.Fill(splat, body.Shade(0.12f), 0.85f);
        c.Stroke(splat, 7, Palette.Ink.WithAlpha(0.7f));
        foreach (var (x, y, r) in new[] { (60f, 230f, 16f), (450f, 250f, 20f), (90f, 470f, 12f), (430f, 480f, 14f), (250f, 150f, 12f) })
        {
            c.Fill(Circle(x, y, r), body);
            c.Stroke(Circle(x, y, r), 6, Palette.Ink);
        }
    }

    /// <summary>
    /// The stars lie outside the virus's layer, so they get neither its outline nor its shadow and
    /// need the ink stroke here.
    /// </summary>
    private static void Stars(Canvas c)
    {
        foreach (var (x, y, r) in new[] { (150f, 150f, 26f), (370f, 130f, 22f), (420f, 330f, 16f) })
        {
            var star = Star(V(x, y), 5, r, r * 0.45f, 0, 0.3f);
            c.Fill(star, Palette.Sun);
            c.Stroke(star, 6, Palette.Ink);
        }
    }
}
