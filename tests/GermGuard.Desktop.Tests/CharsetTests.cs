using GermGuard.Desktop.Fonts;

namespace GermGuard.Desktop.Tests;

public class CharsetTests
{
    [Theory]
    [InlineData("20-7e a0-17e 259", 0x41, true)]
    [InlineData("20-7e a0-17e 259", 0x20, true)]
    [InlineData("20-7e a0-17e 259", 0x7f, false)]
    [InlineData("20-7e a0-17e 259", 0x17e, true)]
    [InlineData("20-7e a0-17e 259", 0x17f, false)]
    [InlineData("20-7e a0-17e 259", 0x259, true)]
    [InlineData("400-4ff 20-7e", 0x416, true)]    // ranges out of order still work
    [InlineData("400-4ff 20-7e", 0x300, false)]
    public void Reads_fontconfig_ranges(string text, int codepoint, bool inside) =>
        Assert.Equal(inside, Charset.Parse(text)!.Contains(codepoint));

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("20-7e zz")]
    [InlineData("7e-20")]
    public void Text_that_is_not_a_charset_reads_as_unknown(string? text) => Assert.Null(Charset.Parse(text));

    [Fact]
    public void The_wanted_letters_cover_the_game_s_languages_and_the_ellipsis()
    {
        var wanted = Codepoints.Wanted().ToHashSet();
        foreach (char c in "AzəƏğĞıİşŞçÇöÖüÜ ΑΩαω АЯаяЁё€…—“”’•★✓")
            Assert.True(wanted.Contains(c), $"missing U+{(int)c:X4} {c}");
        Assert.Equal(wanted.Count, Codepoints.Wanted().Length); // no letter twice
    }

    [Fact]
    public void Letters_go_to_the_main_font_when_it_has_them_else_to_the_fallback_else_nowhere()
    {
        int[] wanted = ['a', 'ə', 'Ж', '★'];
        var main = Charset.Parse("61 259");
        var fallback = Charset.Parse("416");

        var (m, f) = Codepoints.Share(wanted, main, hasFallback: true, fallback);
        Assert.Equal(['a', 'ə'], m);
        Assert.Equal(['Ж'], f);  // the star is in neither

        (m, f) = Codepoints.Share(wanted, main, hasFallback: false, null);
        Assert.Equal(['a', 'ə'], m);
        Assert.Empty(f);

        // An unknown main charset: ask the main font for everything.
        (m, f) = Codepoints.Share(wanted, null, hasFallback: true, fallback);
        Assert.Equal(wanted, m);
        Assert.Empty(f);
    }
}
