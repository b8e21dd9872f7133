/*
 * Draws the full-colour button icons, each as a stack of shapes painted back to front in a 256 by
 * 256 unit square. IconArt keeps the methods in its table and calls each inside a layer, to which
 * it adds the shadow, so none is drawn here. The methods hold no state between calls; what they
 * share is the canvas transform, so a method that moves or turns it pairs Save with Restore.
 * Outlines mostly come after the fill and its details, because later paint would cover the inner
 * half of the line. AppIconArt also draws Shield, under its own scaling.
 */
using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>The full-colour icons: supplies, meters, rewards and the menu's big buttons.</summary>
internal static class ItemIcons
{
    private static Rgba Ink => IconArt.Ink;
    /// <summary>
    /// Outline width in icon units. An open stroke gets its outline from an ink stroke 2 * Line
    /// wider painted underneath, which leaves Line showing on each side.
    /// </summary>
    private const float Line = IconArt.Line;

    /// <summary>
    /// Lays the syringe out flat, thumb rest at the left and needle at the right, and lets one
    /// rotation about the icon's centre tilt it. Coordinates below are therefore those of the level
    /// syringe, and new parts belong before Restore.
    /// </summary>
    public static void Vaccine(Canvas c)
    {
        c.Save();
        c.Rotate(-45, V(128, 128));
        var needle = RoundRect(196, 122, 50, 12, 6);
        c.Fill(needle, Palette.Silver);
        c.Stroke(needle, 7, Ink);
        var hub = RoundRect(178, 110, 24, 36, 6);
        IconArt.Solid(c, hub, Palette.Silver);
        var barrel = RoundRect(62, 92, 122, 72, 18);
        c.Fill(barrel, Rgba.Hex("#eaf7ff"));
        // The liquid runs from x = 104 to 194, past the barrel's end at 184; the clip to the
        // barrel gives it the rounded end.
        c.FillInside(barrel, Rect(104, 92, 90, 72), new LinearPaint(V(0, 92), Palette.Sky, V(0, 164), Palette.Blue));
        for (var x = 80f; x <= 168; x += 22) c.Stroke(Polyline(V(x, 92), V(x, 112)), 5, Ink, 0.6f);
        IconArt.Gloss(c, barrel, V(70, 104), V(176, 104), 10);
        // Stroked after the liquid, marks and gloss, which would otherwise paint over the inner
        // half of the line.
        c.Stroke(barrel, Line, Ink);
        var plunger = RoundRect(22, 116, 44, 24, 8);
        IconArt.Solid(c, plunger, Palette.Grey);
        var thumb = RoundRect(10, 84, 22, 88, 10);
        IconArt.Solid(c, thumb, Palette.Coral);
        var grip = RoundRect(54, 78, 18, 100, 8);
        IconArt.Solid(c, grip, Palette.Coral);
        c.Restore();
    }

    public static void Protein(Canvas c)
    {
        var cap = RoundRect(82, 26, 92, 42, 14);
        var spout = RoundRect(112, 10, 32, 26, 8);
        IconArt.Solid(c, spout, Palette.Navy);
        IconArt.Solid(c, cap, Palette.Navy.Tint(0.15f));
        var bottle = new Shape().MoveTo(76, 66).LineTo(180, 66).QuadTo(196, 66, 194, 86).LineTo(186, 224).QuadTo(184, 240, 168, 240)
            .LineTo(88, 240).QuadTo(72, 240, 70, 224).LineTo(62, 86).QuadTo(60, 66, 76, 66).Close();
        c.Fill(bottle, new LinearPaint(V(0, 70), Rgba.Hex("#ffc0d6"), V(0, 240), Palette.Rose));
        // The label is wider than the bottle (58 to 198 against 62 to 194), so the clip makes it
        // follow the slanting sides.
        c.FillInside(bottle, RoundRect(58, 104, 140, 92, 0), Palette.White, 0.95f);
        var bolt = EffectArt.Bolt(128, 112, 78);
        c.Fill(bolt, Palette.Sun);
        c.Stroke(bolt, 6, Ink);
        IconArt.Gloss(c, bottle, V(84, 80), V(92, 226), 12);
        c.Stroke(bottle, Line, Ink);
    }

    public static void Spray(Canvas c)
    {
        foreach (var (x, y, r) in new[] { (40f, 70f, 14f), (22f, 100f, 10f), (46f, 116f, 12f), (20f, 56f, 8f) })
        {
            c.Fill(Circle(x, y, r), Rgba.Hex("#bdeeff"));
            c.Stroke(Circle(x, y, r), 6, Ink);
        }
        var head = new Shape().MoveTo(78, 62).LineTo(176, 44).QuadTo(196, 42, 196, 62).LineTo(196, 100).LineTo(110, 100).LineTo(78, 84).Close();
        IconArt.Solid(c, head, Palette.White);
        var nozzle = RoundRect(62, 60, 22, 26, 6);
        IconArt.Solid(c, nozzle, Palette.Grey);
        var trigger = new Shape().MoveTo(120, 100).QuadTo(104, 126, 110, 150).LineTo(124, 148).QuadTo(124, 124, 140, 100).Close();
        IconArt.Solid(c, trigger, Palette.Grey);
        var neck = RoundRect(140, 98, 46, 26, 6);
        IconArt.Solid(c, neck, Palette.Teal.Shade(0.15f));
        var body = new Shape().MoveTo(138, 120).LineTo(190, 120).QuadTo(222, 150, 222, 190).LineTo(222, 222).QuadTo(222, 242, 202, 242)
            .LineTo(126, 242).QuadTo(106, 242, 106, 222).LineTo(106, 190).QuadTo(106, 150, 138, 120).Close();
        c.Fill(body, new LinearPaint(V(0, 120), Palette.Mint, V(0, 242), Palette.Teal));
        c.FillInside(body, Circle(164, 194, 26), Palette.White, 0.9f);
        // Both bars are centred on (164, 194), the centre of the white disc, so all three must
        // move together.
        c.FillInside(body, RoundRect(158, 178, 12, 32, 4).Add(RoundRect(148, 188, 32, 12, 4)), Palette.Teal);
        IconArt.Gloss(c, body, V(120, 176), V(120, 230), 10);
        c.Stroke(body, Line, Ink);
    }

    /// <summary>
    /// Builds the outline clockwise from the top point, the left half repeating the right with x
    /// negated. At s = 1 it reaches 100 above the centre and 110 below, with the upper corners 96
    /// to each side. With s = 1.1 at (128, 124), as for the outer shield, it runs from y = 14 to
    /// 245.
    /// </summary>
    internal static Shape ShieldShape(Vector2 at, float s) => new Shape()
        .MoveTo(at + V(0, -100 * s))
        .CubicTo(at + V(40 * s, -76 * s), at + V(70 * s, -76 * s), at + V(96 * s, -80 * s))
        .CubicTo(at + V(102 * s, 0), at + V(78 * s, 70 * s), at + V(0, 110 * s))
        .CubicTo(at + V(-78 * s, 70 * s), at + V(-102 * s, 0), at + V(-96 * s, -80 * s))
        .CubicTo(at + V(-70 * s, -76 * s), at + V(-40 * s, -76 * s), at + V(0, -100 * s))
        .Close();

    public static void Shield(Canvas c)
    {
        var outer = ShieldShape(V(128, 124), 1.1f);
        c.Fill(outer, new LinearPaint(V(0, 10), Rgba.Hex("#ffe27a"), V(0, 240), Palette.GoldDeep));
        // Smaller than the gold shape by 0.24 in scale, which leaves a gold rim; its centre is 2
        // units lower.
        var inner = ShieldShape(V(128, 126), 0.86f);
        c.Fill(inner, new LinearPaint(V(0, 30), Palette.Sky, V(0, 220), Palette.Blue));
        var cross = RoundRect(112, 70, 32, 104, 8).Add(RoundRect(80, 104, 96, 32, 8));
        c.Fill(cross, Palette.White);
        IconArt.Gloss(c, inner, V(80, 60), V(100, 190), 14);
        c.Stroke(inner, 6, Ink, 0.7f);
        c.Stroke(outer, Line, Ink);
    }

    public static void Lightning(Canvas c)
    {
        var bolt = Rounded([V(152, 14), V(58, 144), V(118, 144), V(90, 244), V(202, 100), V(140, 100), V(184, 14)], 0.12f);
        c.Fill(bolt, new LinearPaint(V(60, 20), Rgba.Hex("#fff4a0"), V(190, 240), Palette.Orange));
        c.Stroke(Polyline(V(156, 34), V(92, 128)), 10, Palette.White, 0.7f);
        c.Stroke(bolt, Line, Ink);
    }

    public static void Mask(Canvas c)
    {
        // the mask picture is 340 x 136 units; fit it across the icon
        c.Save();
        // Centres the scaled mask: 340 * 0.7 = 238 wide starts at x = 9, and 136 * 0.7 = 95.2 high
        // starts at y = 86.4, including 6 units of downward shift. The factor 0.7 here must match
        // the one in ScaleBy.
        c.Translate(128 - 340 * 0.7f / 2, 128 - 136 * 0.7f / 2 + 6);
        c.ScaleBy(0.7f, 0.7f, V(0, 0));
        MaskArt.Draw(c, 1);
        c.Restore();
    }

    public static void Alcohol(Canvas c)
    {
        var pump = new Shape().MoveTo(108, 44).LineTo(108, 24).LineTo(178, 24).QuadTo(190, 24, 190, 36).LineTo(190, 46).LineTo(140, 46).LineTo(140, 60).Close();
        IconArt.Solid(c, pump, Palette.White);
        var neck = RoundRect(110, 44, 36, 34, 6);
        IconArt.Solid(c, neck, Palette.Grey);
        var bottle = RoundRect(66, 76, 124, 166, 34);
        c.Fill(bottle, Rgba.Hex("#e6f8ff"));
        // Sets the liquid's level at y = 124 and overshoots the bottle at the sides and bottom, so
        // the clip supplies the rounded corners.
        c.FillInside(bottle, Rect(60, 124, 140, 120), new LinearPaint(V(0, 124), Rgba.Hex("#9fe2ff"), V(0, 242), Palette.Sky));
        var drop = Drop(V(128, 186), 26, 62);
        c.Fill(drop, Palette.White);
        c.Stroke(drop, 6, Ink);
        IconArt.Gloss(c, bottle, V(84, 96), V(84, 226), 12);
        c.Stroke(bottle, Line, Ink);
    }

    public static void Coin(Canvas c) => TreasureArt.Coin(c, V(128, 128), 108);

    public static void Energy(Canvas c)
    {
        var body = RoundRect(28, 66, 182, 124, 28);
        var tip = RoundRect(204, 100, 30, 56, 10);
        IconArt.Solid(c, tip, Palette.Grey);
        c.Fill(body, Palette.White);
        // The charge is inset 12 units from the body on all four sides, leaving a white rim.
        c.FillInside(body, RoundRect(40, 78, 158, 100, 18), new LinearPaint(V(0, 78), Palette.Lime, V(0, 178), Palette.Green));
        var bolt = EffectArt.Bolt(118, 76, 104);
        c.Fill(bolt, Palette.Sun);
        c.Stroke(bolt, 7, Ink);
        c.Stroke(body, Line, Ink);
    }

    public static void Immunity(Canvas c)
    {
        var heart = Heart(V(128, 132), 216);
        c.Fill(heart, new LinearPaint(V(0, 30), Rgba.Hex("#ff8a8f"), V(0, 230), Palette.Red.Shade(0.1f)));
        var plus = RoundRect(112, 80, 32, 96, 10).Add(RoundRect(80, 112, 96, 32, 10));
        c.Fill(plus, Palette.White);
        IconArt.Gloss(c, heart, V(56, 70), V(80, 120), 16);
        c.Stroke(heart, Line, Ink);
    }

    public static void Gift(Canvas c)
    {
        // Mirrors one bow loop about x = 128. The loops come first so that the lid hides their
        // lower ends.
        foreach (var s in new[] { -1f, 1f })
        {
            var loop = Rounded([V(128, 70), V(128 + s * 76, 24), V(128 + s * 84, 74)], 0.5f);
            IconArt.Solid(c, loop, Palette.Red);
        }
        var box = RoundRect(36, 112, 184, 126, 14);
        IconArt.Solid(c, box, Palette.Purple.Tint(0.15f));
        var lid = RoundRect(24, 72, 208, 50, 14);
        IconArt.Solid(c, lid, Palette.Lavender);
        c.FillInside(box, Rect(110, 100, 36, 150), Palette.Red);
        c.FillInside(lid, Rect(110, 60, 36, 70), Palette.Red);
        // Solid has already outlined both parts, but the ribbon then covered the inner half of
        // those lines, so they are stroked again.
        c.Stroke(box, Line, Ink);
        c.Stroke(lid, Line, Ink);
        c.Fill(Circle(128, 72, 16), Palette.Red.Shade(0.1f));
        c.Stroke(Circle(128, 72, 16), 8, Ink);
    }

    public static void Trophy(Canvas c)
    {
        // Angles run clockwise from the right, and an arc sweeps from its start to its end value.
        // The right handle therefore ends at 450, passing through 360 on the outer side; ending at
        // 90 would sweep back through 180, on the inner side.
        var handles = new Shape().ArcTo(V(64, 92), 36, 40, 90, 270).Add(new Shape().ArcTo(V(192, 92), 36, 40, 270, 450));
        c.Stroke(handles, 18 + 2 * Line, Ink);
        c.Stroke(handles, 18, Palette.Gold);
        var cup = new Shape().MoveTo(56, 34).LineTo(200, 34).CubicTo(200, 110, 176, 150, 128, 158).CubicTo(80, 150, 56, 110, 56, 34).Close();
        c.Fill(cup, new LinearPaint(V(56, 34), Rgba.Hex("#ffe27a"), V(200, 160), Palette.GoldDeep));
        IconArt.Gloss(c, cup, V(84, 50), V(96, 120), 14);
        c.Stroke(cup, Line, Ink);
        var stem = RoundRect(112, 154, 32, 36, 8);
        IconArt.Solid(c, stem, Palette.GoldDeep);
        var foot = RoundRect(70, 186, 116, 44, 12);
        IconArt.Solid(c, foot, Palette.Brown);
        c.Fill(RoundRect(100, 198, 56, 18, 6), Palette.Gold);
        EffectArt.GoldStar(c, V(128, 86), 30, 6);
    }

    public static void Star(Canvas c) => EffectArt.GoldStar(c, V(128, 136), 112, Line);

    /// <summary>
    /// Picks the look by its position in the list, so reordering CharacterLooks.Girls changes this
    /// icon; the same holds for Boys below.
    /// </summary>
    public static void Girl(Canvas c) => Face(c, CharacterLooks.Girls[1]);

    public static void Boy(Canvas c) => Face(c, CharacterLooks.Boys[0]);

    // The head of a kid, cut from the character drawing, filling the icon.
    private static void Face(Canvas c, CharacterLook look)
    {
        c.Save();
        // Puts the character drawing's point (256, 320) at (128, 136) once halved. The 0.5 here
        // and in ScaleBy must stay equal.
        c.Translate(128 - 256 * 0.5f, 136 - 320 * 0.5f);
        c.ScaleBy(0.5f, 0.5f, V(0, 0));
        // The order is the depth: hair behind, then head, features and front hair, each painted
        // over the ones before. All of them take the same look so that the parts match.
        CharacterHair.Back(c, look);
        CharacterHair.BehindHead(c, look);
        CharacterFace.Head(c, look);
        CharacterFace.Features(c, look, Expression.Happy);
        CharacterHair.Front(c, look);
        c.Restore();
    }

    public static void Shop(Canvas c)
    {
        // The upper half of an ellipse, from (84, 92) over the top to (172, 92). The bag starts at
        // y = 88 and is drawn later, so it hides both ends.
        var handle = new Shape().ArcTo(V(128, 92), 44, 50, 180, 360);
        c.Stroke(handle, 14 + 2 * Line, Ink);
        c.Stroke(handle, 14, Palette.Coral.Shade(0.2f));
        var bag = new Shape().MoveTo(50, 88).LineTo(206, 88).LineTo(222, 230).QuadTo(224, 244, 208, 244).LineTo(48, 244).QuadTo(32, 244, 34, 230).Close();
        IconArt.Solid(c, bag, Palette.Coral);
        IconArt.Gloss(c, bag, V(60, 104), V(52, 226), 12);
        EffectArt.GoldStar(c, V(128, 168), 42, 7);
    }

    public static void Collection(Canvas c)
    {
        (float Angle, Rgba Colour)[] cards = [(-18, Palette.Sky), (0, Palette.Mint), (18, Palette.Pink)];
        foreach (var (angle, colour) in cards)
        {
            // Save and Restore keep each angle separate; without them the turns would add up to
            // -18, -18 and 0. The pivot lies 50 units below the cards' bottom edge, so they fan
            // out towards the top.
            c.Save();
            c.Rotate(angle, V(128, 240));
            var card = RoundRect(78, 40, 100, 150, 18);
            IconArt.Solid(c, card, colour);
            c.FillInside(card, RoundRect(90, 52, 76, 126, 12), Palette.White, 0.55f);
            c.Restore();
        }
        var heart = Heart(V(128, 112), 64);
        c.Fill(heart, Palette.Red);
        c.Stroke(heart, 7, Ink);
    }

    public static void Ranking(Canvas c)
    {
        var second = RoundRect(18, 120, 76, 112, 10);
        var first = RoundRect(90, 78, 76, 154, 10);
        var third = RoundRect(162, 148, 76, 84, 10);
        IconArt.Solid(c, second, Palette.Silver);
        IconArt.Solid(c, third, Palette.Bronze);
        // First place is drawn last because it overlaps each neighbour by 4 units and its outline
        // should lie on top.
        IconArt.Solid(c, first, Palette.Gold);
        EffectArt.GoldStar(c, V(128, 44), 34, 7);
        foreach (var (shape, at, ch) in new[] { (first, V(128, 120), '1'), (second, V(56, 150), '2'), (third, V(200, 172), '3') })
        {
            var (glyph, w) = Lettering.Glyph(ch);
            // Scales first, then moves. Half the scaled width is w * 0.21, so the digit is centred
            // on at.X: a glyph 100 wide becomes 42 wide and shifts 21 to the left. Swapping the
            // factors would scale the offset too.
            var digit = glyph.Transformed(Matrix3x2.CreateScale(0.42f) * Matrix3x2.CreateTranslation(at.X - w * 0.21f, at.Y - 6));
            c.Stroke(digit, 12, Palette.White);
        }
    }

    public static void Video(Canvas c)
    {
        var body = RoundRect(20, 68, 162, 124, 24);
        IconArt.Solid(c, body, Palette.Purple);
        var lens = Rounded([V(178, 118), V(238, 80), V(238, 180), V(178, 142)], 0.25f);
        IconArt.Solid(c, lens, Palette.Purple.Shade(0.15f));
        var play = Rounded([V(80, 98), V(132, 130), V(80, 162)], 0.3f);
        c.Fill(play, Palette.White);
        IconArt.Gloss(c, body, V(36, 84), V(160, 84), 10);
    }

    public static void Lock(Canvas c)
    {
        // Two legs joined by a half ellipse whose ends, (78, 90) and (178, 90), meet the legs
        // exactly. The legs run down to y = 124, below the body's top at 112, so the body covers
        // their open ends.
        var shackle = new Shape().MoveTo(78, 124).LineTo(78, 90).ArcTo(V(128, 90), 50, 52, 180, 360).LineTo(178, 124);
        c.Stroke(shackle, 26 + 2 * Line, Ink);
        c.Stroke(shackle, 26, new LinearPaint(V(0, 30), Palette.Silver, V(0, 130), Palette.Grey));
        var body = RoundRect(44, 112, 168, 128, 26);
        c.Fill(body, new LinearPaint(V(0, 112), Rgba.Hex("#ffe27a"), V(0, 240), Palette.GoldDeep));
        var hole = Circle(128, 164, 18).Add(RoundRect(120, 168, 16, 40, 6));
        c.Fill(hole, Ink);
        IconArt.Gloss(c, body, V(62, 130), V(196, 130), 12);
        c.Stroke(body, Line, Ink);
    }
}
