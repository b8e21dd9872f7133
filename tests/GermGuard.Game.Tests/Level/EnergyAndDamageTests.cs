/*
 * Checks what a tap costs in energy and what a hit costs in immunity, and when neither is charged.
 * Each test sets profile values through the fixture, taps or calls Damage, and reads the profile
 * back. The level number picks the price, and both meters stop at zero when a charge is larger
 * than what is left. Losing the last immunity ends the level, after which taps cost nothing.
 */
using GermGuard.Game.Level;

namespace GermGuard.Game.Tests.Level;

public class EnergyAndDamageTests
{
    /// <summary>
    /// The price falls from 2 to 1 exactly at level 100: level 99 leaves 98 of 100 and level 100
    /// leaves 99.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 98)]
    [InlineData(99, 100, 98)]
    [InlineData(100, 100, 99)]
    [InlineData(250, 100, 99)]
    [InlineData(0, 1, 0)]    // a 2-point tap at 1 leaves exactly 0
    [InlineData(100, 1, 0)]
    [InlineData(0, 0, 0)]    // nothing left to take
    public void A_tap_beside_the_inventory_costs_energy_by_level(int level, int energy, int expected)
    {
        var f = new LevelFixture(p => { p.SetInt("LEVELNUM", level); p.SetInt("ENERGYLEVEL", energy); }).InPlay();
        f.Tap(LevelFixture.Empty);
        Assert.Equal(expected, f.Prefs.GetInt("ENERGYLEVEL"));
        Assert.Equal(expected, f.Gp.energy);
    }

    /// <summary>
    /// The three conditions are broken one at a time, and the last row, with none broken, is the
    /// one that pays.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)] // no level screen
    [InlineData(true, true, false, false)]   // paused
    [InlineData(true, false, true, false)]   // level lost
    [InlineData(true, false, false, true)]
    public void A_tap_costs_energy_only_on_the_running_level_screen(bool levelScreen, bool paused, bool lost, bool costs)
    {
        var f = new LevelFixture();
        f.Menu.Level_But.SetActive(levelScreen);
        f.Pause(paused);
        f.Gp.gameover = lost;
        f.Tap(LevelFixture.Empty);
        Assert.Equal(costs ? 98 : 100, f.Prefs.GetInt("ENERGYLEVEL"));
    }

    [Fact]
    public void Taps_cost_energy_on_the_level_screen_even_with_no_level_in_play()
    {
        // InPlay is left out on purpose: the visible level screen is enough for a tap to be
        // charged.
        var f = new LevelFixture();
        f.Menu.Level_But.SetActive(true);
        f.Tap(LevelFixture.Empty);
        Assert.Equal(98, f.Prefs.GetInt("ENERGYLEVEL"));
    }

    [Fact]
    public void With_no_energy_a_tap_plays_the_error_and_the_protein_button_wiggles_but_not_during_a_pause()
    {
        // Energy starts at 1, so the first tap still succeeds and empties it. From then on a tap
        // is an error.
        var f = new LevelFixture(p => { p.SetInt("ENERGYLEVEL", 1); }).InPlay();
        f.Step();
        Assert.False(f.Hint(f.Gp.protein_but).wiggle);
        f.Tap(LevelFixture.Empty);
        Assert.Equal(0, f.Gp.energy);
        Assert.True(f.Hint(f.Gp.protein_but).wiggle);
        Assert.DoesNotContain("tap_error", f.Sounds); // the tap that emptied it still had energy

        f.Tap(LevelFixture.Empty);
        Assert.Single(f.Sounds, "tap_error");
        f.Pause(true);
        f.Tap(LevelFixture.Empty);
        f.Pause(false);
        f.Menu.Game_Over_popup.SetActive(true);
        f.Tap(LevelFixture.Empty);
        // The count is still one, so neither the tap during the pause nor the one under the
        // game-over popup added a sound.
        Assert.Single(f.Sounds, "tap_error");
        Assert.Equal(0, f.Prefs.GetInt("ENERGYLEVEL"));
    }

    /// <summary>
    /// The last row starts below zero and must stay at -4: a hit is ignored when immunity is not
    /// above 0, and the value is not pulled up to 0 either.
    /// </summary>
    [Theory]
    [InlineData(99, 100, 95)]
    [InlineData(100, 100, 98)]
    [InlineData(0, 3, 0)]     // a hit larger than what is left leaves exactly 0
    [InlineData(100, 1, 0)]
    [InlineData(0, 0, 0)]     // nothing left: no hit, no flash
    [InlineData(0, -4, -4)]
    public void A_hit_costs_five_below_level_100_and_two_from_it(int level, int immunity, int expected)
    {
        var f = new LevelFixture(p => { p.SetInt("LEVELNUM", level); p.SetInt("IMMUNITETLEVEL", immunity); }).InPlay();
        // Damage takes its amount from this field, so the test fills it with the price for the
        // stored level before the hit.
        f.Gp.damage = GamePlay_Control.HitDamage(f.Prefs.GetInt("LEVELNUM"));
        f.Gp.Damage();
        Assert.Equal(expected, f.Prefs.GetInt("IMMUNITETLEVEL"));
        Assert.Equal(immunity > 0, f.Gp.damageeffectstarted);
    }

    [Fact]
    public void Immunity_at_exactly_zero_loses_the_level_and_stops_inventory_presses()
    {
        var f = new LevelFixture(p => p.SetInt("IMMUNITETLEVEL", 5)).InPlay();
        f.Gp.damage = 5;
        f.Gp.Damage();
        // The hit leaves exactly 0, and the loss is checked after one more frame.
        f.Step();
        Assert.True(f.Gp.gameover);
        Assert.False(f.Gp.tap_on_buttons);
        f.Tap(f.Gp.spray_but);
        Assert.False(f.Gp.booster);
        // Stock and energy are both untouched, so the tap on the spray button was neither a press
        // nor a charged tap.
        Assert.Equal(5, f.Prefs.GetInt("SPRAY"));
        Assert.Equal(100, f.Prefs.GetInt("ENERGYLEVEL")); // a lost level charges no taps
    }
}
