/*
 * Checks how a character answers to viruses, empty meters, masks and being shown again. A
 * CharacterFixture takes the saved settings when it is built, InPlay puts the character into a
 * level, and Meters then sets immunity and energy. Hit brings one virus to the character, while
 * Step and Run move time on by frames or seconds. Results are read from the level's state in Gp,
 * the saved Prefs, the objects' active flags and the animator, whose History keeps states that
 * have already passed. Timed effects are checked shortly before and shortly after the moment they
 * are due.
 */
using GermGuard.Game.Character;

namespace GermGuard.Game.Tests.Character;

public class CharacterReactionTests
{
    /// <summary>
    /// A sneeze needs a mask and an immunity that lands exactly on 80, 40 or 20 after the hit. 85
    /// minus 5 gives 80 and sneezes; 82 minus 5 gives 77 and skips the threshold without one. At
    /// level 100 the hit is 2, so 22 gives 20 and sneezes while 81 gives 79 and does not.
    /// </summary>
    [Theory]
    [InlineData(85, 10, true, 80, true)]
    [InlineData(85, 10, false, 80, false)] // no mask, no sneeze
    [InlineData(82, 10, true, 77, false)]  // the thresholds are exact values
    [InlineData(45, 10, true, 40, true)]
    [InlineData(25, 10, true, 20, true)]
    [InlineData(22, 100, true, 20, true)]  // two-point hits from level 100 on
    [InlineData(81, 100, true, 79, false)]
    [InlineData(65, 10, true, 60, false)]
    [InlineData(5, 10, true, 0, false)]
    public void A_hit_costs_immunity_and_a_masked_character_sneezes_only_at_80_40_and_20(
        int immunity, int level, bool masked, int after, bool sneezes)
    {
        var f = new CharacterFixture(p => p.SetInt("LEVELNUM", level)).InPlay().Meters(immunity);
        var girl = f.Character(0);
        girl.Mask.SetActive(masked);
        f.Hit();
        Assert.Equal(after, f.Gp.immunitet);
        // The new immunity is saved as well as held by the level, and a virus that gets through is
        // counted as smashed.
        Assert.Equal(after, f.Prefs.GetInt("IMMUNITETLEVEL"));
        Assert.Equal(1, f.Smash.smashed);
        Assert.Equal(sneezes, f.Animator(0).History.Contains(Characters_Girls.StateNames.Sneeze));
    }

    /// <summary>
    /// 99 and 100 are the two sides of the change; 0 and 250 show that the rule holds well away
    /// from it.
    /// </summary>
    [Theory]
    [InlineData(99, 5)]
    [InlineData(100, 2)]
    [InlineData(0, 5)]
    [InlineData(250, 2)]
    public void The_hit_is_five_points_below_level_100_and_two_from_there(int level, int damage)
    {
        var f = new CharacterFixture(p => p.SetInt("LEVELNUM", level)).InPlay().Meters(90);
        f.Hit();
        Assert.Equal(damage, f.Gp.damage);
        Assert.Equal(90 - damage, f.Gp.immunitet);
    }

    [Theory]
    [InlineData(0, true, 1.0, 0.5, "sneeze.girl", "TTG_sneeze", "TTG_idleamazed")]
    [InlineData(CharacterFixture.FirstBoy, false, 1.3, 0.7, "sneeze.boy", "TTB_sneeze", "TTB_idleamazed")]
    public void A_sneeze_blows_the_mask_off_and_the_character_is_scared_after_its_own_pauses(
        int entry, bool girl, double maskOff, double scaredAfter, string sneezeClip, string sneezeState, string scaredState)
    {
        // SELECTEDGIRL counts from 1 and the fixture's entries from 0, hence the added 1. Immunity
        // 85 makes the hit land on 80, which sets off the sneeze.
        var f = new CharacterFixture(p => p.SetInt("SELECTEDGIRL", entry + 1)).InPlay().Meters(85);
        var c = f.Character(entry);
        Assert.Equal(girl, c is Characters_Girls);
        Assert.True(c.Mask.ActiveSelf);
        f.Hit();
        double sneezedAt = f.World.Time.Time;
        Assert.Contains(sneezeState, f.Animator(entry).History);
        Assert.Equal(sneezeClip, c.sound.Clip);

        // Stops 0.05 seconds before the mask is due, and the next run ends 0.05 after it. For the
        // girl that is 0.95 and 1.05 seconds after the sneeze. Subtracting the time already passed
        // keeps the steps from adding up to a drift.
        f.Run(maskOff - (f.World.Time.Time - sneezedAt) - 0.05);
        Assert.True(c.Mask.ActiveSelf);
        f.Run(0.1);
        Assert.False(c.Mask.ActiveSelf);
        Assert.True(c.Hair_Acces.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt("MASKDROPPED"));
        Assert.False(c.scared);
        // Losing the mask does not yet bring the mask controls; they appear together with the
        // fright.
        Assert.False(f.Gp.Mask_Slider.ActiveSelf);

        // The second pause starts when the mask falls, so both are added: 1.5 seconds after the
        // sneeze for the girl and 2.0 for the boy.
        f.Run(maskOff + scaredAfter - (f.World.Time.Time - sneezedAt) - 0.05);
        Assert.False(c.scared);
        f.Run(0.1);
        Assert.True(c.scared);
        Assert.True(f.Gp.Mask_Slider.ActiveSelf);
        Assert.True(f.Gp.Mask_Dragable.ActiveSelf);
        Assert.Equal("scared", c.sound.Clip);
        // The animator shows the scared state after one more frame.
        f.Step();
        Assert.Equal(scaredState, f.Animator(entry).CurrentState);
    }

    [Fact]
    public void Only_a_girl_says_so_on_the_console_when_a_virus_reaches_her()
    {
        var girl = new CharacterFixture().InPlay();
        girl.Hit();
        Assert.True(girl.Logged("qiza ataker deydi"));
        var boy = new CharacterFixture(p => p.SetInt("SELECTEDGIRL", 8)).InPlay();
        boy.Hit();
        // The boy did lose his five points, so the missing console line is not just a hit that
        // never happened.
        Assert.Equal(95, boy.Gp.immunitet);
        Assert.False(boy.Logged("qiza ataker deydi"));
    }

    /// <summary>
    /// Immunity 0 is where hits stop: there is no count, no damage and no value below zero, either
    /// in the level or in the saved profile.
    /// </summary>
    [Fact]
    public void A_virus_arriving_with_no_immunity_left_costs_nothing_and_is_not_counted()
    {
        var f = new CharacterFixture().InPlay().Meters(0);
        f.Hit();
        Assert.Equal(0, f.Smash.smashed);
        Assert.Equal(0, f.Gp.damage);
        Assert.Equal(0, f.Prefs.GetInt("IMMUNITETLEVEL"));
    }

    [Fact]
    public void Only_viruses_count_as_hits()
    {
        var f = new CharacterFixture().InPlay();
        var other = f.Virus();
        // The object is an ordinary virus in all but its tag, so the tag alone decides whether it
        // counts as a hit.
        other.Tag = "SprayZone";
        f.Step(3);
        Assert.Equal(0, f.Smash.smashed);
        Assert.Equal(100, f.Gp.immunitet);
    }

    [Fact]
    public void While_a_booster_runs_the_character_is_out_of_reach_and_a_waiting_virus_counts_once_it_ends()
    {
        var f = new CharacterFixture().InPlay();
        f.Gp.booster = true;
        // One frame runs with the booster on before the virus is there, so the character is
        // already out of reach when it arrives.
        f.Step();
        f.Virus();
        f.Step(5);
        Assert.Equal(0, f.Smash.smashed);
        Assert.Equal(100, f.Gp.immunitet);

        f.Gp.booster = false;
        // Three frames give the waiting virus time to count more than once; immunity 95 and not 90
        // shows that it does not.
        f.Step(3);
        Assert.Equal(1, f.Smash.smashed);
        Assert.Equal(95, f.Gp.immunitet);
    }

    [Fact]
    public void At_no_immunity_the_character_falls_once_and_the_game_over_popup_opens_a_moment_and_a_half_later()
    {
        var f = new CharacterFixture().InPlay().Meters(0);
        var c = f.Character(0);
        f.Step();
        double fellAt = f.World.Time.Time;
        f.Gp.gameover = true; // the level controller's answer to immunity 0, in the same frame
        Assert.Equal(Characters_Girls.StateNames.Fall, f.Animator(0).CurrentState);
        Assert.Equal("fall", c.sound.Clip);
        Assert.True(c.fallfinish);

        // The popup is due 1.5 seconds after the fall, so it is looked for at 1.45 and again at
        // 1.55 seconds.
        f.Run(1.5 - (f.World.Time.Time - fellAt) - 0.05);
        Assert.False(f.Menu.Game_Over_popup.ActiveSelf);
        Assert.DoesNotContain("game_over", f.MenuSounds);
        f.Run(0.1);
        Assert.True(f.Menu.Game_Over_popup.ActiveSelf);
        Assert.Single(f.MenuSounds, "game_over");

        // The level stays lost with immunity at 0 for three more seconds, and neither the fall nor
        // the sound may come again.
        f.Run(3);
        Assert.Single(f.Animator(0).History, Characters_Girls.StateNames.Fall);
        Assert.Single(f.MenuSounds, "game_over");
    }

    [Fact]
    public void The_last_hit_makes_the_character_fall()
    {
        var f = new CharacterFixture().InPlay().Meters(5);
        f.Hit();
        Assert.Equal(0, f.Gp.immunitet);
        Assert.Contains(Characters_Girls.StateNames.Fall, f.Animator(0).History);
    }

    [Fact]
    public void The_next_level_can_end_in_a_fall_again()
    {
        var f = new CharacterFixture().InPlay().Meters(0);
        f.Gp.gameover = true;
        // Two seconds are enough for the popup, which opens after 1.5, so the first game over is
        // complete before the new level starts.
        f.Run(2);
        f.Menu.Game_Over_popup.SetActive(false);
        f.Gp.gameover = false; // a new level starts
        // A frame with immunity above 0 clears fallfinish. Without that frame the flag would still
        // mark the character as fallen, and the second fall would not come.
        f.Meters(40).Step();
        Assert.False(f.Character(0).fallfinish);
        f.Meters(0).Step();
        f.Gp.gameover = true;
        f.Step(5);
        Assert.Equal(2, f.Animator(0).History.Count(s => s == Characters_Girls.StateNames.Fall));
    }

    [Fact]
    public void A_fall_stops_the_fright()
    {
        var f = new CharacterFixture().InPlay().Meters(0);
        var c = f.Character(0);
        // The mask comes off before the fright is set, because a character wearing its mask stops
        // being scared in the next frames.
        c.Mask.SetActive(false);
        c.scared = true;
        f.Step();
        Assert.False(c.scared);
        Assert.Equal(Characters_Girls.StateNames.Fall, f.Animator(0).CurrentState);
    }

    [Fact]
    public void With_no_energy_the_character_is_dizzy_every_frame_unless_it_is_scared()
    {
        var f = new CharacterFixture().InPlay().Meters(60, energy: 0);
        var c = f.Character(0);
        f.Step(3);
        Assert.Equal(Characters_Girls.StateNames.Dizzy, f.Animator(0).CurrentState);
        // The time within the state stays at one frame or less after three frames, so the state is
        // started anew each frame. The small addition allows for rounding.
        Assert.True(f.Animator(0).StateTime <= CharacterFixture.Frame + 1e-4f, "played again every frame");

        c.Mask.SetActive(false);
        c.scared = true;
        f.Step(3);
        Assert.Equal(Characters_Girls.StateNames.Scared, f.Animator(0).CurrentState);

        c.Mask.SetActive(true); // a new mask: no longer scared, dizzy again
        f.Step(2);
        Assert.False(c.scared);
        Assert.Equal(Characters_Girls.StateNames.Dizzy, f.Animator(0).CurrentState);
    }

    [Fact]
    public void Without_a_level_nothing_falls_or_gets_dizzy()
    {
        var f = new CharacterFixture().Meters(0, energy: 0);
        var c = f.Character(0);
        c.GameObject.SetActive(true);
        // The character is switched on by hand here, and the roster is disabled so that its own
        // updates leave that choice alone. Both meters are at 0, so only the missing level keeps
        // the character idle.
        f.Roster.Enabled = false;
        f.Step(3);
        Assert.Equal(Characters_Girls.StateNames.Idle, f.Animator(0).CurrentState);
        Assert.False(c.fallfinish);
    }

    [Fact]
    public void A_mask_dragged_on_goes_on_the_face_and_the_mask_controls_go_away()
    {
        var f = new CharacterFixture(p => p.SetInt("MASKDROPPED", 1)).InPlay();
        var c = f.Character(0);
        c.Mask.SetActive(false);
        c.Hair_Acces.SetActive(true);
        c.scared = true;
        f.Gp.Mask_Slider.SetActive(true);
        f.Gp.Mask_Dragable.SetActive(true);

        // Works as a signal for one use: the character acts on it in the next frame and sets it
        // back to false, as the last check confirms.
        f.Gp.implement_complete = true;
        f.Step();
        Assert.True(c.Mask.ActiveSelf);
        Assert.False(c.Hair_Acces.ActiveSelf);
        Assert.False(c.scared);
        Assert.Equal(0, f.Prefs.GetInt("MASKDROPPED"));
        Assert.False(f.Gp.Mask_Slider.ActiveSelf);
        Assert.False(f.Gp.Mask_Dragable.ActiveSelf);
        Assert.False(f.Gp.implement_complete);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)] // mask model 2 leaves the hair clip showing
    [InlineData(5, false)]
    [InlineData(7, false)]
    public void In_a_level_the_character_wears_the_chosen_mask(int chosen, bool clipShows)
    {
        var f = new CharacterFixture(p => p.SetInt("SELECTEDMASK", chosen)).InPlay();
        f.Step(2);
        var mask = f.Character(0).Mask;
        // SELECTEDMASK counts from 1 and the mask's children from 0, so choice 2 shows child 1.
        // Checking each child also proves that the other models are hidden.
        for (int i = 0; i < mask.ChildCount; i++) Assert.Equal(i == chosen - 1, mask.Child(i).ActiveSelf);
        Assert.Equal(clipShows, f.Character(0).Hair_Acces.ActiveSelf);
    }

    /// <summary>
    /// 0 would mean child -1 and 9 lies past the last model. Either way the models all stay hidden
    /// and no exception stops the frames.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_mask_choice_out_of_range_shows_no_mask_and_breaks_nothing(int chosen)
    {
        var f = new CharacterFixture(p => p.SetInt("SELECTEDMASK", chosen)).InPlay();
        f.Step(2);
        var mask = f.Character(0).Mask;
        Assert.All(Enumerable.Range(0, mask.ChildCount), i => Assert.False(mask.Child(i).ActiveSelf));
    }

    [Fact]
    public void In_the_collection_the_hair_clip_shows_only_with_mask_model_2()
    {
        var f = new CharacterFixture();
        var c = f.Character(0);
        c.GameObject.SetActive(true);
        f.Roster.Enabled = false;
        // butnum 1 is the masks tab. masknum counts from 0, unlike the saved choice, so model 2 is
        // masknum 1 below.
        f.Collection.butnum = 1;
        f.Collection.masknum = 0;
        f.Step(2);
        Assert.False(c.Hair_Acces.ActiveSelf);
        f.Collection.masknum = 1;
        f.Step(2);
        Assert.True(c.Hair_Acces.ActiveSelf);
        // the characters and virus tabs show the characters bare: no clip stays behind
        foreach (int tab in new[] { 0, 2 })
        {
            // masknum is still 1 here, so it is the change of tab that takes the clip away.
            f.Collection.butnum = tab;
            f.Step(2);
            Assert.False(c.Hair_Acces.ActiveSelf);
        }
    }

    [Fact]
    public void A_character_shown_again_stands_up_fresh()
    {
        var f = new CharacterFixture().InPlay().Meters(0);
        f.Step();
        Assert.Equal(Characters_Girls.StateNames.Fall, f.Animator(0).CurrentState);
        f.Menu.Character_Collection.SetActive(false);
        f.Step();
        f.Menu.Character_Collection.SetActive(true);
        // No frame runs between showing the character and this check, so the reset to idle happens
        // as it is switched on and not in a later update.
        Assert.Equal(Characters_Girls.StateNames.Idle, f.Animator(0).CurrentState);
    }
}
