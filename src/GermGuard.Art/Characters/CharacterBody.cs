/*
 * Paints a kid from the neck down in overlapping strokes and shapes, so the order of calls decides
 * what hides what. CharacterArt.Draw calls Legs, Torso, Arms, Neck and, once the head is painted,
 * Arms again. The look supplies clothes and colours, the pose the joint positions. Legs hands each
 * ankle to Cuff and Shoe; Arms hands each limb to Arm, which ends in Hand. Nothing is kept between
 * calls.
 */
using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>Legs, clothes, arms and neck of a kid, in character units.</summary>
internal static class CharacterBody
{
    private const float Line = CharacterArt.Line;
    private static Rgba Ink => CharacterArt.LineColour;

    /// <summary>
    /// Limbs are thick strokes along a curve, not closed shapes: a stroke wider by twice Line goes
    /// down in ink, then the coloured one covers its middle, leaving 6 units of outline on each
    /// side.
    /// </summary>
    public static void Legs(Canvas c, CharacterLook look, CharacterPose pose)
    {
        // Only Skirt is read here, not Top, so a dress shows bare legs just when its look sets
        // Skirt as well.
        var trousers = !look.Skirt;
        var legL = Curve(CharacterPose.HipL, pose.AnkleL);
        var legR = Curve(CharacterPose.HipR, pose.AnkleR);
        var width = trousers ? 70f : 52f;
        var fill = trousers ? look.Bottom : look.Skin;
        var seat = RoundRect(178, 748, 156, 90, 40);
        // every outline first, then every fill: the legs and the seat read as one pair of trousers
        c.Stroke(legL, width + 2 * Line, Ink);
        c.Stroke(legR, width + 2 * Line, Ink);
        if (trousers) c.Stroke(seat, 2 * Line, Ink);
        c.Stroke(legL, width, fill);
        c.Stroke(legR, width, fill);
        if (trousers)
        {
            c.Fill(seat, fill);
            c.Stroke(Curve(V(256, 790), V(256, 842)), Line * 0.7f, Ink.WithAlpha(0.45f));
        }
        Cuff(c, look, pose.AnkleL, trousers);
        Cuff(c, look, pose.AnkleR, trousers);
        Shoe(c, look, pose.AnkleL, -1);
        Shoe(c, look, pose.AnkleR, 1);
    }

    private static void Cuff(Canvas c, CharacterLook look, Vector2 ankle, bool trousers)
    {
        var cuff = Capsule(ankle + new Vector2(trousers ? -31 : -24, -16), ankle + new Vector2(trousers ? 31 : 24, -16), trousers ? 13 : 12);
        c.Fill(cuff, trousers ? look.Bottom.Shade(0.18f) : Palette.White);
        c.Stroke(cuff, Line * 0.8f, Ink);
    }

    /// <summary>
    /// Every x offset is multiplied by side, so one outline serves both feet. With the ankle at x
    /// 200 and side -1, the heel starts at 234 and toe.X is 180; with side 1 they are 166 and 220.
    /// </summary>
    private static void Shoe(Canvas c, CharacterLook look, Vector2 ankle, int side)
    {
        var toe = ankle + new Vector2(side * 20, 22);
        var shoe = new Shape()
            .MoveTo(ankle.X - 34 * side, ankle.Y - 8)
            .CubicTo(ankle.X - 40 * side, ankle.Y + 30, ankle.X - 30 * side, ankle.Y + 44, ankle.X, ankle.Y + 44)
            .LineTo(toe.X + 18 * side, ankle.Y + 44)
            .CubicTo(toe.X + 52 * side, ankle.Y + 44, toe.X + 50 * side, ankle.Y + 2, toe.X + 10 * side, ankle.Y - 6)
            .CubicTo(toe.X - 8 * side, ankle.Y - 12, ankle.X - 18 * side, ankle.Y - 26, ankle.X - 34 * side, ankle.Y - 8)
            .Close();
        // RoundRect wants a left edge, which is the heel end for side 1 (ankle - 40) and the toe
        // end for side -1 (ankle - 70); Min finds it, and the width of 110 spans both cases.
        var sole = RoundRect(MathF.Min(ankle.X - 40 * side, toe.X + 50 * side), ankle.Y + 32, 90 + 20, 14, 7);
        c.Fill(shoe, new LinearPaint(new Vector2(0, ankle.Y - 20), look.Shoes.Tint(0.2f), new Vector2(0, ankle.Y + 44), look.Shoes.Shade(0.12f)));
        c.FillInside(shoe, sole, Palette.Cream.Shade(0.08f));
        c.Stroke(shoe, Line, Ink);
        c.Fill(Ellipse(toe.X + 12 * side, ankle.Y + 6, 14, 7), Palette.White.WithAlpha(0.55f));
    }

    /// <summary>
    /// The outline is symmetric about x = 256: each x on the right has 512 - x on the left, so
    /// change both. flare pushes the hem outwards, giving edges at 70 and 442 for a dress and 136
    /// and 376 otherwise.
    /// </summary>
    private static Shape TorsoShape(CharacterLook look)
    {
        var dress = look.Top == TopStyle.Dress;
        var bottomY = dress ? 880f : 812f;
        var flare = dress ? 76f : 10f;
        return new Shape()
            .MoveTo(196, 556)
            .LineTo(316, 556)
            .CubicTo(346, 558, 362, 584, 364, 620)
            .CubicTo(366, 690, 368 + flare * 0.4f, 760, 366 + flare, bottomY - 24)
            .QuadTo(366 + flare, bottomY, 340 + flare, bottomY)
            .LineTo(172 - flare, bottomY)
            .QuadTo(146 - flare, bottomY, 146 - flare, bottomY - 24)
            .CubicTo(144 - flare * 0.4f, 760, 146, 690, 148, 620)
            .CubicTo(150, 584, 166, 558, 196, 556)
            .Close();
    }

    public static void Torso(Canvas c, CharacterLook look)
    {
        // A dress has its skirt in TorsoShape. A separate skirt goes down first so that the top,
        // with its hem at 812, covers the waist at 760.
        if (look.Skirt && look.Top != TopStyle.Dress)
        {
            var skirt = new Shape().MoveTo(160, 760).LineTo(352, 760).LineTo(392, 872).QuadTo(256, 892, 120, 872).Close();
            CharacterArt.Part(c, skirt, look.Bottom, 760, 880);
            for (var i = 0; i < 4; i++)
                c.Stroke(Polyline(V(200 + i * 38, 790), V(190 + i * 44, 870)), Line * 0.6f, Ink.WithAlpha(0.35f));
        }
        var torso = TorsoShape(look);
        var top = look.Top == TopStyle.Overalls ? look.TopColour : look.TopColour;
        c.Fill(torso, new LinearPaint(new Vector2(0, 570), top.Tint(0.15f), new Vector2(0, 860), top.Shade(0.1f)));
        // Until PopClip, paint lands only inside the torso, so the patterns below may overshoot
        // its edges. The outline waits until after PopClip, or its outer half would be cut off.
        c.PushClip(torso);
        // a shadow along the right side and under the head gives the body some roundness
        c.Fill(Ellipse(400, 720, 70, 220), top.Shade(0.25f), 0.5f);
        c.Fill(Ellipse(256, 548, 90, 34), top.Shade(0.35f), 0.6f);
        switch (look.Top)
        {
            case TopStyle.Striped:
                // Stripes start at 610, 654, 698, 742 and 786; those at 830 and 874 lie below the
                // hem of 812 and are clipped away.
                for (var y = 610f; y < 880; y += 44) c.Fill(Rect(100, y, 320, 20), look.TopAccent, 0.95f);
                break;
            case TopStyle.Overalls:
                var bib = new Shape().MoveTo(196, 676).LineTo(316, 676).LineTo(330, 880).LineTo(182, 880).Close();
                c.Fill(bib, look.TopAccent);
                c.Stroke(bib, Line, Ink);
                // Hides the bib's side outlines below 770, so that bib and trousers merge and the
                // line at 772 marks the waist.
                c.Fill(Rect(140, 770, 240, 120), look.TopAccent);
                c.Stroke(Polyline(V(146, 772), V(366, 772)), Line, Ink);
                foreach (var x in new[] { 212f, 300f })
                {
                    var strap = Capsule(V(x, 560), V(x, 680), 14);
                    c.Fill(strap, look.TopAccent);
                    c.Stroke(strap, Line * 0.8f, Ink);
                    c.Fill(Circle(x, 682, 9), Palette.Gold);
                    c.Stroke(Circle(x, 682, 9), Line * 0.6f, Ink);
                }
                var pocket = RoundRect(226, 706, 60, 44, 10);
                c.Fill(pocket, look.TopAccent.Shade(0.12f));
                c.Stroke(pocket, Line * 0.7f, Ink);
                break;
            case TopStyle.Hoodie:
                var pouch = new Shape().MoveTo(190, 740).LineTo(322, 740).LineTo(344, 812).LineTo(168, 812).Close();
                c.Fill(pouch, look.TopColour.Shade(0.1f));
                c.Stroke(pouch, Line * 0.8f, Ink);
                c.Stroke(Polyline(V(236, 590), V(232, 672)), Line * 0.9f, look.TopAccent);
                c.Stroke(Polyline(V(276, 590), V(280, 672)), Line * 0.9f, look.TopAccent);
                c.Fill(Circle(232, 676, 7), look.TopAccent);
                c.Fill(Circle(280, 676, 7), look.TopAccent);
                break;
            case TopStyle.Dress:
                c.Fill(Rect(100, 738, 320, 26), look.TopAccent);
                for (var i = 0; i < 7; i++) c.Fill(Circle(170 + i * 30, 820 + (i % 2) * 26, 9), look.TopAccent, 0.9f);
                break;
            default:
                c.Fill(Star(V(256, 690), 5, 36, 16, 0, 0.35f), look.TopAccent);
                break;
        }
        c.PopClip();
        c.Stroke(torso, Line, Ink);
        // collar
        var collar = new Shape().MoveTo(214, 558).QuadTo(256, 604, 298, 558).Close();
        c.Fill(collar, look.Skin.Shade(0.1f));
        c.Stroke(Curve(V(212, 558), V(256, 596), V(300, 558)), Line, Ink);
    }

    public static void Neck(Canvas c, CharacterLook look)
    {
        var neck = RoundRect(228, 488, 56, 90, 22);
        c.Fill(neck, look.Skin.Shade(0.12f));
        c.Stroke(neck, Line, Ink);
    }

    /// <summary>
    /// Called twice for each picture, with front false and then true, and exactly one call draws.
    /// Even the early one comes after Torso, so arms behind are behind the neck and head, not
    /// behind the clothes.
    /// </summary>
    public static void Arms(Canvas c, CharacterLook look, CharacterPose pose, bool front)
    {
        if (front == pose.ArmsBehind) return;
        Arm(c, look, CharacterPose.ShoulderL, pose.ElbowL, pose.HandL, pose.HandsOpen, -1);
        Arm(c, look, CharacterPose.ShoulderR, pose.ElbowR, pose.HandR, pose.HandsOpen, 1);
    }

    private static void Arm(Canvas c, CharacterLook look, Vector2 shoulder, Vector2 elbow, Vector2 hand, bool open, int side)
    {
        var longSleeve = look.Top == TopStyle.Hoodie;
        var arm = Curve(shoulder, elbow, hand);
        var colour = longSleeve ? look.TopColour : look.Skin;
        c.Stroke(arm, 46 + 2 * Line, Ink);
        c.Stroke(arm, 46, colour);
        if (longSleeve)
        {
            var cuff = Capsule(Vector2.Lerp(elbow, hand, 0.7f), Vector2.Lerp(elbow, hand, 0.78f), 25);
            c.Fill(cuff, colour.Shade(0.15f));
            c.Stroke(cuff, Line * 0.8f, Ink);
        }
        else
        {
            var sleeve = Curve(shoulder + new Vector2(side * -8, -6), Vector2.Lerp(shoulder, elbow, 0.55f));
            c.Stroke(sleeve, 66 + 2 * Line, Ink);
            c.Stroke(sleeve, 66, look.TopColour);
            c.Stroke(Curve(shoulder + new Vector2(side * -14, -14), Vector2.Lerp(shoulder, elbow, 0.3f)), 18, look.TopColour.Tint(0.3f), 0.6f);
        }
        Hand(c, look.Skin, hand, elbow, open, side);
    }

    private static void Hand(Canvas c, Rgba skin, Vector2 hand, Vector2 elbow, bool open, int side)
    {
        // Unit vector along the forearm. Elbow and hand must not coincide in a pose: normalising a
        // zero vector gives NaN, which would spread to the hand's shapes.
        var dir = Vector2.Normalize(hand - elbow);
        if (open)
        {
            var palm = Circle(hand + dir * 6, 27);
            var fingers = new Shape();
            for (var i = 0; i < 4; i++)
            {
                // Four fingers fan evenly about the forearm's direction, at -0.63, -0.21, 0.21 and
                // 0.63 radians.
                var ang = MathF.Atan2(dir.Y, dir.X) + (i - 1.5f) * 0.42f;
                var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                fingers.Add(Capsule(hand + dir * 6 + d * 20, hand + dir * 6 + d * 44, 10));
            }
            // About 77 degrees off the forearm. With y running down, a hand raised straight up
            // gets its thumb on the right for side -1 and on the left for side 1.
            var thumbAng = MathF.Atan2(dir.Y, dir.X) - side * 1.35f;
            var td = new Vector2(MathF.Cos(thumbAng), MathF.Sin(thumbAng));
            fingers.Add(Capsule(hand + td * 16, hand + td * 36, 10));
            c.Fill(fingers, skin);
            c.Stroke(fingers, Line * 0.8f, Ink);
            // The palm follows the fingers to cover their inner ends, which start inside it.
            c.Fill(palm, skin);
            c.Stroke(palm, Line * 0.8f, Ink);
        }
        else
        {
            var mitt = Circle(hand + dir * 8, 28);
            c.Fill(mitt, skin);
            c.Stroke(mitt, Line * 0.8f, Ink);
            c.Stroke(Curve(hand + dir * 8 + new Vector2(-side * 14, -10), hand + dir * 8 + new Vector2(-side * 22, 6)), Line * 0.6f, Ink.WithAlpha(0.5f));
        }
    }
}
