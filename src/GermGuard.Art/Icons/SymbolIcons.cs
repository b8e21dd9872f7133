/*
 * Draws each interface symbol straight onto the canvas it is given, in a 256-unit square with y
 * growing downwards. The methods keep no state and can be called in any order; what matters is the
 * paint order inside each one. Most build an outline with the Shapes helpers and hand it to
 * IconArt.WhiteFill or IconArt.WhiteStrokes, while Music and Check lay down their own ink before
 * the colour. Replay draws on top of Restart, and the left and right arrows are one outline
 * mirrored by Arrow.
 */
using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>The interface symbols: pause, play, settings, home, back, close, restart, music, sound, arrows, check.</summary>
internal static class SymbolIcons
{
    public static void Pause(Canvas c)
    {
        IconArt.WhiteFill(c, RoundRect(62, 46, 50, 164, 18));
        IconArt.WhiteFill(c, RoundRect(144, 46, 50, 164, 18));
    }

    public static void Play(Canvas c) => IconArt.WhiteFill(c, Rounded([V(76, 40), V(212, 128), V(76, 216)], 0.3f));

    public static void Settings(Canvas c)
    {
        var gear = new Shape();
        var pts = new List<Vector2>();
        // Each 45 degree step adds one tooth and the valley after it, with angles that only
        // increase so the outline never crosses itself. For i = 0 the tooth spans -11 to 11 at
        // radius 108, the valley 20 to 25 at radius 80, and the next tooth starts at 34.
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f;
            pts.Add(Polar(V(128, 128), 108, a - 11));
            pts.Add(Polar(V(128, 128), 108, a + 11));
            pts.Add(Polar(V(128, 128), 80, a + 20));
            pts.Add(Polar(V(128, 128), 80, a + 25));
        }
        // The circle joins the gear's own shape with its direction reversed, so that it counts as
        // the hole and not as more filled area.
        gear.Add(Rounded(pts.ToArray(), 0.3f)).Add(Circle(128, 128, 36).Reversed());
        IconArt.WhiteFill(c, gear);
    }

    public static void Quit(Canvas c)
    {
        // the power sign: a ring open at the top, the stroke standing in the opening
        var ring = new Shape().ArcTo(V(128, 142), 84, 84, -58, 238);
        IconArt.WhiteStrokes(c, ring.Add(Polyline(V(128, 34), V(128, 130))), 34);
    }

    public static void Home(Canvas c)
    {
        var house = Rounded([V(128, 30), V(230, 122), V(204, 122), V(204, 222), V(52, 222), V(52, 122), V(26, 122)], 0.18f);
        IconArt.WhiteFill(c, house);
        var door = RoundRect(104, 150, 48, 72, 14);
        c.Fill(door, Palette.Orange);
        c.Stroke(door, 8, IconArt.Ink);
        c.Fill(RoundRect(150, 52, 26, 40, 6), Palette.White);
    }

    public static void Back(Canvas c)
    {
        // a U-turn arrow: the path, then the head
        var path = new Shape().MoveTo(200, 206).LineTo(200, 150).ArcTo(V(140, 150), 60, 60, 0, -90).LineTo(84, 90);
        // The shaft is stroked here and again at the end. The head overlaps its left end (84
        // against the head's base at 100), and the second pass covers what the head painted across
        // the join.
        IconArt.WhiteStrokes(c, path, 40);
        IconArt.WhiteFill(c, Rounded([V(30, 90), V(100, 36), V(100, 144)], 0.25f));
        c.Stroke(path, 40, new LinearPaint(V(0, 30), Palette.White, V(0, 230), Rgba.Hex("#e8eef7")));
    }

    public static void Close(Canvas c) =>
        IconArt.WhiteStrokes(c, Polyline(V(64, 64), V(192, 192)).Add(Polyline(V(192, 64), V(64, 192))), 44);

    public static void Restart(Canvas c)
    {
        // a clockwise arc with its head just left of the top, pointing on round the circle
        var centre = V(128, 136);
        const float r = 80, end = 250;
        var arc = new Shape().ArcTo(centre, r, r, -50, end);
        IconArt.WhiteStrokes(c, arc, 34);
        var at = Polar(centre, r, end);
        var a = end * MathF.PI / 180f;
        // The tangent at the arc's end, in the direction of growing angle, which is clockwise with
        // y down. At 250 degrees it is about (0.94, -0.34), right and slightly up; the head's tip
        // lies 56 along it and its base 6 behind the end.
        var along = V(-MathF.Sin(a), MathF.Cos(a));
        var radial = V(MathF.Cos(a), MathF.Sin(a));
        IconArt.WhiteFill(c, Rounded([at + along * 56, at + radial * 44 - along * 6, at - radial * 44 - along * 6], 0.25f));
        c.Stroke(arc, 34, new LinearPaint(V(0, 30), Palette.White, V(0, 230), Rgba.Hex("#e8eef7")));
    }

    /// <summary>A run played again: the round arrow with a play mark inside it.</summary>
    public static void Replay(Canvas c)
    {
        Restart(c);
        // The mark's corners lie at most about 43 from Restart's centre (128, 136), well within
        // the ring's inner edge at 80 - 17 = 63.
        IconArt.WhiteFill(c, Rounded([V(104, 100), V(170, 136), V(104, 172)], 0.3f));
    }

    public static void Music(Canvas c)
    {
        var beam = Polygon(V(96, 52), V(206, 30), V(206, 70), V(96, 92));
        var notes = new Shape().Add(Ellipse(74, 186, 34, 28)).Add(Ellipse(184, 164, 34, 28));
        var stems = new Shape().Add(RoundRect(92, 56, 20, 134, 8)).Add(RoundRect(202, 34, 20, 134, 8));
        // All the ink goes down before any white, so no outline shows where beam, stems and notes
        // overlap. A stroke is centred on the edge and the fill hides its inner half, hence twice
        // the line width.
        c.Stroke(beam, 2 * IconArt.Line, IconArt.Ink);
        c.Stroke(notes, 2 * IconArt.Line, IconArt.Ink);
        c.Stroke(stems, 2 * IconArt.Line, IconArt.Ink);
        var white = new LinearPaint(V(0, 30), Palette.White, V(0, 230), Rgba.Hex("#e8eef7"));
        c.Fill(beam, white);
        c.Fill(stems, white);
        c.Fill(notes, white);
    }

    public static void Sound(Canvas c)
    {
        var speaker = Rounded([V(30, 96), V(76, 96), V(138, 42), V(138, 214), V(76, 160), V(30, 160)], 0.2f);
        IconArt.WhiteFill(c, speaker);
        // The second arc is a shape of its own, so that no line joins the two waves.
        var waves = new Shape().ArcTo(V(130, 128), 56, 56, -42, 42).Add(new Shape().ArcTo(V(130, 128), 98, 98, -44, 44));
        IconArt.WhiteStrokes(c, waves, 22);
    }

    public static void ArrowLeft(Canvas c) => IconArt.WhiteFill(c, Arrow(-1));

    public static void ArrowRight(Canvas c) => IconArt.WhiteFill(c, Arrow(1));

    /// <summary>An arrow pointing up: something still to be sent.</summary>
    public static void Upload(Canvas c)
    {
        // Turns Arrow's right-pointing outline a quarter turn: the tip (226, 128) becomes (128,
        // 30). The points repeat those in Arrow, so a change to one needs the other.
        Vector2 P(float x, float y) => V(y, 256 - x);
        IconArt.WhiteFill(c, Rounded([P(226, 128), P(124, 34), P(124, 90), P(34, 90), P(34, 166), P(124, 166), P(124, 222)], 0.2f));
    }

    private static Shape Arrow(int dir)
    {
        // Mirrors about x = 128, so dir must be 1 or -1: with -1 the tip at 226 moves to 30.
        Vector2 P(float x, float y) => V(128 + dir * (x - 128), y);
        return Rounded([P(226, 128), P(124, 34), P(124, 90), P(34, 90), P(34, 166), P(124, 166), P(124, 222)], 0.2f);
    }

    public static void Check(Canvas c)
    {
        var tick = Polyline(V(46, 132), V(104, 190), V(212, 70));
        c.Stroke(tick, 46 + 2 * IconArt.Line, IconArt.Ink);
        c.Stroke(tick, 46, new LinearPaint(V(0, 60), Palette.Lime, V(0, 200), Palette.Green));
    }

    public static void Info(Canvas c)
    {
        IconArt.WhiteFill(c, Circle(128, 60, 24));
        IconArt.WhiteFill(c, Rounded([V(92, 104), V(150, 104), V(150, 200), V(170, 200), V(170, 226), V(92, 226), V(92, 200), V(112, 200), V(112, 130), V(92, 130)], 0.2f));
    }

    public static void Bell(Canvas c)
    {
        var bell = new Shape().MoveTo(128, 30).CubicTo(186, 30, 196, 80, 196, 120).LineTo(196, 160).LineTo(222, 192)
            .LineTo(34, 192).LineTo(60, 160).LineTo(60, 120).CubicTo(60, 80, 70, 30, 128, 30).Close();
        // Drawn before the bell, whose rim at y 192 then covers the top of this circle (188 to
        // 236).
        IconArt.WhiteFill(c, Circle(128, 212, 24));
        IconArt.WhiteFill(c, bell);
        c.Fill(Circle(128, 24, 14), Palette.Gold);
        c.Stroke(Circle(128, 24, 14), 8, IconArt.Ink);
    }
}
