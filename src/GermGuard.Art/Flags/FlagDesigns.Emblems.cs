/*
 * Adds the more intricate flags to the code-to-design table that Build hands in. The entries are
 * lambdas that capture nothing and run only when FlagArt.Draw passes them a FlagPainter, so a
 * wrong coordinate shows up while drawing, not while the table is built. Within a design, shapes
 * go down back to front on the 300 x 200 field, and later calls cover earlier ones. Where the
 * painter's helpers are not enough, a design works on f.Canvas directly and undoes its own clip or
 * transform before carrying on. MapleLeaf computes the outline used by the "CA" entry.
 */
using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

internal static partial class FlagDesigns
{
    // Flags with a canton, a wheel, a leaf or another emblem worth a few more lines.
    private static void Emblems(Dictionary<string, Action<FlagPainter>> d)
    {
        // No Field call is needed, because UnionJack fills its whole rectangle with blue before
        // drawing the crosses.
        d["GB"] = f => f.UnionJack(0, 0, W, H);
        d["AU"] = f =>
        {
            f.Field("#012169");
            // UnionJack clips to the rectangle it is given, so its thick diagonals cannot spill
            // out of this upper hoist quarter.
            f.UnionJack(0, 0, 150, 100);
            f.Star(75, 150, 24, "#ffffff", 0, 7, 0.45f);
            foreach (var (x, y, r) in new[] { (225f, 160f, 14f), (190f, 95f, 13f), (225f, 40f, 13f), (258f, 85f, 13f) })
                f.Star(x, y, r, "#ffffff", 0, 7, 0.45f);
            f.Star(240, 112, 7, "#ffffff");
        };
        d["NZ"] = f =>
        {
            f.Field("#012169");
            f.UnionJack(0, 0, 150, 100);
            foreach (var (x, y, r) in new[] { (225f, 160f, 16f), (190f, 90f, 14f), (225f, 40f, 14f), (258f, 80f, 12f) })
            {
                // The larger white star must come first: the red one, 4 units smaller in radius,
                // then leaves a white rim around itself.
                f.Star(x, y, r + 4, "#ffffff");
                f.Star(x, y, r, "#c8102e");
            }
        };
        d["US"] = f =>
        {
            var stripe = H / 13;
            // Each stripe is 200 / 13 = 15.4 units high, and the extra 0.5 runs under the next
            // stripe so that no seam shows. Even indexes are red, which makes both the first and
            // the thirteenth stripe red.
            for (var i = 0; i < 13; i++) f.Box(-2, i * stripe, W + 4, stripe + 0.5f, i % 2 == 0 ? "#b22234" : "#ffffff");
            // The canton covers seven stripes: starting at -2 with the 2 added back, it ends at y
            // = 107.7 and x = 120.
            f.Box(-2, -2, 122, stripe * 7 + 2, "#3c3b6e");
            // Even rows hold six stars and odd rows five, shifted by half the 20 unit step, so the
            // rows interlock: 5 x 6 + 4 x 5 = 50 stars.
            for (var row = 0; row < 9; row++)
                for (var col = 0; col < (row % 2 == 0 ? 6 : 5); col++)
                    f.Star(10 + col * 20 + (row % 2) * 10, 8 + row * 9.4f, 4.2f, "#ffffff");
        };
        d["MY"] = f =>
        {
            var stripe = H / 14;
            for (var i = 0; i < 14; i++) f.Box(-2, i * stripe, W + 4, stripe + 0.5f, i % 2 == 0 ? "#cc0001" : "#ffffff");
            // Eight of the fourteen stripes lie behind the canton, so it ends at y = 114.3; the
            // crescent and star are centred on 57, half of that.
            f.Box(-2, -2, 152, stripe * 8 + 2, "#010066");
            f.Crescent(58, 57, 38, 32, 12, "#ffcc00");
            f.Star(104, 57, 26, "#ffcc00", 0, 14, 0.45f);
        };
        d["BR"] = f =>
        {
            f.Field("#009c3b");
            f.Poly("#ffdf00", V(150, 18), V(280, 100), V(150, 182), V(20, 100));
            f.Disc(150, 100, 52, "#002776");
            // This clip repeats the blue disc's circle, so the ends of the white arc stop at its
            // rim. It has to be popped, or it would go on cutting whatever is drawn next.
            f.Canvas.PushClip(Circle(150, 100, 52));
            f.Canvas.Stroke(new Shape().ArcTo(V(140, 190), 110, 110, 238, 302), 12, Rgba.Hex("#ffffff"));
            f.Canvas.PopClip();
            foreach (var (x, y) in new[] { (130f, 120f), (150f, 135f), (170f, 118f), (160f, 128f), (140f, 140f) })
                f.Star(x, y, 4, "#ffffff");
        };
        d["AR"] = f =>
        {
            f.Rows("#74acdf", "#ffffff", "#74acdf");
            // The rays' inner radius is 30 x 0.55 = 16.5. The disc of 15 with its 2.5 wide outline
            // reaches 16.25, so the outline stays on the gold.
            f.Star(150, 100, 30, "#f6b40e", 0, 16, 0.55f);
            f.Disc(150, 100, 15, "#f6b40e");
            f.Canvas.Stroke(Circle(150, 100, 15), 2.5f, Rgba.Hex("#85340a"));
        };
        d["CA"] = f =>
        {
            f.Bands(true, ("#d80621", 1), ("#ffffff", 2), ("#d80621", 1));
            // At scale 1 the leaf reaches 72 units to either side of x = 150, from 78 to 222. The
            // white band runs from 75 to 225, so a scale above about 1.04 would push the leaf into
            // the red.
            f.Poly("#d80621", MapleLeaf(V(150, 104), 1f));
        };
        d["HR"] = f =>
        {
            f.Rows("#ff0000", "#ffffff", "#171796");
            var shield = new Shape().MoveTo(122, 62).LineTo(178, 62).LineTo(178, 116).CubicTo(178, 138, 164, 150, 150, 156).CubicTo(136, 150, 122, 138, 122, 116).Close();
            f.Canvas.Fill(shield, Rgba.Hex("#ffffff"));
            // The checks form a plain grid of 5 x 11.2 = 56 by 8 x 11.8 = 94.4 units, the size of
            // the shield's bounding box; the clip trims them to its curved foot.
            f.Canvas.PushClip(shield);
            for (var row = 0; row < 8; row++)
                for (var col = 0; col < 5; col++)
                    if ((row + col) % 2 == 0) f.Box(122 + col * 11.2f, 62 + row * 11.8f, 11.2f, 11.8f, "#ff0000");
            f.Canvas.PopClip();
            // Stroked after the clip is popped, since the clip would cut away the outer half of
            // the line.
            f.Canvas.Stroke(shield, 3, Rgba.Hex("#171796"));
            for (var i = 0; i < 5; i++)
                f.Canvas.Fill(RoundRect(120 + i * 12, 46, 10, 14, 3), Rgba.Hex(i % 2 == 0 ? "#4aa0e0" : "#171796"));
        };
        d["EG"] = f =>
        {
            f.Rows("#ce1126", "#ffffff", "#000000");
            var gold = "#c09300";
            // The figure, its head disc included, spans y = 70 to 128 and so stays inside the
            // white band, which runs from 66.7 to 133.3.
            f.Poly(gold, V(150, 74), V(166, 92), V(190, 86), V(172, 114), V(160, 128), V(140, 128), V(128, 114), V(110, 86), V(134, 92));
            f.Disc(150, 78, 8, gold);
            f.Box(138, 98, 24, 24, "#ffffff");
            f.Canvas.Stroke(Rect(138, 98, 24, 24), 3, Rgba.Hex(gold));
        };
        d["ET"] = f =>
        {
            f.Rows("#078930", "#fcdd09", "#da121a");
            f.Disc(150, 100, 44, "#0f47af");
            var pts = new Vector2[6];
            // Steps of 144 degrees visit every second corner of a pentagon, which draws a
            // five-pointed star in one line. The sixth point is at 5 x 144 = 720 degrees, two full
            // turns, so it lands on the first and closes the open polyline.
            for (var i = 0; i <= 5; i++) pts[i] = Polar(V(150, 102), 32, -90 + i * 144);
            f.Line("#fcdd09", 5, pts);
        };
        d["IN"] = f =>
        {
            f.Rows("#ff9933", "#ffffff", "#138808");
            f.Canvas.Stroke(Circle(150, 100, 26), 5, Rgba.Hex("#000080"));
            // 24 spokes at 15 degrees make a full turn. They end at radius 25, under the ring's
            // stroke (23.5 to 28.5), so their ends are hidden; the hub drawn last covers the point
            // where they meet.
            for (var i = 0; i < 24; i++)
                f.Line("#000080", 2, V(150, 100), Polar(V(150, 100), 25, i * 15));
            f.Disc(150, 100, 5, "#000080");
        };
        d["IR"] = f =>
        {
            f.Rows("#239f40", "#ffffff", "#da0000");
            var red = Rgba.Hex("#da0000");
            f.Canvas.Stroke(new Shape().ArcTo(V(150, 100), 20, 24, 110, 250), 6, red);
            f.Canvas.Stroke(new Shape().ArcTo(V(150, 100), 20, 24, -70, 70), 6, red);
            f.Line("#da0000", 6, V(150, 74), V(150, 126));
            // The marks straddle the band edges at y = 66.7 and 133.3. Being white, they show only
            // where they overlap the green (64 to 66.7) and the red (133.3 to 136), as notches
            // along the white band.
            for (var x = 14f; x < 300; x += 28)
            {
                f.Box(x, 64, 16, 4, "#ffffff");
                f.Box(x, 132, 16, 4, "#ffffff");
            }
        };
        d["IL"] = f =>
        {
            f.Field("#ffffff");
            f.Box(-2, 20, W + 4, 30, "#0038b8");
            f.Box(-2, 150, W + 4, 30, "#0038b8");
            // Corners 120 degrees apart give an equilateral triangle; the second one starts at 90
            // instead of -90 and so is the same triangle upside down.
            var up = Polygon(Polar(V(150, 100), 38, -90), Polar(V(150, 100), 38, 30), Polar(V(150, 100), 38, 150));
            var down = Polygon(Polar(V(150, 100), 38, 90), Polar(V(150, 100), 38, 210), Polar(V(150, 100), 38, 330));
            f.Canvas.Stroke(up, 7, Rgba.Hex("#0038b8"));
            f.Canvas.Stroke(down, 7, Rgba.Hex("#0038b8"));
        };
        d["KZ"] = f =>
        {
            f.Field("#00afca");
            f.Star(160, 84, 40, "#fec50c", 0, 32, 0.72f);
            f.Disc(160, 84, 22, "#fec50c");
            f.Canvas.Fill(new Shape().MoveTo(108, 140).QuadTo(160, 112, 212, 140).QuadTo(160, 128, 108, 140).Close(), Rgba.Hex("#fec50c"));
            // Steps of 24 leave 4 units between diamonds 20 units high. Eight are drawn, the last
            // from y = 176 to 196, because 200 fails the test.
            for (var y = 8f; y < 200; y += 24)
            {
                f.Canvas.Fill(Rounded([V(26, y), V(36, y + 10), V(26, y + 20), V(16, y + 10)], 0.3f), Rgba.Hex("#fec50c"));
            }
        };
        d["KE"] = f =>
        {
            // The weights add up to 20, so one unit is 10 high and the bands measure 60, 10, 60,
            // 10 and 60.
            f.Bands(false, ("#000000", 6), ("#ffffff", 1), ("#bb0000", 6), ("#ffffff", 1), ("#006600", 6));
            // Both lines pass through (150, 100) and are drawn before the ellipses, which cover
            // the crossing and leave the ends showing.
            f.Line("#ffffff", 5, V(112, 170), V(188, 30));
            f.Line("#ffffff", 5, V(188, 170), V(112, 30));
            f.Canvas.Fill(Ellipse(150, 100, 30, 62), Rgba.Hex("#bb0000"));
            f.Canvas.Fill(Ellipse(150, 100, 10, 62), Rgba.Hex("#000000"));
            f.Canvas.Fill(Ellipse(150, 100, 4, 16), Rgba.Hex("#ffffff"));
        };
        d["LB"] = f =>
        {
            f.Bands(false, ("#ee161f", 1), ("#ffffff", 2), ("#ee161f", 1));
            var green = "#00a651";
            // The outline is symmetric about x = 150, so a point moved on one side needs its
            // partner moved too: 176 pairs with 124, 196 with 104.
            f.Poly(green, V(150, 58), V(176, 92), V(162, 92), V(188, 120), V(166, 120), V(196, 142), V(104, 142), V(134, 120), V(112, 120), V(138, 92), V(124, 92));
            f.Box(145, 140, 10, 12, green);
        };
        d["MX"] = f =>
        {
            f.Columns("#006847", "#ffffff", "#ce1126");
            f.Canvas.Stroke(new Shape().ArcTo(V(150, 100), 28, 26, 20, 160), 6, Rgba.Hex("#006847"));
            f.Canvas.Fill(Ellipse(150, 94, 16, 20), Rgba.Hex("#8c5a2b"));
            f.Canvas.Fill(Circle(158, 76, 8), Rgba.Hex("#8c5a2b"));
            f.Canvas.Fill(Ellipse(134, 90, 10, 16), Rgba.Hex("#6b4220"));
            f.Box(140, 114, 20, 6, "#3a7d44");
        };
        d["PH"] = f =>
        {
            f.Rows("#0038a8", "#ce1126");
            // The apex at x = 173 makes the triangle equilateral, as its height is 200 x 0.866 =
            // 173.
            f.Poly("#ffffff", V(-2, -2), V(173, 100), V(-2, 202));
            f.Star(56, 100, 22, "#fcd116", 0, 8, 0.5f);
            f.Disc(56, 100, 11, "#fcd116");
            f.Star(16, 22, 8, "#fcd116");
            f.Star(16, 178, 8, "#fcd116");
            f.Star(142, 100, 8, "#fcd116", 90);
        };
        d["PT"] = f =>
        {
            f.Bands(true, ("#006600", 2), ("#ff0000", 3));
            // The weights 2 and 3 put the colour boundary at 300 x 2 / 5 = 120, which is the
            // ring's centre.
            f.Canvas.Stroke(Circle(120, 100, 36), 8, Rgba.Hex("#ffe900"));
            var shield = RoundRect(102, 76, 36, 46, 14);
            f.Canvas.Fill(shield, Rgba.Hex("#ff0000"));
            f.Canvas.Fill(RoundRect(109, 84, 22, 30, 9), Rgba.Hex("#ffffff"));
            foreach (var (x, y) in new[] { (120f, 92f), (114f, 100f), (126f, 100f), (120f, 108f), (120f, 100f) })
                f.Disc(x, y, 2.6f, "#003399");
        };
        d["SA"] = f =>
        {
            f.Field("#006c35");
            var white = Rgba.Hex("#ffffff");
            // the creed, suggested by flowing strokes
            f.Canvas.Stroke(Curve(V(80, 84), V(100, 70), V(118, 86), V(140, 66), V(160, 86), V(182, 68), V(204, 84), V(222, 70)), 7, white);
            // This and the remaining shapes share one opaque white, so their order among
            // themselves does not matter; only the field must come first.
            f.Canvas.Stroke(Curve(V(96, 98), V(130, 94), V(170, 98), V(206, 94)), 5, white);
            f.Line("#ffffff", 3, V(124, 60), V(124, 84));
            f.Line("#ffffff", 3, V(176, 58), V(176, 82));
            f.Canvas.Fill(new Shape().MoveTo(84, 130).LineTo(216, 128).LineTo(222, 134).LineTo(84, 136).Close(), white);
            f.Box(196, 122, 6, 20, "#ffffff");
        };
        d["KR"] = f =>
        {
            f.Field("#ffffff");
            var c = V(150, 100);
            f.Canvas.Save();
            // 33.7 degrees is the slope of the field's diagonal, atan(200 / 300). All up to
            // Restore is laid out as if level and turned together.
            f.Canvas.Rotate(33.7f, c);
            f.Disc(150, 100, 50, "#0047a0");
            // The clip keeps the red to the half above y = 100. The two discs of half the radius
            // then turn that straight split into an S curve: red bulges down on the left, blue up
            // on the right.
            f.Canvas.PushClip(Rect(90, 40, 120, 60));
            f.Disc(150, 100, 50, "#cd2e3a");
            f.Canvas.PopClip();
            f.Disc(125, 100, 25, "#cd2e3a");
            f.Disc(175, 100, 25, "#0047a0");
            f.Canvas.Restore();
            // Each entry is a centre, a turn and three bars read from the top before turning: '1'
            // is a whole bar, '0' a broken one. 56.3 is 90 - 33.7, which sets the bars square to
            // the diagonal.
            foreach (var (x, y, a, pattern) in new[] { (62f, 44f, -56.3f, "111"), (238f, 156f, -56.3f, "000"), (238f, 44f, 56.3f, "010"), (62f, 156f, 56.3f, "101") })
            {
                f.Canvas.Save();
                f.Canvas.Rotate(a, V(x, y));
                for (var i = 0; i < 3; i++)
                {
                    var yy = y - 14 + i * 14;
                    if (pattern[i] == '1') f.Box(x - 22, yy - 4, 44, 8, "#000000");
                    else
                    {
                        // Two pieces of 19 with a gap of 6 add up to the 44 of a whole bar.
                        f.Box(x - 22, yy - 4, 19, 8, "#000000");
                        f.Box(x + 3, yy - 4, 19, 8, "#000000");
                    }
                }
                f.Canvas.Restore();
            }
        };
        d["ES"] = f =>
        {
            f.Bands(false, ("#aa151b", 1), ("#f1bf00", 2), ("#aa151b", 1));
            var shield = new Shape().MoveTo(70, 78).LineTo(112, 78).LineTo(112, 116).CubicTo(112, 132, 102, 140, 91, 140).CubicTo(80, 140, 70, 132, 70, 116).Close();
            f.Canvas.Fill(shield, Rgba.Hex("#c8102e"));
            f.Canvas.PushClip(shield);
            // This box and the next overshoot the shield, to x = 113 and y = 142, and rely on the
            // clip; the two quarters left alone keep the red fill.
            f.Box(91, 78, 22, 30, "#f1f1f1");
            f.Box(70, 108, 21, 34, "#f1bf00");
            f.Canvas.PopClip();
            f.Canvas.Stroke(shield, 2.5f, Rgba.Hex("#8c5a2b"));
            f.Canvas.Fill(RoundRect(76, 64, 30, 12, 5), Rgba.Hex("#f1bf00"));
            f.Box(56, 82, 8, 52, "#c8c8c8");
            f.Box(118, 82, 8, 52, "#c8c8c8");
        };
        d["UZ"] = f =>
        {
            // The weights add up to 46, so the blue band is 200 x 15 / 46 = 65.2 high. The
            // crescent, which ends at y = 52, fits inside it.
            f.Bands(false, ("#0099b5", 15), ("#ce1126", 1), ("#ffffff", 14), ("#ce1126", 1), ("#1eb53a", 15));
            f.Crescent(42, 32, 20, 17, 7, "#ffffff");
            for (var row = 0; row < 3; row++)
                for (var col = 0; col < 3 + row; col++)
                {
                    if (row < 2 && col < 2 - row + 1 && row == 0 && col < 2) continue;
                    f.Star(112 - col * 14, 16 + row * 14, 4.5f, "#ffffff");
                }
        };
    }

    /// <summary>
    /// Returns a closed outline around c, scaled by s. Only the right half is listed, from the tip
    /// down to the stem; the left half is the same points with x negated.
    /// </summary>
    private static Vector2[] MapleLeaf(Vector2 c, float s)
    {
        Vector2[] half =
        [
            V(0, -62), V(12, -38), V(26, -44), V(22, -14), V(46, -36), V(52, -24), V(72, -28), V(62, -4), V(70, 0), V(36, 28), V(40, 40), V(4, 36), V(4, 66),
        ];
        var pts = new List<Vector2>();
        pts.AddRange(half.Select(p => c + p * s));
        // Reversing the mirrored half carries the path back up from the stem to the tip; in the
        // listed order the outline would cross itself. The tip lies on the axis, so it appears as
        // both first and last point.
        pts.AddRange(half.Reverse().Select(p => c + V(-p.X, p.Y) * s));
        return pts.ToArray();
    }
}
