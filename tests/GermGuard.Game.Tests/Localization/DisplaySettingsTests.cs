/*
 * Presses the rows of the settings popup and checks the options, the look of the chips and the
 * requests made to the window. Play logs in, opens the settings and runs the given steps with a
 * DisplayOptions registered as a service, which the tests then read back. The window test
 * registers its own recording IWindowControl instead.
 */
using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Localization;
using GermGuard.Game.Options;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Localization;

/// <summary>The settings' display rows, pressed through the real input path.</summary>
public sealed class DisplaySettingsTests
{
    /// <summary>
    /// The handler is attached before the scene runs, so changes during start-up would be counted
    /// too. The count is returned as a plain number, fixed when the script ends.
    /// </summary>
    private static (World World, DisplayOptions Options, int Changes) Play(string steps)
    {
        var options = new DisplayOptions();
        int changes = 0;
        options.Changed += () => changes++;
        var world = HomePlay.Passed("profile LOGIN int 1\nuntil active MainMenu.Screen_Buttons within 40\nclick MainMenu.Settings_But\n" + steps,
            seed: 2, setUp: w => w.Services.Set(options));
        return (world, options, changes);
    }

    /// <summary>
    /// A change is counted per press that alters something: Lang_1 then TextSize_2 gives Spanish at
    /// 1.5 and two changes.
    /// </summary>
    [Theory]
    [InlineData("click Lang_2", Language.German, 1f, false, 1)]
    [InlineData("click Lang_1\nclick TextSize_2", Language.Spanish, 1.5f, false, 2)]
    [InlineData("click Flash_Area\nclick TextSize_1", Language.English, 1.25f, true, 2)]
    // Choosing what is already chosen changes nothing.
    [InlineData("click Lang_0\nclick TextSize_0", Language.English, 1f, false, 0)]
    public void A_press_on_a_display_row_sets_the_option(string steps, Language language, float scale, bool calm, int changes)
    {
        var (_, o, n) = Play(steps);
        Assert.Equal(language, o.Language);
        Assert.Equal(scale, o.TextScale);
        Assert.Equal(calm, o.ReduceFlashing);
        Assert.Equal(changes, n);
    }

    /// <summary>
    /// Chip 0 is the default language, so it must lose its highlight when chip 2 is pressed. The
    /// extra frame lets the row repaint, and a knob right of centre means on.
    /// </summary>
    [Fact]
    public void The_chosen_chip_stands_out_and_the_switch_shows_its_state()
    {
        var (world, _, _) = Play("click Lang_2\nclick Flash_Area\nframes 1");
        var s = world.FindByType<Display_Settings>()!;
        Assert.Equal(Display_Settings.Chosen, s.Language_Chips[2].Color);
        Assert.Equal(Display_Settings.Other, s.Language_Chips[0].Color);
        Assert.Equal("ON", s.Flash_Status.Value);
        Assert.True(s.Flash_Toggle.Transform.LocalPosition.X > 0);
    }

    /// <summary>
    /// Only writes down what it is asked and keeps its size of 1280 by 720, so later clicks are
    /// judged against the same current size.
    /// </summary>
    private sealed class Window : GermGuard.Game.Platform.IWindowControl
    {
        public bool FullScreen { get; set; }
        public (int Width, int Height) Size { get; set; } = (1280, 720);
        public List<string> Asked { get; } = [];
        public bool Fits(int width, int height) => height < 1080;
        public void RequestFullScreen(bool fullScreen) => Asked.Add(fullScreen ? "full" : "framed");
        public void RequestSize(int width, int height) => Asked.Add($"{width}x{height}");
    }

    /// <summary>
    /// Without a window service the row stays hidden. With one, four clicks leave just two
    /// requests, in click order.
    /// </summary>
    [Fact]
    public void The_window_row_shows_only_with_a_window_and_asks_it_only_for_sizes_that_fit_and_change()
    {
        var (headless, _, _) = Play("frames 1");
        Assert.False(headless.FindByType<Display_Settings>()!.Window_Row.ActiveSelf);

        var window = new Window();
        HomePlay.Passed("profile LOGIN int 1\nuntil active MainMenu.Screen_Buttons within 40\nclick MainMenu.Settings_But\n" +
            "expect active Display_Settings.Window_Row\nexpect field Display_Settings.Window_Now == \"1280 x 720\"\n" +
            "click WindowSize_1\nclick WindowSize_3\nclick WindowSize_0\nclick FullScreen_Area",
            seed: 2, setUp: w => w.Services.Set<GermGuard.Game.Platform.IWindowControl>(window));
        // the chosen size asks nothing, the one too big for the screen neither
        Assert.Equal(["960x540", "full"], window.Asked);
    }
}
