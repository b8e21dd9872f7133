/*
 * Reads the collection's card after real taps on a CollectionFixture and compares its title,
 * subtitle, state line and picture with what is on show. The first test covers the four states of
 * a girl, the second the masks tab and the card with no tab open.
 */
using GermGuard.Game.Menu;

namespace GermGuard.Game.Tests.Collection;

public class CaptionTests
{
    private static CollectionCaption Caption(CollectionFixture f) => f.World.FindByType<CollectionCaption>()!;

    [Theory]
    [InlineData(1, 250, "Ava", "In play")]
    [InlineData(2, 250, "Mia", "Locked: unlock for 200 coins")]
    [InlineData(2, 150, "Mia", "Locked: 50 more coins needed")]
    [InlineData(3, 1000, "Zoe", "Owned: select it to play")]
    public void The_card_names_the_girl_on_show_and_says_where_she_stands(int k, int coins, string name, string state)
    {
        var f = new CollectionFixture(p => { p.SetInt("COIN", coins); p.SetInt("CHARACTER3", 1); }).Open();
        f.Tap(f.Tabs.Character_But);
        // The tab starts on girl 1, so girl k is k - 1 presses away. Girl 2 costs 200, so 150
        // coins must read as 50 short.
        f.Right(k - 1);
        Assert.Equal(name, Caption(f).title.Value);
        Assert.Equal("Girl " + k + " of 7", Caption(f).subtitle.Value);
        Assert.Equal(state, Caption(f).state.Value);
        // every state has its picture in the middle of the card: no blank hole
        Assert.Equal(state.StartsWith("Locked", StringComparison.Ordinal) ? "icon.lock" : state == "In play" ? "icon.check" : "icon.star",
            Caption(f).badge.GameObject.ActiveSelf ? Caption(f).badge.Picture : null);
    }

    [Fact]
    public void On_the_masks_tab_the_card_shows_the_mask_tried_on_and_with_no_tab_it_asks_for_one()
    {
        var f = new CollectionFixture().Open();
        f.Tap(f.Tabs.Mask_But);
        // Three presses from the first mask reach the fourth, hence mask4.
        f.Right(3);
        Assert.Equal("Midnight mask", Caption(f).title.Value);
        Assert.Equal("mask4", Caption(f).picture.Picture);
        Assert.True(Caption(f).picture.GameObject.ActiveSelf);

        f.Tap(f.Tabs.Back_But);
        f.Open();
        Assert.Equal("Collection", Caption(f).title.Value);
        Assert.False(Caption(f).picture.GameObject.ActiveSelf);
    }
}
