using GermGuard.Desktop.Fonts;

namespace GermGuard.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every letter is half the size wide; lines are exactly the size apart.</summary>
    private sealed class HalfWidth : ITextMeasurer
    {
        public int Calls;
        public float Width(string line, float sizePx) { Calls++; return line.Length * sizePx * 0.5f; }
        public float LineHeight(float sizePx) => sizePx;
    }

    private static TextBlock Lay(string text, float size, float w, float h, bool wrap = false, bool shrink = false, float min = 12) =>
        TextLayout.Layout(new HalfWidth(), new TextRequest(text, size, w, h, wrap, shrink, min));

    [Fact]
    public void Text_that_fits_keeps_its_size_and_lines()
    {
        var b = Lay("Hello\nWorld", 20, 100, 40, shrink: true);
        Assert.Equal(20, b.SizePx);
        Assert.Equal(["Hello", "World"], b.Lines);
        Assert.False(b.Overflow);
    }

    [Theory]
    // 20 letters at 40 px are 400 px wide; the box is 200 wide: half the size fits.
    [InlineData("aaaaaaaaaaaaaaaaaaaa", 40, 200, 100, 20)]
    // The height binds: one line of 40 px in a 30 px box.
    [InlineData("abc", 40, 500, 30, 30)]
    public void Shrinking_finds_the_largest_size_that_fits(string text, float size, float w, float h, float expected)
    {
        var b = Lay(text, size, w, h, shrink: true);
        // Within a third of a pixel below, and the half pixel of slack a box is given above.
        Assert.InRange(b.SizePx, expected - 0.35f, expected + 0.5f);
        Assert.False(b.Overflow);
        Assert.Equal([text], b.Lines);
    }

    [Fact]
    public void Shrinking_stops_at_the_minimum_and_cuts_with_an_ellipsis()
    {
        // 40 letters at 12 px need 240 px; the box has 100.
        var b = Lay(new string('x', 40), 30, 100, 20, shrink: true, min: 12);
        Assert.Equal(12, b.SizePx);
        Assert.True(b.Overflow);
        var line = Assert.Single(b.Lines);
        Assert.EndsWith(TextLayout.Ellipsis, line);
        Assert.True(line.Length * 6 <= 100, line);
    }

    [Fact]
    public void Small_text_is_raised_to_the_minimum_even_when_it_would_fit()
    {
        Assert.Equal(12, Lay("ok", 8, 500, 500).SizePx);
        Assert.Equal(12, Lay("ok", 8, 500, 500, shrink: true).SizePx);
    }

    [Fact]
    public void Without_shrinking_long_text_overflows_uncut()
    {
        var b = Lay("a long label", 20, 50, 20);
        Assert.Equal(20, b.SizePx);
        Assert.Equal(["a long label"], b.Lines);
        Assert.True(b.Overflow);
    }

    [Fact]
    public void Wrapping_breaks_between_words_and_keeps_explicit_breaks()
    {
        // 10 px letters: 10 letters per 100 px line.
        var b = Lay("smash the viruses now\nok", 20, 100, 200, wrap: true);
        Assert.Equal(["smash the", "viruses", "now", "ok"], b.Lines);
        Assert.False(b.Overflow);
    }

    [Fact]
    public void A_word_wider_than_the_box_is_split()
    {
        var b = Lay("abcdefghijklmnop", 20, 60, 200, wrap: true);
        Assert.Equal(["abcdef", "ghijkl", "mnop"], b.Lines);
    }

    [Fact]
    public void Wrapped_text_shrinks_until_its_lines_fit_the_height()
    {
        // At 20 px: 4 lines of 20 = 80 > 50. Smaller letters fit more words a line and fewer lines.
        var b = Lay("one two three four five", 20, 100, 50, wrap: true, shrink: true);
        Assert.True(b.SizePx < 20 && b.SizePx >= 12, $"size {b.SizePx}");
        Assert.True(b.Height <= 50.5f, $"height {b.Height}");
        Assert.All(b.Lines, l => Assert.True(l.Length * b.SizePx * 0.5f <= 100.5f, l));
        Assert.Equal("one two three four five", string.Join(" ", b.Lines));
        Assert.False(b.Overflow);
    }

    [Fact]
    public void Wrapped_text_that_cannot_fit_keeps_the_lines_that_do_and_marks_the_cut()
    {
        var b = Lay(string.Join(" ", Enumerable.Repeat("word", 40)), 20, 100, 30, wrap: true, shrink: true, min: 12);
        Assert.Equal(12, b.SizePx);
        Assert.Equal(2, b.Lines.Length);          // 30 px holds two 12 px lines
        Assert.EndsWith(TextLayout.Ellipsis, b.Lines[^1]);
        Assert.True(b.Overflow);
    }

    [Fact]
    public void Empty_text_has_no_lines()
    {
        var b = Lay("", 20, 100, 100, wrap: true, shrink: true);
        Assert.Empty(b.Lines);
        Assert.False(b.Overflow);
    }

    [Fact]
    public void Shrinking_measures_a_bounded_number_of_times()
    {
        var m = new HalfWidth();
        TextLayout.Layout(m, new TextRequest(string.Join(" ", Enumerable.Repeat("virus", 30)), 80, 300, 120, true, true, 12));
        Assert.InRange(m.Calls, 1, 3000);
    }

    [Theory]
    // 15 letters at 40 px are 300 px wide in a 200 x 90 box: one line would be set at 26 px,
    // two lines ("Drag a" / "new mask") fit at 39 px.
    [InlineData("Drag a new mask", 40, 200, 90, 2)]
    // One word cannot wrap: it is set smaller.
    [InlineData("Tagesgeschenkbox", 40, 200, 90, 1)]
    // A box one line high: two lines would be smaller still, so the caption stays on one.
    [InlineData("Drag a new mask", 40, 200, 45, 1)]
    // Text that fits keeps its one line.
    [InlineData("Drag", 40, 200, 90, 1)]
    public void A_caption_takes_two_lines_before_it_is_set_smaller(string text, float size, float w, float h, int lines)
    {
        var label = new GermGuard.Engine.Text { Value = text };
        var fit = GermGuard.Desktop.Rendering.Ui.LabelFit.Alone(label, text, size, new Raylib_cs.Rectangle(0, 0, w, h), new Raylib_cs.Rectangle(0, 0, w, h),
            1f, 1000, new HalfWidth(), (_, _, q) => TextLayout.Layout(new HalfWidth(), q));
        Assert.Equal(lines, fit.Block.Lines.Length);
        var oneLine = Lay(text, size, w, h, shrink: true);
        Assert.True(fit.Block.SizePx >= oneLine.SizePx, $"{fit.Block.SizePx} px on {lines} lines, {oneLine.SizePx} px on one");
        Assert.False(fit.Block.Overflow);
    }
}
