/*
 * Checks when a particle effect begins to play by itself. Built makes a one-object scene with the
 * wanted settings, loads it and runs one frame, and the test reads the play count and the emitting
 * state.
 */
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Core;

public class PlayOnAwakeTests
{
    private static ParticleSystem Built(bool playOnAwake, bool stopAtBuild = false, bool active = true)
    {
        var world = new World();
        world.Scenes.Register("S", w =>
        {
            var o = w.CreateObject("fx");
            var ps = o.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = playOnAwake;
            ps.Rate = 60;
            ps.Burst = 3;
            // Stopped while the scene is still being built, before the first frame in which the
            // effect would begin.
            if (stopAtBuild) ps.Stop();
            if (!active) o.SetActive(false);
        });
        world.Scenes.LoadNow("S");
        world.Step(1 / 60f);
        return world.FindObject("fx")!.GetComponent<ParticleSystem>()!;
    }

    [Theory]
    [InlineData(true, false, true, 1)]    // live with its scene: starts on its first frame
    [InlineData(false, false, true, 0)]   // told not to
    [InlineData(true, true, true, 0)]     // stopped by its builder: stays stopped
    [InlineData(true, false, false, 0)]   // hidden: waits for its activation
    public void A_particle_effect_built_live_plays_on_its_first_frame_unless_told_otherwise(
        bool playOnAwake, bool stopAtBuild, bool active, int plays)
    {
        var ps = Built(playOnAwake, stopAtBuild, active);
        Assert.Equal(plays, ps.PlayCount);
        Assert.Equal(plays > 0, ps.IsEmitting);
        if (!active)
        {
            ps.GameObject.SetActive(true);
            // Activation itself starts the effect: the count is 1 without another frame being
            // stepped.
            Assert.Equal(1, ps.PlayCount);
        }
    }
}
