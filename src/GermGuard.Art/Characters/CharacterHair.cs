/*
 * Paints a kid's hair in three passes, each a switch on look.Hair: the mass behind the body, the
 * parts behind the head, and the front with its ornaments. The canvas keeps no depth, so the
 * caller has to run the passes back to front, painting body and head in between. A cut without a
 * case in a pass draws nothing there. Helpers build the outlines from fixed character units,
 * mirror paired parts about x 256, then shade, gloss and ink them.
 */
using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>
/// The fourteen hair cuts. Back parts hang behind the body, "behind head" parts (tails, buns,
/// puffs) tuck behind the head, front parts cover the top of the head and frame the face;
/// hairlines stay above the brows so the eyes read clearly over a mask.
/// </summary>
internal static class CharacterHair
{
    /// <summary>
    /// Arcs and polar points follow this centre, but hairline points are absolute, so moving the
    /// head means redrawing those too.
    /// </summary>
    private static readonly Vector2 C = CharacterArt.HeadCentre;
    private static Rgba Ink => CharacterArt.LineColour;

    /// <summary>
    /// Leaves early for cuts with no outline here, such as AfroPuffs or Spiky. Pigtails, SpaceBuns
    /// and Ponytail share one short outline, since their tails and buns come from BehindHead.
    /// </summary>
    public static void Back(Canvas c, CharacterLook look)
    {
        Shape? back = look.Hair switch
        {
            HairStyle.LongStraight => Blob([V(64, 300), V(52, 520), V(66, 700), V(150, 742), V(256, 748), V(362, 742), V(446, 700), V(460, 520), V(448, 300), V(256, 150)]),
            HairStyle.Bob => Blob([V(62, 240), V(44, 370), V(50, 478), V(150, 492), V(362, 492), V(462, 478), V(468, 370), V(450, 240), V(256, 130)]),
            HairStyle.Wavy => Blob([V(64, 280), V(40, 400), V(66, 500), V(40, 610), V(70, 720), V(140, 770), V(256, 760), V(372, 770), V(442, 720), V(472, 610), V(446, 500), V(472, 400), V(448, 280), V(256, 140)]),
            HairStyle.Pigtails or HairStyle.SpaceBuns or HairStyle.Ponytail => Blob([V(70, 320), V(74, 420), V(256, 440), V(438, 420), V(442, 320), V(256, 150)]),
            _ => null,
        };
        if (back is null) return;
        c.Fill(back, new LinearPaint(V(0, 200), look.HairColour.Shade(0.12f), V(0, 760), look.HairColour.Shade(0.32f)));
        c.Stroke(back, CharacterArt.Line, Ink);
    }

    /// <summary>
    /// Paired parts loop over side -1 and 1 and give points for the left only, leaving P to mirror
    /// them. Ponytail is one-sided and uses plain points on the right.
    /// </summary>
    public static void BehindHead(Canvas c, CharacterLook look)
    {
        switch (look.Hair)
        {
            case HairStyle.Pigtails:
                foreach (var s in new[] { -1f, 1f })
                    Hair(c, look, Blob([P(s, 90, 236), P(s, 50, 262), P(s, 26, 340), P(s, 30, 446), P(s, 56, 522), P(s, 80, 466), P(s, 80, 380), P(s, 104, 296)]), 230, 530);
                break;
            case HairStyle.AfroPuffs:
                foreach (var s in new[] { -1f, 1f })
                {
                    var puff = Bumpy(P(s, 128, 150), 86, 13, 0.08f);
                    Hair(c, look, puff, 70, 260);
                    Curls(c, look, P(s, 128, 150), 52);
                }
                break;
            case HairStyle.SpaceBuns:
                foreach (var s in new[] { -1f, 1f })
                {
                    var bun = Circle(P(s, 124, 158), 68);
                    Hair(c, look, bun, 90, 226);
                    c.Stroke(new Shape().ArcTo(P(s, 124, 158), 40, 40, 200, 420), 7, look.HairColour.Shade(0.35f));
                    c.Stroke(new Shape().ArcTo(P(s, 124, 158), 18, 18, 240, 460), 6, look.HairColour.Shade(0.35f));
                }
                break;
            case HairStyle.Ponytail:
                Hair(c, look, Blob([V(360, 176), V(430, 132), V(476, 196), V(478, 316), V(466, 440), V(452, 536), V(424, 474), V(432, 360), V(414, 262), V(384, 232)]), 130, 540);
                break;
        }
    }

    /// <summary>
    /// Every cut has a case here. A cut's own ornament is painted after its hair, because later
    /// paint covers earlier paint, and takes its main colour from ExtraColour. Bow, headband and
    /// flower follow the cut itself; only the Clip and Star flags are tested, after the switch.
    /// </summary>
    public static void Front(Canvas c, CharacterLook look)
    {
        switch (look.Hair)
        {
            case HairStyle.LongStraight:
                // With y pointing down, 160 to 380 starts low on the left, passes 270 at the crown
                // and ends 20 degrees below level on the right. The hairline must therefore start
                // on the right and work back to the left, or the outline would cross itself. The
                // other arc-based cuts follow the same pattern.
                Hair(c, look, new Shape().ArcTo(C, 212, 206, 160, 380)
                    .CurveThrough(V(450, 470), V(424, 540), V(398, 500), V(390, 380), V(362, 282))
                    .CurveThrough(V(300, 236), V(226, 230), V(160, 262), V(122, 324))
                    .CurveThrough(V(114, 420), V(98, 520), V(70, 524), V(56, 440))
                    .Close(), 130, 540);
                break;
            case HairStyle.Pigtails:
                Hair(c, look, new Shape().ArcTo(C, 206, 200, 172, 368)
                    .CurveThrough(V(436, 306), V(402, 252), V(364, 232), V(332, 252), V(296, 234), V(256, 254), V(216, 234), V(180, 252), V(148, 232), V(110, 252), V(76, 306))
                    .Close(), 130, 300);
                foreach (var s in new[] { -1f, 1f }) Bow(c, P(s, 84, 240), look.ExtraColour);
                break;
            case HairStyle.AfroPuffs:
                Hair(c, look, new Shape().ArcTo(C, 204, 198, 174, 366)
                    .CurveThrough(V(434, 306), V(392, 246), V(320, 220), V(256, 216), V(192, 220), V(120, 246), V(78, 306))
                    .Close(), 130, 300);
                Curls(c, look, V(256, 180), 90);
                foreach (var s in new[] { -1f, 1f })
                {
                    var band = Ellipse(P(s, 168, 200), 24, 16);
                    c.Fill(band, look.ExtraColour);
                    c.Stroke(band, 5, Ink);
                }
                break;
            case HairStyle.Ponytail:
                Hair(c, look, new Shape().ArcTo(C, 206, 200, 172, 368)
                    .CurveThrough(V(438, 322), V(404, 262), V(330, 226), V(240, 236), V(162, 278), V(116, 330), V(92, 380))
                    .Close(), 130, 380);
                // Sits over the root of the tail, whose outline starts at (360, 176) in
                // BehindHead, so the two have to move together.
                var scrunchie = Bumpy(V(390, 182), 30, 9, 0.14f);
                c.Fill(scrunchie, look.ExtraColour);
                c.Stroke(scrunchie, 5, Ink);
                break;
            case HairStyle.Bob:
                Hair(c, look, new Shape().ArcTo(C, 210, 204, 166, 374)
                    .CurveThrough(V(464, 420), V(460, 488), V(414, 490), V(404, 400), V(396, 300), V(390, 246))
                    .CurveThrough(V(256, 252), V(122, 246))
                    .CurveThrough(V(116, 300), V(108, 400), V(98, 490), V(52, 488), V(48, 420))
                    .Close(), 130, 490);
                // One open arc is stroked twice, ink at 30 and then colour at 20, which leaves a
                // rim of 5 units on each side. The loose strands of SpaceBuns work the same way.
                var headband = new Shape().ArcTo(C + V(0, 6), 196, 172, 196, 344);
                c.Stroke(headband, 30, Ink);
                c.Stroke(headband, 20, look.ExtraColour);
                break;
            case HairStyle.Wavy:
                Hair(c, look, new Shape().ArcTo(C, 208, 202, 165, 375)
                    .CurveThrough(V(466, 440), V(440, 520), V(454, 600), V(414, 640), V(404, 560), V(394, 460), V(382, 340), V(344, 256), V(276, 216), V(256, 206))
                    .CurveThrough(V(236, 216), V(168, 256), V(130, 340), V(118, 460), V(108, 560), V(98, 640), V(58, 600), V(72, 520), V(46, 440))
                    .Close(), 130, 640);
                Flower(c, V(132, 206), look.ExtraColour);
                break;
            case HairStyle.SpaceBuns:
                Hair(c, look, new Shape().ArcTo(C, 204, 198, 172, 368)
                    .CurveThrough(V(440, 330), V(414, 270), V(344, 232), V(282, 246), V(256, 226), V(230, 246), V(168, 232), V(98, 270), V(72, 330))
                    .Close(), 130, 330);
                c.Stroke(Curve(V(90, 320), V(82, 420), V(98, 480)), 12, Ink);
                c.Stroke(Curve(V(90, 320), V(82, 420), V(98, 480)), 6, look.HairColour);
                c.Stroke(Curve(V(422, 320), V(430, 420), V(414, 480)), 12, Ink);
                c.Stroke(Curve(V(422, 320), V(430, 420), V(414, 480)), 6, look.HairColour);
                break;
            case HairStyle.Spiky:
                Hair(c, look, Rounded(Spikes(164, 376, 11, 48, 16, [V(434, 322), V(404, 252), V(372, 266), V(344, 220), V(304, 254), V(256, 212), V(212, 254), V(172, 222), V(142, 264), V(110, 254), V(80, 322)]), 0.3f), 80, 330);
                break;
            case HairStyle.ShortCurls:
            {
                // Base, ring and fringe go into one shape so that OutlinedUnion can ink their
                // joint edge; a plain Stroke would also draw the circles' edges inside the hair.
                var curls = new Shape().ArcTo(C, 200, 194, 174, 366)
                    .CurveThrough(V(430, 300), V(380, 244), V(256, 226), V(132, 244), V(82, 300)).Close();
                for (var a = 176f; a <= 364f; a += 17f) curls.Add(Circle(Polar(C, 196, a), 32));
                // Seven circles from x 130 to 388. The 0.18 slope lowers the outer ones, to y
                // 260.68 at x 130 against 238.54 at x 259, so the fringe arches over the face.
                for (var x = 130f; x <= 390f; x += 43f) curls.Add(Circle(x, 238 + MathF.Abs(x - 256) * 0.18f, 26));
                OutlinedUnion(c, look, curls, 100, 300);
                Curls(c, look, V(256, 200), 110);
                break;
            }
            case HairStyle.SideSwept:
                Hair(c, look, new Shape().ArcTo(C, 208, 202, 172, 368)
                    .CurveThrough(V(440, 318), V(410, 246), V(344, 212), V(262, 214), V(192, 236), V(136, 282), V(104, 336), V(98, 300), V(80, 330))
                    .Close(), 130, 336);
                c.Stroke(Curve(V(300, 170), V(240, 210), V(180, 250)), 7, look.HairColour.Shade(0.3f));
                break;
            case HairStyle.Cap:
                // The cap covers the crown afterwards, so the gradient starts at 200 and spends
                // its range on the lower hair.
                Hair(c, look, new Shape().ArcTo(C, 200, 194, 172, 368)
                    .CurveThrough(V(438, 320), V(420, 280), V(256, 260), V(92, 280), V(74, 320)).Close(), 200, 330);
                BaseballCap(c, look.ExtraColour);
                break;
            case HairStyle.Messy:
                Hair(c, look, Rounded(Spikes(160, 380, 14, 40, 14, [V(436, 330), V(420, 268), V(390, 280), V(372, 232), V(330, 250), V(300, 220), V(262, 246), V(226, 218), V(196, 252), V(160, 230), V(136, 274), V(104, 262), V(78, 330)], wobble: true), 0.45f), 90, 330);
                break;
            case HairStyle.Mop:
                Hair(c, look, new Shape().ArcTo(C, 214, 208, 168, 372)
                    .CurveThrough(V(464, 392), V(440, 360), V(424, 276), V(384, 264), V(344, 274), V(300, 264), V(256, 274), V(212, 264), V(168, 274), V(128, 264), V(88, 276), V(72, 360), V(48, 392))
                    .Close(), 120, 390);
                break;
            case HairStyle.Quiff:
                Hair(c, look.HairColour.Shade(0.25f), new Shape().ArcTo(C, 200, 194, 172, 368)
                    .CurveThrough(V(438, 318), V(414, 270), V(256, 246), V(98, 270), V(74, 318)).Close(), 150, 330);
                Hair(c, look, Blob([V(150, 246), V(150, 150), V(212, 64), V(312, 30), V(404, 70), V(424, 150), V(380, 200), V(300, 218), V(230, 256)]), 30, 250);
                c.Stroke(Curve(V(200, 200), V(250, 110), V(340, 70)), 7, look.HairColour.Shade(0.3f));
                c.Stroke(Curve(V(250, 226), V(300, 150), V(380, 120)), 7, look.HairColour.Shade(0.3f));
                break;
        }
        // The kid's own ornaments sit on the left of the head: the right is where the scene's
        // hair accessory goes, and the two must not lie on each other.
        if (look.Extras.HasFlag(Extras.Clip))
        {
            // The pivot is the rectangle's centre, 112 + 70 / 2 = 147 and 226 + 24 / 2 = 238, so
            // the clip tilts in place. Save and Restore keep the rotation away from later drawing.
            var clip = RoundRect(112, 226, 70, 24, 12);
            c.Save();
            c.Rotate(24, V(147, 238));
            c.Fill(clip, look.ExtraColour);
            c.Stroke(clip, 5, Ink);
            c.Restore();
        }
        if (look.Extras.HasFlag(Extras.Star))
        {
            var star = Star(V(148, 230), 5, 30, 14, 12, 0.3f);
            c.Fill(star, look.ExtraColour);
            c.Stroke(star, 5, Ink);
        }
    }

    /// <summary>
    /// Takes left-side points and reflects them about x 256 for the right: P(1, 90, 236) is (422,
    /// 236), while P(-1, 90, 236) stays (90, 236).
    /// </summary>
    private static Vector2 P(float side, float x, float y) => side < 0 ? V(x, y) : V(512 - x, y);

    private static void Hair(Canvas c, CharacterLook look, Shape s, float top, float bottom) => Hair(c, look.HairColour, s, top, bottom);

    /// <summary>
    /// Here top and bottom are the y values where the gradient starts and ends, not limits of the
    /// shape. The outline comes last so that it covers the gloss where that meets the edge.
    /// </summary>
    private static void Hair(Canvas c, Rgba colour, Shape s, float top, float bottom)
    {
        c.Fill(s, new LinearPaint(V(0, top), colour.Tint(0.16f), V(0, bottom), colour.Shade(0.14f)));
        // The gloss has a fixed place on the head, not on s, so the clip decides how much of it
        // shows; a shape that does not cross it gets none.
        c.PushClip(s);
        // glossy band across the crown
        c.Stroke(new Shape().ArcTo(C + V(-6, -8), 150, 128, 204, 262), 22, Palette.White, 0.28f);
        c.PopClip();
        c.Stroke(s, CharacterArt.Line, Ink);
    }

    /// <summary>
    /// Drawing into a layer lets the ink trace the finished silhouette instead of each circle. That
    /// outline is measured outward only, hence half the line width.
    /// </summary>
    private static void OutlinedUnion(Canvas c, CharacterLook look, Shape s, float top, float bottom)
    {
        c.PushLayer();
        c.Fill(s, new LinearPaint(V(0, top), look.HairColour.Tint(0.16f), V(0, bottom), look.HairColour.Shade(0.14f)));
        c.PopLayer(new LayerStyle { Outline = Ink, OutlineWidth = CharacterArt.Line / 2 });
    }

    /// <summary>
    /// Sets seven short arcs on an ellipse with half axes 0.7 and 0.45 times spread, so 52 gives
    /// 36.4 and 23.4. Steps of 2.4 radians, about 137.5 degrees, scatter them without randomness,
    /// and the same look gives the same curls.
    /// </summary>
    private static void Curls(Canvas c, CharacterLook look, Vector2 centre, float spread)
    {
        var tone = look.HairColour.Tint(0.3f);
        for (var i = 0; i < 7; i++)
        {
            var p = centre + new Vector2(MathF.Cos(i * 2.4f) * spread * 0.7f, MathF.Sin(i * 2.4f) * spread * 0.45f);
            c.Stroke(new Shape().ArcTo(p, 12, 10, 200, 330), 5, tone, 0.7f);
        }
    }

    /// <summary>Round outline whose radius bumps up and down n times (curly hair, scrunchies).</summary>
    internal static Shape Bumpy(Vector2 centre, float r, int bumps, float depth)
    {
        // Even points lie at r, odd ones at r * (1 - depth): 13 bumps with r 86 and depth 0.08
        // give 26 points alternating between 86 and 79.12. Two points per bump keep the
        // alternation intact where the outline closes.
        var pts = new Vector2[bumps * 2];
        for (var i = 0; i < pts.Length; i++)
            pts[i] = Polar(centre, i % 2 == 0 ? r : r * (1 - depth), i * 360f / pts.Length);
        return Blob(pts);
    }

    // Outer edge of tufts along the head's top from angle a0 to a1, then the hairline back.
    private static Vector2[] Spikes(float a0, float a1, int count, float tip, float valley, Vector2[] hairline, bool wobble = false)
    {
        // Valleys fall on even i and tips on odd i, so both ends are valleys next to the hairline.
        // Eleven tufts from 164 to 376 give 23 points, 212 / 22 = 9.6 degrees apart. The hairline
        // has to run on from a1 back towards a0.
        var pts = new List<Vector2>();
        for (var i = 0; i <= count * 2; i++)
        {
            var a = a0 + (a1 - a0) * i / (count * 2);
            // Wobble scales the tip by 0.4 to 1 through a sine of i, uneven but repeatable. For
            // Messy a tip of 40 becomes 16 to 40, still outside the valley of 14.
            var extra = i % 2 == 1 ? tip * (wobble ? 0.7f + 0.3f * MathF.Sin(i * 1.7f) : 1f) : valley;
            var p = Polar(Vector2.Zero, 1, a);
            pts.Add(C + new Vector2(p.X * (192 + extra), p.Y * (186 + extra)));
        }
        pts.AddRange(hairline);
        return pts.ToArray();
    }

    private static void Bow(Canvas c, Vector2 at, Rgba colour)
    {
        var soft = Rounded([at, at + V(-46, -30), at + V(-50, 26)], 0.4f).Add(Rounded([at, at + V(46, -30), at + V(50, 26)], 0.4f));
        c.Fill(soft, colour);
        c.Stroke(soft, 5, Ink);
        c.Fill(Circle(at, 14), colour.Shade(0.15f));
        c.Stroke(Circle(at, 14), 5, Ink);
    }

    private static void Flower(Canvas c, Vector2 at, Rgba colour)
    {
        // Neighbouring petals overlap, so the stroke leaves ink inside the flower; the second fill
        // covers that and keeps the outer half of the line. The centre circle then hides the gap
        // in the middle, where petals stop 20 - 17 = 3 units short.
        var petals = new Shape();
        for (var i = 0; i < 5; i++) petals.Add(Circle(Polar(at, 20, -90 + i * 72), 17));
        c.Fill(petals, colour);
        c.Stroke(petals, 4.5f, Ink);
        c.Fill(petals, colour);
        c.Fill(Circle(at, 12), Palette.Orange);
        c.Stroke(Circle(at, 12), 4.5f, Ink);
    }

    private static void BaseballCap(Canvas c, Rgba colour)
    {
        var dome = new Shape().ArcTo(C + V(0, 6), 206, 198, 190, 350).CurveThrough(V(400, 214), V(256, 206), V(112, 214)).Close();
        c.Fill(dome, new LinearPaint(V(0, 130), colour.Tint(0.2f), V(0, 240), colour.Shade(0.1f)));
        // The shading ellipse reaches down to y 258, past the dome's lower edge near 206, so the
        // clip trims it.
        c.PushClip(dome);
        c.Fill(Ellipse(256, 222, 150, 36), colour.Shade(0.18f));
        c.Fill(Circle(190, 170, 30), Palette.White);
        c.PopClip();
        c.Stroke(dome, CharacterArt.Line, Ink);
        c.Stroke(Curve(V(256, 138), V(256, 206)), 5, Ink.WithAlpha(0.5f));
        // Painted after the dome to cover its lower edge. A quadratic's middle lies halfway to its
        // control point, so at x 256 the brim spans y 205 to 250, just over the dome's edge at
        // 206.
        var brim = new Shape().MoveTo(92, 224).QuadTo(256, 186, 420, 224).QuadTo(256, 276, 92, 224).Close();
        c.Fill(brim, colour.Shade(0.2f));
        c.Stroke(brim, CharacterArt.Line, Ink);
        c.Fill(Circle(256, 140, 12), colour.Shade(0.2f));
        c.Stroke(Circle(256, 140, 12), 5, Ink);
    }
}
