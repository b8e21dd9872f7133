/*
 * Checks how a level releases its viruses: how many pairs, how far apart in time, where they
 * appear and which skin they wear. SpawnVirus makes the first pair within the call, and the later
 * ones come as the fixture steps the world. Release drives that loop and records each pair at
 * birth, and the timing, height and immunity tests read its list. Immunity is read from the
 * preferences during the release, so a test can end a level early by writing zero there.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Tests.Virus;

public class SpawningTests
{
    /// <summary>
    /// Positions and turns are copied at birth, because the roots are destroyed in a later frame.
    /// After that the two object references serve only to tell pairs apart.
    /// </summary>
    private sealed record Pair(double Time, GameObject Left, GameObject Right, Vector3 LeftAt, Vector3 RightAt,
        Quaternion LeftTurn, Quaternion RightTurn);

    /// <summary>Runs a level's release to its end, noting when each pair came; copies are cleared as they come.</summary>
    private static List<Pair> Release(VirusFixture f, double seconds, Action<int>? afterPair = null)
    {
        var pairs = new List<Pair>();
        void Note()
        {
            // A new pair is noted in the frame it is made, before its first flight step.
            var left = f.Smash.InstantiatedEnemy!;
            var right = f.Smash.InstantiatedEnemy1!;
            // The smasher keeps pointing at its latest pair between releases, so the same left
            // virus shows up again in many frames and must be noted once.
            if (pairs.Count > 0 && pairs[^1].Left == left) return;
            if (f.Smash.EnemiesList.Contains(left)) return;
            pairs.Add(new Pair(f.World.Time.Time, left, right, left.Transform.Position, right.Transform.Position,
                left.Transform.LocalRotation, right.Transform.LocalRotation));
            afterPair?.Invoke(pairs.Count);
        }
        f.Smash.SpawnVirus();
        Note();
        int frames = (int)Math.Ceiling(seconds / VirusFixture.Frame);
        for (int i = 0; i < frames; i++)
        {
            f.Step();
            Note();
            // Runs after Note, which has to read a new pair's transforms first.
            foreach (var root in f.Roots()) f.World.Destroy(root);
        }
        return pairs;
    }

    /// <summary>
    /// The pauses in these rows fit 0.5 + 3.5 / (level + 1): level 0 gives 4.0, level 1 gives 0.5 +
    /// 1.75 = 2.25, and large levels approach 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 4.0)]
    [InlineData(1, 11, 2.25)]
    [InlineData(2, 12, 1.6667)]
    [InlineData(5, 15, 1.0833)]
    [InlineData(10, 20, 0.8182)]
    [InlineData(20, 30, 0.6667)]
    [InlineData(50, 60, 0.5686)]
    [InlineData(100, 110, 0.5347)]
    public void A_level_releases_ten_more_pairs_than_its_number_at_a_pause_that_shrinks_toward_half_a_second(
        int level, int pairs, double pause)
    {
        Assert.Equal(pause, Virus_Smash.PairPause(level), 4);
        var f = new VirusFixture(level);

        // The last pair is counted only after its own pause, so the run must cover as many pauses
        // as pairs. Each can overrun by up to a frame: at level 100 that is 110 / 60, about 1.8
        // seconds, which the 2 extra seconds cover.
        var released = Release(f, pairs * pause + 2);

        Assert.Equal(pairs, f.Smash.VIRUS_TOTAL_COUNT);
        Assert.Equal(pairs, released.Count);
        Assert.Equal(pairs, f.Smash.current_count);
        Assert.Equal(2 * pairs, released.SelectMany(p => new[] { p.Left, p.Right }).Distinct().Count());
        for (int i = 1; i < released.Count; i++)
        {
            // A wait ends in the first frame at which its time has passed.
            double gap = released[i].Time - released[i - 1].Time;
            Assert.InRange(gap, pause - 1e-3, pause + VirusFixture.Frame + 1e-3);
        }
    }

    [Fact]
    public void The_count_and_the_log_line_are_set_at_once_and_the_first_pair_comes_with_the_call()
    {
        var f = new VirusFixture(3);
        // Leftovers from an earlier level, planted so that the reset made by SpawnVirus can be
        // seen.
        f.Smash.smashed = 17;
        f.Smash.damagezone = true;

        f.Smash.SpawnVirus();

        Assert.Equal(0, f.Smash.smashed);
        Assert.Equal(13, f.Smash.VIRUS_TOTAL_COUNT);
        Assert.False(f.Smash.damagezone);
        Assert.True(f.Logged("Spawn Virus"));
        Assert.Equal(2, f.Roots().Count);
        // The first pair is out but not yet counted: current_count rises only when the pause after
        // a pair has ended.
        Assert.Equal(0, f.Smash.current_count);
    }

    [Fact]
    public void Immunity_running_out_stops_the_release_at_the_next_pair()
    {
        var f = new VirusFixture(1);
        // Thirty seconds would be enough for all 11 pairs of level 1 (11 * 2.25 = 24.75), so
        // stopping at three is due to the immunity and not to the clock.
        var released = Release(f, 30, afterPair: n =>
        {
            if (n == 3) f.Prefs.SetInt("IMMUNITETLEVEL", 0);
        });
        Assert.Equal(3, released.Count);
        Assert.Equal(3, f.Smash.current_count);
    }

    [Fact]
    public void A_level_started_with_no_immunity_releases_nothing()
    {
        var f = new VirusFixture(4, p => p.SetInt("IMMUNITETLEVEL", 0));
        f.Smash.SpawnVirus();
        f.Run(10);
        Assert.Empty(f.Roots());
        Assert.Equal(14, f.Smash.VIRUS_TOTAL_COUNT);
        Assert.Equal(0, f.Smash.current_count);
    }

    [Fact]
    public void Each_side_draws_its_own_whole_height_from_minus_four_to_five_and_turns_toward_the_middle()
    {
        var f = new VirusFixture(100);
        var released = Release(f, 70);
        var leftHeights = new HashSet<float>();
        var rightHeights = new HashSet<float>();
        bool differ = false;
        foreach (var pair in released)
        {
            var l = pair.LeftAt;
            var r = pair.RightAt;
            Assert.Equal((-24f, 9.6f), (l.X, l.Z));
            Assert.Equal((24f, 9.6f), (r.X, r.Z));
            // Rotations are compared by their dot product, which is close to 1 for equal unit
            // quaternions, since exact float equality would be too strict after the conversion
            // from Euler angles.
            Assert.True(Quaternion.Dot(Transform.FromEuler(new Vector3(0, 110, 0)), pair.LeftTurn) > 0.9999f);
            Assert.True(Quaternion.Dot(Transform.FromEuler(new Vector3(0, -110, 0)), pair.RightTurn) > 0.9999f);
            leftHeights.Add(l.Y);
            rightHeights.Add(r.Y);
            differ |= l.Y != r.Y;
        }
        // The second argument of Range is a count, so this is -4 through 5, both included. With
        // 110 draws per side, every one of the ten heights is expected to turn up.
        var all = Enumerable.Range(-4, 10).Select(i => (float)i).ToHashSet();
        Assert.Equal(all, leftHeights);
        Assert.Equal(all, rightHeights);
        Assert.True(differ);
    }

    [Theory]
    [InlineData(1, "virus1")]
    [InlineData(4, "virus4")]
    [InlineData(7, "virus7")]
    [InlineData(0, "virus1")]
    [InlineData(9, "virus7")]
    public void Copies_wear_the_chosen_skin_and_a_skin_outside_the_list_falls_back_to_the_nearest(int selected, string picture)
    {
        var f = new VirusFixture(0, p => p.SetInt("SELECTEDVIRUS", selected));
        f.Smash.SpawnVirus();
        f.Step();
        var roots = f.Roots();
        Assert.Equal(2, roots.Count);
        foreach (var root in roots)
        {
            Assert.Equal(picture, VirusFixture.Body(root).GetComponent<SpriteRenderer>()!.Picture);
            Assert.True(root.ActiveSelf);
        }
    }

    [Fact]
    public void A_second_start_does_not_stop_the_first_release()
    {
        var f = new VirusFixture(0);
        var born = new Dictionary<GameObject, double>();
        double start = f.World.Time.Time;
        void Note()
        {
            // TryAdd keeps the first time a root was seen, and rounding to a tenth hides the frame
            // or two by which the waits overrun.
            foreach (var r in f.Roots()) born.TryAdd(r, Math.Round(f.World.Time.Time - start, 1));
        }
        f.Smash.SpawnVirus();
        Note();
        for (int frame = 1; frame <= 600; frame++)
        {
            f.Step();
            // Frame 60 is one second in. The first release gives pairs at 0, 4 and 8 seconds and
            // the second at 1, 5 and 9: six pairs, or 12 roots, within the 10 seconds.
            if (frame == 60) f.Smash.SpawnVirus();
            Note();
        }
        // Both releases go on, a pair every four seconds, each from its own start.
        Assert.Equal(12, born.Count);
        Assert.Equal([0.0, 1.0, 4.0, 5.0, 8.0, 9.0], born.Values.Distinct().Order().ToList());
    }
}
