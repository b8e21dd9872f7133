using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>
/// A tiny rounded stroke alphabet for the few words and numbers drawn into pictures (the title,
/// medal numbers). Glyphs sit in a 100-unit em: caps and digits from y 0 to 100, lower case from 40.
/// </summary>
internal static class Lettering
{
    /// <summary>Strokes of a glyph and its advance width, in em units.</summary>
    public static (Shape Strokes, float Width) Glyph(char ch) => ch switch
    {
        'G' => (new Shape().ArcTo(V(50, 50), 48, 50, -38, -330).LineTo(96, 56).LineTo(62, 56), 104),
        'e' => (new Shape().MoveTo(8, 70).LineTo(62, 70).ArcTo(V(35, 70), 27, 29, 0, -318), 72),
        'r' => (new Shape().MoveTo(10, 42).LineTo(10, 100).Add(Curve(V(10, 68), V(22, 48), V(48, 42))), 54),
        'm' => (new Shape().MoveTo(10, 42).LineTo(10, 100)
                    .Add(new Shape().MoveTo(10, 62).CurveThrough(V(28, 42), V(46, 58)).LineTo(46, 100))
                    .Add(new Shape().MoveTo(46, 62).CurveThrough(V(64, 42), V(82, 58)).LineTo(82, 100)), 94),
        'u' => (new Shape().MoveTo(10, 42).LineTo(10, 76).ArcTo(V(34, 76), 24, 24, 180, 0).LineTo(58, 42)
                    .Add(new Shape().MoveTo(58, 42).LineTo(58, 100)), 70),
        'a' => (Ellipse(34, 72, 26, 28).Add(new Shape().MoveTo(60, 44).LineTo(60, 100)), 72),
        'd' => (Ellipse(34, 72, 26, 28).Add(new Shape().MoveTo(60, 0).LineTo(60, 100)), 72),
        '1' => (new Shape().MoveTo(18, 24).LineTo(42, 4).LineTo(42, 100), 62),
        '2' => (new Shape().ArcTo(V(38, 30), 27, 27, 200, 360).CurveThrough(V(44, 62), V(12, 100)).LineTo(68, 100), 80),
        '3' => (new Shape().ArcTo(V(36, 27), 25, 24, 200, 450).Add(new Shape().ArcTo(V(36, 74), 28, 26, 270, 520)), 76),
        _ => (new Shape(), 40),
    };

    /// <summary>Strokes of a whole word laid out from (x, baseline y 100 · size/100), each glyph scaled to size.</summary>
    public static IEnumerable<(Shape Strokes, Vector2 Origin, float Width)> Layout(string text, Vector2 at, float size, float tracking = 10)
    {
        var x = at.X;
        var k = size / 100f;
        foreach (var ch in text)
        {
            var (strokes, w) = Glyph(ch);
            yield return (strokes.Transformed(Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(x, at.Y)), new Vector2(x, at.Y), w * k);
            x += (w + tracking) * k;
        }
    }

    /// <summary>Total width of a word at the given size.</summary>
    public static float Measure(string text, float size, float tracking = 10) =>
        text.Sum(ch => Glyph(ch).Width + tracking) * size / 100f - tracking * size / 100f;
}
