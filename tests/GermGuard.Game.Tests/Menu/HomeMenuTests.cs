/*
 * Runs the home scene with scripts and checks the menu's way into a level and out again, pausing,
 * the popups offline and the coin burst of a level-up. Play returns the exit code, output lines
 * and world; a code of 0 means the script's expectations held. Some tests then act on the returned
 * world directly, to send a request or set a flag that the script doesn't, and step it before
 * looking at the result.
 */
using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Platform;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Menu;

/// <summary>The menu in the whole "Home", driven through the real input path by the scenario runner.</summary>
public sealed class HomeMenuTests
{
    private static (int Code, List<string> Output, World World) Play(string script) => HomePlay.Run(script);

    /// <summary>
    /// The two answers in Never_Stop_popup are easy to mix up: Sure_But goes back to the level,
    /// Sorry_But leaves for the main screen. While paused the script uses wait-real, because game
    /// time stands still and a wait counted in it would not pass.
    /// </summary>
    [Fact]
    public void From_the_main_screen_into_a_level_paused_resumed_and_left()
    {
        var (code, output, world) = Play("""
            profile LOGIN int 1
            frames 2
            until active MainMenu.Screen_Buttons within 30
            expect text MainMenu.level_num == "1"
            click MainMenu.Start_But
            expect active MainMenu.WashHands_popup
            click MainMenu.washhand_But
            expect active MainMenu.progress_bar
            wait 2.7
            click Progress_Level.start_level_but
            until active MainMenu.Level_But within 2
            click MainMenu.Pause_But
            expect field MainMenu.PAUSED == true
            expect active MainMenu.PAUSE_popup
            wait-real 0.5
            click MainMenu.Resume_But
            expect field MainMenu.PAUSED == false
            expect inactive MainMenu.PAUSE_popup
            click MainMenu.Pause_But
            click MainMenu.Exit_But
            expect active MainMenu.Never_Stop_popup
            click MainMenu.Sure_But
            expect inactive MainMenu.Never_Stop_popup
            expect inactive MainMenu.PAUSE_popup
            expect active MainMenu.Level_But
            click MainMenu.Pause_But
            click MainMenu.Exit_But
            click MainMenu.Sorry_But
            until active MainMenu.Screen_Buttons within 5
            expect inactive MainMenu.Level_But
            expect log "pausebut"
            expect log "resumebut"
            """);

        Assert.True(code == 0, string.Join("\n", output));
        // Time scale and volume must be back at 1 after leaving from a pause, or the main screen
        // would stay frozen or silent.
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(1f, world.Audio.ListenerVolume);
    }

    /// <summary>
    /// The script only starts a level and leaves it running; the pause then comes through the
    /// IPauseControl service, as a host would send it, without any button.
    /// </summary>
    [Fact]
    public void The_hosts_pause_request_pauses_a_running_level_in_the_whole_scene()
    {
        var (code, output, world) = Play("""
            profile LOGIN int 1
            frames 2
            until active MainMenu.Screen_Buttons within 30
            click MainMenu.Start_But
            click MainMenu.washhand_But
            wait 2.7
            click Progress_Level.start_level_but
            until active MainMenu.Level_But within 2
            """);
        Assert.True(code == 0, string.Join("\n", output));

        world.Services.Get<IPauseControl>()!.RequestPause();
        // The result is read after one step, which gives the scene a frame to act on the request.
        world.Step(1f / 60);

        Assert.Equal(0f, world.Time.TimeScale);
        Assert.True(world.FindByType<GermGuard.Game.Menu.MainMenu>()!.PAUSE_popup.ActiveSelf);
    }

    /// <summary>
    /// Opens and closes three popups in turn. The last check, that the popup flag is false, matters
    /// because a flag left set would make the menu believe that one is still open.
    /// </summary>
    [Fact]
    public void Offline_the_ranking_is_dimmed_and_the_main_screen_keeps_working()
    {
        var (code, output, _) = Play("""
            profile LOGIN int 1
            frames 2
            until active MainMenu.Screen_Buttons within 30
            frames 2
            expect active MainMenu.Ranking_Offline
            expect field Button.Interactable at MainMenu.Ranking_But == false
            click MainMenu.Settings_But
            expect active MainMenu.SETTING_popup
            click MainMenu.set_close
            click MainMenu.Info_But
            expect active MainMenu.INFO_popup
            click MainMenu.Back_But
            click MainMenu.Shop_But
            expect active MainMenu.SHOP_popup
            click MainMenu.shop_close
            expect active MainMenu.Screen_Buttons
            expect field MainMenu.popup == false
            """);
        Assert.True(code == 0, string.Join("\n", output));
    }

    /// <summary>
    /// Sets the level-up flag by hand instead of playing to a win, then follows the coins from
    /// their start to their sound.
    /// </summary>
    [Fact]
    public void A_level_up_sends_six_coins_over_the_level_up_card_that_clink_at_the_counter()
    {
        var (code, output, world) = Play("""
            profile LOGIN int 1
            frames 2
            until active MainMenu.Screen_Buttons within 30
            click MainMenu.Start_But
            click MainMenu.washhand_But
            wait 2.7
            click Progress_Level.start_level_but
            until active MainMenu.Level_But within 2
            """);
        Assert.True(code == 0, string.Join("\n", output));
        var menu = world.FindByType<GermGuard.Game.Menu.MainMenu>()!;
        var burst = world.FindByType<GermGuard.Game.Effects.Gold_Anim>()!.ParentObj;
        // Coins may already have sounded, so the count is taken first and only the increase is
        // checked.
        int before = menu.sound.History.Count(static c => c == "coin");

        world.FindByType<GermGuard.Game.Level.GamePlay_Control>()!.levelup = true;
        world.Step(1f / 60);

        // Counts only active children that carry a Coin_Flow, so switched-off coins or other
        // objects under the same parent don't add to the six.
        Assert.Equal(6, burst.Children.Count(static c => c.GetComponent<GermGuard.Game.Effects.Coin_Flow>() is not null && c.ActiveSelf));
        // Drawn last of all: above the level-up card and every other layer.
        Assert.Same(burst, world.FindByType<Canvas>()!.GameObject.Children[^1]);
        // 150 frames are 2.5 seconds, by which time the coins must have arrived: from a count of
        // 0, exactly 6 sounds, one per coin.
        for (int i = 0; i < 150; i++) world.Step(1f / 60);
        Assert.Equal(before + 6, menu.sound.History.Count(static c => c == "coin"));
    }
}
