/*
 * Checks which of the fourteen characters are active in a level, outside one and in the
 * collection. Despite its name, the Girls array holds the whole roster, girls at indexes 0 to 6
 * and boys at 7 to 13, while the saved choice counts from 1, so choice 8 is index 7. Shown reads
 * each entry's own flag, which lets the tests compare the full row.
 */
using GermGuard.Game.Character;

namespace GermGuard.Game.Tests.Character;

public class RosterTests
{
    private static bool[] Shown(CharacterFixture f) => f.Roster.Girls.Select(g => g.ActiveSelf).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(14)]
    public void In_a_level_the_chosen_character_stands_on_the_stage(int chosen)
    {
        var f = new CharacterFixture(p => p.SetInt("SELECTEDGIRL", chosen)).InPlay();
        Assert.Equal(chosen, f.Roster.selectedcharacter);
        Assert.Equal(Enumerable.Range(1, 14).Select(n => n == chosen), Shown(f));
        Assert.True(f.Roster.Girls_SubMenu.ActiveSelf);
        Assert.True(f.Roster.Boys_Submenu.ActiveSelf);
        // An entry's own flag says nothing about its parents, so the chosen one is also checked
        // through the hierarchy.
        Assert.True(f.Roster.Girls[chosen - 1].ActiveInHierarchy);
    }

    [Fact]
    public void Outside_a_level_and_the_collection_no_character_shows()
    {
        var f = new CharacterFixture().InPlay();
        f.Progress.canstartlevel = false;
        f.Step();
        Assert.All(Shown(f), Assert.False);
    }

    [Theory]
    [InlineData(true, false, 0, 7)]  // girls browsed: the boys go
    [InlineData(false, true, 7, 14)] // boys browsed: the girls go
    public void In_the_collection_the_other_half_of_the_roster_is_hidden(bool girls, bool boys, int keepFrom, int keepTo)
    {
        var f = new CharacterFixture();
        f.Menu.ME_popup.SetActive(true);
        // Everyone is switched on first, so whoever is hidden afterwards was hidden by the
        // roster's own update.
        foreach (var c in f.Roster.Girls) c.SetActive(true);
        f.Collection.GIRL = girls;
        f.Collection.BOY = boys;
        f.Step();
        Assert.Equal(Enumerable.Range(0, 14).Select(i => i >= keepFrom && i < keepTo), Shown(f));
    }

    [Fact]
    public void A_character_choice_out_of_range_shows_nobody_and_breaks_nothing()
    {
        // One past the last choice: it would be index 14, and the array ends at 13.
        var f = new CharacterFixture(p => p.SetInt("SELECTEDGIRL", 15)).InPlay();
        f.Step(2);
        Assert.All(Shown(f), Assert.False);
    }

    [Fact]
    public void The_roster_lists_the_boys_apart_and_every_mask_holder_to_put_back()
    {
        var f = new CharacterFixture();
        Assert.Equal(f.Roster.Girls[7..], f.Roster.Boys);
        Assert.Equal(f.Roster.Girls.Select(g => g.GetComponent<CharacterReactions>()!.Mask), f.Roster.Masks_disabled);
    }
}
