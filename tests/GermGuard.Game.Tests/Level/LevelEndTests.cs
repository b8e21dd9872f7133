/*
 * Checks how a level ends: the level-up reward and its popup, and the restart and back buttons
 * after a loss. LevelFixture builds the world with chosen profile values, and InPlay brings it
 * into a running level. The tests then set controller flags or popups directly, step or tap, and
 * read the profile, objects, sounds and log. Leaving by a popup clears canstartlevel, while merely
 * showing the level-up popup does not.
 */
using System.Globalization;
using GermGuard.Engine;

namespace GermGuard.Game.Tests.Level;

public class LevelEndTests
{
    /// <summary>
    /// LEVELNUM and levelnum are two separate counters that both go up by one. The last row tells
    /// them apart: 99 and 120 become 100 and 121, and the card shows 100, so its number follows
    /// LEVELNUM.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]      // the first level won shows 1
    [InlineData(4, 4, 5)]
    [InlineData(99, 120, 100)]
    public void A_won_level_pays_ten_coins_counts_the_level_and_opens_the_level_up_popup(int levelBefore, int wonBefore, int shown)
    {
        var f = new LevelFixture(p => { p.SetInt("LEVELNUM", levelBefore); p.SetInt("levelnum", wonBefore); }).InPlay();
        f.Gp.Dragable_Mask.SetActive(true);
        // The flag is a request that the next step takes up and clears. Coins go from the
        // fixture's 250 to 260.
        f.Gp.levelup = true;
        f.Step();
        Assert.Equal(levelBefore + 1, f.Prefs.GetInt("LEVELNUM"));
        Assert.Equal(wonBefore + 1, f.Prefs.GetInt("levelnum"));
        Assert.Equal(260, f.Prefs.GetInt("COIN"));
        Assert.Equal(shown.ToString(CultureInfo.InvariantCulture), f.Gp.level_num.GetComponent<Text>()!.Value);
        Assert.False(f.Gp.levelup);
        Assert.True(f.Gp.Level_Up.ActiveSelf);
        Assert.False(f.Menu.Level_But.ActiveSelf);
        Assert.False(f.Gp.Dragable_Mask.ActiveSelf);
        Assert.False(f.Menu.Character_Collection.ActiveSelf);
        Assert.Single(f.Sounds, "level_up");
        Assert.Equal(1, f.LogCount("levelup"));
        Assert.True(f.Progress.canstartlevel); // the popup still belongs to the level

        // Thirty more steps with the popup open must not pay or count the same win again.
        f.Step(30);
        Assert.Equal(levelBefore + 1, f.Prefs.GetInt("LEVELNUM"));
        Assert.Equal(260, f.Prefs.GetInt("COIN"));
    }

    /// <summary>
    /// Each row breaks one condition alone: immunity of 0 or below without a loss, or a loss with
    /// 40 immunity left. The request then stays set and unpaid, leaving the level at 0 and the
    /// coins at 250.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    [InlineData(40, true)]
    public void A_level_up_is_paid_only_with_immunity_left_and_no_game_over(int immunity, bool lost)
    {
        var f = new LevelFixture(p => p.SetInt("IMMUNITETLEVEL", immunity));
        f.Gp.levelup = true;
        f.Gp.gameover = lost;
        f.Step(3);
        Assert.True(f.Gp.levelup);
        Assert.Equal(0, f.Prefs.GetInt("LEVELNUM"));
        Assert.Equal(250, f.Prefs.GetInt("COIN"));
        Assert.False(f.Gp.Level_Up.ActiveSelf);
    }

    [Fact]
    public void Closing_the_level_up_popup_returns_to_washing_hands_and_ends_the_level()
    {
        var f = new LevelFixture().InPlay();
        f.Gp.levelup = true;
        f.Step();
        // Switched on by hand after the win, so that finding both off after the tap shows that
        // closing the popup cleared them.
        f.Gp.Mask_Slider.SetActive(true);
        f.Gp.tap_on_buttons = true;
        f.Tap(f.Gp.LevelUp_Close);
        Assert.False(f.Gp.Level_Up.ActiveSelf);
        Assert.False(f.Progress.canstartlevel);
        Assert.True(f.Menu.WashHands_popup.ActiveSelf);
        Assert.True(f.Menu.washhand_But.ActiveSelf);
        Assert.True(f.Menu.back_wash.ActiveSelf);
        Assert.False(f.Menu.Screen_Buttons.ActiveSelf);
        Assert.False(f.Menu.Level_But.ActiveSelf);
        Assert.False(f.Gp.Mask_Slider.ActiveSelf);
        Assert.False(f.Gp.tap_on_buttons);
        Assert.Contains("click", f.Sounds);
        Assert.Equal(1, f.LogCount("levelupclose"));
    }

    /// <summary>
    /// The level must keep running and no close be logged, so a tap at the button's place counts
    /// only while the popup is up.
    /// </summary>
    [Fact]
    public void The_level_up_close_button_does_nothing_while_its_popup_is_hidden()
    {
        var f = new LevelFixture().InPlay();
        f.Tap(f.Gp.LevelUp_Close);
        Assert.True(f.Progress.canstartlevel);
        Assert.False(f.Menu.WashHands_popup.ActiveSelf);
        Assert.False(f.Logged("levelupclose"));
    }

    /// <summary>
    /// No immunity makes the first step declare the loss, but the popup isn't up yet, so the test
    /// opens it itself before the second tap.
    /// </summary>
    [Fact]
    public void Restart_after_a_loss_returns_to_washing_hands_and_keeps_the_profile()
    {
        var f = new LevelFixture(p => { p.SetInt("IMMUNITETLEVEL", 0); p.SetInt("COIN", 40); }).InPlay();
        f.Step();
        Assert.True(f.Gp.gameover);
        f.Tap(f.Gp.Gameover_Rest);     // the popup is not up yet: nothing happens
        Assert.True(f.Progress.canstartlevel);

        f.Menu.Game_Over_popup.SetActive(true);
        f.Gp.Dragable_Mask.SetActive(true);
        f.Tap(f.Gp.Gameover_Rest);
        Assert.Equal(1, f.LogCount("Restarted"));
        Assert.False(f.Progress.canstartlevel);
        Assert.False(f.Menu.Game_Over_popup.ActiveSelf);
        Assert.False(f.Menu.Level_But.ActiveSelf);
        Assert.False(f.Gp.Dragable_Mask.ActiveSelf);
        Assert.False(f.Menu.Character_Collection.ActiveSelf);
        Assert.True(f.Menu.WashHands_popup.ActiveSelf);
        Assert.True(f.Menu.washhand_But.ActiveSelf);
        Assert.True(f.Menu.back_wash.ActiveSelf);
        // Restarting refills nothing: immunity stays at 0 and the coins at 40. The load count of 1
        // shows that the same scene goes on.
        Assert.Equal(0, f.Prefs.GetInt("IMMUNITETLEVEL"));
        Assert.Equal(40, f.Prefs.GetInt("COIN"));
        Assert.Equal(1, f.World.Scenes.LoadCount);
    }

    /// <summary>
    /// Unlike a restart, this loads the scene a second time. The old controller is kept in a local
    /// because f.Gp gives the new one after the reload; the loss flag is gone with the old object,
    /// while the stored immunity of 0 remains.
    /// </summary>
    [Fact]
    public void The_game_over_back_button_reloads_home_with_a_fresh_controller()
    {
        var f = new LevelFixture(p => p.SetInt("IMMUNITETLEVEL", 0)).InPlay();
        var before = f.Gp;
        f.Menu.Game_Over_popup.SetActive(true);
        f.Tap(f.Gp.Gameover_Back);
        Assert.Equal(2, f.World.Scenes.LoadCount);
        Assert.NotSame(before, f.Gp);
        Assert.False(f.Gp.gameover);
        Assert.False(f.Progress.canstartlevel);
        Assert.Equal(0, f.Prefs.GetInt("IMMUNITETLEVEL"));
    }
}
