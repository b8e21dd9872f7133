using GermGuard.Game.Localization;

namespace GermGuard.Game.Tests.Localization;

/// <summary>
/// Every text a player meets on every screen comes from the tables: played through in the
/// pseudo language, nothing is left as the game's own English.
/// </summary>
public sealed class EveryScreenTranslatedTests
{
    [Fact]
    public void No_screen_shows_a_text_the_tables_lack()
    {
        var pseudo = new Localizer(Language.Pseudo);
        var where = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var script in new[] { ScreenTour.Registration, ScreenTour.WinAndLose })
            ScreenTour.Play(script, w =>
            {
                foreach (var (owner, text, _) in ScreenTour.ShownTexts(w))
                {
                    pseudo.Display(text);
                    where.TryAdd(text, owner.Name);
                }
            });
        Assert.True(where.Count > 150, $"the tour saw only {where.Count} texts");
        Assert.True(pseudo.Misses.Count == 0,
            "untranslated: " + string.Join(" | ", pseudo.Misses.Select(m => $"\"{m}\" on {where.GetValueOrDefault(m)}")));
    }
}
