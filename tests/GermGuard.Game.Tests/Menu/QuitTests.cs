/*
 * Checks the quit question on the main screen with scripted clicks and keys. Play puts the steps
 * that reach the main screen before each script, runs it through HomePlay and returns the exit
 * code, the output and the Host, which only counts quit requests.
 */
using GermGuard.Game.Platform;

namespace GermGuard.Game.Tests.Menu;

public sealed class QuitTests
{
    private sealed class Host : IQuitControl
    {
        public int Requests;
        public void RequestQuit() => Requests++;
    }

    private static (int Exit, List<string> Output, Host Host) Play(string script)
    {
        var host = new Host();
        // The prefix ends with a line break, so the given script starts on a line of its own.
        var (code, output, _) = HomePlay.Run("profile LOGIN int 1\nuntil active MainMenu.Screen_Buttons within 30\nframes 2\n" + script,
            seed: 5, setUp: w => w.Services.Set<IQuitControl>(host));
        return (code, output, host);
    }

    [Fact]
    public void Quit_asks_first_keep_playing_and_Esc_take_the_question_back_and_only_yes_quits()
    {
        var (exit, output, host) = Play("""
            click QuitGame.Quit_But
            expect active QuitGame.QUIT_popup
            expect log "quitbut"
            # the question holds the main screen: its buttons answer nothing
            click MainMenu.Shop_But
            expect inactive MainMenu.SHOP_popup
            click QuitGame.Quit_No
            expect inactive QuitGame.QUIT_popup
            expect field MainMenu.popup == false
            click QuitGame.Quit_But
            frames 2
            key Escape
            frames 1
            expect inactive QuitGame.QUIT_popup
            click QuitGame.Quit_But
            click QuitGame.Quit_Yes
            expect log "quit"
            """);
        Assert.True(exit == 0, string.Join("\n", output.TakeLast(6)));
        // The question is opened three times and taken back twice, so only the final yes may reach
        // the host.
        Assert.Equal(1, host.Requests);
    }

    [Fact]
    public void The_settings_close_button_over_the_quit_button_closes_the_settings_alone()
    {
        // The click aims at Quit_But, but the settings' close button lies over it; one press must
        // not do both jobs.
        var (exit, output, host) = Play("""
            click MainMenu.Settings_But
            expect active MainMenu.SETTING_popup
            click QuitGame.Quit_But
            expect inactive MainMenu.SETTING_popup
            expect inactive QuitGame.QUIT_popup
            """);
        Assert.True(exit == 0, string.Join("\n", output.TakeLast(6)));
        Assert.Equal(0, host.Requests);
    }
}
