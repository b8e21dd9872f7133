/*
 * Paints the head and then the expression on it, at fixed positions around the axis x = 256.
 * CharacterArt.Draw calls Head before Features, both inside one rotation by the pose's HeadTilt,
 * so the coordinates here are those of an upright head. Features picks eyes, brows and mouth by
 * the Expression, then adds cheeks, the look's extras and a sweat drop, later paint lying over
 * earlier. OpenEye, Mouth and Spiral build single parts for it.
 */
using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>Head and face of a kid. The nose and mouth sit inside the mask rectangle, the eyes above it.</summary>
internal static class CharacterFace
{
    private const float Line = CharacterArt.Line;
    private static Rgba Ink => CharacterArt.LineColour;
    private static readonly Vector2 EyeL = new(184, 316);
    private static readonly Vector2 EyeR = new(328, 316);

    public static Shape HeadShape() => Ellipse(CharacterArt.HeadCentre, 192, 186);

    public static void Head(Canvas c, CharacterLook look)
    {
        // Ears come first so that the head covers their inner parts: centred at x 70 and 442, they
        // reach 28 units beyond the head's edges at 64 and 448.
        foreach (var side in new[] { -1, 1 })
        {
            var ear = Ellipse(256 + side * 186, 344, 34, 40);
            c.Fill(ear, look.Skin);
            c.Stroke(ear, Line, Ink);
            c.Fill(Ellipse(256 + side * 190, 346, 15, 22), look.Skin.Shade(0.18f));
        }
        var head = HeadShape();
        c.Fill(head, new RadialPaint(new Vector2(220, 280), 260, look.Skin.Tint(0.18f), look.Skin.Shade(0.06f)));
        // The shading ellipse spans y 500 to 620 but the head ends at 516; the clip keeps the rest
        // off the neck and clothes.
        c.PushClip(head);
        c.Fill(Ellipse(256, 560, 200, 60), look.Skin.Shade(0.2f), 0.5f);
        c.PopClip();
        c.Stroke(head, Line, Ink);
    }

    public static void Features(Canvas c, CharacterLook look, Expression face)
    {
        // Read from the look's name, and used just for the lashes of an open eye; a look whose
        // name lacks this prefix gets none.
        var girl = look.Name.StartsWith("girl", StringComparison.Ordinal);
        var brow = look.HairColour.Shade(0.3f);
        // Multiplying by side makes a positive x offset point outwards and a negative one towards
        // the nose, so one set of numbers serves both eyes.
        foreach (var (e, side) in new[] { (EyeL, -1), (EyeR, 1) })
        {
            switch (face)
            {
                case Expression.Sneeze:
                    c.Stroke(Polyline(e + V(side * 20, -16), e + V(-side * 16, 0), e + V(side * 20, 16)), 10, Palette.Ink);
                    // y runs down, so this brow drops from -62 outside to -46 near the nose, a
                    // frown; the scared one rises from -58 to -76.
                    c.Stroke(Curve(e + V(side * 30, -62), e + V(0, -56), e + V(-side * 26, -46)), 9, brow);
                    break;
                case Expression.Scared:
                    var white = Ellipse(e, 31, 37);
                    c.Fill(white, Palette.White);
                    c.Stroke(white, Line, Palette.Ink);
                    c.Fill(Circle(e + V(0, 6), 12), Palette.Ink);
                    c.Fill(Circle(e + V(-4, 1), 4), Palette.White);
                    c.Stroke(Curve(e + V(side * 28, -58), e + V(side * 4, -66), e + V(-side * 22, -76)), 9, brow);
                    break;
                case Expression.KnockedOut:
                    c.Stroke(Polyline(e + V(-18, -18), e + V(18, 18)), 10, Palette.Ink);
                    c.Stroke(Polyline(e + V(18, -18), e + V(-18, 18)), 10, Palette.Ink);
                    c.Stroke(Curve(e + V(-26, -52), e + V(26, -52)), 9, brow);
                    break;
                case Expression.Dizzy:
                    c.Stroke(Spiral(e, 28, 2.4f, side), 6, Palette.Ink);
                    c.Stroke(Curve(e + V(-26, -56), e + V(0, -62), e + V(26, -56)), 9, brow);
                    break;
                default:
                    OpenEye(c, look, e, side, girl);
                    c.Stroke(Curve(e + V(-24, -54), e + V(0, -62), e + V(24, -56)), 9, brow);
                    break;
            }
        }

        // nose and mouth: hidden under the mask, shown when it is off
        c.Fill(Ellipse(256, 378, 11, 8), look.Skin.Shade(0.22f));
        // A second switch on the same expression: a new value needs a case in both, or it gets the
        // open eyes or the smile of the default arms.
        switch (face)
        {
            case Expression.Sneeze:
                Mouth(c, Ellipse(256, 440, 36, 30), 448);
                break;
            case Expression.Scared:
                Mouth(c, Ellipse(256, 438, 22, 18), 446);
                break;
            case Expression.KnockedOut:
                Mouth(c, Ellipse(256, 440, 20, 26), 452);
                break;
            case Expression.Dizzy:
                c.Stroke(Curve(V(218, 432), V(238, 422), V(256, 434), V(274, 422), V(294, 432)), 8, Palette.Ink);
                break;
            default:
                Mouth(c, new Shape().MoveTo(220, 420).QuadTo(256, 428, 292, 420).QuadTo(286, 466, 256, 468).QuadTo(226, 466, 220, 420).Close(), 456);
                break;
        }

        var blush = face == Expression.Scared ? Palette.Sky.WithAlpha(0.25f) : Palette.Blush;
        c.SoftFill(Ellipse(150, 398, 32, 18), blush, 6);
        c.SoftFill(Ellipse(362, 398, 32, 18), blush, 6);

        if (look.Extras.HasFlag(Extras.Freckles))
            foreach (var (x, y) in new[] { (132f, 372f), (150f, 384f), (168f, 370f), (344f, 370f), (362f, 384f), (380f, 372f) })
                c.Fill(Circle(x, y, 4.5f), look.Skin.Shade(0.45f));
        if (look.Extras.HasFlag(Extras.Glasses))
        {
            // The lens radius of 44 lies between the rings' 42 and 50, so the frames, filled
            // afterwards, hide the lens edge. Rings follow the eyes, but bridge and temples have
            // fixed coordinates: move them together.
            var frames = Ring(EyeL + V(0, 2), 50, 42).Add(Ring(EyeR + V(0, 2), 50, 42));
            c.Fill(Circle(EyeL + V(0, 2), 44), Palette.Sky.WithAlpha(0.16f));
            c.Fill(Circle(EyeR + V(0, 2), 44), Palette.Sky.WithAlpha(0.16f));
            c.Fill(frames, look.ExtraColour);
            c.Stroke(Curve(V(230, 306), V(256, 296), V(282, 306)), 8, look.ExtraColour);
            c.Stroke(Polyline(V(136, 310), V(84, 300)), 8, look.ExtraColour);
            c.Stroke(Polyline(V(376, 310), V(428, 300)), 8, look.ExtraColour);
        }
        if (face == Expression.Scared)
        {
            var drop = Drop(V(424, 250), 14, 36);
            c.Fill(drop, new LinearPaint(V(424, 214), Palette.White, V(424, 264), Palette.Sky));
            c.Stroke(drop, 4, Palette.Ink.WithAlpha(0.6f));
        }
    }

    /// <summary>
    /// The highlights ignore side, so both eyes catch the light alike; the lashes use it to sweep
    /// outwards.
    /// </summary>
    private static void OpenEye(Canvas c, CharacterLook look, Vector2 e, int side, bool girl)
    {
        var eye = Ellipse(e, 26, 32);
        c.Fill(eye, Palette.Ink);
        var iris = Ellipse(e + V(0, 6), 19, 22);
        c.Fill(iris, new LinearPaint(e + V(0, -14), look.Eyes.Shade(0.3f), e + V(0, 26), look.Eyes.Tint(0.35f)));
        c.Fill(Ellipse(e + V(0, 7), 10, 12), Palette.Ink);
        c.Fill(Circle(e + V(-9, -12), 9.5f), Palette.White);
        c.Fill(Circle(e + V(9, 12), 4.5f), Palette.White.WithAlpha(0.9f));
        if (girl)
        {
            c.Stroke(Polyline(e + V(side * 22, -18), e + V(side * 36, -28)), 6, Palette.Ink);
            c.Stroke(Polyline(e + V(side * 26, -6), e + V(side * 40, -12)), 6, Palette.Ink);
        }
    }

    /// <summary>
    /// The tongue is cut to the mouth's shape. Knocked out, it is centred at 456 and reaches 470,
    /// but the mouth ends at 466.
    /// </summary>
    private static void Mouth(Canvas c, Shape mouth, float tongueY)
    {
        c.Fill(mouth, Rgba.Hex("#8c3443"));
        c.FillInside(mouth, Ellipse(256, tongueY + 4, 24, 14), Rgba.Hex("#ff8a9a"));
        c.Stroke(mouth, Line, Palette.Ink);
    }

    /// <summary>
    /// Radius and angle both grow with t, at about 24 segments a turn: 2.4 turns give (int)57.6 =
    /// 57 steps and 58 points. turns must be at least 1/24, or steps is 0 and t becomes NaN.
    /// </summary>
    private static Shape Spiral(Vector2 centre, float radius, float turns, int side)
    {
        var pts = new List<Vector2>();
        var steps = (int)(turns * 24);
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var a = side * t * turns * MathF.Tau;
            pts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius * t));
        }
        return Polyline(pts.ToArray());
    }
}
