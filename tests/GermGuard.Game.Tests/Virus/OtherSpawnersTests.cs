/*
 * Covers the area spawner Virus_Spawner, the fixed spawner Spawn and the destroyer Virus_Destroy
 * on the stage of VirusFixture. The spawners copy templates borrowed from the stage's own
 * EnemiesList. Watch and the loops like it compare the roots on the stage after every frame, and
 * the first sighting of a root gives the time or place of its birth. The destroyer is driven by
 * mouse input alone and acts on a release, not on a press.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Tests.Virus;

/// <summary>The general-purpose spawners and the pointer-release destroyer, on the virus stage.</summary>
public class OtherSpawnersTests
{
    /// <summary>
    /// Puts the spawner off the origin and turns it by 30 degrees, so copies that ignored its
    /// position or rotation would be noticed.
    /// </summary>
    private static Virus_Spawner AreaSpawner(VirusFixture f, int startwait, float minWait, float maxWait, bool stop = false)
    {
        var o = f.World.CreateObject("Virus_Spawner", f.Stage);
        o.Transform.Position = new Vector3(5, 0, 10);
        o.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var spawner = o.AddComponent<Virus_Spawner>();
        spawner.Viruses = [f.Smash.EnemiesList[0], f.Smash.EnemiesList[1]];
        // Half sizes of the box around the spawner: X runs from 5 - 3 = 2 to 8 and Z from 10 - 2 =
        // 8 to 12. The 50 is large on purpose for the check on height, as copies still appear at Y
        // 1.
        spawner.spawn_values = new Vector3(3, 50, 2);
        spawner.startwait = startwait;
        spawner.spawnminwait = minWait;
        spawner.spawnmaxwait = maxWait;
        spawner.stop = stop;
        return spawner;
    }

    /// <summary>Steps frames, noting the game time each new copy first showed up at.</summary>
    private static Dictionary<GameObject, double> Watch(VirusFixture f, double seconds)
    {
        var born = new Dictionary<GameObject, double>();
        double start = f.World.Time.Time;
        // Rounded to whole frames, so 6.2 seconds is 372 steps.
        int frames = (int)Math.Round(seconds / VirusFixture.Frame);
        for (int i = 0; i < frames; i++)
        {
            f.Step();
            // A root seen before keeps its first time, as TryAdd does not overwrite. Times are
            // relative to the start of the watch and rounded to a thousandth to take out the noise
            // of adding frames.
            foreach (var r in f.Roots()) born.TryAdd(r, Math.Round(f.World.Time.Time - start, 3));
        }
        return born;
    }

    [Fact]
    public void The_area_spawner_waits_its_start_then_copies_both_templates_in_its_box_at_the_drawn_interval()
    {
        var f = new VirusFixture(0);
        var spawner = AreaSpawner(f, startwait: 1, minWait: 0.5f, maxWait: 0.5f);
        var born = Watch(f, 6.2);

        // Started in the first frame; first copy a second later, then every half second.
        var times = born.Values.Order().ToList();
        // Copies at about 1, 1.5 and so on up to 6 seconds make 11; the extra 0.2 leaves room for
        // the first frame without reaching a twelfth.
        Assert.Equal(11, times.Count);
        for (int i = 1; i < times.Count; i++) Assert.Equal(0.5, times[i] - times[i - 1], 3);
        var pictures = new HashSet<string>();
        foreach (var copy in born.Keys)
        {
            // Its own flight has moved it since; its start shows in the template's height.
            pictures.Add(VirusFixture.Body(copy).GetComponent<SpriteRenderer>()!.Picture);
            // For two unit quaternions a dot product near 1 means the same rotation, so the copy
            // has taken over the spawner's turn.
            Assert.True(Quaternion.Dot(spawner.Transform.Rotation, copy.Transform.Rotation) > 0.9999f);
        }
        Assert.Equal(new HashSet<string> { "virus1", "virus2" }, pictures);
    }

    [Fact]
    public void Area_copies_land_in_the_box_one_unit_above_the_spawner()
    {
        var f = new VirusFixture(0);
        // Waits this short give a good sample: even at 0.1 seconds plus a frame each, two seconds
        // hold about 17 copies.
        AreaSpawner(f, startwait: 0, minWait: 0.05f, maxWait: 0.1f);
        var seen = new List<Vector3>();
        var known = new HashSet<GameObject>();
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            foreach (var r in f.Roots())
                if (known.Add(r)) seen.Add(r.Transform.Position);
        }
        // Seen before their first flight step, copies stand where they were made.
        Assert.True(seen.Count > 15);
        Assert.All(seen, p =>
        {
            Assert.InRange(p.X, 2f, 8f);
            Assert.Equal(1f, p.Y);
            Assert.InRange(p.Z, 8f, 12f);
        });
    }

    [Fact]
    public void The_area_spawner_draws_each_wait_between_its_bounds()
    {
        var f = new VirusFixture(0);
        var spawner = AreaSpawner(f, startwait: 0, minWait: 0.3f, maxWait: 0.9f);
        var born = Watch(f, 12);
        var times = born.Values.Order().ToList();
        // Pairs each time with the next one, so n births give n - 1 gaps.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        // A wait can end only on a frame, so a gap may exceed the drawn 0.9 by up to one frame.
        Assert.All(gaps, g => Assert.InRange(g, 0.3 - 1e-6, 0.9 + VirusFixture.Frame + 1e-6));
        Assert.True(gaps.Distinct().Count() > 5);
        Assert.InRange(spawner.spawn_wait, 0.3f, 0.9f);
    }

    [Fact]
    public void A_stop_is_seen_at_the_next_wake_up_and_a_stop_set_from_the_start_makes_nothing()
    {
        var f = new VirusFixture(0);
        var spawner = AreaSpawner(f, startwait: 0, minWait: 1f, maxWait: 1f);
        Watch(f, 2.5);
        int made = f.Roots().Count;
        spawner.stop = true;
        Watch(f, 3);
        Assert.Equal(made, f.Roots().Count);
        // Taking the stop back does not start the spawner again: its loop has ended, and the
        // number of copies stays the same.
        spawner.stop = false;
        Watch(f, 3);
        Assert.Equal(made, f.Roots().Count);

        var g = new VirusFixture(0);
        AreaSpawner(g, startwait: 1, minWait: 0.2f, maxWait: 0.2f, stop: true);
        Assert.Empty(Watch(g, 4));
    }

    [Fact]
    public void The_fixed_spawner_makes_ten_copies_two_seconds_apart_on_the_left()
    {
        var f = new VirusFixture(0);
        var spawn = f.World.CreateObject("Spawn", f.Stage).AddComponent<Spawn>();
        spawn.EnemiesList = [f.Smash.EnemiesList[2]];
        var born = new Dictionary<GameObject, (double Time, Vector3 At)>();
        double start = f.World.Time.Time;
        // The tenth copy comes at about 20 seconds; the five that follow show that there is no
        // eleventh.
        for (int i = 0; i < 60 * 25; i++)
        {
            f.Step();
            foreach (var r in f.Roots()) born.TryAdd(r, (Math.Round(f.World.Time.Time - start, 2), r.Transform.Position));
        }
        Assert.Equal(10, born.Count);
        var times = born.Values.Select(v => v.Time).Order().ToList();
        // The waits begin in the first frame, so copy i is due at 2i seconds plus one frame: 2.02,
        // 4.02 and so on to 20.02 after rounding.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => Math.Round(2.0 * i + VirusFixture.Frame, 2)), times);
        Assert.All(born.Values, v =>
        {
            Assert.Equal(-18f, v.At.X);
            Assert.InRange(v.At.Y, 1f, 6f);
            Assert.Equal(9.6f, v.At.Z);
        });
        Assert.All(born.Keys, c => Assert.Equal("virus3", VirusFixture.Body(c).GetComponent<SpriteRenderer>()!.Picture));
        Assert.Contains(spawn.InstantiatedEnemy!, born.Keys);
    }

    [Fact]
    public void A_release_over_any_virus_takes_away_every_object_that_carries_the_destroyer()
    {
        var f = new VirusFixture(0);
        // With touch smashing off, the press cannot burst the virus, which would leave nothing
        // under the pointer at the release.
        f.Smash.Mobile = false;
        var virus = f.Parked(new Vector3(-8, 1, 11));
        var carriers = Enumerable.Range(0, 3).Select(i => f.World.CreateObject($"Carrier{i}", f.Stage)).ToList();
        // The carriers are not what the pointer aims at, so their removal depends on the virus
        // being hit.
        foreach (var c in carriers) c.AddComponent<Virus_Destroy>();
        f.Step();
        var at = f.OnScreen(virus);

        // A press, a hold, a release elsewhere: nothing.
        f.World.Input.SetMouse(at, true);
        f.Step(3);
        // The press began on the virus but ends away from it, so the place of the release is what
        // counts.
        f.World.Input.SetMouse(new Vector2(30, 30), false);
        f.Step();
        Assert.All(carriers, c => Assert.False(c.IsDestroyed));

        f.World.Input.SetMouse(at, true);
        f.Step();
        f.World.Input.SetMouse(at, false);
        f.Step();
        Assert.All(carriers, c => Assert.True(c.IsDestroyed));
        // The virus is only what the pointer has to hit; it does not carry the destroyer and so
        // stays, body included.
        Assert.False(virus.IsDestroyed);
        Assert.False(VirusFixture.Body(virus).IsDestroyed);
    }
}
