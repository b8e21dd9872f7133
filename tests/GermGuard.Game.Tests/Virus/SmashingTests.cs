/*
 * Checks what a tap does to a virus: which touches count, what the smash shows and plays, and what
 * it costs the player. Each test builds a VirusFixture, parks a virus at a world position,
 * projects that position to the screen and sends touches there while the world steps. Results are
 * read from the shared counter f.Smash.smashed, from the virus's own components and from the
 * damage and immunity in f.Gp. The fixture's argument is the level, and immunity starts at 100.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Tests.Virus;

public class SmashingTests
{
    // Far from the character, outside the damage zone.
    private static readonly Vector3 Away = new(-12f, 2f, 12f);

    [Fact]
    public void A_tap_on_a_virus_smashes_its_body_and_pops_its_root()
    {
        var f = new VirusFixture(0);
        var root = f.Parked(Away);
        // Taken before the tap, because the smash destroys the body and the test still needs the
        // reference.
        var body = VirusFixture.Body(root);

        f.Tap(f.OnScreen(body));

        Assert.True(body.IsDestroyed);
        // The root outlives its body, since it carries the particles and the sound that are still
        // running.
        Assert.False(root.IsDestroyed);
        Assert.Equal(1, f.Smash.smashed);
        Assert.Equal(1, f.Particles(root));
        Assert.Equal(["virus.smash"], root.GetComponent<AudioSource>()!.History);
        Assert.Equal(VirusFixture.SoundVolume, root.GetComponent<AudioSource>()!.Volume);
        Assert.Equal(0, f.Gp.damage);
    }

    [Fact]
    public void A_smash_squashes_the_stunned_face_flat_in_about_0_15_s_flings_droplets_and_leaves_a_splat()
    {
        var f = new VirusFixture(0);
        var root = f.Parked(Away);
        var squash = root.GetComponent<SmashSquash>()!;
        f.Tap(f.OnScreen(VirusFixture.Body(root)));

        // The root has two particle systems: GetComponent gives the splat, and the other one is
        // the droplets. Single fails if a third is ever added.
        var drops = root.GetComponents<ParticleSystem>().Single(p => p != root.GetComponent<ParticleSystem>());
        Assert.Equal(SmashSquash.Droplets, drops.ParticleCount);
        Assert.True(squash.Face.Enabled);
        var size = squash.Face.Size;
        // Already wider and flatter than the body right after the tap, before the squash has run
        // its time.
        Assert.True(size.X > VirusScene.BodySize && size.Y < VirusScene.BodySize, $"{size}");
        f.Run(SmashSquash.Seconds);
        Assert.False(squash.Face.Enabled);
        Assert.Equal(1, f.Particles(root));      // the splat stays a little longer

        // The root leaves once the splat, the droplets and the sound are over.
        f.Run(VirusScene.SplatLifeMax + 1.0);
        Assert.True(root.IsDestroyed);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1.3f, 0.625f, 1f)]
    [InlineData(1f, 1.4f, 0.5f, 0f)]
    public void The_squash_widens_and_flattens_fast_then_settles_and_fades_over_its_second_half(float u, float w, float h, float a)
    {
        // The input is progress from 0 to 1. At 0.5 the width has made 0.3 of its 0.4 gain and the
        // height 0.375 of its 0.5 loss, three quarters of the way in half the time, while alpha is
        // still 1 and falls to 0 afterwards.
        var (width, height, alpha) = SmashSquash.At(u);
        Assert.Equal(w, width, 3);
        Assert.Equal(h, height, 3);
        Assert.Equal(a, alpha, 3);
    }

    [Fact]
    public void A_tap_near_the_edge_of_a_virus_smashes_it_and_a_tap_beside_it_does_not()
    {
        var f = new VirusFixture(0);
        var root = f.Parked(Away);
        var centre = f.OnScreen(root);
        // Projects a point one body radius to the side, so the distances below follow the camera
        // and need no fixed pixel numbers.
        float radiusPx = f.OnScreen(Away + new Vector3(VirusScene.BodyRadius, 0, 0)).X - centre.X;

        // 1.3 radii sideways and 1.3 radii along the other axis both miss. The last tap is off by
        // 0.8 and 0.3, about 0.85 radii from the centre, and hits.
        f.Tap(centre + new Vector2(radiusPx * 1.3f, 0));
        f.Tap(centre + new Vector2(0, -radiusPx * 1.3f));
        Assert.Equal(0, f.Smash.smashed);
        f.Tap(centre + new Vector2(radiusPx * 0.8f, radiusPx * 0.3f));
        Assert.Equal(1, f.Smash.smashed);
    }

    /// <summary>
    /// Each value is one condition that must stop a smash by itself while the rest of the game is
    /// left as the fixture made it.
    /// </summary>
    public enum Block { Paused, SlowMotion, Booster, NoEnergy, NoImmunity, NotMobile }

    [Theory]
    [InlineData(Block.Paused)]
    [InlineData(Block.SlowMotion)]
    [InlineData(Block.Booster)]
    [InlineData(Block.NoEnergy)]
    [InlineData(Block.NoImmunity)]
    [InlineData(Block.NotMobile)]
    public void Touches_smash_nothing_unless_the_game_runs_at_normal_speed_with_energy_immunity_and_no_booster(Block block)
    {
        var f = new VirusFixture(0);
        var root = f.Parked(Away);
        switch (block)
        {
            case Block.Paused: f.World.Time.TimeScale = 0f; break;
            // Half speed has to block just as a full stop does.
            case Block.SlowMotion: f.World.Time.TimeScale = 0.5f; break;
            case Block.Booster: f.Gp.booster = true; break;
            case Block.NoEnergy: f.Gp.energy = 0; break;
            case Block.NoImmunity: f.Gp.immunitet = 0; break;
            case Block.NotMobile: f.Smash.Mobile = false; break;
        }

        // Several taps, so that a block which holds for the first touch alone is caught.
        for (int i = 0; i < 3; i++) f.Tap(f.OnScreen(root));

        Assert.Equal(0, f.Smash.smashed);
        Assert.False(VirusFixture.Body(root).IsDestroyed);
        Assert.Empty(root.GetComponent<AudioSource>()!.History);
    }

    [Fact]
    public void Presses_during_a_pause_do_not_smash_once_the_game_resumes()
    {
        var f = new VirusFixture(0);
        var root = f.Parked(Away);
        f.World.Time.TimeScale = 0f;
        var at = f.OnScreen(root);
        // The button goes down during the pause and is still down when time runs again. The press
        // began while smashing was blocked, so holding it on must not count later.
        f.World.Input.SetMouse(at, true);
        f.Step(5);
        f.World.Time.TimeScale = 1f;
        f.Step(5);
        f.World.Input.SetMouse(at, false);
        f.Step();
        Assert.Equal(0, f.Smash.smashed);
    }

    [Fact]
    public void Only_the_frame_a_touch_begins_in_counts()
    {
        var f = new VirusFixture(0);
        var first = f.Parked(Away);
        var second = f.Parked(Away with { Y = -2 });
        // Both bodies are looked up first, because one of them is gone by the time of the checks.
        var (firstBody, secondBody) = (VirusFixture.Body(first), VirusFixture.Body(second));

        // Held on the first: smashed once. Slid onto the second while held: nothing.
        f.World.Input.SetMouse(f.OnScreen(first), true);
        f.Step(10);
        f.World.Input.SetMouse(f.OnScreen(second), true);
        f.Step(10);
        f.World.Input.SetMouse(f.OnScreen(second), false);
        f.Step();

        Assert.Equal(1, f.Smash.smashed);
        Assert.True(firstBody.IsDestroyed);
        Assert.False(secondBody.IsDestroyed);
    }

    [Fact]
    public void Several_fingers_on_several_viruses_smash_each_of_them()
    {
        var f = new VirusFixture(0);
        var roots = new[] { f.Parked(Away), f.Parked(Away with { X = 12 }), f.Parked(Away with { Y = -2 }) };
        // Four touches for three viruses: the finger at (10, 10) is on none of them and must
        // neither count nor disturb the others.
        f.Fingers(roots.Select(r => f.OnScreen(r)).Append(new Vector2(10, 10)).ToArray());
        Assert.Equal(3, f.Smash.smashed);
        Assert.All(roots, r => Assert.Equal(1, f.Particles(r)));
    }

    [Fact]
    public void Two_fingers_on_one_virus_smash_it_once()
    {
        var f = new VirusFixture(0);
        var root = f.Parked(Away);
        var at = f.OnScreen(root);
        // The second finger is about 7 pixels away, still on the same virus, so one frame brings
        // two hits on one body. The count, the sound and the splat must each come once.
        f.Fingers(at, at + new Vector2(6, 4));
        Assert.Equal(1, f.Smash.smashed);
        Assert.Single(root.GetComponent<AudioSource>()!.History);
        Assert.Equal(1, f.Particles(root));
    }

    [Fact]
    public void A_tap_on_a_virus_that_a_zone_burst_this_very_frame_counts_it_once()
    {
        var f = new VirusFixture(0);
        var root = f.Parked(Away);
        f.Zone("ShieldZone", Away, new Vector3(3, 3, 3));
        // Whichever comes first, the shield's burst or the tap, the other finds the virus already ended.
        f.Tap(f.OnScreen(root));
        Assert.Equal(1, f.Smash.smashed);
        Assert.Single(root.GetComponent<AudioSource>()!.History);
    }

    [Fact]
    public void A_tap_on_nothing_or_on_a_collider_that_is_no_virus_smashes_nothing()
    {
        var f = new VirusFixture(0);
        var root = f.Parked(Away);
        f.Zone("MaskTarget", new Vector3(6, 2, 8), new Vector3(3, 3, 3));
        // This ray does meet a collider, but one that belongs to no virus; the next tap meets
        // nothing.
        f.Tap(f.OnScreen(new Vector3(6, 2, 8)));
        f.Tap(new Vector2(1900, 20));
        Assert.Equal(0, f.Smash.smashed);
        Assert.False(VirusFixture.Body(root).IsDestroyed);
    }

    /// <summary>
    /// At level 99 the hit is 5 and immunity goes from 100 to 95; at 100 and 140 it is 2, leaving
    /// 98. With the shield up the damage counter still shows 5 but immunity stays at 100.
    /// </summary>
    [Theory]
    [InlineData(99, false, 5, 95)]
    [InlineData(100, false, 2, 98)]
    [InlineData(140, false, 2, 98)]
    [InlineData(99, true, 5, 100)]
    public void A_smash_inside_the_damage_zone_costs_a_hit_five_below_level_one_hundred_and_two_from_it(
        int level, bool shieldUp, int damage, int immunityAfter)
    {
        var f = new VirusFixture(level);
        // The shield's own collider is kept out of the ray's way: only its effect on the hit is in question.
        f.Gp.Shield_Zone.Transform.Position = new Vector3(100, 0, 0);
        f.Gp.Shield_Zone.GetComponent<CapsuleCollider>()!.Enabled = shieldUp;
        var root = f.Parked(new Vector3(0, 2, 12));
        // Makes sure the virus really appears inside the zone; otherwise the costs below would
        // test nothing.
        Assert.True(GermGuard.Game.Profile.Press.Inside(f.Smash.damage_zone, f.OnScreen(root)));

        f.Tap(f.OnScreen(root));

        Assert.Equal(1, f.Smash.smashed);
        Assert.Equal(damage, f.Gp.damage);
        Assert.Equal(immunityAfter, f.Gp.immunitet);
        // The stored level must match the one in memory, so the loss is written as part of the
        // hit.
        Assert.Equal(immunityAfter, f.Prefs.GetInt("IMMUNITETLEVEL"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_smash_outside_the_zone_or_with_the_zone_switched_off_costs_nothing(bool inZoneButOff)
    {
        var f = new VirusFixture(50);
        var root = f.Parked(inZoneButOff ? new Vector3(0, 2, 12) : Away);
        // The virus stands where the test above was charged for it, so the switched-off zone is
        // what makes the difference.
        if (inZoneButOff) f.Smash.damage_zone.SetActive(false);
        f.Tap(f.OnScreen(root));
        Assert.Equal(1, f.Smash.smashed);
        Assert.Equal(0, f.Gp.damage);
        // 100 is the untouched starting value: the smash counts but takes no immunity.
        Assert.Equal(100, f.Prefs.GetInt("IMMUNITETLEVEL"));
    }
}
