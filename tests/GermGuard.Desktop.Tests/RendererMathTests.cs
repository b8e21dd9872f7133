/*
 * Checks the arithmetic and state behind the renderer without opening a window. RendererMathTests
 * passes boxes, times, angles and button states straight to the drawing helpers and compares the
 * numbers that come back. ClipStackTests records a ClipStack's callbacks in a list, then packs
 * small pictures built in memory and asks PartPlace where the kept part belongs. Rectangles and
 * vectors are compared exactly, so a change of rounding inside a helper fails here.
 */
using System.Numerics;
using GermGuard.Desktop.Rendering;
using GermGuard.Desktop.Rendering.Ui;
using GermGuard.Engine;
using Rectangle = Raylib_cs.Rectangle;

namespace GermGuard.Desktop.Tests;

public class RendererMathTests
{
    /// <summary>
    /// The vertical case keeps the bottom edge fixed: a quarter of 50 is 12.5 high, so y is 20 + 50
    /// - 12.5 = 57.5. At fill 0 the part has no height and sits on that edge, at y 70.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 10, 20, 25, 50)]   // from the left
    [InlineData(FillMethod.Vertical, 0.25f, 10, 57.5f, 100, 12.5f)] // from the bottom: window y grows downwards
    [InlineData(FillMethod.Horizontal, 1f, 10, 20, 100, 50)]
    [InlineData(FillMethod.Vertical, 0f, 10, 70, 100, 0)]
    public void Fills_show_the_right_part(FillMethod method, float fill, float x, float y, float w, float h)
    {
        var part = ImageDrawer.FilledPart(new Rectangle(10, 20, 100, 50), method, fill);
        Assert.Equal(new Rectangle(x, y, w, h), part);
    }

    /// <summary>
    /// The smaller of the two box-to-picture ratios sets the scale. For 100 x 100 in 200 x 100 that
    /// is 1, which leaves 100 px of width, 50 on each side. A size of zero has no ratio and must
    /// not reach a division.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100, 100, 50, 0, 100, 100)]   // square picture in a wide box: centred, full height
    [InlineData(100, 200, 200, 100, 0, 75, 100, 50)]    // wide picture in a tall box: centred, full width
    [InlineData(100, 100, 0, 0, 0, 0, 100, 100)]        // unknown size: the whole box
    public void Fit_keeps_the_picture_s_aspect_inside_the_box(float bw, float bh, float nw, float nh, float x, float y, float w, float h)
    {
        var r = ImageDrawer.FitInside(new Rectangle(0, 0, bw, bh), new Vector2(nw, nh));
        Assert.Equal(new Rectangle(x, y, w, h), r);
    }

    /// <summary>
    /// Times past the end stay on picture 4, and a length of zero goes there too instead of
    /// dividing by it.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f, 1, 0f)]
    [InlineData(1.6f, 8f, 1, 0f)]      // 80 % through the first part: no fade yet
    [InlineData(1.85f, 8f, 1, 0.5f)]   // within the last 15 % of part one: half faded into picture 2 (2 s parts, 0.3 s fade)
    [InlineData(2f, 8f, 2, 0f)]
    [InlineData(7.99f, 8f, 4, 0f)]     // the last picture does not fade into a fifth
    [InlineData(9f, 8f, 4, 0f)]
    [InlineData(1f, 0f, 4, 0f)]
    public void The_trailer_shows_four_pictures_in_turn(float time, float length, int frame, float blend)
    {
        var (f, b) = VideoDrawer.FrameAt(time, length);
        Assert.Equal(frame, f);
        Assert.Equal(blend, b, 2);
    }

    /// <summary>
    /// 350 degrees must come back as -10, the short way round, not as the angle that was put in.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(-30f, -30f)]
    [InlineData(350f, -10f)]
    public void Turns_are_read_about_z_in_signed_degrees(float degrees, float expected) =>
        Assert.Equal(expected, CanvasPass.ZDegrees(Engine.Transform.FromEuler(new Vector3(0, 0, degrees))), 3);

    [Fact]
    public void The_crisp_disc_has_a_one_texel_edge_and_the_soft_one_fades_smoothly()
    {
        Assert.Equal(1f, Shapes.CrispAlpha(0f));
        Assert.Equal(1f, Shapes.CrispAlpha(119f));
        Assert.Equal(0.5f, Shapes.CrispAlpha(119.5f), 3);
        Assert.Equal(0f, Shapes.CrispAlpha(120f));
        Assert.Equal(1f, Shapes.SoftAlpha(10f));
        Assert.Equal(0f, Shapes.SoftAlpha(120f));
        // Starting at 1 also rejects any alpha above 1. The loop runs past the rim at 120 so that
        // a rise outside the disc is caught, and the small tolerance absorbs float rounding.
        float last = 1f;
        for (float d = 0; d <= 130; d += 1f)
        {
            float a = Shapes.SoftAlpha(d);
            Assert.True(a <= last + 1e-6f, $"soft alpha rises at {d}");
            last = a;
        }
    }

    /// <summary>
    /// Only the fraction of the second counts: 12.25 leaves 0.25 and shows the caret, 12.75 leaves
    /// 0.75 and hides it. Exactly 0.5 already belongs to the hidden half.
    /// </summary>
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(0.49, true)]
    [InlineData(0.5, false)]
    [InlineData(12.25, true)]
    [InlineData(12.75, false)]
    public void The_caret_blinks_every_second(double t, bool shown) => Assert.Equal(shown, InputFieldDrawer.Blink(t));

    [Fact]
    public void Pressed_and_unavailable_buttons_look_different()
    {
        var world = new World(1);
        var b = world.CreateObject("b").AddComponent<Button>();
        Assert.Equal(Tint.None, ButtonLook.TintFor(b));
        // Unavailability shows in the alpha alone; the scale stays at 1.
        b.Interactable = false;
        Assert.True(ButtonLook.TintFor(b).A < 1f);
        Assert.Equal(1f, ButtonLook.ScaleFor(b));
    }
}

public class ClipStackTests
{
    [Fact]
    public void Nested_clips_intersect_and_popping_restores_the_outer_one()
    {
        var calls = new List<string>();
        var clip = new ClipStack((x, y, w, h) => calls.Add($"{x},{y},{w},{h}"), () => calls.Add("end"));
        clip.Push(new Rectangle(0, 0, 100, 100));
        // Edges round outwards to whole pixels before they are cut to the outer clip: x 50.5
        // becomes 50 and the bottom edge 20.2 becomes 21. The top at -10 is cut to 0, which leaves
        // 50 x 21.
        clip.Push(new Rectangle(50.5f, -10, 100, 30.2f));
        Assert.Equal((50, 0, 50, 21), clip.Current);
        clip.Pop();
        clip.Pop();
        clip.Pop(); // one too many is ignored
        // Popping the inner clip sends the outer one again, and the end callback comes once, when
        // the stack empties.
        Assert.Equal(["0,0,100,100", "50,0,50,21", "0,0,100,100", "end"], calls);
        Assert.Equal(0, clip.Depth);
    }

    [Fact]
    public void Disjoint_clips_show_nothing()
    {
        var clip = new ClipStack((_, _, _, _) => { }, () => { });
        clip.Push(new Rectangle(0, 0, 10, 10));
        clip.Push(new Rectangle(20, 20, 10, 10));
        Assert.True(clip.Empty);
        // The size is held at zero; plain subtraction would give 10 - 20 = -10.
        Assert.Equal((20, 20, 0, 0), clip.Current);
    }

    [Theory]
    // a part of 32 x 48 from (8, 16) of a 64 x 64 picture, drawn at twice its size, turning about its middle
    [InlineData(8, 16, 32, 48, 100, 200, 128, 128, 64, 64, 116, 232, 64, 96, 48, 32)]
    // drawn squashed (half as wide as tall), turning about its top-left corner
    [InlineData(8, 16, 32, 48, 0, 0, 32, 128, 0, 0, 4, 32, 16, 96, -4, -32)]
    public void A_trimmed_picture_lands_where_its_whole_picture_would(int left, int top, int w, int h,
        float dx, float dy, float dw, float dh, float ox, float oy,
        float x, float y, float pw, float ph, float pox, float poy)
    {
        // Only alpha is written, and the opaque block is one pixel smaller on each side than the
        // expected part, because trimming keeps a clear border of one pixel.
        var rgba = new byte[64 * 64 * 4];
        for (var py = top + 1; py < top + h - 1; py++)
            for (var px = left + 1; px < left + w - 1; px++) rgba[(py * 64 + px) * 4 + 3] = 255;
        var part = GermGuard.Art.PackedPixmap.Pack(new GermGuard.Art.Pixmap(64, 64, rgba), trim: true);
        Assert.Equal((left, top, w, h), (part.Left, part.Top, part.Width, part.Height));

        // First case: the scale is 128 / 64 = 2, so x is 100 + 8 * 2 = 116 and the origin shrinks
        // by the same 16, from 64 to 48.
        var (dest, origin) = Art.ArtCatalogue.PartPlace(part, new Rectangle(dx, dy, dw, dh), new Vector2(ox, oy));
        Assert.Equal(new Rectangle(x, y, pw, ph), dest);
        Assert.Equal(new Vector2(pox, poy), origin);
        // the turning point stays on the same spot of the window
        Assert.Equal(new Vector2(dx + ox, dy + oy), new Vector2(dest.X + origin.X, dest.Y + origin.Y));
    }

    [Fact]
    public void A_whole_picture_is_drawn_where_asked()
    {
        // An opaque picture has nothing to trim, and a null part means the same: both return the
        // request unchanged.
        var whole = GermGuard.Art.PackedPixmap.Pack(new GermGuard.Art.Pixmap(4, 4, Enumerable.Repeat((byte)255, 64).ToArray()), trim: true);
        var asked = new Rectangle(3, 4, 50, 60);
        Assert.Equal((asked, new Vector2(7, 8)), Art.ArtCatalogue.PartPlace(whole, asked, new Vector2(7, 8)));
        Assert.Equal((asked, new Vector2(7, 8)), Art.ArtCatalogue.PartPlace(null, asked, new Vector2(7, 8)));
    }
}
