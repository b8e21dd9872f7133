/*
 * Checks the hand-washing popup of the main menu: which supplies let a wash start, which hints
 * wiggle when one is missing, and how the popup counts stock and leads to the shop. AtWashPopup
 * writes a profile, clicks the start button and hands back a fixture with the popup open. The
 * tests then click through that fixture and read its objects, prefs and log. A log mark has to be
 * taken after the popup opens and before the press, or lines from the setup would be counted too.
 */
using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Localization;
using GermGuard.Game.Menu;

namespace GermGuard.Game.Tests.Menu;

public sealed class WashHandsTests
{
    /// <summary>
    /// The pairs are profile keys and values, given to the fixture before the start click so that
    /// the popup opens on that stock. The assertion stops a test here if the popup never opened,
    /// rather than at a later and less clear check.
    /// </summary>
    private static MenuFixture AtWashPopup(params (string, int)[] profile)
    {
        var f = new MenuFixture(profile);
        f.Click(f.Menu.Start_But);
        Assert.True(f.Menu.WashHands_popup.ActiveSelf);
        return f;
    }

    private static bool Wiggles(GameObject o) => o.GetComponent<Attention_effect>()!.wiggle;

    /// <summary>
    /// The alcohol hint is the first child of the wash button, not a field of the menu, so
    /// reordering the button's children breaks this lookup.
    /// </summary>
    private static GameObject AlcoholHint(MenuFixture f) => f.Menu.washhand_But.Child(0);

    /// <summary>
    /// The two rows with only the vaccine missing differ in immunity: at 0 the vaccine picture
    /// wiggles, at 40 it does not, yet neither starts the bar. Missing protein also blocks the wash
    /// but wiggles none of the three hints.
    /// </summary>
    [Theory]
    // alcohol, vaccine, mask, protein, immunity: bar starts, vaccine / alcohol / mask hints
    [InlineData(1, 1, 1, 1, 100, true, false, false, false)]
    [InlineData(0, 5, 5, 5, 100, false, false, true, false)]
    [InlineData(5, 0, 5, 5, 0, false, true, false, false)]
    [InlineData(5, 0, 5, 5, 40, false, false, false, false)]
    [InlineData(5, 5, 0, 5, 100, false, false, false, true)]
    [InlineData(5, 5, 5, 0, 100, false, false, false, false)]
    [InlineData(0, 0, 0, 0, 0, false, true, true, true)]
    public void Washing_starts_the_bar_only_with_every_supply_and_hints_what_is_missing(
        int alcohol, int vaccine, int mask, int protein, int immunity,
        bool starts, bool vaccineHint, bool alcoholHint, bool maskHint)
    {
        var f = AtWashPopup(("ALCHOHOL", alcohol), ("VACCINE", vaccine), ("MASK", mask), ("PROTEIN", protein), ("IMMUNITETLEVEL", immunity));
        long mark = f.LogMark;

        f.Click(f.Menu.washhand_But);

        Assert.Equal(starts, f.Menu.progress_bar.ActiveSelf);
        // Starting the wash swaps the controls: the bar appears while the wash and back buttons
        // go. A refused press leaves both buttons in place.
        Assert.Equal(!starts, f.Menu.washhand_But.ActiveSelf);
        Assert.Equal(!starts, f.Menu.back_wash.ActiveSelf);
        Assert.Equal(starts ? 1 : 0, f.LinesSince(mark, "Baslaya Biler"));
        // The press is logged once whether or not the wash starts, so this line shows that the
        // click arrived even in the refused rows.
        Assert.Equal(1, f.LinesSince(mark, "washhandbut"));
        Assert.Equal(alcohol == 0 ? 1 : 0, f.LinesSince(mark, "alcocol==0"));
        Assert.Equal(vaccineHint, Wiggles(f.Menu.vksin));
        Assert.Equal(alcoholHint, Wiggles(AlcoholHint(f)));
        Assert.Equal(maskHint, Wiggles(f.Menu.msk));
    }

    [Fact]
    public void A_press_while_the_loading_bar_shows_does_nothing()
    {
        var f = AtWashPopup();
        // The bar is switched on by hand, without a wash, so the button is still active and only
        // the bar can make the menu ignore the press.
        f.Menu.progress_bar.SetActive(true);
        long mark = f.LogMark;
        // The opening click may already have been counted, so the number is compared with this
        // baseline and not with zero.
        int clicks = f.Clicks;

        f.Click(f.Menu.washhand_But);

        Assert.Equal(0, f.LinesSince(mark, "washhandbut"));
        Assert.Equal(clicks, f.Clicks);
        Assert.True(f.Menu.washhand_But.ActiveSelf);
    }

    [Fact]
    public void A_hint_keeps_wiggling_after_the_supply_comes_back()
    {
        var f = AtWashPopup(("MASK", 0));
        f.Click(f.Menu.washhand_But);
        Assert.True(Wiggles(f.Menu.msk));

        // Only the stock changes between the two presses. The second one starts the bar, yet
        // nothing resets the wiggle begun by the first.
        f.Prefs.SetInt("MASK", 3);
        f.Click(f.Menu.washhand_But);

        Assert.True(Wiggles(f.Menu.msk));
        Assert.True(f.Menu.progress_bar.ActiveSelf);
    }

    [Fact]
    public void The_wash_button_needs_its_popup()
    {
        // The popup is never opened here. With alcohol at 0 a handled press would log both lines
        // and set the hint wiggling, so their absence shows that the press was ignored.
        var f = new MenuFixture(("ALCHOHOL", 0));

        f.Click(f.Menu.washhand_But);

        Assert.False(f.World.Log.Contains("washhandbut"));
        Assert.False(f.World.Log.Contains("alcocol==0"));
        Assert.False(Wiggles(AlcoholHint(f)));
    }

    [Fact]
    public void Hints_are_pictures_so_their_plain_white_look_is_their_own()
    {
        var f = new MenuFixture();
        foreach (var hint in new[] { f.Menu.vksin, f.Menu.msk, AlcoholHint(f) })
        {
            var image = hint.GetComponent<Image>();
            Assert.NotNull(image);
            Assert.NotEqual(ImageKind.Panel, image.Kind);
            Assert.NotEmpty(image.Picture);
        }
    }

    private static WashHandsSupplies Supplies(MenuFixture f) => f.World.FindByType<WashHandsSupplies>()!;

    /// <summary>
    /// One empty supply is named in its own sentence, while two or more share the general one:
    /// alcohol 0 and mask 0 give SeveralMissing. An empty expected text means that both the message
    /// and the shop offer are hidden.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 15, 4, "")]
    [InlineData(3, 2, 0, 4, "Out of masks. Get more in the shop.")]
    [InlineData(5, 0, 5, 4, "Out of vaccines. Get more in the shop.")]
    [InlineData(0, 2, 0, 4, WashHandsSupplies.SeveralMissing)] // the red counts say which
    [InlineData(0, 0, 0, 0, WashHandsSupplies.SeveralMissing)]
    public void The_wash_popup_counts_the_four_supplies_and_names_the_missing_ones_with_the_shop_beside(
        int alcohol, int vaccine, int mask, int protein, string missing)
    {
        var f = AtWashPopup(("ALCHOHOL", alcohol), ("VACCINE", vaccine), ("MASK", mask), ("PROTEIN", protein));
        var s = Supplies(f);
        // The order is fixed as alcohol, vaccine, mask, protein; the shop test relies on it when
        // it reads index 2 as the masks.
        Assert.Equal([alcohol.ToString(CultureInfo.InvariantCulture), vaccine.ToString(CultureInfo.InvariantCulture), mask.ToString(CultureInfo.InvariantCulture), protein.ToString(CultureInfo.InvariantCulture)], s.Counts.Select(static c => c.Value));
        Assert.Equal(missing.Length > 0, s.Missing.GameObject.ActiveSelf);
        Assert.Equal(missing.Length > 0, s.Shop_Offer.ActiveSelf);
        if (missing.Length > 0) Assert.Equal(missing, s.Missing.Value);
    }

    [Fact]
    public void The_shop_opened_from_the_wash_comes_back_to_the_wash_with_the_new_stock()
    {
        var f = AtWashPopup(("MASK", 0), ("COIN", 1000));
        var s = Supplies(f);
        f.Click(s.Shop_Offer);
        Assert.True(f.Menu.SHOP_popup.ActiveSelf);
        Assert.False(f.Menu.WashHands_popup.ActiveSelf);

        // The stock changes while the wash popup is hidden, so the count of 5 below can appear
        // only if the popup reads the prefs again on its return.
        f.Prefs.SetInt("MASK", 5); // as a pack would
        f.Click(f.Menu.shop_close);
        Assert.False(f.Menu.SHOP_popup.ActiveSelf);
        Assert.True(f.Menu.WashHands_popup.ActiveSelf);
        // Closing the shop must lead back to the wash and not to the main screen, so the screen
        // buttons stay hidden and the popup flag stays set.
        Assert.False(f.Menu.Screen_Buttons.ActiveSelf);
        Assert.True(f.Menu.popup);
        Assert.Equal("5", s.Counts[2].Value);
        Assert.False(s.Shop_Offer.ActiveSelf);

        f.Click(f.Menu.washhand_But);
        Assert.True(f.Menu.progress_bar.ActiveSelf);
    }

    /// <summary>
    /// The whole English sentence is what gets looked up, so a change to its wording in the popup
    /// must be matched in the localizer or these rows fail.
    /// </summary>
    [Theory]
    [InlineData(Language.German, "Out of masks. Get more in the shop.", "Aufgebraucht: Masken. Hol dir mehr im Shop.")]
    [InlineData(Language.Spanish, "Out of protein. Get more in the shop.", "Sin proteína. Consigue más en la tienda.")]
    [InlineData(Language.German, WashHandsSupplies.SeveralMissing, "Einige Vorräte sind leer. Hol dir mehr im Shop.")]
    public void What_is_missing_is_said_in_the_player_s_language(Language language, string english, string shown) =>
        Assert.Equal(shown, new Localizer(language).Display(english));
}
