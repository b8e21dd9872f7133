/*
 * Checks Log.StripMarkup against a regular expression that states the same rule. The listed cases
 * compare it with both a written-out result and the pattern, and the random lines with the pattern
 * alone. A change to the set of tags has to be made in the pattern and in StripMarkup together.
 */
using System.Text;
using System.Text.RegularExpressions;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Core;

/// <summary>Markup is stripped from log lines exactly as the tag pattern the game's texts are written to.</summary>
public sealed class LogMarkupTests
{
    // The rule as a pattern: what the hand-read stripping must agree with.
    private static readonly Regex Tag = new("</?(color|b|i|size)(=[^>]*)?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    [Theory]
    [InlineData("<color=red>Error:</color> no net", "Error: no net")]
    [InlineData("<b>slow</b> <I>and</I> <size=40>big</size>", "slow and big")]
    [InlineData("<COLOR=#FF0000>x</Color>", "x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<bold> <img> <colour=red> <sizes=3>", "<bold> <img> <colour=red> <sizes=3>")]
    [InlineData("<color=red no end", "<color=red no end")]
    [InlineData("<<b>>", "<>")]
    [InlineData("<b", "<b")]
    [InlineData("</>", "</>")]
    [InlineData("no tags at all", "no tags at all")]
    public void Tags_go_and_everything_else_stays(string text, string plain)
    {
        // Stripping is a single pass: "<<b>>" loses its inner tag and the "<>" left behind stays.
        Assert.Equal(plain, Log.StripMarkup(text));
        Assert.Equal(Tag.Replace(text, ""), Log.StripMarkup(text));
    }

    [Fact]
    public void Random_lines_lose_what_the_pattern_removes()
    {
        // Tag names, brackets and near misses, joined at random, give many broken, nested and
        // unclosed tags.
        string[] bits = ["<", ">", "/", "=", "color", "COLOR", "b", "B", "i", "size", "red", "x", " ", "#1", "</", "<b>", "=>"];
        var random = new Random(7);
        for (int n = 0; n < 3000; n++)
        {
            var line = new StringBuilder();
            // The count is drawn once, so a line has 1 to 11 pieces.
            for (int k = random.Next(1, 12); k > 0; k--) line.Append(bits[random.Next(bits.Length)]);
            var text = line.ToString();
            Assert.True(Tag.Replace(text, "") == Log.StripMarkup(text), $"'{text}': '{Log.StripMarkup(text)}' against '{Tag.Replace(text, "")}'");
        }
    }
}
