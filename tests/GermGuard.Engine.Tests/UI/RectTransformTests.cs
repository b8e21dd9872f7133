/*
 * Checks the layout arithmetic of RectTransform and the canvas scale at several window shapes.
 * Layouts pairs each layout name with expected rectangles for three windows, Build turns the name
 * into objects, and the theory compares the result in canvas units and in screen pixels. Canvas
 * coordinates start at the lower left with y upwards. The remaining tests cover hit testing, a
 * size that would be negative, and the link between anchored and local position.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080, and the canvas is the window
    /// divided by it. For 1024 x 768 that is min(0.533, 0.711) = 0.533, giving 1920 x 1440: the
    /// spare room goes to the canvas, not to bars.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 2f / 3f, 1920f, 1080f)]
    [InlineData(1024, 768, 1024f / 1920f, 1920f, 1440f)]
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]
    [InlineData(3840, 1080, 1f, 3840f, 1080f)]
    public void Canvas_fits_the_reference_into_the_window_and_spans_it(int w, int h, float scale, float width, float height)
    {
        var ui = new UiFixture(w, h);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 5);
        Assert.Equal(width, ui.Canvas.Width, 2);
        Assert.Equal(height, ui.Canvas.Height, 2);
    }

    /// <summary>Builds one layout case under the canvas and returns the rectangle to measure.</summary>
    private static RectTransform Build(UiFixture ui, string layout)
    {
        switch (layout)
        {
            case "centre":
                // The pivot lands at (960 + 100, 540 + 50) = (1060, 590); half the size back from
                // there gives the corner (960, 540).
                return ui.Rect(null, "r", new(100, 50), new(200, 100));
            case "top-right corner":
                // Anchor and pivot are both the top right corner, so that corner sits at (1900,
                // 1060) and the rectangle starts at (1800, 960).
                return ui.Rect(null, "r", new(-20, -20), new(100, 100), anchor: Vector2.One, pivot: Vector2.One);
            case "stretch inset 20":
            {
                // With stretched anchors SizeDelta is added to the span between them: 1920 - 40 =
                // 1880 wide, 20 in from each side. The anchors change after the size was set, so
                // the size has to follow the anchors in force when it is read.
                var r = ui.Rect(null, "r", Vector2.Zero, new(-40, -40));
                r.AnchorMin = Vector2.Zero;
                r.AnchorMax = Vector2.One;
                return r;
            }
            case "bottom bar":
            {
                // The anchors stretch only across the width, so the height is SizeDelta.Y alone.
                // The pivot on the bottom edge makes the 10 a gap below the bar.
                var r = ui.Rect(null, "r", new(0, 10), new(0, 100), pivot: new(0.5f, 0f));
                r.AnchorMin = Vector2.Zero;
                r.AnchorMax = new(1, 0);
                return r;
            }
            case "scaled own pivot right":
            {
                // Scale works around the pivot, which stays at (1910, 10). The 50 x 40 rectangle
                // becomes 100 x 120 and grows to the left and upwards, from x = 1810.
                var r = ui.Rect(null, "r", new(-10, 10), new(50, 40), anchor: new(1, 0), pivot: new(1, 0));
                r.Transform.LocalScale = new Vector3(2, 3, 1);
                return r;
            }
            case "corner of half-scale parent":
            {
                // The scaled panel covers x 760 to 1160 and y 390 to 690. The child's offset and
                // size are halved with it: its top left corner is at (765, 685) and it measures 50
                // x 25.
                var parent = ui.Rect(null, "panel", Vector2.Zero, new(800, 600));
                parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
                return ui.Rect(parent.GameObject, "r", new(10, -10), new(100, 50), anchor: new(0, 1), pivot: new(0, 1));
            }
            case "stretched in half-scale parent":
            {
                var parent = ui.Rect(null, "panel", Vector2.Zero, new(800, 600));
                parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
                // The child stretches over the panel's unscaled 800 x 600 and is scaled once, to
                // 400 x 300. Applying the scale twice would give 200 x 150.
                var r = ui.Rect(parent.GameObject, "r", Vector2.Zero, Vector2.Zero);
                r.AnchorMin = Vector2.Zero;
                r.AnchorMax = Vector2.One;
                return r;
            }
            case "nested anchors":
            {
                // A left column a quarter of the canvas wide, a header across its top, a badge in the header's right end.
                var column = ui.Rect(null, "column", Vector2.Zero, Vector2.Zero, pivot: Vector2.Zero);
                column.AnchorMin = Vector2.Zero;
                column.AnchorMax = new(0.25f, 1);
                var header = ui.Rect(column.GameObject, "header", Vector2.Zero, new(0, 100), pivot: new(0.5f, 1));
                header.AnchorMin = new(0, 1);
                header.AnchorMax = Vector2.One;
                // At 16:9 the column is 480 wide and the header covers y 980 to 1080. The badge's
                // right middle is at (470, 1030), so it starts at (410, 1000).
                return ui.Rect(header.GameObject, "r", new(-10, 0), new(60, 60), anchor: new(1, 0.5f), pivot: new(1, 0.5f));
            }
            case "plain group between":
            {
                // The group has a position but no rectangle of its own. The child centres on the
                // group's origin, (960 + 50, 540 - 30) = (1010, 510).
                var group = ui.World.CreateObject("group", ui.Root);
                group.Transform.LocalPosition = new Vector3(50, -30, 0);
                return ui.Rect(group, "r", Vector2.Zero, new(100, 100));
            }
            // A misspelt layout name in the table fails here instead of measuring the wrong thing.
            default: throw new ArgumentException(layout);
        }
    }

    public static TheoryData<int, int, string, float, float, float, float> Layouts()
    {
        var data = new TheoryData<int, int, string, float, float, float, float>();
        // Turns one layout into three cases, one for each window shape. Each tuple is x, y, width,
        // height in canvas units.
        void Row(string layout, (float, float, float, float) at169, (float, float, float, float) at43, (float, float, float, float) at219)
        {
            data.Add(1280, 720, layout, at169.Item1, at169.Item2, at169.Item3, at169.Item4);
            data.Add(1024, 768, layout, at43.Item1, at43.Item2, at43.Item3, at43.Item4);
            data.Add(2560, 1080, layout, at219.Item1, at219.Item2, at219.Item3, at219.Item4);
        }
        // Canvas units: 1920 x 1080 at 16:9, 1920 x 1440 at 4:3, 2560 x 1080 at 21:9.
        Row("centre", (960, 540, 200, 100), (960, 720, 200, 100), (1280, 540, 200, 100));
        Row("top-right corner", (1800, 960, 100, 100), (1800, 1320, 100, 100), (2440, 960, 100, 100));
        Row("stretch inset 20", (20, 20, 1880, 1040), (20, 20, 1880, 1400), (20, 20, 2520, 1040));
        Row("bottom bar", (0, 10, 1920, 100), (0, 10, 1920, 100), (0, 10, 2560, 100));
        Row("scaled own pivot right", (1810, 10, 100, 120), (1810, 10, 100, 120), (2450, 10, 100, 120));
        Row("corner of half-scale parent", (765, 660, 50, 25), (765, 840, 50, 25), (1085, 660, 50, 25));
        Row("stretched in half-scale parent", (760, 390, 400, 300), (760, 570, 400, 300), (1080, 390, 400, 300));
        Row("nested anchors", (410, 1000, 60, 60), (410, 1360, 60, 60), (570, 1000, 60, 60));
        Row("plain group between", (960, 460, 100, 100), (960, 640, 100, 100), (1280, 460, 100, 100));
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rectangles_follow_anchors_pivots_and_scales_at_every_window_shape(int w, int h, string layout, float x, float y, float width, float height)
    {
        var ui = new UiFixture(w, h);
        var rt = Build(ui, layout);
        var r = rt.CanvasRect;
        // Rounding lets the four floats be compared as one exact tuple.
        Assert.Equal((x, y, width, height), (MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2)));

        // Screen pixels are canvas units times the scale, with no flip of y: at 1280 x 720 a
        // canvas x of 960 becomes 640.
        float k = ui.Canvas.ScaleFactor;
        var s = rt.ScreenRect;
        Assert.Equal(x * k, s.X, 2);
        Assert.Equal(y * k, s.Y, 2);
        Assert.Equal(width * k, s.Width, 2);
        Assert.Equal(height * k, s.Height, 2);
    }

    [Theory]
    [InlineData("own flag off")]
    [InlineData("parent off")]
    [InlineData("image disabled")]
    [InlineData("active")]
    public void The_press_test_ignores_activity(string state)
    {
        var ui = new UiFixture(1280, 720);
        var panel = ui.Rect(null, "panel", Vector2.Zero, new(600, 400));
        var button = ui.Image(panel.GameObject, "button", new(100, 0), new(200, 100));
        // "active" matches no case and stays as built, so it serves as the baseline for the three
        // switched-off states. The button covers x 960 to 1160 and y 490 to 590 in canvas units.
        switch (state)
        {
            case "own flag off": button.GameObject.SetActive(false); break;
            case "parent off": panel.GameObject.SetActive(false); break;
            case "image disabled": button.Enabled = false; break;
        }
        var rt = button.GameObject.GetComponent<RectTransform>()!;
        Assert.True(rt.ContainsScreenPoint(ui.ToScreen(new(1060, 540))));
        Assert.True(rt.ContainsScreenPoint(ui.ToScreen(new(960, 500)))); // the border counts
        // Five units left of the button but still on the panel, so the parent's area does not
        // count for the child.
        Assert.False(rt.ContainsScreenPoint(ui.ToScreen(new(955, 540))));
    }

    [Fact]
    public void A_rectangle_squeezed_to_nothing_holds_no_point()
    {
        var ui = new UiFixture();
        // Anchors at one point add nothing to SizeDelta, so the width would be -50 and is held at
        // 0. The point tested is the rectangle's own centre: although borders count, an empty
        // rectangle has none.
        var r = ui.Rect(null, "r", Vector2.Zero, new(-50, 100));
        Assert.Equal(0f, r.Size.X);
        Assert.False(r.ContainsScreenPoint(new Vector2(960, 540)));
    }

    [Fact]
    public void Moving_the_anchored_position_moves_the_local_position()
    {
        var ui = new UiFixture();
        var r = ui.Rect(null, "r", new(5, 6), new(10, 10));
        // The z of 7 must survive the next line, which replaces only x and y.
        r.Transform.LocalPosition = new Vector3(1, 2, 7);
        r.AnchoredPosition = new Vector2(30, 40);
        Assert.Equal(new Vector3(30, 40, 7), r.Transform.LocalPosition);
        Assert.Equal(new Vector2(990, 580), r.CanvasRect.Center);
    }
}
