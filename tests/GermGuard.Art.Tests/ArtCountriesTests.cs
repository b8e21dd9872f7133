/*
 * Checks the country table that the flag pictures are numbered by. Index 0 holds the prompt, so
 * the sweeps over real countries start at 1 and take Count - 1 entries. The tests cover name
 * order, code format, lookup by code, and agreement with FlagArt's codes in both directions.
 */
using GermGuard.Art;

namespace GermGuard.Art.Tests;

public class ArtCountriesTests
{
    [Fact]
    public void Entry_zero_is_the_prompt_without_a_country()
    {
        Assert.Equal("Choose your country", Countries.Name(0));
        Assert.Equal("", Countries.Code(0));
        Assert.True(Countries.Count >= 61);
    }

    [Fact]
    public void Countries_are_sorted_by_english_name_and_unique()
    {
        var names = Enumerable.Range(1, Countries.Count - 1).Select(Countries.Name).ToList();
        Assert.Equal(names.Order(StringComparer.OrdinalIgnoreCase), names);
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void Codes_are_distinct_two_letter_upper_case()
    {
        var codes = Enumerable.Range(1, Countries.Count - 1).Select(Countries.Code).ToList();
        Assert.All(codes, c => Assert.Matches("^[A-Z]{2}$", c));
        Assert.Equal(codes.Count, codes.Distinct().Count());
    }

    /// <summary>
    /// The lower-case "gb" row makes the lookup ignore case, although the table itself holds
    /// upper-case codes.
    /// </summary>
    [Theory]
    [InlineData("AZ", "Azerbaijan")]
    [InlineData("gb", "United Kingdom")]
    [InlineData("US", "United States")]
    public void IndexOf_finds_a_country_by_code(string code, string name) =>
        Assert.Equal(name, Countries.Name(Countries.IndexOf(code)));

    /// <summary>
    /// A failed lookup gives 0, the prompt's own index, so the result can go straight into Name
    /// without a range check.
    /// </summary>
    [Fact]
    public void IndexOf_an_unknown_code_is_no_country() => Assert.Equal(0, Countries.IndexOf("XX"));

    [Fact]
    public void Every_country_has_a_flag_and_every_flag_a_country()
    {
        var codes = Enumerable.Range(1, Countries.Count - 1).Select(Countries.Code).ToHashSet();
        Assert.All(codes, c => Assert.True(FlagArt.Has(c), "no flag for " + c));
        Assert.DoesNotContain(FlagArt.Codes, c => !codes.Contains(c));
    }
}
