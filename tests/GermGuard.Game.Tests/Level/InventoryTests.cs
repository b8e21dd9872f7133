/*
 * Checks the vaccine and protein refills, the presses that start them and the counts drawn for the
 * player, on a LevelFixture that is played frame by frame. A test seeds the profile, calls InPlay,
 * presses with Down, Up, Tap or touches, then reads the outcome from Prefs and from the
 * controller's flags. The expected figures rest on the fixture's starting stock and on a refill of
 * one point a frame. Down and Up run a frame apiece, so their frames count towards a refill too.
 */
using GermGuard.Engine;

namespace GermGuard.Game.Tests.Level;

public class InventoryTests
{
    public enum Dose { Vaccine, Protein }

    /// <summary>
    /// Pairs the meter a dose fills with the stock that pays for it, so one theory can run for both
    /// doses. A new Dose value would fall into the protein branch, here and in Button.
    /// </summary>
    private static (string Meter, string Stock) Keys(Dose d) =>
        d == Dose.Vaccine ? ("IMMUNITETLEVEL", "VACCINE") : ("ENERGYLEVEL", "PROTEIN");

    private static GameObject Button(LevelFixture f, Dose d) => d == Dose.Vaccine ? f.Gp.vaccine_but : f.Gp.protein_but;

    [Theory]
    [InlineData(Dose.Vaccine, 50)]
    [InlineData(Dose.Vaccine, 79)]
    [InlineData(Dose.Protein, 0)]
    [InlineData(Dose.Protein, 60)]
    public void A_dose_refills_one_point_a_frame_and_is_paid_at_100(Dose dose, int start)
    {
        var (meter, stock) = Keys(dose);
        var f = new LevelFixture(p => p.SetInt(meter, start)).InPlay();
        f.Down(LevelFixture.Centre(Button(f, dose)));   // the press frame already adds the first point
        Assert.Equal(start + 1, f.Prefs.GetInt(meter));
        f.Up(LevelFixture.Centre(Button(f, dose)));
        // Press and release have used two frames, so from 50 the meter stands at 52 and 99 - 52 =
        // 47 more frames bring it to 99, one point short of payment.
        int left = 99 - (start + 2);
        f.Step(left);
        Assert.Equal(99, f.Prefs.GetInt(meter));
        Assert.Equal(dose == Dose.Vaccine ? 10 : 30, f.Prefs.GetInt(stock));
        Assert.DoesNotContain("progress", f.Sounds);

        f.Step();
        Assert.Equal(100, f.Prefs.GetInt(meter));
        // The dose leaves the stock in the frame that reaches 100: 10 to 9 for the vaccine, 30 to
        // 29 for the protein.
        Assert.Equal(dose == Dose.Vaccine ? 9 : 29, f.Prefs.GetInt(stock));
        Assert.Single(f.Sounds, "progress");
        Assert.True(f.Hint(f.Menu.Status_Bar.Child(dose == Dose.Vaccine ? 1 : 0)).scale);
        // The request ends together with the payment, so the ten further frames below must not
        // take a second dose.
        Assert.False(dose == Dose.Vaccine ? f.Gp.vaccine : f.Gp.protein);

        f.Step(10);
        Assert.Equal(dose == Dose.Vaccine ? 9 : 29, f.Prefs.GetInt(stock));
    }

    [Theory]
    [InlineData(Dose.Vaccine, 1, true)]
    [InlineData(Dose.Vaccine, 79, true)]
    [InlineData(Dose.Vaccine, 80, false)]
    [InlineData(Dose.Protein, 79, true)]
    [InlineData(Dose.Protein, 80, false)]
    [InlineData(Dose.Protein, 100, false)]
    public void A_press_asks_for_a_dose_only_below_80_but_always_counts_as_a_button_press(Dose dose, int meter, bool asked)
    {
        var (key, _) = Keys(dose);
        var f = new LevelFixture(p => p.SetInt(key, meter)).InPlay();
        f.Down(LevelFixture.Centre(Button(f, dose)));
        Assert.True(f.Gp.tap_on_buttons);
        Assert.Equal(asked ? meter + 1 : meter, f.Prefs.GetInt(key));
        // For a vaccine press energy must stay at 100: a tap on empty screen costs 2, so this
        // shows the press was taken as a button's. For protein, energy is the refilled meter
        // itself, 79 to 80 when asked and unchanged from 80 up.
        Assert.Equal(dose == Dose.Protein ? asked ? meter + 1 : meter : 100, f.Prefs.GetInt("ENERGYLEVEL"));
        f.Up(LevelFixture.Centre(Button(f, dose)));
        Assert.False(f.Gp.tap_on_buttons);
    }

    [Fact]
    public void At_immunity_zero_the_level_is_lost_and_a_vaccine_press_is_refused_outright()
    {
        var f = new LevelFixture(p => p.SetInt("IMMUNITETLEVEL", 0)).InPlay();
        f.Down(LevelFixture.Centre(f.Gp.vaccine_but));
        Assert.True(f.Gp.gameover);
        // With the level lost the press is not even recorded as a button's, unlike a press at 80
        // or more, which is recorded but starts no refill.
        Assert.False(f.Gp.tap_on_buttons);
        Assert.False(f.Gp.vaccine);
        Assert.Equal(0, f.Prefs.GetInt("IMMUNITETLEVEL"));
    }

    [Fact]
    public void A_vaccine_asked_for_with_none_in_stock_waits_for_a_dose_during_a_level()
    {
        var f = new LevelFixture(p => { p.SetInt("VACCINE", 0); p.SetInt("IMMUNITETLEVEL", 40); }).InPlay();
        f.Tap(f.Gp.vaccine_but);
        // With an empty stock the request stays set and adds no points, so the meter is still at
        // 40 after thirty frames.
        f.Step(30);
        Assert.True(f.Gp.vaccine);
        Assert.Equal(40, f.Prefs.GetInt("IMMUNITETLEVEL"));

        f.Progress.canstartlevel = false;
        f.Prefs.SetInt("VACCINE", 2);
        f.Step(5);
        Assert.Equal(40, f.Prefs.GetInt("IMMUNITETLEVEL")); // no level in play: the request waits
        f.Progress.canstartlevel = true;
        // 40 + 60 = 100, so sixty frames are just enough to finish the refill and pay its one
        // dose, 2 to 1.
        f.Step(60);
        Assert.Equal(100, f.Prefs.GetInt("IMMUNITETLEVEL"));
        Assert.Equal(1, f.Prefs.GetInt("VACCINE"));
    }

    [Fact]
    public void A_press_released_outside_every_button_keeps_later_taps_free_until_a_release_on_one()
    {
        var f = new LevelFixture().InPlay();
        f.Down(LevelFixture.Centre(f.Gp.inventory_bar));
        // A release on empty screen leaves tap_on_buttons set, and while it is set the two taps
        // below cost no energy.
        f.Up(LevelFixture.Empty);
        Assert.True(f.Gp.tap_on_buttons);
        f.Tap(LevelFixture.Empty);
        f.Tap(LevelFixture.Empty);
        Assert.Equal(100, f.Prefs.GetInt("ENERGYLEVEL"));

        f.Tap(f.Gp.inventory_bar_mini);
        Assert.False(f.Gp.tap_on_buttons);
        f.Tap(LevelFixture.Empty);
        // The release on the small panel cleared the flag, so this one tap on empty screen costs 2
        // energy, 100 to 98.
        Assert.Equal(98, f.Prefs.GetInt("ENERGYLEVEL"));
    }

    [Fact]
    public void Inventory_presses_are_refused_during_a_pause_and_then_cost_nothing()
    {
        var f = new LevelFixture(p => p.SetInt("IMMUNITETLEVEL", 50)).InPlay();
        f.Pause(true);
        f.Tap(f.Gp.vaccine_but);
        f.Tap(f.Gp.spray_but);
        // A pause stops game time but not frames: sixty still run here, enough for a wrongly
        // accepted press to show.
        f.Run(1);
        Assert.False(f.Gp.vaccine);
        Assert.False(f.Gp.spray);
        Assert.False(f.Gp.booster);
        Assert.Equal(50, f.Prefs.GetInt("IMMUNITETLEVEL"));
        Assert.Equal(100, f.Prefs.GetInt("ENERGYLEVEL"));
    }

    [Fact]
    public void Several_fingers_at_once_each_press_their_own_button()
    {
        var f = new LevelFixture(p => { p.SetInt("IMMUNITETLEVEL", 60); p.SetInt("ENERGYLEVEL", 70); }).InPlay();
        f.World.Input.TouchScreenPresent = true;
        var vaccine = LevelFixture.Centre(f.Gp.vaccine_but);
        var protein = LevelFixture.Centre(f.Gp.protein_but);
        // The third finger lands on empty screen in the same frame. Charged as a free tap it would
        // leave energy at 70 + 1 - 2 = 69 instead of 71.
        f.World.Input.SetTouches([(0, vaccine), (1, protein), (2, LevelFixture.Empty)]);
        f.Step();
        Assert.True(f.Gp.vaccine);
        Assert.True(f.Gp.protein);
        Assert.Equal(71, f.Prefs.GetInt("ENERGYLEVEL")); // the refill's point, and the press was a button's
        f.World.Input.SetTouches([]);
        // Immunity needs 39 more frames from 61 and energy 29 from 71, so forty frames finish both
        // refills and pay one dose for each.
        f.Step(40);
        Assert.Equal(100, f.Prefs.GetInt("IMMUNITETLEVEL"));
        Assert.Equal(100, f.Prefs.GetInt("ENERGYLEVEL"));
        Assert.Equal(9, f.Prefs.GetInt("VACCINE"));
        Assert.Equal(29, f.Prefs.GetInt("PROTEIN"));
    }

    [Fact]
    public void Counts_and_meters_follow_the_profile_and_the_mask_and_spray_counts_only_in_play()
    {
        // InPlay is not called yet, so the mask and spray counts must read 0 although the stock
        // holds 15 and 5.
        var f = new LevelFixture(p => { p.SetInt("ENERGYLEVEL", 40); p.SetInt("IMMUNITETLEVEL", 70); });
        f.Step();
        Assert.Equal("250", f.Gp.coin_text_cont.Value);
        Assert.Equal("30", f.Gp.protein_text_count.Value);
        Assert.Equal("10", f.Gp.vaccine_text_count.Value);
        Assert.Equal("3", f.Gp.shield_text_count.Value);
        Assert.Equal("3", f.Gp.lightning_text_count.Value);
        // The fill is the meter divided by 100, so 40 gives 0.4, compared to four decimals.
        Assert.Equal(0.4f, f.Gp.energy_level.FillAmount, 4);
        Assert.Equal(0.7f, f.Gp.immunitet_level.FillAmount, 4);
        Assert.Equal("0", f.Gp.mask_text_count.Value);
        Assert.Equal("0", f.Gp.spray_text_count.Value);

        f.InPlay().Step();
        Assert.Equal("15", f.Gp.mask_text_count.Value);
        Assert.Equal("5", f.Gp.spray_text_count.Value);
        f.Prefs.SetInt("COIN", 7);
        f.Step();
        Assert.Equal("7", f.Gp.coin_text_cont.Value);
    }
}
