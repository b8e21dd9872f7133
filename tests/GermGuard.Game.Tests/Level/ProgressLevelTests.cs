/*
 * Checks the loading bar between washing hands and the level: how it fills, what it charges when
 * full and what its start button does. Washed brings the fixture to the moment the bar appears,
 * and the tests then run it for a given time. The bar needs 2.5 seconds, or 150 frames, so runs of
 * 2.6 seconds just pass the end. Filling charges the costs, and the click afterwards starts the
 * level and resets the bar for the next washing.
 */
using GermGuard.Engine;

namespace GermGuard.Game.Tests.Level;

public class ProgressLevelTests
{
    /// <summary>The hands are washed: the menu shows the bar inside the washing popup.</summary>
    private static LevelFixture Washed(Action<IPrefs>? profile = null)
    {
        // Profile changes must be passed in here, because the fixture has loaded the scene and run
        // a frame by the time it returns. No frame runs after the bar is shown, so filling begins
        // with the test's first step.
        var f = new LevelFixture(profile);
        f.Menu.Screen_Buttons.SetActive(false);
        f.Menu.WashHands_popup.SetActive(true);
        f.Menu.washhand_But.SetActive(false);
        f.Menu.back_wash.SetActive(false);
        f.Menu.progress_bar.SetActive(true);
        return f;
    }

    private static float Fill(LevelFixture f) => f.Progress.load_bar.GetComponent<Image>()!.FillAmount;
    private static Button StartButton(LevelFixture f) => f.Progress.start_level_but.GetComponent<Button>()!;

    [Fact]
    public void The_bar_fills_in_two_and_a_half_seconds_and_only_then_enables_the_start()
    {
        var f = Washed();
        f.Step();
        Assert.Equal("LOADING... 0%", f.Progress.loaded_info.Value);
        f.Run(1);
        // A second out of two and a half is 1 / 2.5 = 40 percent.
        Assert.Equal("LOADING... 40%", f.Progress.loaded_info.Value);
        // 1 + 60 + 84 = 145 frames have now run, five short of a full bar, so the click below must
        // neither start the level nor charge anything. The seven frames after it pass the end.
        f.Run(1.4);
        Assert.True(Fill(f) < 1f);
        StartButton(f).Click();
        Assert.False(f.Progress.canstartlevel);
        Assert.Equal(30, f.Prefs.GetInt("ALCHOHOL"));

        f.Step(7);
        Assert.Equal(1f, Fill(f));
        Assert.True(StartButton(f).Interactable);
        Assert.Equal("LOADING... 100%", f.Progress.loaded_info.Value);
        Assert.Single(f.Sounds, "progress");
    }

    [Fact]
    public void A_pause_holds_the_bar_and_the_start_button_stays_disabled()
    {
        var f = Washed();
        f.Run(1);
        float held = Fill(f);
        f.Pause(true);
        // Ten seconds of frames would fill the bar four times over if it ignored the pause.
        // Afterwards 1.6 seconds on top of the first one complete it.
        f.Run(10);
        Assert.Equal(held, Fill(f));
        Assert.False(StartButton(f).Interactable);
        f.Pause(false);
        f.Run(1.6);
        Assert.True(StartButton(f).Interactable);
    }

    [Fact]
    public void The_costs_are_charged_once_per_filling_however_long_the_player_waits()
    {
        var f = Washed();
        // Four times the filling time, yet one charge: 30 to 29.
        f.Run(10);
        Assert.Equal(29, f.Prefs.GetInt("ALCHOHOL"));
        Assert.Single(f.Sounds, "progress");

        // The click empties the bar and allows a new charge, so showing it again starts from 0%
        // and takes the second unit, 29 to 28.
        StartButton(f).Click();
        f.Menu.WashHands_popup.SetActive(true);   // the next level's washing
        f.Menu.progress_bar.SetActive(true);
        f.Step();
        Assert.Equal("LOADING... 0%", f.Progress.loaded_info.Value);
        f.Run(2.6);
        Assert.Equal(28, f.Prefs.GetInt("ALCHOHOL"));
        f.Run(5);
        Assert.Equal(28, f.Prefs.GetInt("ALCHOHOL"));
    }

    [Theory]
    [InlineData(0, 100, 9, true)]
    [InlineData(1, 1, 10, false)]
    [InlineData(35, 35, 10, false)]
    [InlineData(100, 100, 10, false)]
    public void Only_immunity_at_exactly_zero_is_refilled_at_the_price_of_a_vaccine(int immunity, int after, int vaccines, bool logged)
    {
        // The row with 1 marks the boundary: immunity that low is left as it is and no vaccine is
        // taken, while 0 goes to 100 and the stock from 10 to 9.
        var f = Washed(p => p.SetInt("IMMUNITETLEVEL", immunity));
        f.Run(2.6);
        Assert.Equal(after, f.Prefs.GetInt("IMMUNITETLEVEL"));
        Assert.Equal(vaccines, f.Prefs.GetInt("VACCINE"));
        Assert.Equal(logged, f.Logged("IMMUN 0"));
    }

    [Theory]
    [InlineData(1, 14, true)]
    [InlineData(0, 15, false)]
    public void A_dropped_mask_is_put_back_at_the_price_of_one_mask(int dropped, int masks, bool putBack)
    {
        var f = Washed(p => p.SetInt("MASKDROPPED", dropped));
        f.Run(2.6);
        Assert.Equal(masks, f.Prefs.GetInt("MASK"));
        // The dropped mark is cleared along with the payment, so the same mask is not charged
        // again at the next filling.
        Assert.Equal(0, f.Prefs.GetInt("MASKDROPPED"));
        Assert.All(f.Roster.Masks_disabled, m => Assert.Equal(putBack, m.ActiveSelf));
        Assert.Equal(putBack, f.Logged("maska cixildi"));
    }

    [Fact]
    public void A_stock_already_empty_at_the_charge_stays_at_zero()
    {
        // Every charge is triggered at once with nothing to pay it from: washing, the refill at
        // zero immunity and the dropped mask. None may push its stock below zero.
        var f = Washed(p => { p.SetInt("ALCHOHOL", 0); p.SetInt("VACCINE", 0); p.SetInt("MASK", 0); p.SetInt("IMMUNITETLEVEL", 0); p.SetInt("MASKDROPPED", 1); });
        f.Run(3);
        Assert.Equal(0, f.Prefs.GetInt("ALCHOHOL"));
        Assert.Equal(0, f.Prefs.GetInt("VACCINE"));
        Assert.Equal(0, f.Prefs.GetInt("MASK"));
    }

    [Theory]
    [InlineData(1.0f, 0.3f)]
    [InlineData(0.31f, 0.3f)]
    [InlineData(0.3f, 0.9f)]   // at or below 0.3 the menu's volume is left alone
    [InlineData(0.1f, 0.9f)]
    public void The_start_button_begins_the_level_with_the_music_at_most_0_3(float stored, float volume)
    {
        var f = Washed(p => p.SetFloat("VOLUMEMUSIC", stored));
        // 0.9 differs from each stored volume and from the 0.3 limit, so the result tells whether
        // the click wrote the volume (0.31 stored gives 0.3) or left it alone (0.3 stored keeps
        // 0.9).
        f.Menu.volume_music = 0.9f;
        // Both flags are left set as if from an earlier level, to show that the click clears them.
        f.Gp.gameover = true;
        f.Gp.levelup = true;
        f.Run(2.6);
        StartButton(f).Click();
        Assert.Equal(volume, f.Menu.volume_music);
        Assert.False(f.Gp.gameover);
        Assert.False(f.Gp.levelup);
        Assert.True(f.Progress.canstartlevel);
        // The completed mark, the fill and the button are all reset, which lets the next washing
        // fill and charge again.
        Assert.False(f.Progress.progress_completed);
        Assert.Equal(0f, Fill(f));
        Assert.False(StartButton(f).Interactable);
        Assert.False(f.Menu.progress_bar.ActiveSelf);
        Assert.False(f.Menu.WashHands_popup.ActiveSelf);
        Assert.True(f.Menu.Level_But.ActiveSelf);
        Assert.True(f.Menu.Character_Collection.ActiveSelf);
        Assert.Equal("click", f.Sounds[^1]);
        Assert.True(f.Logged("startlevel"));
        Assert.True(f.Logged("volumecontrol"));
    }

    [Fact]
    public void A_level_started_after_a_loss_plays_with_full_immunity()
    {
        var f = Washed(p => p.SetInt("IMMUNITETLEVEL", 0));
        f.Run(2.6);
        StartButton(f).Click();
        // The refill came with the full bar, before the click. These frames give the controller
        // time to declare a loss if it still saw zero.
        f.Step(3);
        Assert.False(f.Gp.gameover);
        Assert.Equal(100, f.Gp.immunitet);
    }
}
