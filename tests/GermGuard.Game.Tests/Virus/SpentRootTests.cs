/*
 * Checks when a virus root is removed after its body has burst, and that the removal leaves the
 * smash count and the mask controls working. The tests burst parked viruses with destroyShield,
 * then step the world and watch the root. Both the particles and the burst clip can hold a root
 * back, so some tests set the clip's length beforehand to choose which of them ends last.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Tests.Virus;

/// <summary>A root whose body is gone leaves once its splat and sound are over, and nothing else changes.</summary>
public class SpentRootTests
{
    [Theory]
    [InlineData(0.3)]
    [InlineData(1.5)]
    public void A_burst_root_stays_while_its_splat_or_its_sound_lasts_and_leaves_after(double clipSeconds)
    {
        var f = new VirusFixture(0);
        f.World.Audio.SetClipLength(VirusScene.BurstClip, clipSeconds);
        var root = f.Parked(new Vector3(-4, 1, 11));
        root.GetComponent<Moving>()!.destroyShield();
        // Stays at -1 if the root is still there after 180 frames, or 3 seconds, and the range
        // check below then fails.
        double gone = -1;
        for (int frame = 1; frame <= 180 && gone < 0; frame++)
        {
            f.Step();
            if (root.IsDestroyed) gone = frame * VirusFixture.Frame;
        }
        double splatMin = VirusScene.SplatLifeMin, splatMax = VirusScene.SplatLifeMax;
        // The later of the two endings decides: the 1.5 second clip cannot let the root go before
        // 1.5. The added 0.1 allows six frames for noticing it.
        Assert.InRange(gone, Math.Max(clipSeconds, splatMin), Math.Max(clipSeconds, splatMax) + 0.1);
        Assert.Equal(1, f.Smash.smashed);
    }

    [Fact]
    public void A_root_leaves_only_when_both_its_splat_and_its_sound_are_over()
    {
        var f = new VirusFixture(0);
        f.World.Audio.SetClipLength(VirusScene.BurstClip, 1.2);
        var root = f.Parked(new Vector3(-4, 1, 11));
        root.GetComponent<Moving>()!.destroyShield();
        // At 0.8 seconds the splat is over but the 1.2 second clip still plays; at 1.3 both have
        // ended.
        f.Run(0.8);
        Assert.Equal(0, f.Particles(root));
        Assert.False(root.IsDestroyed);
        f.Run(0.5);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void A_virus_still_carrying_its_body_never_leaves_by_itself()
    {
        var f = new VirusFixture(0);
        var root = f.Parked(new Vector3(0, 1, 12));
        f.Run(5);
        Assert.False(root.IsDestroyed);
    }

    [Fact]
    public void Immunity_running_out_still_puts_the_mask_controls_away_after_spent_roots_have_left()
    {
        var f = new VirusFixture(0);
        var root = f.Parked(new Vector3(-4, 1, 11));
        root.GetComponent<Moving>()!.destroyShield();
        f.Run(2);
        Assert.True(root.IsDestroyed);
        Assert.Empty(f.Roots());

        Assert.True(f.Gp.Mask_Slider.ActiveSelf);
        f.Prefs.SetInt("IMMUNITETLEVEL", 0);
        f.Step();
        Assert.False(f.Gp.Mask_Slider.ActiveSelf);
        Assert.False(f.Gp.Dragable_Mask.ActiveSelf);

        // Once: the roots that used to linger were gone with that step.
        f.Gp.Mask_Slider.SetActive(true);
        f.Run(1);
        Assert.True(f.Gp.Mask_Slider.ActiveSelf);
    }

    [Fact]
    public void With_no_virus_made_yet_immunity_at_zero_leaves_the_mask_controls_alone()
    {
        var f = new VirusFixture(0);
        f.Prefs.SetInt("IMMUNITETLEVEL", 0);
        f.Run(1);
        Assert.True(f.Gp.Mask_Slider.ActiveSelf);
        Assert.True(f.Gp.Dragable_Mask.ActiveSelf);
    }

    [Fact]
    public void Many_waves_of_bursts_leave_no_roots_behind()
    {
        var f = new VirusFixture(100);
        int most = 0;
        for (int wave = 0; wave < 30; wave++)
        {
            var roots = Enumerable.Range(0, 8).Select(i => f.Parked(new Vector3(-8 + 2 * i, 1, 11))).ToList();
            foreach (var r in roots) r.GetComponent<Moving>()!.destroyShield();
            f.Run(0.5);
            // Sampled half a second after each wave. The limit of 24 is three waves of eight, so
            // roots may overlap for a while but must not pile up over the 30 waves.
            most = Math.Max(most, f.Roots().Count);
        }
        f.Run(2);
        Assert.Empty(f.Roots());
        Assert.InRange(most, 1, 24);
        Assert.Equal(240, f.Smash.smashed);
    }
}
