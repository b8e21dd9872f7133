using GermGuard.Desktop.Rendering.Ui;
using GermGuard.Engine;
using Raylib_cs;

namespace GermGuard.Desktop.Tests;

/// <summary>How a label's box grows for larger text: to its text, from its aligned side, inside its parent, clear of its neighbours.</summary>
public class LabelBoxTests
{
    private static readonly Rectangle Parent = new(0, 0, 1000, 400);
    private static readonly Rectangle Box = new(400, 180, 200, 40);

    [Theory]
    // Text that fits keeps the designed box.
    [InlineData(150f, 30f, TextAlign.Center, 400f, 180f, 200f, 40f)]
    // Wider text grows the box, from the kept side, up to the size factor.
    [InlineData(260f, 40f, TextAlign.Left, 400f, 180f, 260f, 40f)]
    [InlineData(260f, 40f, TextAlign.Right, 340f, 180f, 260f, 40f)]
    [InlineData(260f, 40f, TextAlign.Center, 370f, 180f, 260f, 40f)]
    [InlineData(900f, 90f, TextAlign.Center, 350f, 170f, 300f, 60f)]
    public void A_box_grows_to_its_text_up_to_the_factor(float needW, float needH, TextAlign align, float x, float y, float w, float h)
    {
        var r = LabelBox.Grow(Box, Parent, needW, needH, 1.5f, align);
        Assert.Equal(new Rectangle(x, y, w, h), r);
    }

    [Fact]
    public void At_the_designed_size_nothing_moves()
    {
        Assert.Equal(Box, LabelBox.Grow(Box, Parent, 900f, 90f, 1f, TextAlign.Center));
    }

    [Fact]
    public void A_box_stays_inside_its_parent()
    {
        var nearEdge = new Rectangle(900, 180, 100, 40);
        var r = LabelBox.Grow(nearEdge, Parent, 150f, 40f, 1.5f, TextAlign.Left);
        Assert.Equal(850f, r.X);
        Assert.Equal(1000f, r.X + r.Width);
    }

    [Fact]
    public void A_caption_keeps_its_button_padding()
    {
        var button = new Rectangle(100, 100, 300, 80);
        var caption = new Rectangle(110, 110, 280, 60); // 10 px of padding all round
        var r = LabelBox.Grow(caption, button, 500f, 60f, 1.5f, TextAlign.Center);
        Assert.Equal(110f, r.X);
        Assert.Equal(390f, r.X + r.Width);
    }

    [Fact]
    public void A_box_does_not_grow_over_a_neighbour_it_kept_clear_of()
    {
        var icon = new Rectangle(330, 180, 50, 40);     // left of the box, clear of it
        var slider = new Rectangle(640, 180, 200, 40);  // right of the box
        var r = LabelBox.Grow(Box, Parent, 300f, 40f, 1.5f, TextAlign.Center, [icon, slider]);
        Assert.True(r.X >= 380f, $"over the icon: {r.X}");
        Assert.True(r.X + r.Width <= 640f, $"over the slider: {r.X + r.Width}");
        Assert.True(r.Width > Box.Width);
    }
}
