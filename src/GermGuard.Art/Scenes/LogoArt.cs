using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>"logo": the title GermGuard in chunky bouncing letters, "Germ" in germ green, "Guard" in guard blue.</summary>
public static class LogoArt
{
    public const string Title = "GermGuard";

    public static IEnumerable<PictureDef> Pictures()
    {
        yield return PictureDef.Sized("logo", 1024, 384, 1024, c => Draw(c, V(512, 200), 1f));
    }

    /// <summary>Draws the title centred on a point, at a scale (1 = about 880 units wide).</summary>
    internal static void Draw(Canvas c, Vector2 centre, float scale)
    {
        const float size = 112, stroke = 30;
        var width = Lettering.Measure(Title, size, 14);
        var origin = V(-width / 2, -size * 0.62f);
        var letters = Lettering.Layout(Title, origin, size, 14).ToList();
        c.Save();
        c.Translate(centre.X, centre.Y);
        c.ScaleBy(scale, scale, V(0, 0));
        var placed = new List<Shape>();
        for (var i = 0; i < letters.Count; i++)
        {
            var (strokes, at, w) = letters[i];
            // each letter hops a little and leans, like it is dancing
            var hop = MathF.Sin(i * 1.3f) * 10;
            var lean = MathF.Sin(i * 2.1f + 0.5f) * 5;
            var m = Matrix3x2.CreateRotation(lean * MathF.PI / 180f, at + V(w / 2, size * 0.7f)) * Matrix3x2.CreateTranslation(0, hop);
            placed.Add(strokes.Transformed(m));
        }
        c.PushLayer();
        foreach (var p in placed) c.Stroke(p, stroke + 30, Palette.Ink);
        foreach (var p in placed) c.Stroke(p, stroke + 16, Palette.White);
        for (var i = 0; i < placed.Count; i++)
        {
            var germ = i < 4;
            var top = germ ? Rgba.Hex("#c6f26b") : Rgba.Hex("#8fdcff");
            var bottom = germ ? Rgba.Hex("#2fae5a") : Rgba.Hex("#2f6fe0");
            c.Stroke(placed[i], stroke, new LinearPaint(V(0, origin.Y), top, V(0, origin.Y + size), bottom));
        }
        // a wet shine along the tops of the letters
        foreach (var p in placed) c.Stroke(p.Transformed(Matrix3x2.CreateTranslation(-3, -6)), 7, Palette.White, 0.55f);
        c.PopLayer(new LayerStyle { Shadow = Palette.Ink.WithAlpha(0.35f), ShadowOffset = V(6, 12), ShadowBlur = 10 });
        EffectArt.GoldStar(c, V(width / 2 + 14, -size * 0.6f), 26, 6);
        EffectArt.GoldStar(c, V(-width / 2 - 10, size * 0.5f), 18, 5);
        c.Restore();
    }
}
