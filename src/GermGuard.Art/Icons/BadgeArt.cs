/*
 * Defines two medal pictures on the same 256-unit square, each paired with a callback that paints
 * it on a canvas. Both medals use one shared centre and the radii 100 and 80, so their rings line
 * up when one picture replaces the other. Only the earned medal is painted inside a layer.
 */
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>
/// The achievement medal, "badge.earned" (gold, with its ribbon) and "badge.locked" (only its
/// outline): the screens lay the achievement's icon over its middle.
/// </summary>
public static class BadgeArt
{
    public const float Units = 256;
    public const int Pixels = 200;

    public static IEnumerable<PictureDef> Pictures() =>
    [
        PictureDef.Sized("badge.earned", Units, Units, Pixels, c =>
        {
            // Groups tails and medal so PopLayer applies one shadow to the combined picture; the
            // two calls must stay paired.
            c.PushLayer();
            Earned(c);
            c.PopLayer(new LayerStyle { Shadow = Palette.Shadow, ShadowOffset = V(3, 8), ShadowBlur = 8 });
        }),
        PictureDef.Sized("badge.locked", Units, Units, Pixels, Locked),
    ];

    /// <summary>
    /// Sits 16 units above the square's centre, leaving room for tails reaching down to y = 246.
    /// </summary>
    private static readonly System.Numerics.Vector2 Middle = V(128, 112);

    private static void Earned(Canvas c)
    {
        // Two ribbon tails behind the medal.
        var left = Polygon(V(78, 150), V(112, 168), V(92, 246), V(74, 226), V(52, 236));
        // Mirrors the left tail about x = 128: each x is 256 minus its partner, as 78 becomes 178.
        var right = Polygon(V(178, 150), V(144, 168), V(164, 246), V(182, 226), V(204, 236));
        c.FillOutlined(left, Palette.Rose, Palette.Ink, IconArt.Line);
        c.FillOutlined(right, Palette.Blue, Palette.Ink, IconArt.Line);
        // Painted after the tails so that it hides their upper ends.
        var rim = Circle(Middle, 100);
        // The gradient spans the rim exactly: 112 - 100 = 12 to 112 + 100 = 212.
        c.Fill(rim, new LinearPaint(V(0, 12), Rgba.Hex("#ffe27a"), V(0, 212), Palette.GoldDeep));
        c.Stroke(rim, IconArt.Line, Palette.Ink);
        var face = Circle(Middle, 80);
        c.Fill(face, new LinearPaint(V(0, 32), Palette.Cream, V(0, 192), Rgba.Hex("#ffe9b8")));
        c.Stroke(face, 6, Palette.GoldDeep);
        // Comes last because the streak crosses from the rim onto the face.
        IconArt.Gloss(c, rim, V(70, 40), V(90, 80), 12);
    }

    private static void Locked(Canvas c)
    {
        var rim = Circle(Middle, 100);
        c.Fill(rim, Palette.White.WithAlpha(0.35f));
        c.Stroke(rim, IconArt.Line, Palette.Grey);
        c.Stroke(Circle(Middle, 80), 5, Palette.Grey);
    }
}
