/*
 * Builds the picture definitions for the masks and paints them. Pictures hands out callbacks that
 * call Draw with a mask number, and nothing is painted until such a callback runs. Draw lays down
 * the ear loops, then the cloth in its own layer, and lets Pattern add the motif while the canvas
 * is clipped to Body. The number that picks the colours also picks the motif, so a new design
 * needs an arm in both switches.
 */
using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>
/// The seven face masks, "mask1".."mask7". Each picture is exactly the mask rectangle of
/// <see cref="CharacterArt.MaskAnchor"/> (340 x 136 units), so drawn into that rectangle on a kid
/// it covers nose and mouth and leaves the eyes free; the ear loops run to the top corners.
/// </summary>
public static class MaskArt
{
    public const float UnitsWide = 340, UnitsHigh = 136;
    /// <summary>
    /// PictureDef.Sized derives the scale and the height from this width: 320 / 340 is about 0.94
    /// pixels per unit, so 136 units become 128 pixels.
    /// </summary>
    public const int PixelsWide = 320;

    private static Rgba Ink => Palette.Ink;

    public static IEnumerable<PictureDef> Pictures()
    {
        for (var i = 1; i <= 7; i++)
        {
            // Copied on each turn because a for loop shares one i between its lambdas; a callback
            // run after the loop would otherwise see 8 and paint the fallback design.
            var n = i;
            yield return PictureDef.Sized("mask" + n, UnitsWide, UnitsHigh, PixelsWide, c => Draw(c, n));
        }
    }

    /// <summary>Outline of the mask's cloth, hugging cheeks and chin.</summary>
    internal static Shape Body() => new Shape()
        .MoveTo(40, 22)
        .CubicTo(90, 8, 130, 4, 170, 5)
        .CubicTo(210, 4, 250, 8, 300, 22)
        .CubicTo(314, 50, 312, 86, 296, 106)
        .CubicTo(260, 128, 214, 132, 170, 132)
        .CubicTo(126, 132, 80, 128, 44, 106)
        .CubicTo(28, 86, 26, 50, 40, 22)
        .Close();

    public static void Draw(Canvas c, int n)
    {
        // Mask 7 is served by the fallback arm, as is any number outside 1..7, and Pattern falls
        // back the same way.
        var (cloth, trim) = n switch
        {
            1 => (Rgba.Hex("#8fd3f4"), Rgba.Hex("#5aaee0")),
            2 => (Rgba.Hex("#ff9cc8"), Rgba.Hex("#ffffff")),
            3 => (Rgba.Hex("#fffaf2"), Rgba.Hex("#f2545b")),
            4 => (Rgba.Hex("#4a4458"), Rgba.Hex("#ff9cc8")),
            5 => (Rgba.Hex("#ffffff"), Rgba.Hex("#ffd23f")),
            6 => (Rgba.Hex("#f2545b"), Rgba.Hex("#ffffff")),
            _ => (Rgba.Hex("#8c6cf0"), Rgba.Hex("#ffd23f")),
        };
        // ear loops reach for the ears above the mask's top corners
        var loopL = Curve(V(44, 30), V(18, 20), V(8, 7));
        var loopR = Curve(V(296, 30), V(322, 20), V(332, 7));
        var loopL2 = Curve(V(42, 96), V(20, 70), V(9, 12));
        var loopR2 = Curve(V(298, 96), V(320, 70), V(331, 12));
        // Ink goes first and white on top, so the 4.5 stroke leaves 2.25 units of ink on each
        // side. The loops come before the cloth so that the body covers their inner ends.
        foreach (var l in new[] { loopL, loopR, loopL2, loopR2 })
        {
            c.Stroke(l, 9, Ink);
            c.Stroke(l, 4.5f, Palette.White);
        }

        c.PushLayer();
        var body = Body();
        c.Fill(body, new LinearPaint(V(0, 0), cloth.Tint(0.2f), V(0, 136), cloth.Shade(0.1f)));
        // Pattern and the shading run past the cloth's edge, so they are painted under this clip.
        // It is popped before the outline is stroked, or the outer half of that 5-unit line would
        // be cut off.
        c.PushClip(body);
        Pattern(c, n, cloth, trim);
        // soft fold shading under the nose and along the chin
        c.Fill(Ellipse(170, 150, 170, 40), Palette.Ink, 0.1f);
        c.Fill(Ellipse(120, 30, 90, 16), Palette.White, 0.25f);
        c.PopClip();
        c.Stroke(body, 5, Ink);
        c.PopLayer(new LayerStyle { Shadow = Palette.Ink.WithAlpha(0.3f), ShadowOffset = V(0, 5), ShadowBlur = 6 });
    }

    private static void Pattern(Canvas c, int n, Rgba cloth, Rgba trim)
    {
        switch (n)
        {
            case 1:
                // pleats and the nose wire of a surgical mask
                foreach (var y in new[] { 44f, 74f, 104f })
                {
                    c.Stroke(Curve(V(36, y + 2), V(170, y - 6), V(304, y + 2)), 5, trim);
                    c.Stroke(Curve(V(36, y + 7), V(170, y - 1), V(304, y + 7)), 3, Palette.White, 0.6f);
                }
                c.Stroke(Curve(V(120, 14), V(170, 9), V(220, 14)), 6, Palette.Silver.Shade(0.1f));
                break;
            case 2:
                // Odd rows shift by 16, half the 32-unit column step, which staggers the dots: row
                // 0 starts at x = 30, row 1 at 46.
                for (var row = 0; row < 5; row++)
                    for (var col = 0; col < 10; col++)
                        c.Fill(Circle(30 + col * 32 + (row % 2) * 16, 16 + row * 28, 7), trim, 0.95f);
                break;
            case 3:
                var mouth = new Shape().MoveTo(96, 56).QuadTo(170, 74, 244, 56).QuadTo(232, 122, 170, 122).QuadTo(108, 122, 96, 56).Close();
                c.Fill(mouth, Rgba.Hex("#8c3443"));
                c.FillInside(mouth, Ellipse(170, 118, 40, 22), Rgba.Hex("#ff8a9a"));
                c.FillInside(mouth, Rect(90, 50, 160, 20), Palette.White);
                c.Stroke(mouth, 5, Ink);
                c.SoftFill(Ellipse(64, 70, 22, 13), Palette.Blush.WithAlpha(0.6f), 4);
                c.SoftFill(Ellipse(276, 70, 22, 13), Palette.Blush.WithAlpha(0.6f), 4);
                break;
            case 4:
                var nose = Rounded([V(154, 46), V(186, 46), V(170, 64)], 0.5f);
                c.Fill(nose, trim);
                c.Stroke(nose, 4, Ink);
                c.Stroke(Curve(V(170, 64), V(170, 76)), 4.5f, Palette.White);
                c.Stroke(Curve(V(170, 76), V(152, 86), V(138, 78)), 4.5f, Palette.White);
                c.Stroke(Curve(V(170, 76), V(188, 86), V(202, 78)), 4.5f, Palette.White);
                // s mirrors the whiskers about x = 170. Inner ends are 12 units apart and outer
                // ends 18, so they fan out: the first rises from y = 62 to 52, the last drops from
                // 86 to 88.
                foreach (var s in new[] { -1f, 1f })
                    for (var k = 0; k < 3; k++)
                        c.Stroke(Polyline(V(170 + s * 62, 62 + k * 12), V(170 + s * 118, 52 + k * 18)), 4, Palette.White, 0.85f);
                break;
            case 5:
                Rgba[] bands = [Rgba.Hex("#f2545b"), Rgba.Hex("#ff9f43"), Rgba.Hex("#ffd23f"), Rgba.Hex("#4cc38a"), Rgba.Hex("#3d8bfd"), Rgba.Hex("#8c5cf0")];
                // Each band is 22 high on a step of 21, so neighbours overlap by one unit and no
                // seam shows. The last ends at 8 + 5 * 21 + 22 = 135, below the cloth's lowest
                // edge.
                for (var i = 0; i < bands.Length; i++)
                    c.Fill(Rect(0, 8 + i * 21, 340, 22), bands[i].Tint(0.25f));
                break;
            case 6:
                var bar1 = RoundRect(150, 30, 40, 84, 10);
                var bar2 = RoundRect(128, 52, 84, 40, 10);
                // Both bars are outlined before the joined shape is filled, so the fill hides the
                // lines where they cross and just the outer edge of the cross keeps its outline.
                c.Stroke(bar1, 8, Ink.Mix(cloth, 0.35f));
                c.Stroke(bar2, 8, Ink.Mix(cloth, 0.35f));
                c.Fill(bar1.Add(bar2), trim);
                c.Stroke(Curve(V(36, 24), V(170, 10), V(304, 24)), 10, Palette.White, 0.9f);
                break;
            default:
                var spots = new (float X, float Y, float R)[] { (70, 40, 16), (124, 90, 11), (200, 36, 12), (256, 84, 17), (160, 60, 8), (296, 44, 9), (90, 104, 8) };
                foreach (var (x, y, r) in spots)
                    c.Fill(Star(V(x, y), 5, r, r * 0.45f, 0, 0.25f), trim);
                c.Fill(Star(V(214, 108), 4, 10, 3), Palette.White);
                c.Fill(Star(V(40, 70), 4, 8, 2.5f), Palette.White);
                break;
        }
    }
}
