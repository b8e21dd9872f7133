/*
 * Checks the spray, shield and lightning boosters on a level fixture: the press, the zone's
 * collider, the shared booster flag that blocks the others, the cooldown that brings the button
 * back, and the shield's effect on damage. Parts maps a kind to its objects, so one test body can
 * serve the three. RunTo and the fixture's Run move game time on, and the assertions sit just
 * before and just after each expected moment. Further tests cover pauses, the outline flash after
 * a hit and the cooldown display.
 */
using GermGuard.Engine;
using GermGuard.Game.Level;

namespace GermGuard.Game.Tests.Level;

public class BoosterTests
{
    public enum Kind { Spray, Shield, Lightning }

    /// <summary>
    /// Key names the booster's stock in the profile and Clip the sound its press plays. Lightning
    /// is the fallback arm, so a new kind would silently get lightning's parts.
    /// </summary>
    private static (GameObject Button, GameObject Zone, GameObject Effect, string Key, string Clip) Parts(LevelFixture f, Kind k) => k switch
    {
        Kind.Spray => (f.Gp.spray_but, f.Gp.Spray_Zone, f.Gp.Spray_Effect, "SPRAY", "spray"),
        Kind.Shield => (f.Gp.shield_but, f.Gp.Shield_Zone, f.Gp.Shield_Effect, "SHIELD", "shield"),
        _ => (f.Gp.lightning_but, f.Gp.Lightning_Zone, f.Gp.Lightning_Effect, "LIGHTNING", "lightning"),
    };

    /// <summary>
    /// A zone is open when its collider is enabled; whether the object is active is not looked at.
    /// </summary>
    private static bool ZoneOn(GameObject zone) => zone.GetComponent<Collider>()!.Enabled;

    /// <summary>Steps until at least t seconds of game time have passed since t0.</summary>
    private static void RunTo(LevelFixture f, double t0, double t)
    {
        while (f.World.Time.Time - t0 < t - 1e-9) f.Step();
    }

    /// <summary>
    /// Two frames of slack on either side of an expected moment, so that a change landing on a
    /// neighbouring frame does not fail the test.
    /// </summary>
    private const double Margin = 2 * LevelFixture.Frame;

    /// <summary>
    /// The rows give the delay before the zone opens and how long it stays open. Spray, for
    /// example, opens at 0.4 s, closes at 2.4 s and frees the booster flag by about 2.5 s. Its
    /// button returns at 15 s, counted from the press and not from the closing of the zone.
    /// </summary>
    [Theory]
    [InlineData(Kind.Spray, 0.4, 2.0)]
    [InlineData(Kind.Shield, 0.0, 5.0)]
    [InlineData(Kind.Lightning, 0.5, 5.0)]
    public void A_booster_blocks_the_others_opens_its_zone_for_its_time_and_its_button_returns_15_s_later(Kind kind, double delay, double zoneTime)
    {
        var f = new LevelFixture().InPlay();
        var (button, zone, effect, key, clip) = Parts(f, kind);
        f.Down(LevelFixture.Centre(button));
        double t0 = f.World.Time.Time;
        Assert.True(f.Gp.booster);
        Assert.False(button.ActiveSelf);
        Assert.Equal(1, effect.GetComponent<ParticleSystem>()!.PlayCount);
        Assert.Contains(clip, f.Sounds);
        // With no delay, as for the shield, the zone must be open right after the press.
        Assert.Equal(delay == 0, ZoneOn(zone));
        Assert.Equal(100, f.Prefs.GetInt("ENERGYLEVEL"));
        f.Up(LevelFixture.Centre(button));

        if (delay > 0)
        {
            RunTo(f, t0, delay - Margin);
            Assert.False(ZoneOn(zone));
            Assert.True(f.Gp.booster);
        }
        RunTo(f, t0, delay + Margin);
        Assert.True(ZoneOn(zone));
        RunTo(f, t0, delay + zoneTime - Margin);
        Assert.True(ZoneOn(zone));
        RunTo(f, t0, delay + zoneTime + Margin);
        Assert.False(ZoneOn(zone));
        // The flag outlives the zone by up to 0.1 s, so other boosters stay blocked for a moment
        // after the collider goes off.
        Assert.True(f.Gp.booster);
        RunTo(f, t0, delay + zoneTime + 0.1 + Margin);
        Assert.False(f.Gp.booster);

        RunTo(f, t0, 15 - Margin);
        Assert.False(button.ActiveSelf);
        Assert.False(f.Hint(button).wiggle);
        RunTo(f, t0, 15 + Margin);
        Assert.True(button.ActiveSelf);
        Assert.True(f.Hint(button).wiggle);
    }

    [Theory]
    [InlineData(Kind.Spray)]
    [InlineData(Kind.Shield)]
    [InlineData(Kind.Lightning)]
    public void Spending_a_booster_takes_one_from_stock_and_taps_after_it_cost_energy_again(Kind kind)
    {
        var f = new LevelFixture().InPlay();
        var (button, _, _, key, _) = Parts(f, kind);
        int stock = f.Prefs.GetInt(key);
        f.Tap(button);   // the button hides in the press frame; the release on its place ends the press
        Assert.Equal(stock - 1, f.Prefs.GetInt(key));
        // Spray alone writes this log line; the other two must not.
        Assert.Equal(kind == Kind.Spray ? 1 : 0, f.LogCount("spraytest"));
        Assert.False(f.Gp.tap_on_buttons);
        f.Tap(LevelFixture.Empty);
        // Energy starts at 100 and a plain tap costs 2, so 98 shows that the booster's own tap was
        // free.
        Assert.Equal(98, f.Prefs.GetInt("ENERGYLEVEL"));
    }

    [Fact]
    public void A_pause_of_ten_seconds_delays_the_cooldown_by_ten_seconds()
    {
        var f = new LevelFixture().InPlay();
        f.Tap(f.Gp.spray_but);
        f.Run(5);
        f.Pause(true);
        f.Run(10);
        f.Pause(false);
        // Running time is now 5 + 9.8 = 14.8 s, just short of 15. The next 0.3 s passes it, so the
        // ten paused seconds have not been counted.
        f.Run(9.8);
        Assert.False(f.Gp.spray_but.ActiveSelf);
        f.Run(0.3);
        Assert.True(f.Gp.spray_but.ActiveSelf);
    }

    [Fact]
    public void A_pause_holds_the_zone_open_and_the_booster_up()
    {
        var f = new LevelFixture().InPlay();
        f.Tap(f.Gp.lightning_but);
        f.Run(1);
        f.Pause(true);
        // Unpaused, the lightning zone would close at 5.5 s. The pause comes at 1 s and outlasts
        // that, and the 5 s run afterwards reaches 6 s.
        f.Run(20);
        Assert.True(ZoneOn(f.Gp.Lightning_Zone));
        Assert.True(f.Gp.booster);
        f.Pause(false);
        f.Run(5);
        Assert.False(ZoneOn(f.Gp.Lightning_Zone));
    }

    [Fact]
    public void While_a_booster_runs_the_other_booster_buttons_count_as_plain_taps()
    {
        var f = new LevelFixture().InPlay();
        f.Tap(f.Gp.spray_but);
        // At 0.2 s spray is still waiting to open its zone, yet the booster flag already turns the
        // shield away.
        f.Run(0.2);
        f.Tap(f.Gp.shield_but);
        Assert.False(f.Gp.shield);
        Assert.Equal(3, f.Prefs.GetInt("SHIELD"));
        Assert.True(f.Gp.shield_but.ActiveSelf);
        Assert.False(ZoneOn(f.Gp.Shield_Zone));
        Assert.Equal(98, f.Prefs.GetInt("ENERGYLEVEL"));
    }

    [Fact]
    public void Cooldowns_overlap_and_each_button_returns_at_its_own_time()
    {
        var f = new LevelFixture().InPlay();
        f.Tap(f.Gp.spray_but);
        // One frame is taken off so that t0 lies at the press and not at the release that ends the
        // tap.
        double t0 = f.World.Time.Time - LevelFixture.Frame;
        RunTo(f, t0, 6);
        f.Tap(f.Gp.shield_but);
        Assert.False(f.Gp.shield_but.ActiveSelf);
        RunTo(f, t0, 15 + Margin);
        Assert.True(f.Gp.spray_but.ActiveSelf);
        Assert.False(f.Gp.shield_but.ActiveSelf);
        // The shield was pressed at about 6 s, so it is due at 21 s; an extra frame allows for its
        // own tap.
        RunTo(f, t0, 21 + Margin + LevelFixture.Frame);
        Assert.True(f.Gp.shield_but.ActiveSelf);
        Assert.Equal(4, f.Prefs.GetInt("SPRAY"));
        Assert.Equal(2, f.Prefs.GetInt("SHIELD"));
    }

    [Fact]
    public void A_cooldown_ending_after_the_level_still_brings_its_button_back()
    {
        var f = new LevelFixture().InPlay();
        f.Tap(f.Gp.lightning_but);
        f.Run(3);
        f.Progress.canstartlevel = false;
        f.Menu.Level_But.SetActive(false);
        // The level is left at 3 s and 13 more bring the cooldown to 16 s, past its end, although
        // the level screen is off.
        f.Run(13);
        Assert.True(f.Gp.lightning_but.ActiveSelf);
        Assert.True(f.Hint(f.Gp.lightning_but).wiggle);
    }

    [Fact]
    public void A_hit_while_the_shield_is_up_changes_nothing_and_hits_count_again_after_it()
    {
        var f = new LevelFixture().InPlay();
        f.Tap(f.Gp.shield_but);
        f.Gp.damage = 5;
        f.Gp.Damage();
        Assert.Equal(100, f.Prefs.GetInt("IMMUNITETLEVEL"));
        Assert.False(f.Gp.damageeffectstarted);
        // The shield lasts 5 s and its flag up to 0.1 s more, so at 5.2 s a hit counts again and
        // takes 100 to 95.
        f.Run(5.2);
        f.Gp.Damage();
        Assert.Equal(95, f.Prefs.GetInt("IMMUNITETLEVEL"));
    }

    /// <summary>
    /// Steps the given number of frames and notes the outline after each one, so that even a flash
    /// lasting a single frame is seen.
    /// </summary>
    private static List<float> Outline(LevelFixture f, int frames)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            f.Step();
            seen.Add(f.Gp.damage_effect.GetFloat(GamePlay_Control.OutlineProperty));
        }
        return seen;
    }

    [Fact]
    public void Every_hit_flashes_the_outline_for_about_a_frame_and_the_flash_ends()
    {
        var f = new LevelFixture().InPlay();
        f.Gp.damage = 5;
        for (int hit = 0; hit < 3; hit++)
        {
            f.Gp.Damage();
            var seen = Outline(f, 8);
            Assert.Equal(1, seen.Count(v => v == GamePlay_Control.FlashOutline));
            Assert.Equal(0f, seen[^1]);
            Assert.False(f.Gp.damageeffectstarted);
            f.Run(0.5);
        }
        // Three hits of 5 from 100 leave 85, so each one counted in full as well as flashing.
        Assert.Equal(85, f.Prefs.GetInt("IMMUNITETLEVEL"));
    }

    [Fact]
    public void A_second_hit_during_a_flash_keeps_it_going_and_the_outline_still_ends_at_zero()
    {
        var f = new LevelFixture().InPlay();
        f.Gp.damage = 5;
        f.Gp.Damage();
        f.Step();
        // The second hit lands one frame into the first flash; the outline must still come back to
        // 0 and the flag clear.
        f.Gp.Damage();
        var seen = Outline(f, 10);
        Assert.Contains(GamePlay_Control.FlashOutline, seen);
        Assert.Equal(0f, seen[^1]);
        Assert.False(f.Gp.damageeffectstarted);
    }

    [Fact]
    public void A_pause_during_a_flash_starts_no_new_flashes_until_time_runs_again()
    {
        var f = new LevelFixture().InPlay();
        f.Gp.damage = 5;
        f.Gp.Damage();
        f.Pause(true);
        int before = f.World.Routines.Count;
        f.Run(5);
        // If the paused flash kept restarting itself, the number of routines would grow during
        // these five seconds.
        Assert.Equal(before, f.World.Routines.Count);
        f.Pause(false);
        f.Step(8);
        Assert.False(f.Gp.damageeffectstarted);
        Assert.Equal(0f, f.Gp.damage_effect.GetFloat(GamePlay_Control.OutlineProperty));
    }

    /// <summary>
    /// Looks for the cooldown among the children of the button's own parent, matching it by the
    /// button it serves. It throws if there is none, so a missing display fails with the button's
    /// name.
    /// </summary>
    private static BoosterCooldown CooldownOf(GameObject button)
    {
        var tray = button.Parent!;
        for (int i = 0; i < tray.ChildCount; i++)
            if (tray.Child(i).GetComponent<BoosterCooldown>() is { } c && c.Button == button) return c;
        throw new InvalidOperationException("no cooldown for " + button.Name);
    }

    [Theory]
    [InlineData(Kind.Spray)]
    [InlineData(Kind.Shield)]
    [InlineData(Kind.Lightning)]
    public void A_hidden_booster_shows_a_dimmed_picture_and_a_bar_counting_its_cooldown_down_and_a_pause_holds_it(Kind kind)
    {
        var f = new LevelFixture().InPlay();
        var (button, _, _, _, _) = Parts(f, kind);
        var cooldown = CooldownOf(button);
        Assert.False(cooldown.Look.ActiveInHierarchy);
        f.Tap(button);
        f.Run(5);
        Assert.False(button.ActiveSelf);
        Assert.True(cooldown.Look.ActiveInHierarchy);
        Assert.Equal("10s", cooldown.Seconds.Value);
        // Ten of 15 seconds left is a fill of about 0.667; the range leaves room for the frames
        // spent on the tap.
        Assert.InRange(cooldown.Bar.FillAmount, 0.64f, 0.7f);
        f.Pause(true);
        f.Run(4);
        Assert.Equal("10s", cooldown.Seconds.Value);
        f.Pause(false);
        f.Run(9.8);
        // After 5 + 9.8 s only about 0.2 s remain, which still rounds up to 1.
        Assert.Equal("1s", cooldown.Seconds.Value);
        f.Run(0.3);
        Assert.True(button.ActiveSelf);
        Assert.False(cooldown.Look.ActiveInHierarchy);
    }

    /// <summary>
    /// The test turns the seconds left into elapsed time before calling Left. For 14.01 that is
    /// 0.99 s elapsed and a label of "15s"; for -3 it is 18 s elapsed, past the end, and the label
    /// stays at "0s".
    /// </summary>
    [Theory]
    [InlineData(15.0, "15s")]
    [InlineData(14.01, "15s")]
    [InlineData(0.2, "1s")]
    [InlineData(-3.0, "0s")]
    public void The_seconds_left_round_up_and_never_go_below_zero(double leftSeconds, string label) =>
        Assert.Equal(label, BoosterCooldown.Label(BoosterCooldown.Left(15.0 - leftSeconds, 15f)));
}
