using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>
/// Country flags "flag.N" for every country N of <see cref="Countries"/> (1..Count-1), in its order.
/// Each is drawn on a 3:2 field with softly rounded corners, a thin outline and a light sheen.
/// </summary>
public static class FlagArt
{
    public const int PixelsWide = 144;

    /// <summary>True when a flag is drawn for the ISO 3166 alpha-2 code.</summary>
    public static bool Has(string code) => FlagDesigns.All.ContainsKey(code);

    /// <summary>Every code that has a flag.</summary>
    public static IEnumerable<string> Codes => FlagDesigns.All.Keys;

    public static IEnumerable<PictureDef> Pictures()
    {
        for (var i = 1; i < Countries.Count; i++)
        {
            var code = Countries.Code(i);
            if (!FlagDesigns.All.TryGetValue(code, out var design)) continue;
            yield return PictureDef.Sized("flag." + i, FlagPainter.W + 8, FlagPainter.H + 8, PixelsWide, c => Draw(c, design));
        }
    }

    private static void Draw(Canvas c, Action<FlagPainter> design)
    {
        var frame = RoundRect(4, 4, FlagPainter.W, FlagPainter.H, 14);
        c.PushClip(frame);
        c.Save();
        c.Translate(4, 4);
        design(new FlagPainter(c));
        c.Restore();
        c.Fill(Rect(0, 0, FlagPainter.W + 8, FlagPainter.H + 8), new LinearPaint(V(0, 4), Palette.White.WithAlpha(0.2f), V(0, 110), Palette.White.WithAlpha(0f)));
        c.PopClip();
        c.Stroke(frame, 4, Palette.Ink.WithAlpha(0.55f));
    }
}
