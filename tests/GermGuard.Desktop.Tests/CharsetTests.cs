/*
 * Checks that Charset.Parse reads hexadecimal codepoints and ranges with both ends included, and
 * gives null for text it cannot read.
 */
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

    /// <summary>
    /// One bad part spoils the whole: "20-7e zz" gives null, not the readable half, and a range
    /// that runs backwards is refused too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("20-7e zz")]
    [InlineData("7e-20")]
    public void Text_that_is_not_a_charset_reads_as_unknown(string? text) => Assert.Null(Charset.Parse(text));
}
