/*
 * Checks how finished English texts are turned into the chosen language. Display is given the
 * whole text as the game would show it, so a Localizer has to find the pattern behind it,
 * translate that and put the numbers or words back in the language's own form. The remaining tests
 * compare the raw tables, whose keys are the English texts, and check the choice of language from
 * a system culture.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using GermGuard.Game.Localization;

namespace GermGuard.Game.Tests.Localization;

public sealed class LocalizerTests
{
    [Theory]
    [InlineData(Language.English, "Settings", "Settings")]
    [InlineData(Language.German, "Settings", "Einstellungen")]
    [InlineData(Language.Spanish, "Settings", "Ajustes")]
    // Numbers are written in the language's culture, alone and inside a pattern.
    [InlineData(Language.English, "1500", "1,500")]
    [InlineData(Language.German, "1500", "1.500")]
    [InlineData(Language.German, "Unlock 1500", "Freischalten 1.500")]
    [InlineData(Language.Spanish, "LOADING... 42%", "CARGANDO... 42 %")]
    [InlineData(Language.German, "Girl 3 of 7", "Mädchen 3 von 7")]
    // A hole holding a text is translated too.
    [InlineData(Language.Spanish, "Bubblegum mask", "Mascarilla Chicle")]
    [InlineData(Language.German, "Locked: 250 more coins needed", "Gesperrt: noch 250 Münzen nötig")]
    // What has no letters stays as it is.
    [InlineData(Language.German, "+25", "+25")]
    [InlineData(Language.German, "", "")]
    public void A_text_is_shown_in_the_chosen_language(Language language, string text, string shown)
    {
        Assert.Equal(shown, new Localizer(language).Display(text));
    }

    [Fact]
    public void A_text_the_tables_lack_is_shown_as_it_is_and_remembered()
    {
        var l = new Localizer(Language.German);
        Assert.Equal("Zyx the unknown", l.Display("Zyx the unknown"));
        Assert.Contains("Zyx the unknown", l.Misses);
        Assert.DoesNotContain("Settings", l.Misses);
    }

    [Fact]
    public void Switching_language_takes_effect_at_once()
    {
        // One Localizer is kept through the switches, so a translation remembered from the earlier
        // language would show up here.
        var l = new Localizer();
        Assert.Equal("Paused", l.Display("Paused"));
        l.Language = Language.Spanish;
        Assert.Equal("En pausa", l.Display("Paused"));
        l.Language = Language.English;
        Assert.Equal("Paused", l.Display("Paused"));
    }

    [Theory]
    [InlineData("de-AT", Language.German)]
    [InlineData("es-MX", Language.Spanish)]
    [InlineData("en-GB", Language.English)]
    [InlineData("fr-FR", Language.English)]
    [InlineData("", Language.English)]
    public void The_first_language_follows_the_system(string culture, Language expected)
    {
        // The region does not matter, so de-AT gives German and es-MX Spanish; a language the game
        // does not offer, such as fr-FR, falls back to English.
        Assert.Equal(expected, Languages.FromCulture(CultureInfo.GetCultureInfo(culture)));
    }

    [Theory]
    [InlineData(Language.Spanish)]
    [InlineData(Language.German)]
    [InlineData(Language.Pseudo)]
    public void Every_table_has_every_text_with_the_same_holes(Language language)
    {
        var english = Localizer.RawTable(Language.English);
        var table = Localizer.RawTable(language);
        // Sorting both key sets makes the comparison independent of table order; a missing key
        // fails it and so does an extra one.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, value) in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(value), key);
            Assert.Equal(Holes(key), Holes(value));
        }
    }

    [Fact]
    public void The_pseudo_language_is_accented_and_longer()
    {
        var shown = new Localizer(Language.Pseudo).Display("Settings");
        Assert.NotEqual("Settings", shown);
        Assert.DoesNotContain("S", shown.Trim('[', ']', '~', '·'));
        // 8 letters times 1.4 is 11.2, so the shown text needs at least 12 characters.
        Assert.True(shown.Length >= "Settings".Length * 1.4, shown);
    }

    /// <summary>
    /// Returns the single-digit holes sorted, with repeats kept, so a translation may move holes
    /// but not drop or double one: "{1} of {0}" gives {0}, {1}.
    /// </summary>
    private static string[] Holes(string s) => Regex.Matches(s, @"\{\d\}").Select(static m => m.Value).Order().ToArray();
}
