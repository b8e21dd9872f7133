/*
 * Checks when a level counts as over and whether it is won or lost. The end is due once smashed
 * reaches two for each pair in VIRUS_TOTAL_COUNT. A wait of 1.6 seconds of game time follows, and
 * only then does immunity decide between levelup and gameover. Most tests use OnePair, burst its
 * two parked viruses and stop just before and just after the wait. The check fires once and is
 * armed again while canstartlevel is false.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Tests.Virus;

public class LevelEndTests
{
    /// <summary>A level of one pair with its two viruses parked where a test can end them.</summary>
    private static (VirusFixture F, GameObject[] Roots) OnePair(int immunity = 100)
    {
        var f = new VirusFixture(0, p => p.SetInt("IMMUNITETLEVEL", immunity));
        // The total counts pairs, so 1 stands for the two viruses made below.
        f.Smash.VIRUS_TOTAL_COUNT = 1;
        var roots = new[] { f.Parked(new Vector3(-6, 1, 11)), f.Parked(new Vector3(6, 1, 11)) };
        return (f, roots);
    }

    /// <summary>
    /// Calls the burst directly, so no zone, tap or drawn delay disturbs the timing.
    /// </summary>
    private static void Burst(GameObject root) => root.GetComponent<Moving>()!.destroyShield();

    [Theory]
    [InlineData(60, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void After_the_last_virus_the_level_is_won_one_point_six_seconds_later_if_immunity_is_left_else_lost(int immunity, bool won)
    {
        var (f, roots) = OnePair(immunity);
        Burst(roots[0]);
        f.Step();
        Burst(roots[1]);
        f.Step();
        Assert.Equal(2, f.Smash.smashed);

        // 1.55 seconds is just short of the 1.6 second wait, and the next 0.06 carries it to 1.61.
        f.Run(1.55);
        Assert.False(f.Gp.levelup || f.Gp.gameover);
        f.Run(0.06);
        Assert.Equal(won, f.Gp.levelup);
        Assert.Equal(!won, f.Gp.gameover);
    }

    [Fact]
    public void Immunity_is_read_when_the_wait_is_over_so_a_last_hit_to_zero_loses_the_level()
    {
        // Immunity is 5 when the last virus bursts, so a check made at that moment would wrongly
        // give a win.
        var (f, roots) = OnePair(5);
        Burst(roots[0]);
        Burst(roots[1]);
        f.Step();
        f.Run(0.5);
        // The last virus's hit, as the character applies it: 5 points at level 0.
        f.Prefs.SetInt("IMMUNITETLEVEL", 0);
        f.Run(1.2);
        Assert.True(f.Gp.gameover);
        Assert.False(f.Gp.levelup);
    }

    [Fact]
    public void The_end_is_raised_once_per_level_and_armed_again_once_the_level_is_closed()
    {
        var (f, roots) = OnePair();
        Burst(roots[0]);
        Burst(roots[1]);
        f.Run(2);
        Assert.True(f.Gp.levelup);
        // Cleared by hand while smashed is still at 2: if the check were not spent, the flag would
        // come up again within the five seconds.
        f.Gp.levelup = false;
        f.Run(5);
        Assert.False(f.Gp.levelup);

        // Closing the level clears the count every frame and arms the check for the next one.
        f.Progress.canstartlevel = false;
        f.Step();
        Assert.Equal(0, f.Smash.smashed);
        f.Run(3);
        Assert.False(f.Gp.levelup);

        f.Progress.canstartlevel = true;
        // Two is written straight into the count, with no viruses on the stage, since the count
        // alone brings on the end.
        f.Smash.smashed = 2;
        f.Run(1.7);
        Assert.True(f.Gp.levelup);
    }

    [Fact]
    public void Between_levels_the_scene_start_values_keep_the_check_quiet()
    {
        var f = new VirusFixture(0);
        f.Progress.canstartlevel = false;
        // With a total of zero, a count of zero would already match it.
        Assert.True(f.Smash.VIRUS_TOTAL_COUNT >= 1);
        f.Run(5);
        Assert.False(f.Gp.levelup);
        Assert.False(f.Gp.gameover);
    }

    [Fact]
    public void A_pause_holds_the_wait()
    {
        var (f, roots) = OnePair();
        Burst(roots[0]);
        Burst(roots[1]);
        f.Run(1);
        f.World.Time.TimeScale = 0f;
        f.Run(3);
        Assert.False(f.Gp.levelup);
        f.World.Time.TimeScale = 1f;
        // Adds up to 1.5 seconds of running time, still short of 1.6; the three paused seconds do
        // not count. The next 0.15 brings it to 1.65.
        f.Run(0.5);
        Assert.False(f.Gp.levelup);
        f.Run(0.15);
        Assert.True(f.Gp.levelup);
    }

    [Fact]
    public void With_touch_smashing_off_bursts_and_character_contacts_still_end_the_level()
    {
        var (f, roots) = OnePair();
        f.Smash.Mobile = false;
        Burst(roots[0]);
        // The character's side counts its own hit.
        f.Smash.smashed++;
        f.World.Destroy(roots[1]);
        f.Run(1.7);
        Assert.True(f.Gp.levelup);
    }

    [Fact]
    public void A_whole_level_spawned_and_smashed_by_taps_is_won()
    {
        var f = new VirusFixture(1);
        f.Smash.SpawnVirus();
        var tapped = new HashSet<GameObject>();
        // Gives up after 2400 frames, 40 seconds, so a level that never ends fails the checks
        // instead of hanging.
        for (int frame = 0; frame < 60 * 40 && !f.Gp.levelup; frame++)
        {
            // Tap one virus a frame once it is well on the screen, away from the damage zone.
            var next = f.Roots().Where(r => r.ChildCount > 0 && !tapped.Contains(r))
                .FirstOrDefault(r => MathF.Abs(r.Transform.Position.X) < 16f && MathF.Abs(r.Transform.Position.X) > 6f);
            if (next is null) { f.Step(); continue; }
            // Marked before the tap, so each virus gets a single try and a missed one is not
            // tapped again.
            tapped.Add(next);
            f.Tap(f.OnScreen(VirusFixture.Body(next)));
        }
        Assert.Equal(22, f.Smash.smashed);
        Assert.True(f.Gp.levelup);
        // Full immunity shows that the 22 came from taps, with no virus having hit the character.
        Assert.Equal(100, f.Prefs.GetInt("IMMUNITETLEVEL"));
    }
}
