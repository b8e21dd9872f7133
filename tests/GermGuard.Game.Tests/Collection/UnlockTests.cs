/*
 * Tests buying and choosing on the three unlock screens, with the rules shared by characters,
 * masks and viruses written once and run for each. Keys, Price and ScreenOf translate a screen and
 * item number into profile keys, a price and a screen object, and ShowItem brings that item on
 * show through real taps. The tests then press buttons by their position on screen and read the
 * outcome from the profile, the button states, the sounds and the coin counter's effect.
 */
using GermGuard.Engine;
using GermGuard.Game.Menu;

namespace GermGuard.Game.Tests.Collection;

/// <summary>
/// Item numbers start at 1 throughout. Characters run to 14, with the boys from 8 on; masks and
/// viruses run to 7.
/// </summary>
public class UnlockTests
{
    /// <summary>
    /// Names the screen under test, so one theory can carry rows for all three.
    /// </summary>
    public enum Screen { Character, Mask, Virus }

    /// <summary>
    /// Own is a key per item, where 1 means unlocked. Chosen is one key per screen and holds the
    /// number of the item in play.
    /// </summary>
    private static (string Own, string Chosen) Keys(Screen s, int k) => s switch
    {
        Screen.Character => ("CHARACTER" + k, "SELECTEDGIRL"),
        Screen.Mask => ("MASK" + k, "SELECTEDMASK"),
        _ => ("VIRUS" + k, "SELECTEDVIRUS"),
    };

    /// <summary>
    /// The mask and virus tables are arrays counted from 0, so item k is read at k - 1, while
    /// CharacterPrice takes the item number itself.
    /// </summary>
    private static int Price(Screen s, int k) => s switch
    {
        Screen.Character => CollectionScene.CharacterPrice(k),
        Screen.Mask => CollectionScene.MaskPrices[k - 1],
        _ => CollectionScene.VirusPrices[k - 1],
    };

    /// <summary>
    /// Returned as object because the buttons are then looked up by field name, such as "buy" + k,
    /// through the fixture's Button.
    /// </summary>
    private static object ScreenOf(CollectionFixture f, Screen s) =>
        s switch { Screen.Character => f.Characters, Screen.Mask => f.Masks, _ => f.Viruses };

    /// <summary>Opens the collection on the screen's tab with item k (1 to 7 within its group) on show.</summary>
    private static CollectionFixture ShowItem(Screen s, int k, Action<IPrefs>? profile = null)
    {
        // The profile callback runs after the first-run values are written and before the scene is
        // loaded, so its COIN replaces the usual 250 and the screen is built with it.
        var f = new CollectionFixture(profile).Open();
        switch (s)
        {
            // This guarded case must stay ahead of the plain one to catch the boys. Boy 9 is the
            // second in his group, so 9 - 7 - 1 = 1 press of the right arrow is enough.
            case Screen.Character when k > CollectionScene.GroupSize:
                f.Tap(f.Tabs.Boy_But);
                f.Right(k - CollectionScene.GroupSize - 1);
                break;
            case Screen.Character:
                f.Tap(f.Tabs.Character_But);
                f.Right(k - 1);
                break;
            case Screen.Mask:
                f.Tap(f.Tabs.Mask_But);
                f.Right(k - 1);
                break;
            default:
                f.Tap(f.Tabs.Virus_But);
                f.Right(k - 1);
                break;
        }
        return f;
    }

    [Theory]
    [InlineData(Screen.Character, 2)]
    [InlineData(Screen.Character, 7)]
    [InlineData(Screen.Character, 9)]
    [InlineData(Screen.Character, 14)]
    [InlineData(Screen.Mask, 2)]
    [InlineData(Screen.Mask, 7)]
    [InlineData(Screen.Virus, 3)]
    public void Buying_at_exactly_the_price_unlocks_the_item_leaves_no_coins_and_does_not_choose_it(Screen s, int k)
    {
        var (own, chosen) = Keys(s, k);
        // Coins equal to the price are the lowest amount that must still buy, so a strict
        // comparison in the shop code would fail here.
        var f = ShowItem(s, k, p => p.SetInt("COIN", Price(s, k)));
        var screen = ScreenOf(f, s);
        var buy = f.Button(screen, "buy" + k);
        Assert.True(buy.ActiveSelf);
        Assert.False(f.Button(screen, "select" + k).ActiveSelf);
        Assert.Equal(255, CollectionFixture.Alpha(buy));

        f.Tap(buy);
        Assert.Equal(0, f.Prefs.GetInt("COIN"));
        Assert.Equal(1, f.Prefs.GetInt(own));
        // Item 1 is the first-run choice on each screen and stays chosen: buying unlocks, and
        // choosing takes a press of its own.
        Assert.Equal(1, f.Prefs.GetInt(chosen));
        // Single demands exactly one such sound in the history, so a purchase handled twice would
        // fail.
        Assert.Single(f.Sounds, "buy_coin");
        Assert.True(f.CoinEffect.scale);
        Assert.False(buy.ActiveSelf);
        Assert.True(f.Button(screen, "select" + k).ActiveSelf);
    }

    /// <summary>
    /// The last column tells which effect the coin counter plays on a refused press: wiggle for
    /// characters 2 and 4, scale for the other rows. Just one of the two flags may be set.
    /// </summary>
    [Theory]
    [InlineData(Screen.Character, 2, true)]
    [InlineData(Screen.Character, 4, true)]
    [InlineData(Screen.Character, 6, false)]
    [InlineData(Screen.Character, 9, false)]
    [InlineData(Screen.Mask, 3, false)]
    [InlineData(Screen.Virus, 2, false)]
    public void One_coin_short_dims_the_button_and_a_press_only_draws_the_eye_to_the_counter(Screen s, int k, bool wiggles)
    {
        var (own, _) = Keys(s, k);
        // One below the price is the highest amount that must be refused. For girl 2, at 200, that
        // is 199.
        int coins = Price(s, k) - 1;
        var f = ShowItem(s, k, p => p.SetInt("COIN", coins));
        var buy = f.Button(ScreenOf(f, s), "buy" + k);
        Assert.True(buy.ActiveSelf);
        Assert.Equal(128, CollectionFixture.Alpha(buy));

        f.Tap(buy);
        Assert.Equal(coins, f.Prefs.GetInt("COIN"));
        Assert.Equal(0, f.Prefs.GetInt(own));
        Assert.DoesNotContain("buy_coin", f.Sounds);
        Assert.Equal(wiggles, f.CoinEffect.wiggle);
        Assert.Equal(!wiggles, f.CoinEffect.scale);
        Assert.True(buy.ActiveSelf);
    }

    [Fact]
    public void A_second_press_on_the_same_spot_selects_the_bought_item_instead_of_charging_again()
    {
        var f = ShowItem(Screen.Mask, 2, p => p.SetInt("COIN", 250));
        var buy = f.Masks.buy2;
        // Mask 2 costs 100, so 250 coins become 150, and a second charge would leave 50.
        f.Tap(buy);
        Assert.Equal(150, f.Prefs.GetInt("COIN"));
        // Tap aims at the centre of the element's rectangle even when the element is inactive, so
        // the press lands on whatever is active there now.
        f.Tap(buy);      // the select button sits where the buy button was
        Assert.Equal(150, f.Prefs.GetInt("COIN"));
        Assert.Equal(2, f.Prefs.GetInt("SELECTEDMASK"));
        Assert.False(f.Masks.select2.ActiveSelf);
        Assert.False(f.Masks.buy2.ActiveSelf);
    }

    [Fact]
    public void The_chosen_item_shows_neither_button_and_choosing_another_brings_the_first_ones_back()
    {
        // Skin 3 is owned from the start, so the test can choose it without a purchase.
        var f = ShowItem(Screen.Virus, 1, p => p.SetInt("VIRUS3", 1));
        Assert.False(f.Viruses.select1.ActiveSelf);      // skin 1 is the one in play
        f.Right(2);
        Assert.True(f.Viruses.select3.ActiveSelf);
        Assert.False(f.Viruses.buy3.ActiveSelf);
        f.Tap(f.Viruses.select3);
        Assert.Equal(3, f.Prefs.GetInt("SELECTEDVIRUS"));
        Assert.Contains("click", f.Sounds);
        Assert.False(f.Viruses.select3.ActiveSelf);
        Assert.False(f.Viruses.buy3.ActiveSelf);

        // Two presses left go from skin 3 back to skin 1, which is still owned but no longer in
        // play, so it offers its select button again.
        f.Tap(f.Tabs.left);
        f.Tap(f.Tabs.left);
        Assert.True(f.Viruses.select1.ActiveSelf);
    }

    [Fact]
    public void A_locked_item_has_no_select_button_so_a_press_where_it_would_be_changes_nothing()
    {
        // With no coins, a press that reaches the buy button at that place cannot change the
        // profile either.
        var f = ShowItem(Screen.Character, 3, p => p.SetInt("COIN", 0));
        Assert.False(f.Characters.select3.ActiveSelf);
        // The button is inactive, but the pointer still goes down and up at its position.
        f.Tap(f.Characters.select3);
        Assert.Equal(1, f.Prefs.GetInt("SELECTEDGIRL"));
        Assert.Equal(0, f.Prefs.GetInt("CHARACTER3"));
        Assert.Equal(0, f.Prefs.GetInt("COIN"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(100)]
    public void An_unlock_key_holding_anything_but_1_counts_as_locked(int stored)
    {
        var f = ShowItem(Screen.Mask, 4, p => { p.SetInt("MASK4", stored); p.SetInt("COIN", 1000); });
        Assert.True(f.Masks.buy4.ActiveSelf);
        Assert.False(f.Masks.select4.ActiveSelf);
        f.Tap(f.Masks.buy4);
        // The purchase overwrites the odd value with 1 and charges the full price. Mask 4 is at
        // index 3 of the table.
        Assert.Equal(1, f.Prefs.GetInt("MASK4"));
        Assert.Equal(1000 - CollectionScene.MaskPrices[3], f.Prefs.GetInt("COIN"));
    }

    [Fact]
    public void With_the_girls_chosen_the_first_boy_shows_no_select_button_but_the_first_girl_does()
    {
        // Girl 3 is chosen so that girl 1 is owned but not in play, the state in which a select
        // button appears. Boy 8 is owned from the first-run profile.
        var f = new CollectionFixture(p => p.SetInt("SELECTEDGIRL", 3)).Open();
        f.Tap(f.Tabs.Character_But);
        Assert.True(f.Characters.character1.ActiveSelf);
        // Both first characters are active at the same time, each in its own group, so being
        // active is not enough for a select button: the gender switch has to agree as well.
        Assert.True(f.Characters.character8.ActiveSelf);
        Assert.False(f.Tabs.BOY);
        Assert.True(f.Characters.select1.ActiveSelf);
        Assert.False(f.Characters.select8.ActiveSelf);

        f.Tap(f.Tabs.Boy_But);
        Assert.True(f.Tabs.BOY);
        Assert.True(f.Characters.select8.ActiveSelf);
    }

    [Fact]
    public void Closing_the_characters_panel_hides_every_character_button_but_buy5()
    {
        var f = ShowItem(Screen.Character, 5, p => p.SetInt("COIN", 5000));
        var buy5 = f.Characters.buy5;
        Assert.True(buy5.ActiveSelf);
        // Girl 1's button is not showing while girl 5 is, so it is switched on by hand to see that
        // closing the panel switches it off.
        f.Characters.select1.SetActive(true);

        f.Tap(f.Tabs.Virus_But);
        Assert.False(f.Tabs.Character_Selection.ActiveSelf);
        Assert.True(buy5.ActiveSelf);
        Assert.False(f.Characters.select1.ActiveSelf);
        // Characters priced at 0 are skipped, as they are not for sale.
        for (int k = 1; k <= 14; k++)
            if (k != 5 && f.Characters.PriceOf(k) > 0) Assert.False(f.Button(f.Characters, "buy" + k).ActiveSelf);

        // Its panel is closed, so a press on the leftover button buys nothing.
        f.Tap(buy5);
        Assert.Equal(0, f.Prefs.GetInt("CHARACTER5"));
        Assert.Equal(5000, f.Prefs.GetInt("COIN"));
    }

    /// <summary>
    /// Characters are filtered by price, while masks and viruses start at 2 because item 1 is
    /// unlocked in the first-run profile. Theory rows are built from the price tables, so a changed
    /// price needs no edit here.
    /// </summary>
    public static TheoryData<Screen, int> EveryItemForSale()
    {
        var data = new TheoryData<Screen, int>();
        for (int k = 1; k <= 14; k++) if (CollectionScene.CharacterPrice(k) > 0) data.Add(Screen.Character, k);
        for (int k = 2; k <= 7; k++) { data.Add(Screen.Mask, k); data.Add(Screen.Virus, k); }
        return data;
    }

    // Girl 5 once stayed bright with too few coins while boy 5, at the same price, was dimmed.
    [Theory]
    [MemberData(nameof(EveryItemForSale))]
    public void Every_unlock_is_dimmed_with_its_caption_while_short_of_its_price_and_bright_at_it(Screen s, int k)
    {
        var f = ShowItem(s, k, p => p.SetInt("COIN", Price(s, k) - 1));
        var buy = f.Button(ScreenOf(f, s), "buy" + k);
        var caption = buy.FindDescendant("Caption")!.GetComponent<Text>()!;
        // One more frame before the colours are read, so the button and its caption have both been
        // updated.
        f.Step();
        Assert.True(buy.ActiveSelf);
        Assert.Equal(128, CollectionFixture.Alpha(buy));
        // The caption's alpha is a fraction, not a byte: 128 of 255 is about 0.502, which the
        // range allows for.
        Assert.InRange(caption.Color.A, 0.49f, 0.51f);

        // The coins change while the item stays on show, so the button must follow the profile
        // from frame to frame and not just when the tab opens.
        f.Prefs.SetInt("COIN", Price(s, k));
        f.Step(2);
        Assert.Equal(255, CollectionFixture.Alpha(buy));
        Assert.Equal(1f, caption.Color.A, 3);
    }

    [Fact]
    public void Buttons_do_nothing_while_the_collection_popup_is_closed()
    {
        // 500 coins are more than mask 2's price of 100, so the closed popup is the reason why
        // nothing is bought.
        var f = ShowItem(Screen.Mask, 2, p => p.SetInt("COIN", 500));
        Assert.True(f.Masks.buy2.ActiveSelf);
        // Closing the popup leaves the button's own ActiveSelf untouched, so the screen has to
        // take the popup's state into account.
        f.Menu.ME_popup.SetActive(false);
        f.Tap(f.Masks.buy2);
        Assert.Equal(500, f.Prefs.GetInt("COIN"));
        Assert.Equal(0, f.Prefs.GetInt("MASK2"));
    }

    [Fact]
    public void The_mask_screen_follows_the_mask_tried_on_the_character_and_hides_on_the_other_tabs()
    {
        var f = ShowItem(Screen.Mask, 1, p => { p.SetInt("MASK3", 1); p.SetInt("COIN", 0); });
        var holder = f.Masks.Mask;
        // Two presses from mask 1 bring mask 3, at index 2 in the holder. It is owned, so it shows
        // select. Mask 4 after it is locked and shows buy, even with no coins.
        f.Right(2);
        Assert.Equal(2, f.Tabs.masknum);
        Assert.True(holder.Child(2).ActiveSelf);
        Assert.True(f.Masks.select3.ActiveSelf);
        f.Tap(f.Tabs.right);
        Assert.True(f.Masks.buy4.ActiveSelf);
        Assert.False(f.Masks.select3.ActiveSelf);

        f.Tap(f.Tabs.Character_But);
        // IsOnShow must turn false for all seven masks once another tab is open, and the buttons
        // must go with it.
        for (int k = 1; k <= 7; k++) Assert.False(f.Masks.IsOnShow(k));
        Assert.False(f.Masks.buy4.ActiveSelf);
        Assert.DoesNotContain(Enumerable.Range(1, 7), k => f.Button(f.Masks, "select" + k).ActiveSelf);
    }

    [Fact]
    public void Opening_the_collection_puts_the_first_girl_and_boy_on_show_but_not_during_a_level()
    {
        // The collection is not opened through Open here: the test sets ME_clicked itself, to
        // separate the request from the popup.
        var f = new CollectionFixture();
        f.Characters.character1.SetActive(false);
        f.Characters.character8.SetActive(false);
        f.Hub.Progressing_Level.canstartlevel = true;
        f.Menu.ME_clicked = true;
        f.Step();
        Assert.False(f.Characters.character1.ActiveSelf);
        // During a level the request is not used up; it waits and is served in the first frame
        // after canstartlevel drops. Serving it clears the flag.
        Assert.True(f.Menu.ME_clicked);

        f.Hub.Progressing_Level.canstartlevel = false;
        f.Step();
        Assert.True(f.Characters.character1.ActiveSelf);
        Assert.True(f.Characters.character8.ActiveSelf);
        Assert.False(f.Menu.ME_clicked);
    }

    [Fact]
    public void Coins_never_go_below_zero_however_the_buttons_are_pressed()
    {
        var f = ShowItem(Screen.Character, 2, p => p.SetInt("COIN", 450));
        // The loop follows the right arrow, so button k belongs to the item on show. The first
        // press on girl 2 takes 450 to 250, and the second falls on her select button. The
        // remaining girls cost more than is left, so their presses change nothing.
        foreach (int k in new[] { 2, 3, 4, 5, 6 })
        {
            f.Tap(f.Button(f.Characters, "buy" + k));
            f.Tap(f.Button(f.Characters, "buy" + k));
            f.Tap(f.Tabs.right);
            // Checked after each item and not just at the end, so a dip below zero that is later
            // made up would still be seen.
            Assert.InRange(f.Prefs.GetInt("COIN"), 0, 450);
        }
        Assert.Equal(450 - 200, f.Prefs.GetInt("COIN"));      // only girl 2 (200) was affordable after the first
        Assert.Equal(1, f.Prefs.GetInt("CHARACTER2"));
        Assert.Equal(0, f.Prefs.GetInt("CHARACTER3"));
    }
}
