/*
 * Drives the collection's tabs, arrows, gender switch and back button with taps on the fixture,
 * then compares the panels with the counters kept in Tabs. Several counters move separately:
 * number is the item on show in the open list, masknum the mask tried on, butnum the tab and
 * childnum the gender group. The tests pin which of them a press resets and which it leaves alone.
 * Log line counts tell a press that was handled from one that was ignored.
 */
using GermGuard.Engine;
using GermGuard.Game.Menu;

namespace GermGuard.Game.Tests.Collection;

/// <summary>
/// Tests that need one visible item go through OnShow, which doubles as a check that no second item
/// is active.
/// </summary>
public class CollectionTabsTests
{
    private static GameObject MaskItems(CollectionFixture f) => f.Tabs.LIST[1].Child(0);

    /// <summary>
    /// Returns the index of the active child, or -1 when none is active, and fails the test on a
    /// second one. It reads ActiveSelf, so a group inside a closed panel can be examined too.
    /// </summary>
    private static int OnShow(GameObject group)
    {
        int shown = -1;
        for (int i = 0; i < group.ChildCount; i++)
        {
            if (!group.Child(i).ActiveSelf) continue;
            Assert.Equal(-1, shown);      // one item at a time
            shown = i;
        }
        return shown;
    }

    /// <summary>The masks list cut down to n items, opened on the masks tab.</summary>
    private static CollectionFixture MasksWith(int n)
    {
        var f = new CollectionFixture().Open();
        var items = MaskItems(f);
        // Goes from the last child down, so removing one does not shift the indexes still to be
        // visited. With n = 7 nothing is removed. The step that follows lets the shorter list
        // settle before the tab is pressed.
        for (int i = items.ChildCount - 1; i >= n; i--) f.World.Destroy(items.Child(i));
        f.Step();
        f.Tap(f.Tabs.Mask_But);
        return f;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void The_arrows_slide_one_item_at_a_time_and_wrap_at_both_ends(int n)
    {
        var f = MasksWith(n);
        var items = MaskItems(f);
        Assert.Equal(0, OnShow(items));
        // With n = 3 the presses show items 1, 2 and 0, and the left press then goes from 0 back
        // to 2. With n = 1 every press lands on item 0 again.
        for (int step = 1; step <= n; step++)
        {
            f.Tap(f.Tabs.right);
            Assert.Equal(step % n, OnShow(items));
            Assert.Equal(step % n, f.Tabs.number);
        }
        f.Tap(f.Tabs.left);
        Assert.Equal(n - 1, OnShow(items));
        // The log proves that each press was handled just once, which the item index cannot show
        // when n is 1.
        Assert.Equal(n, f.LogCount("rightslide"));
        Assert.Equal(1, f.LogCount("leftslide"));
    }

    [Fact]
    public void The_masks_tab_keeps_the_item_number_resets_the_mask_and_wraps_it_both_ways()
    {
        var f = new CollectionFixture().Open();
        f.Tap(f.Tabs.Character_But);
        f.Right(3);
        Assert.Equal(3, f.Tabs.number);
        // A value other than 0 is planted so that the reset by the tab press can be seen.
        f.Tabs.masknum = 4;

        f.Tap(f.Tabs.Mask_But);
        // The item number stays at 3 from the characters tab while the mask counter returns to 0,
        // so from here the two do not agree.
        Assert.Equal(3, f.Tabs.number);
        Assert.Equal(1, f.Tabs.butnum);
        Assert.Equal(0, f.Tabs.masknum);
        // The first-run profile does not hold this key, so the 1 comes from the game's code. It is
        // a different key from SELECTEDMASK.
        Assert.Equal(1, f.Prefs.GetInt("SELECTEDMASK1"));
        Assert.True(f.Tabs.Mask_Selection.ActiveSelf);
        Assert.True(f.Tabs.Character_Selection.ActiveSelf);      // the masks are tried on a character
        Assert.False(f.Tabs.Boy_But.ActiveSelf);
        Assert.False(f.Tabs.Girl_But.ActiveSelf);

        f.Tap(f.Tabs.left);
        // Seven masks give positions 0 to 6, so left from 0 lands on 6 and right from 6 on 0.
        Assert.Equal(6, f.Tabs.masknum);
        f.Tap(f.Tabs.right);
        Assert.Equal(0, f.Tabs.masknum);
        // Sets the last position directly, so the wrap to 0 is tested without depending on the
        // left press before it.
        f.Tabs.masknum = 6;
        f.Tap(f.Tabs.right);
        Assert.Equal(0, f.Tabs.masknum);
    }

    /// <summary>
    /// The expected place follows from the character's number: the group is (chosen - 1) / 7 and
    /// the item (chosen - 1) % 7. Character 10 gives group 1 and item 2, and 14 gives group 1 and
    /// item 6, the last boy.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(3, 0, 2)]
    [InlineData(10, 1, 2)]
    [InlineData(14, 1, 6)]
    public void The_masks_tab_tries_the_masks_on_the_chosen_character_not_the_last_one_browsed(int chosen, int group, int item)
    {
        // The chosen character is also marked as owned, since the first-run profile unlocks only
        // characters 1 and 8.
        var f = new CollectionFixture(p => { p.SetInt("SELECTEDGIRL", chosen); p.SetInt("CHARACTER" + chosen, 1); }).Open();
        f.Tap(f.Tabs.Character_But);
        f.Right(4);                                       // a locked girl on show

        f.Tap(f.Tabs.Mask_But);
        var panel = f.Tabs.Character_Selection;
        // Walks both groups in full, so a girl left active from the browsing fails the test even
        // when her group is hidden.
        for (int g = 0; g < 2; g++)
        {
            Assert.Equal(g == group, panel.Child(g).ActiveSelf);
            for (int i = 0; i < panel.Child(g).ChildCount; i++)
                Assert.Equal(g == group && i == item, panel.Child(g).Child(i).ActiveSelf);
        }
        Assert.Equal(group == 1, f.Tabs.BOY);

        // back on the characters tab the browsing starts again from the first items
        f.Tap(f.Tabs.Character_But);
        // The masks tab had the chosen character on show. Had the characters tab kept it, number 0
        // and the visible item would disagree.
        Assert.True(panel.Child(group).Child(0).ActiveSelf);
        Assert.Equal(0, f.Tabs.number);
    }

    [Fact]
    public void The_characters_tab_shows_the_first_girl_and_boy_and_closes_the_other_panels()
    {
        var f = new CollectionFixture().Open();
        f.Tap(f.Tabs.Virus_But);
        // This and the two items activated below are leftovers planted on purpose. The tab press
        // must clear the extra girl and boy, but leave Mask_Buttons alone.
        f.Tabs.Mask_Buttons.SetActive(true);
        var girls = f.Tabs.Character_Selection.Child(0);
        var boys = f.Tabs.Character_Selection.Child(1);
        girls.Child(4).SetActive(true);
        boys.Child(2).SetActive(true);

        f.Tap(f.Tabs.Character_But);
        Assert.Equal(0, OnShow(girls));
        // The boys' group is reset along with the girls', so a later switch of gender starts from
        // a single visible item.
        Assert.Equal(0, OnShow(boys));
        Assert.True(f.Tabs.Character_Selection.ActiveSelf);
        Assert.False(f.Tabs.Virus_Selection.ActiveSelf);
        Assert.False(f.Tabs.Mask_Selection.ActiveSelf);
        Assert.True(f.Tabs.Character_Buttons.ActiveSelf);
        Assert.True(f.Tabs.Mask_Buttons.ActiveSelf);      // left as it was
        Assert.Equal((0, 0), (f.Tabs.number, f.Tabs.butnum));
        Assert.True(f.Logged("characterbut"));
        // The open tab is drawn at full alpha, 255, and the others at 128.
        Assert.Equal(255, CollectionFixture.Alpha(f.Tabs.Character_But.GameObject));
        Assert.Equal(128, CollectionFixture.Alpha(f.Tabs.Virus_But.GameObject));
        Assert.Equal(128, CollectionFixture.Alpha(f.Tabs.Mask_But.GameObject));
    }

    [Fact]
    public void The_virus_tab_opens_once_and_a_second_press_leaves_the_browsing_alone()
    {
        var f = new CollectionFixture().Open();
        f.Tap(f.Tabs.Virus_But);
        var skins = f.Tabs.LIST[2].Child(0);
        Assert.True(f.Tabs.Virus_Selection.ActiveSelf);
        Assert.False(f.Tabs.Character_Selection.ActiveSelf);
        Assert.False(f.Tabs.Character_Buttons.ActiveSelf);
        Assert.Equal(2, f.Tabs.butnum);
        f.Right(2);
        Assert.Equal(2, OnShow(skins));

        // Pressing the open tab again must not restart the list: item 2 stays on show, and the log
        // count of 1 confirms that the opening code did not run twice.
        f.Tap(f.Tabs.Virus_But);
        Assert.Equal(2, OnShow(skins));
        Assert.Equal(2, f.Tabs.number);
        Assert.Equal(1, f.LogCount("virusbut"));
        Assert.Equal(255, CollectionFixture.Alpha(f.Tabs.Virus_But.GameObject));
        Assert.Equal(128, CollectionFixture.Alpha(f.Tabs.Character_But.GameObject));
    }

    [Fact]
    public void The_gender_switch_swaps_the_groups_once_and_dims_the_other_button()
    {
        var f = new CollectionFixture().Open();
        f.Tap(f.Tabs.Character_But);
        f.Right(2);
        var panel = f.Tabs.Character_Selection;

        f.Tap(f.Tabs.Boy_But);
        Assert.True(panel.Child(1).ActiveSelf);
        Assert.False(panel.Child(0).ActiveSelf);
        Assert.True(f.Tabs.BOY);
        Assert.False(f.Tabs.GIRL);
        // The girls had been browsed to item 2. Switching the group resets the number, so the boys
        // start from their first item.
        Assert.Equal(0, f.Tabs.number);
        Assert.Equal(1, f.Tabs.childnum);
        Assert.Equal(0, OnShow(panel.Child(1)));
        Assert.Equal(255, CollectionFixture.Alpha(f.Tabs.Boy_But));
        Assert.Equal(128, CollectionFixture.Alpha(f.Tabs.Girl_But));

        // Moves off item 0 first, as a repeated reset by the second press would otherwise go
        // unseen.
        f.Right(1);
        f.Tap(f.Tabs.Boy_But);      // the boys are already showing
        Assert.Equal(1, f.Tabs.number);
        Assert.Equal(1, f.LogCount("boyselect"));

        f.Tap(f.Tabs.Girl_But);
        Assert.True(f.Tabs.GIRL);
        Assert.False(f.Tabs.BOY);
        Assert.True(panel.Child(0).ActiveSelf);
        Assert.False(panel.Child(1).ActiveSelf);
        Assert.Equal(0, f.Tabs.childnum);
        Assert.True(f.Logged("girlselect"));
    }

    [Fact]
    public void Back_closes_the_collection_and_a_new_opening_has_no_panel_until_a_tab_is_pressed()
    {
        var f = new CollectionFixture().Open();
        f.Tap(f.Tabs.Mask_But);
        f.Tap(f.Tabs.right);
        f.Tap(f.Tabs.right);

        f.Tap(f.Tabs.Back_But);
        Assert.False(f.Menu.ME_popup.ActiveSelf);
        Assert.True(f.Menu.Screen_Buttons.ActiveSelf);
        Assert.False(f.Menu.popup);
        Assert.False(f.Menu.ME_clicked);
        Assert.Equal((0, 0, 0), (f.Tabs.number, f.Tabs.butnum, f.Tabs.childnum));
        // The mask counter outlives the closing: two right presses took it to 2, and Back clears
        // only the other three. The next press of the masks tab is what resets it.
        Assert.Equal(2, f.Tabs.masknum);
        Assert.True(f.Logged("Mebackbut"));
        Assert.Contains("click", f.Tabs.sound.History);

        f.Open();
        // Runs further frames, so a panel that opens itself a little after the popup would be
        // caught as well.
        f.Step(3);
        Assert.False(f.Tabs.Character_Selection.ActiveSelf);
        Assert.False(f.Tabs.Mask_Selection.ActiveSelf);
        Assert.False(f.Tabs.Virus_Selection.ActiveSelf);
        Assert.False(f.Tabs.Boy_But.ActiveSelf);
        f.Tap(f.Tabs.Character_But);
        Assert.True(f.Tabs.Character_Selection.ActiveSelf);
    }

    [Fact]
    public void No_two_press_targets_of_the_collection_overlap()
    {
        var f = new CollectionFixture().Open();
        var t = f.Tabs;
        // Buttons from different tabs are listed together, so they must keep apart even where they
        // are not visible at the same time. The character screen's buy2 stands for the place of
        // the buy and select buttons.
        var targets = new (string Name, GameObject Element)[]
        {
            ("Character_But", t.Character_But.GameObject), ("Mask_But", t.Mask_But.GameObject), ("Virus_But", t.Virus_But.GameObject),
            ("Back_But", t.Back_But.GameObject), ("left", t.left.GameObject), ("right", t.right.GameObject),
            ("Boy_But", t.Boy_But), ("Girl_But", t.Girl_But), ("buy / select", f.Characters.buy2),
        };
        foreach (var a in targets)
            foreach (var b in targets)
            {
                // Takes each pair once, in name order, and skips an element paired with itself.
                // This relies on the names being distinct: two targets with the same name would
                // not be compared.
                if (string.CompareOrdinal(a.Name, b.Name) >= 0) continue;
                var ra = a.Element.GetComponent<RectTransform>()!.ScreenRect;
                var rb = b.Element.GetComponent<RectTransform>()!.ScreenRect;
                bool overlap = ra.X < rb.X + rb.Width && rb.X < ra.X + ra.Width && ra.Y < rb.Y + rb.Height && rb.Y < ra.Y + ra.Height;
                Assert.False(overlap, $"{a.Name} overlaps {b.Name}");
            }
    }
}
