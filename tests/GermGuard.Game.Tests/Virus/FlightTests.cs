/*
 * Follows single viruses on the stage that VirusFixture builds: how fast and where they fly, and
 * what ends them. Flying gives a virus that moves to its target, Parked one that stays put, and
 * Zone adds a tagged box for them to touch. A booster zone first claims a virus, seen in
 * routinefinish, and bursts it after a delay. A burst removes the body, leaves the root and adds
 * one to smashed, while contact with the character or immunity at zero removes the whole virus and
 * adds nothing. Most values settle only in the first frame, so tests step once before they read
 * them.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Tests.Virus;

public class FlightTests
{
    /// <summary>
    /// 24 units to the left of the middle, where X is 0 and the viruses' targets lie.
    /// </summary>
    private static readonly Vector3 Start = new(-24f, 3f, 9.6f);

    /// <summary>
    /// The cases follow 7 + level / 10 in whole numbers, held at 16. Level 25 gives 7 + 2 = 9 and
    /// level 89 gives 7 + 8 = 15, while level 250 would give 32 and is cut to 16.
    /// </summary>
    [Theory]
    [InlineData(0, 7f)]
    [InlineData(9, 7f)]
    [InlineData(10, 8f)]
    [InlineData(25, 9f)]
    [InlineData(89, 15f)]
    [InlineData(90, 16f)]
    [InlineData(250, 16f)]
    public void Speed_climbs_one_every_ten_levels_up_to_sixteen_from_level_ninety(int level, float speed)
    {
        var f = new VirusFixture(level);
        var moving = f.Flying(Start).GetComponent<Moving>()!;
        f.Step();
        Assert.Equal(speed, moving.speed);
    }

    [Fact]
    public void A_virus_flies_straight_to_its_own_point_in_front_of_the_character_and_stays_there()
    {
        var f = new VirusFixture(0);
        // Entries alternate between the left and the right side, at heights from -4 to 5, so the
        // paths differ in direction and slope.
        var starts = Enumerable.Range(0, 40).Select(i => Start with { X = i % 2 == 0 ? -24 : 24, Y = i % 10 - 4 }).ToList();
        var roots = starts.Select(p => f.Flying(p)).ToList();
        f.Step();
        // Read after the first step, which has to come before the targets are known.
        var targets = roots.Select(r => r.GetComponent<Moving>()!).Select(m => new Vector3(0, m.b, m.c)).ToList();
        Assert.All(targets, t => Assert.InRange(t.Y, -2f, 5.9f));
        Assert.All(targets, t => Assert.Equal(12f, t.Z));
        // Forty viruses with more than thirty different heights: each has its own target, and a
        // few equal draws are allowed for.
        Assert.True(targets.Select(t => t.Y).Distinct().Count() > 30);

        // Ten seconds, well over what the longest path needs. At level 0 a virus covers 7/60 of a
        // unit in each of 50 physics steps a second, about 5.8 units, so some 26 units take about
        // 4.5 seconds.
        for (int frame = 0; frame < 600; frame++)
        {
            var before = roots.Select(r => r.Transform.Position).ToList();
            f.Step();
            for (int i = 0; i < roots.Count; i++)
            {
                // Along the straight line from where it came in, and never past the target.
                var now = roots[i].Transform.Position;
                Assert.True(Vector3.Distance(now, targets[i]) <= Vector3.Distance(before[i], targets[i]) + 1e-4f);
                // The cross product of the line's unit direction and the way flown so far has the
                // length of the sideways distance. With direction (1, 0, 0) and a way of (5, 0.2,
                // 0) it is 0.2.
                var off = Vector3.Cross(Vector3.Normalize(targets[i] - starts[i]), now - starts[i]).Length();
                Assert.True(off < 1e-3f, $"virus {i} is {off} off its line");
            }
        }
        // Compared exactly: the last step has to land on the target itself, not stop short of it
        // or swing around it.
        for (int i = 0; i < roots.Count; i++) Assert.Equal(targets[i], roots[i].Transform.Position);
    }

    [Fact]
    public void Each_physics_step_moves_a_virus_by_its_speed_times_the_smoothed_frame_time()
    {
        // Level 30 gives a speed of 7 + 3 = 10, the 10 in the sum below.
        var f = new VirusFixture(30);
        var root = f.Flying(Start);
        f.Step();
        var from = root.Transform.Position;
        f.Run(1);
        // One second at 60 frames: fifty physics steps, each 10 x (1/60) of the way.
        Assert.Equal(50 * 10f / 60f, Vector3.Distance(from, root.Transform.Position), 2);
    }

    [Fact]
    public void A_pause_holds_every_virus_where_it_is()
    {
        var f = new VirusFixture(0);
        var root = f.Flying(Start);
        f.Run(0.5);
        var at = root.Transform.Position;
        f.World.Time.TimeScale = 0f;
        // Frames go on for two more seconds, but at time scale zero none of them may move the
        // virus.
        f.Run(2);
        Assert.Equal(at, root.Transform.Position);
    }

    [Fact]
    public void At_immunity_zero_every_virus_removes_itself_and_puts_the_mask_controls_away()
    {
        var f = new VirusFixture(0);
        // Two in flight and one parked, because the removal must not depend on whether a virus is
        // moving.
        var roots = new[] { f.Flying(Start), f.Flying(Start with { X = 24 }), f.Parked(new Vector3(0, 1, 12)) };
        // The lowest value that still counts as alive; half a second at 1 must remove nothing.
        f.Prefs.SetInt("IMMUNITETLEVEL", 1);
        f.Run(0.5);
        Assert.All(roots, r => Assert.False(r.IsDestroyed));
        Assert.True(f.Gp.Mask_Slider.ActiveSelf);

        f.Prefs.SetInt("IMMUNITETLEVEL", 0);
        f.Step();
        Assert.All(roots, r => Assert.True(r.IsDestroyed));
        Assert.All(roots, r => Assert.True(VirusFixture.Body(r).IsDestroyed));
        Assert.False(f.Gp.Mask_Slider.ActiveSelf);
        Assert.False(f.Gp.Dragable_Mask.ActiveSelf);
        // Viruses cleared away by a lost level are not smashes, so the count stays at zero.
        Assert.Equal(0, f.Smash.smashed);
    }

    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 5, false)]
    public void A_virus_logs_sprayed_every_physics_step_while_a_spray_is_asked_for_and_in_stock(bool spray, int stock, bool logged)
    {
        var f = new VirusFixture(0, p => p.SetInt("SPRAY", stock));
        f.Flying(Start);
        f.Step();
        f.Gp.spray = spray;
        double from = f.World.Time.FixedTime;
        f.Run(0.5);
        // The steps are worked out from the physics clock, since physics runs at 50 steps a second
        // and frames at 60: half a second holds about 25 log lines, not 30.
        int steps = (int)Math.Round((f.World.Time.FixedTime - from) / f.World.Time.FixedDeltaTime);
        Assert.Equal(logged ? steps : 0, f.World.Log.Lines.Count(l => l.Text == "sprayed"));
    }

    [Theory]
    [InlineData("SprayZone", 0.4)]
    [InlineData("LightningZone", 0.4)]
    [InlineData("ShieldZone", 0.0)]
    public void A_booster_zone_bursts_the_viruses_it_meets_within_its_delay_and_each_counts_once(string tag, double maxDelay)
    {
        var f = new VirusFixture(0);
        // Twelve viruses in a row from X -6 to 5, all inside the zone, so they are met together
        // and differ only in their delays.
        var roots = Enumerable.Range(0, 12).Select(i => f.Parked(new Vector3(-6 + i, 2, 11))).ToList();
        f.Zone(tag, new Vector3(0, 2, 11), new Vector3(20, 4, 4));
        var claimed = new Dictionary<GameObject, double>();
        var burst = new Dictionary<GameObject, double>();
        for (int frame = 0; frame < 60; frame++)
        {
            f.Step();
            foreach (var r in roots)
            {
                // TryAdd keeps the first time only, so claimed holds the frame in which the zone
                // took the virus, however long the flag stays set.
                if (r.GetComponent<Moving>()!.routinefinish) claimed.TryAdd(r, f.World.Time.Time);
                // The body is the root's only child, so no children means that it has burst.
                // TryAdd fails on later frames, which makes the checks below run once per virus.
                if (r.ChildCount > 0 || !burst.TryAdd(r, f.World.Time.Time)) continue;
                // The body is gone; the root stays for its splat and its sound.
                Assert.False(r.IsDestroyed);
                Assert.Equal(1, f.Particles(r));
                Assert.Equal(["virus.smash"], r.GetComponent<AudioSource>()!.History);
                Assert.Equal(VirusFixture.SoundVolume, r.GetComponent<AudioSource>()!.Volume);
            }
        }
        Assert.Equal(12, claimed.Count);
        Assert.Equal(12, burst.Count);
        Assert.Equal(12, f.Smash.smashed);
        var delays = roots.Select(r => burst[r] - claimed[r]).ToList();
        // Both times are read once per frame, so a delay can look up to one frame longer than it
        // was drawn.
        Assert.All(delays, d => Assert.InRange(d, 0, maxDelay + VirusFixture.Frame + 1e-6));
        if (maxDelay > 0) Assert.True(delays.Distinct().Count() > 3, "the delays are drawn, not fixed");
    }

    [Fact]
    public void A_virus_inside_two_zones_is_claimed_by_one_and_bursts_once()
    {
        var f = new VirusFixture(0);
        var root = f.Parked(new Vector3(-3, 2, 11));
        // Both zones cover the virus from the first frame; a second claim would show as a count of
        // 2 or a second sound.
        f.Zone("SprayZone", new Vector3(-3, 2, 11), new Vector3(3, 3, 3));
        f.Zone("ShieldZone", new Vector3(-3, 2, 11), new Vector3(3, 3, 3));
        f.Run(1);
        Assert.Equal(1, f.Smash.smashed);
        Assert.Single(root.GetComponent<AudioSource>()!.History);
    }

    [Fact]
    public void A_virus_claimed_by_the_spray_that_touches_the_character_meanwhile_is_gone_without_a_burst()
    {
        // Each seed draws other delays, so the contact falls at different points of the waits.
        for (int seed = 1; seed <= 8; seed++)
        {
            var f = new VirusFixture(0, seed: seed);
            var roots = Enumerable.Range(0, 6).Select(i => f.Parked(new Vector3(-3 + i, 2, 11))).ToList();
            f.Zone("SprayZone", new Vector3(0, 2, 11), new Vector3(12, 3, 3));
            f.Step();
            // All six must be claimed before the character's zone appears, or the test would only
            // show a plain contact.
            Assert.All(roots, r => Assert.True(r.GetComponent<Moving>()!.routinefinish));

            // Even a burst due in the very frame of the contact does not run.
            f.Zone("Character", new Vector3(0, 2, 11), new Vector3(12, 3, 3));
            f.Run(1);
            Assert.All(roots, r => Assert.True(r.IsDestroyed));
            Assert.All(roots, r => Assert.Empty(r.GetComponent<AudioSource>()!.History));
            Assert.Equal(0, f.Smash.smashed);
        }
    }

    [Fact]
    public void A_body_that_touches_the_character_takes_its_whole_virus_away_and_counts_nothing_itself()
    {
        var f = new VirusFixture(0);
        var root = f.Flying(new Vector3(-8, 2, 12));
        var other = f.Parked(new Vector3(8, 2, 12));
        // In the path of the first virus, which flies from X -8 towards 0 and gets here in under a
        // second. The second virus sits in a mask target instead and must stay whole and
        // unclaimed.
        f.Zone("Character", new Vector3(-3, 2, 12), new Vector3(2, 12, 4));
        f.Zone("MaskTarget", new Vector3(8, 2, 12), new Vector3(2, 2, 2));
        f.Run(2);
        Assert.True(root.IsDestroyed);
        Assert.Equal(0, f.Smash.smashed);
        Assert.False(other.IsDestroyed);
        Assert.Equal(1, other.ChildCount);
        Assert.False(other.GetComponent<Moving>()!.routinefinish);
    }
}
