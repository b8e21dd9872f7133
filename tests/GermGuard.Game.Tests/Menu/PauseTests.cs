/*
 * Drives the main menu's pause flow through button clicks and through the host's IPauseControl
 * service, then checks the menu, the clock, the sound and the log. A test builds its own
 * MenuFixture, so no state passes between tests. InLevel puts the fixture in a running level, and
 * AssertPaused checks the signs of pause together. Log marks and click counts are taken just
 * before the action under test, so earlier activity does not count. Clicks act at once, while a
 * host request needs a following Step.
 */
using GermGuard.Game.Menu;
using GermGuard.Game.Platform;

namespace GermGuard.Game.Tests.Menu;

public sealed class PauseTests
{
    private static MenuFixture InLevel()
    {
        var f = new MenuFixture();
        f.EnterLevel();
        return f;
    }

    /// <summary>
    /// Flag, time scale and listener volume must change together: paused means true, 0 and 0,
    /// running means false, 1 and 1. A pause that set only the flag would leave the level moving or
    /// audible.
    /// </summary>
    private static void AssertPaused(MenuFixture f, bool paused)
    {
        Assert.Equal(paused, f.Menu.PAUSED);
        Assert.Equal(paused ? 0f : 1f, f.World.Time.TimeScale);
        Assert.Equal(paused ? 0f : 1f, f.World.Audio.ListenerVolume);
    }

    [Fact]
    public void The_pause_button_stops_game_time_and_sound_and_resume_brings_them_back()
    {
        var f = InLevel();
        long mark = f.LogMark;

        f.Click(f.Menu.Pause_But);

        AssertPaused(f, true);
        Assert.True(f.Menu.PAUSE_popup.ActiveSelf);
        Assert.True(f.Menu.Resume_But.ActiveSelf && f.Menu.Exit_But.ActiveSelf);
        Assert.Equal(1, f.LinesSince(mark, "pausebut"));
        // Taken after the pause, so a time scale of 0 must add exactly nothing over the next 30
        // steps.
        double frozen = f.World.Time.Time;
        f.Step(30);
        Assert.Equal(frozen, f.World.Time.Time);

        f.Click(f.Menu.Resume_But);

        AssertPaused(f, false);
        Assert.False(f.Menu.PAUSE_popup.ActiveSelf);
        Assert.Equal(1, f.LinesSince(mark, "resumebut"));
        // One click for pause and one for resume; entering the level adds none to this total.
        Assert.Equal(2, f.Clicks);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Pause_does_nothing_without_a_running_level_or_over_the_game_over_popup(bool levelRunning, bool gameOver)
    {
        var f = new MenuFixture();
        if (levelRunning) f.EnterLevel();
        f.Menu.Game_Over_popup.SetActive(gameOver);

        f.Click(f.Menu.Pause_But);
        (f.World.Services.Get<IPauseControl>()!).RequestPause();
        // Both ways into pause have now been tried, and the steps give the host's request time to
        // be handled before its lack of effect is checked.
        f.Step(2);

        AssertPaused(f, false);
        Assert.False(f.Menu.PAUSE_popup.ActiveSelf);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void Keep_playing_closes_both_popups_with_two_clicks_and_hides_the_pause_buttons()
    {
        var f = InLevel();
        f.Click(f.Menu.Pause_But);
        f.Click(f.Menu.Exit_But);
        Assert.True(f.Menu.Never_Stop_popup.ActiveSelf);
        Assert.False(f.Menu.Resume_But.ActiveSelf || f.Menu.Exit_But.ActiveSelf);
        // Pause and Exit have already added to the count, so the +2 below belongs to Sure_But
        // alone.
        int clicks = f.Clicks;

        f.Click(f.Menu.Sure_But);

        AssertPaused(f, false);
        Assert.Equal(clicks + 2, f.Clicks);
        Assert.False(f.Menu.Never_Stop_popup.ActiveSelf);
        Assert.False(f.Menu.PAUSE_popup.ActiveSelf);
        Assert.False(f.Menu.Resume_But.ActiveSelf || f.Menu.Exit_But.ActiveSelf);

        // The previous answer left Resume and Exit hidden, so a new pause has to switch them on
        // again or the popup would open without them.
        f.Click(f.Menu.Pause_But);
        Assert.True(f.Menu.Resume_But.ActiveSelf && f.Menu.Exit_But.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_level_loads_home_with_normal_time_and_sound()
    {
        var f = InLevel();
        f.Click(f.Menu.Pause_But);
        f.Click(f.Menu.Exit_But);
        // Leaving reloads the scene and f.Menu then gives another object, so the old menu is held
        // here for the comparison.
        var before = f.Menu;
        int loads = f.World.Scenes.LoadCount;

        f.Click(f.Menu.Sorry_But);

        Assert.Equal(loads + 1, f.World.Scenes.LoadCount);
        Assert.NotSame(before, f.Menu);
        AssertPaused(f, false);
        Assert.True(f.Menu.Screen_Buttons.ActiveSelf);
        Assert.False(f.Menu.Level_But.ActiveSelf);
    }

    [Fact]
    public void Pause_popup_buttons_answer_only_while_their_popup_is_open()
    {
        var f = InLevel();

        // The answers of the leave-level question sit under a closed popup.
        f.Click(f.Menu.Sorry_But);
        f.Click(f.Menu.Sure_But);
        f.Click(f.Menu.Exit_But);
        f.Click(f.Menu.Resume_But);

        // The one load is the first opening of the scene. A Sorry_But click that got through would
        // make it 2.
        Assert.Equal(1, f.World.Scenes.LoadCount);
        Assert.False(f.Menu.Never_Stop_popup.ActiveSelf);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void Esc_and_focus_loss_pause_through_the_pause_step()
    {
        var f = InLevel();
        var pause = f.World.Services.Get<IPauseControl>();
        Assert.NotNull(pause);

        pause.RequestPause();
        // RequestPause only leaves a request; the menu acts on it in the next step, so the flag is
        // still false here.
        Assert.False(f.Menu.PAUSED);
        f.Step();

        AssertPaused(f, true);
        Assert.True(f.Menu.PAUSE_popup.ActiveSelf);
        Assert.True(f.World.Log.Contains("pausebut"));
    }

    [Fact]
    public void A_host_request_while_paused_leaves_the_leave_level_question_alone()
    {
        var f = InLevel();
        f.Click(f.Menu.Pause_But);
        f.Click(f.Menu.Exit_But);
        int clicks = f.Clicks;

        // If this request were handled as a fresh pause, Resume and Exit would come back over the
        // open question and the click count would rise.
        f.World.Services.Get<IPauseControl>()!.RequestPause();
        f.Step();

        Assert.False(f.Menu.Resume_But.ActiveSelf || f.Menu.Exit_But.ActiveSelf);
        Assert.True(f.Menu.Never_Stop_popup.ActiveSelf);
        Assert.Equal(clicks, f.Clicks);
    }

    [Fact]
    public void A_request_on_the_main_screen_is_not_kept_for_a_later_level()
    {
        var f = new MenuFixture();
        f.World.Services.Get<IPauseControl>()!.RequestPause();
        f.Step();

        f.EnterLevel();
        // A request kept from the main screen would pause the level within these steps.
        f.Step(3);

        AssertPaused(f, false);
    }

    [Fact]
    public void After_a_reload_the_host_reaches_the_new_menu()
    {
        var f = InLevel();
        f.Click(f.Menu.Pause_But);
        f.Click(f.Menu.Exit_But);
        f.Click(f.Menu.Sorry_But);

        // The service must point at the menu of the newly loaded scene, or host requests would go
        // to the one that was left.
        Assert.Same(f.Menu, f.World.Services.Get<IPauseControl>() as MainMenu);
    }
}
