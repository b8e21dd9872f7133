using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>
/// Square button icons, "icon.NAME", on a transparent background: game items in full colour,
/// interface symbols in white with the house outline, so both read on any coloured button.
/// </summary>
public static class IconArt
{
    public const float Units = 256;
    public const int Pixels = 160;

    /// <summary>Every icon name without the "icon." prefix, with its drawing.</summary>
    private static readonly (string Name, Action<Canvas> Draw)[] _icons =
    [
        ("vaccine", ItemIcons.Vaccine), ("protein", ItemIcons.Protein), ("spray", ItemIcons.Spray),
        ("shield", ItemIcons.Shield), ("lightning", ItemIcons.Lightning), ("mask", ItemIcons.Mask),
        ("alcohol", ItemIcons.Alcohol), ("coin", ItemIcons.Coin), ("energy", ItemIcons.Energy),
        ("immunity", ItemIcons.Immunity), ("gift", ItemIcons.Gift), ("trophy", ItemIcons.Trophy),
        ("star", ItemIcons.Star), ("girl", ItemIcons.Girl), ("boy", ItemIcons.Boy),
        ("shop", ItemIcons.Shop), ("collection", ItemIcons.Collection), ("ranking", ItemIcons.Ranking),
        ("video", ItemIcons.Video), ("lock", ItemIcons.Lock),
        ("pause", SymbolIcons.Pause), ("play", SymbolIcons.Play), ("settings", SymbolIcons.Settings),
        ("home", SymbolIcons.Home), ("back", SymbolIcons.Back), ("close", SymbolIcons.Close),
        ("restart", SymbolIcons.Restart), ("music", SymbolIcons.Music), ("sound", SymbolIcons.Sound),
        ("arrow.left", SymbolIcons.ArrowLeft), ("arrow.right", SymbolIcons.ArrowRight), ("check", SymbolIcons.Check),
        ("info", SymbolIcons.Info), ("bell", SymbolIcons.Bell), ("upload", SymbolIcons.Upload),
        ("quit", SymbolIcons.Quit), ("replay", SymbolIcons.Replay),
    ];

    public static IEnumerable<PictureDef> Pictures() =>
        _icons.Select(i => PictureDef.Sized("icon." + i.Name, Units, Units, Pixels, c =>
        {
            c.PushLayer();
            i.Draw(c);
            c.PopLayer(new LayerStyle { Shadow = Palette.Shadow, ShadowOffset = V(3, 8), ShadowBlur = 8 });
        }));

    internal static Rgba Ink => Palette.Ink;
    internal const float Line = 10;

    /// <summary>Fills with a top-lit gradient and the icon outline.</summary>
    internal static void Solid(Canvas c, Shape s, Rgba colour, float top = 20, float bottom = 236)
    {
        c.Fill(s, new LinearPaint(V(0, top), colour.Tint(0.25f), V(0, bottom), colour.Shade(0.12f)));
        c.Stroke(s, Line, Ink);
    }

    /// <summary>White symbol with a thick outline: strokes drawn as one clean shape.</summary>
    internal static void WhiteStrokes(Canvas c, Shape strokes, float width)
    {
        c.Stroke(strokes, width + 2 * Line, Ink);
        c.Stroke(strokes, width, new LinearPaint(V(0, 30), Palette.White, V(0, 230), Rgba.Hex("#e8eef7")));
    }

    /// <summary>White filled symbol with the outline.</summary>
    internal static void WhiteFill(Canvas c, Shape s)
    {
        c.Stroke(s, 2 * Line, Ink);
        c.Fill(s, new LinearPaint(V(0, 30), Palette.White, V(0, 230), Rgba.Hex("#e8eef7")));
    }

    /// <summary>A glossy highlight streak inside a shape.</summary>
    internal static void Gloss(Canvas c, Shape clip, Vector2 from, Vector2 to, float width)
    {
        c.PushClip(clip);
        c.Stroke(Polyline(from, to), width, Palette.White, 0.45f);
        c.PopClip();
    }
}
