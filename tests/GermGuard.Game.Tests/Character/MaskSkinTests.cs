/*
 * Checks that the saved mask choice decides what the tray and the character wear, and when the
 * collection preview may change the worn mask. The saved choice counts from 1, while masknum and
 * the children of the mask object count from 0, so choice 5 is child 4.
 */
using GermGuard.Game.Character;

namespace GermGuard.Game.Tests.Character;

public class MaskSkinTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void The_draggable_mask_and_its_tray_picture_wear_the_chosen_skin(int chosen)
    {
        var f = new CharacterFixture(p => p.SetInt("SELECTEDMASK", chosen));
        f.Gp.Mask_Slider.SetActive(true);
        f.Step(2);
        var skins = f.Gp.Mask_Slider.GetComponent<Dragable_Mask_Activator>()!;
        Assert.Equal(7, skins.Masks.Length);
        // Comparing the whole row demands exactly one active entry: for choice 4 it is three times
        // false, then true, then three times false.
        Assert.Equal(Enumerable.Range(1, 7).Select(n => n == chosen), skins.Masks.Select(m => m.ActiveSelf));
        Assert.Equal(Enumerable.Range(1, 7).Select(n => n == chosen), skins.PNG_of_Mask.Select(m => m.ActiveSelf));
        Assert.Equal($"mask{chosen}", skins.PNG_of_Mask[chosen - 1].GetComponent<GermGuard.Engine.Image>()!.Picture);
    }

    private static CharacterFixture Preview(out GermGuard.Engine.GameObject mask)
    {
        var f = new CharacterFixture();
        // A running roster hides characters outside a level, so it is switched off to keep the
        // first one on show.
        f.Roster.Enabled = false;
        f.Roster.Girls[0].SetActive(true);
        mask = f.Character(0).Mask;
        return f;
    }

    [Fact]
    public void On_the_mask_tab_the_preview_shows_just_the_mask_being_browsed()
    {
        var f = Preview(out var mask);
        f.Collection.butnum = 1;
        f.Collection.masknum = 3;
        f.Step(2);
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i == 3), Enumerable.Range(0, 7).Select(i => mask.Child(i).ActiveSelf));

        f.Collection.butnum = 0;
        f.Step();
        Assert.All(Enumerable.Range(0, 7), i => Assert.False(mask.Child(i).ActiveSelf));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_browsed_mask_out_of_range_changes_nothing(int masknum)
    {
        var f = Preview(out var mask);
        // A valid number goes first so there is a shown mask to keep; -1 and 7 lie just outside
        // the indexes 0 to 6.
        f.Collection.butnum = 1;
        f.Collection.masknum = 2;
        f.Step();
        f.Collection.masknum = masknum;
        f.Step(2);
        Assert.True(mask.Child(2).ActiveSelf);
    }

    [Fact]
    public void During_a_level_the_preview_leaves_the_mask_to_the_character()
    {
        var f = new CharacterFixture(p => p.SetInt("SELECTEDMASK", 5)).InPlay();
        f.Collection.butnum = 2;
        f.Step(3);
        Assert.True(f.Character(0).Mask.Child(4).ActiveSelf);
    }
}
