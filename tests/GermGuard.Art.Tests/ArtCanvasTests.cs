/*
 * Tests the canvas by drawing simple shapes whose area can be worked out by hand and comparing
 * that with the summed alpha of the picture. Draw runs a test's drawing on a fresh canvas and
 * returns its pixels, and Coverage turns them into an area. Single pixels are probed where
 * position matters, as with holes, clips, shadows and the colour kept under zero alpha.
 */
using System.Numerics;
using GermGuard.Art;

namespace GermGuard.Art.Tests;

public class ArtCanvasTests
{
    /// <summary>
    /// Gives the area in pixels: alpha 255 counts as 1 and alpha 128 as about a half, so
    /// anti-aliased edges add their share. Colour plays no part.
    /// </summary>
    private static float Coverage(Pixmap p)
    {
        var sum = 0f;
        for (var y = 0; y < p.Height; y++)
            for (var x = 0; x < p.Width; x++)
                sum += p.AlphaAt(x, y) / 255f;
        return sum;
    }

    private static Pixmap Draw(int w, int h, Action<Canvas> draw)
    {
        using var c = new Canvas(w, h);
        draw(c);
        return c.ToPixmap();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(17f)]
    [InlineData(45f)]
    public void A_filled_polygon_covers_exactly_its_area(float turn)
    {
        // a turned square and triangle, off the pixel grid: every edge is anti-aliased
        var p = Draw(100, 100, c =>
        {
            c.Rotate(turn, new Vector2(50, 50));
            c.Fill(Shapes.Rect(30.3f, 30.6f, 40, 40), Palette.Red);
        });
        // Turning keeps the area at 40 x 40 = 1600, and the square stays inside the canvas at each
        // angle, so nothing is cut off.
        Assert.InRange(Coverage(p), 1600 - 1f, 1600 + 1f);
        var t = Draw(100, 100, c => c.Fill(Shapes.Polygon(new Vector2(10.2f, 10.7f), new Vector2(90.5f, 30.1f), new Vector2(40.9f, 88.3f)), Palette.Red));
        // Half the cross product of the two edges leaving the first corner: (80.3 x 77.6 - 30.7 x
        // 19.4) / 2, about 2818.
        var area = MathF.Abs((90.5f - 10.2f) * (88.3f - 10.7f) - (40.9f - 10.2f) * (30.1f - 10.7f)) / 2;
        Assert.InRange(Coverage(t), area - 1f, area + 1f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(23.3f)]
    [InlineData(40f)]
    public void A_filled_circle_covers_its_area(float r)
    {
        var p = Draw(100, 100, c => c.Fill(Shapes.Circle(50.3f, 49.6f, r), Palette.Red));
        // curves are flattened to within a tenth of a pixel, which shaves at most about 1% off a small disc
        Assert.InRange(Coverage(p), MathF.PI * r * r * 0.985f, MathF.PI * r * r * 1.002f);
    }

    [Fact]
    public void An_edge_through_the_middle_of_a_pixel_covers_half_of_it()
    {
        // The rectangle runs from x = 2 to 5.5, so column 4 is full, column 5 is half covered (255
        // / 2 = 127.5) and column 6 is empty.
        var p = Draw(10, 10, c => c.Fill(Shapes.Rect(2, 2, 3.5f, 6), Palette.Ink));
        Assert.Equal(255, p.AlphaAt(4, 4));
        Assert.InRange(p.AlphaAt(5, 4), 126, 129);
        Assert.Equal(0, p.AlphaAt(6, 4));
    }

    [Fact]
    public void A_reversed_contour_cuts_a_hole_and_overlaps_do_not_double()
    {
        var ring = Draw(100, 100, c => c.Fill(Shapes.Ring(new Vector2(50, 50), 40, 20), Palette.Blue));
        Assert.Equal(0, ring.AlphaAt(50, 50));
        // Outer disc less inner disc: pi x (40² - 20²) = 1200 pi.
        Assert.InRange(Coverage(ring), MathF.PI * 1200 * 0.99f, MathF.PI * 1200 * 1.01f);
        var twice = Draw(100, 100, c => c.Fill(Shapes.Rect(10, 10, 50, 50).Add(Shapes.Rect(30, 30, 50, 50)), Palette.Blue));
        // The squares share the area from 30 to 60 both ways, 900 pixels, which must count once:
        // 5000 - 900 = 4100.
        Assert.InRange(Coverage(twice), 2500 * 2 - 900 - 1, 2500 * 2 - 900 + 1);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(12f)]
    public void A_stroke_is_as_wide_as_asked_with_round_caps(float width)
    {
        // The middle point lies on the line between the ends, so the curve is straight and 160
        // long.
        var p = Draw(200, 60, c => c.Stroke(Shapes.Curve(new Vector2(20, 30), new Vector2(100, 30), new Vector2(180, 30)), width, Palette.Ink));
        // The two round caps are half discs that make one disc of the stroke's width; width 4
        // gives 640 + 12.6.
        var expected = 160 * width + MathF.PI * width * width / 4;
        Assert.InRange(Coverage(p), expected * 0.98f, expected * 1.02f);
    }

    [Fact]
    public void A_bent_stroke_has_no_gaps_at_its_joins()
    {
        var arc = new Shape().ArcTo(new Vector2(100, 100), 60, 60, 180, 360);
        var p = Draw(200, 200, c => c.Stroke(arc, 16, Palette.Ink));
        // Walks the centre line from 190 to 349 degrees, clear of the arc's ends; a gap at a join
        // would show as alpha below 255.
        for (var a = 190f; a <= 350f; a += 3f)
        {
            var q = Shapes.Polar(new Vector2(100, 100), 60, a);
            Assert.Equal(255, p.AlphaAt((int)q.X, (int)q.Y));
        }
        // Half a circle of radius 60 times the width 16, plus two caps that make a disc of radius
        // 8.
        var expected = MathF.PI * 60 * 16 + MathF.PI * 64;
        Assert.InRange(Coverage(p), expected * 0.98f, expected * 1.02f);
    }

    [Fact]
    public void Clips_keep_drawing_inside_and_cut_outs_keep_it_outside()
    {
        var inside = Draw(60, 60, c =>
        {
            c.PushClip(Shapes.Rect(0, 0, 30, 60));
            c.Fill(Shapes.Rect(0, 0, 60, 60), Palette.Ink);
            c.PopClip();
        });
        // Only the clipped half, 30 x 60 = 1800, may be painted.
        Assert.InRange(Coverage(inside), 1799, 1801);
        var outside = Draw(60, 60, c =>
        {
            c.PushClipOut(Shapes.Rect(0, 0, 30, 60));
            c.Fill(Shapes.Rect(0, 0, 60, 60), Palette.Ink);
            c.PopClip();
        });
        Assert.Equal(0, outside.AlphaAt(10, 10));
        Assert.Equal(255, outside.AlphaAt(50, 10));
    }

    [Fact]
    public void A_layer_outline_rings_the_silhouette_and_its_shadow_falls_below()
    {
        var p = Draw(100, 100, c =>
        {
            c.PushLayer(Shapes.Rect(30, 30, 40, 40));
            c.Fill(Shapes.Rect(30, 30, 40, 40), Palette.White);
            c.PopLayer(new LayerStyle { Outline = Palette.Ink, OutlineWidth = 4, Shadow = Palette.Ink, ShadowOffset = new Vector2(0, 12), ShadowBlur = 2 });
        });
        // Alpha is set to 1 before comparing, so this checks the colour alone.
        Assert.Equal(Palette.White, p.At(50, 50) with { A = 1 });
        // The square starts at y = 30 and the outline is 4 wide, so row 28 lies within the ring.
        var ring = p.At(50, 28);
        Assert.True(ring.A > 0.99f && ring.R < 0.3f, "outline missing above the square");
        // The outline ends near y = 74 while the shadow, moved down by 12, reaches about 82, so
        // row 80 can only be shadow.
        Assert.True(p.AlphaAt(50, 80) > 100, "shadow missing below");
        Assert.Equal(0, p.AlphaAt(50, 10));
    }

    [Fact]
    public void Transparent_pixels_take_the_colour_of_their_neighbours()
    {
        var p = Draw(20, 20, c => c.Fill(Shapes.Rect(0, 0, 10, 20), Palette.Red));
        // Two columns past the red edge at x = 10: alpha is zero, yet the colour must be red, or
        // filtered sampling would bring a foreign tint into the edge.
        var beside = p.At(12, 5);
        Assert.Equal(0f, beside.A);
        Assert.Equal(Palette.Red.R, beside.R, 0.01f);
        Assert.Equal(Palette.Red.G, beside.G, 0.01f);
    }

    [Fact]
    public void Mipmaps_halve_to_one_pixel_and_keep_edge_colours()
    {
        var p = Draw(10, 6, c => c.Fill(Shapes.Rect(0, 0, 5, 6), Palette.Red));
        var (data, levels) = p.MipChain();
        // Sizes halve rounding down, but not below 1: 10x6, 5x3, 2x1, 1x1. That is 78 pixels of 4
        // bytes, 312 in all.
        Assert.Equal(4, levels);
        Assert.Equal((10 * 6 + 5 * 3 + 2 * 1 + 1 * 1) * 4, data.Length);
        // level 1 pixel (2, 0) averages opaque red and clear pixels: half alpha, still red
        var o = 10 * 6 * 4 + 2 * 4;
        // Level 1 starts at byte 240, so this pixel is at 248 with its alpha at 251. It takes in
        // columns 4 (red) and 5 (clear).
        Assert.InRange(data[o + 3], 126, 129);
        Assert.InRange(data[o], (int)(Palette.Red.R * 255) - 1, (int)(Palette.Red.R * 255) + 1);
    }
}
