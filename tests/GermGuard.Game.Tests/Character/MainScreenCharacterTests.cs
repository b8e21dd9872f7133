/*
 * Checks what stands on the main screen once the whole home scene has been played up to it. Both
 * facts get their world from AtMainScreen, look up the live components by type and compare picture
 * names, colours and sorting orders. The first also changes saved choices and menu objects,
 * stepping a frame each time so the components can react. The theory needs no world, because it
 * calls the static name lookup directly.
 */
using GermGuard.Engine;
using GermGuard.Game.Character;
using GermGuard.Game.Level;

namespace GermGuard.Game.Tests.Character;

/// <summary>The main screen in the whole "Home": the chosen character in the middle, the park behind it.</summary>
public sealed class MainScreenCharacterTests
{
    private static World AtMainScreen() => HomeAtMainScreen.Play();

    [Fact]
    public void The_chosen_character_stands_masked_in_the_middle_of_the_main_screen_while_the_roster_stays_hidden()
    {
        var world = AtMainScreen();
        var look = world.FindByType<MainScreenCharacter>()!;
        Assert.True(look.Figure.ActiveInHierarchy);
        Assert.Equal("girl1", look.Body.Picture);
        Assert.Equal("mask1", look.Mask.Picture);
        Assert.False(look.Hair_Acces.ActiveSelf);
        Assert.All(world.FindByType<Character_Manager>()!.Girls, static kid => Assert.False(kid.ActiveSelf));

        // Saved choices are followed while the screen is up: one frame after the write the figure
        // wears them. Girls take 1 to 7 and boys start at 8, so choice 10 is boy 10 - 7 = 3.
        world.Prefs.SetInt("SELECTEDGIRL", 10);
        world.Prefs.SetInt("SELECTEDMASK", 2);
        world.Step(1 / 60f);
        Assert.Equal("boy3", look.Body.Picture);
        Assert.Equal("mask2", look.Mask.Picture);
        Assert.True(look.Hair_Acces.ActiveSelf); // mask model 2 leaves the hair free

        // Either condition alone hides the figure. The popup is closed again before the second
        // check, so that check rests on the screen buttons only.
        var menu = look.GameHub.Menu_Control;
        menu.ME_popup.SetActive(true);
        world.Step(1 / 60f);
        Assert.False(look.Figure.ActiveSelf); // the collection shows the roster's own characters
        menu.ME_popup.SetActive(false);
        menu.Screen_Buttons.SetActive(false);
        world.Step(1 / 60f);
        Assert.False(look.Figure.ActiveSelf);
    }

    [Fact]
    public void The_level_colour_tints_the_sky_and_far_park_while_the_near_park_keeps_its_own_colours()
    {
        var world = AtMainScreen();
        var colours = world.FindByType<Bacground_Color>()!;
        var near = colours.GameObject.Children.Single(static c => c.Name == "near_park").GetComponent<SpriteRenderer>()!;
        Assert.Equal(Bacground_Color.Table[0].Background, colours.background.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(Color.White, near.Color);
        Assert.Equal("bg.level.near", near.Picture);
        // drawn in front of the tinted layers
        Assert.All(new[] { colours.background, colours.virus, colours.cloud_top, colours.cloud_bottom },
            o => Assert.True(o.GetComponent<SpriteRenderer>()!.SortingOrder < near.SortingOrder));
    }

    [Theory]
    [InlineData(1, "girl1")]
    [InlineData(7, "girl7")]
    [InlineData(8, "boy1")]
    [InlineData(14, "boy7")]
    public void The_picture_is_the_roster_entry_the_choice_names(int selected, string picture) =>
        Assert.Equal(picture, MainScreenCharacter.KidPicture(selected));
}
