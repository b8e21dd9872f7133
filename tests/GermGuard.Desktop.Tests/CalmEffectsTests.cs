/*
 * Asks WorldPass for the opacity of hit outlines and particles without opening a window. Stage
 * draws one frame into a stub picture store, and that frame is how the pass learns the display
 * options and the time. The tests then change a material or particle system and read the alpha
 * straight from the pass; later Draw calls move its clock on.
 */
using System.Numerics;
using GermGuard.Desktop.Rendering;
using GermGuard.Engine;
using GermGuard.Game.Options;
using Raylib_cs;

namespace GermGuard.Desktop.Tests;

/// <summary>What the world pass draws for a hit and for flashing effects, with and without reduced flashing.</summary>
public class CalmEffectsTests
{
    /// <summary>
    /// Claims to hold every picture and draws none, so the world pass runs with no textures loaded.
    /// </summary>
    private sealed class NoPictures : IPictures
    {
        public bool Contains(string name) => true;
        public Vector2 NativeSize(string name) => Vector2.One;
        public void Draw(string name, Rectangle dest, Vector2 origin, float rotation, Raylib_cs.Color tint) { }
    }

    private static (WorldPass Pass, World World, Camera Camera, Engine.Material Hit) Stage(bool calm)
    {
        var world = new World();
        var camera = world.CreateObject("cam").AddComponent<Camera>();
        var pass = new WorldPass(new NoPictures());
        var hit = new Engine.Material("damage_effect");
        // Must come before any alpha is read: HitOutlineAlpha and ParticleAlpha take neither the
        // options nor the time.
        pass.Draw(world, camera, new DisplayOptions { ReduceFlashing = calm }, 0);
        return (pass, world, camera, hit);
    }

    [Fact]
    public void A_hit_outline_shows_exactly_while_the_material_asks_for_it()
    {
        var (pass, _, _, hit) = Stage(calm: false);
        Assert.Equal(0f, pass.HitOutlineAlpha(hit));
        hit.SetFloat(WorldPass.OutlineProperty, 0.0003f);
        Assert.Equal(1f, pass.HitOutlineAlpha(hit));
        hit.SetFloat(WorldPass.OutlineProperty, 0f);
        Assert.Equal(0f, pass.HitOutlineAlpha(hit));
    }

    [Fact]
    public void With_reduced_flashing_a_hit_is_a_soft_outline_that_eases_out()
    {
        var (pass, world, camera, hit) = Stage(calm: true);
        var calm = new DisplayOptions { ReduceFlashing = true };
        hit.SetFloat(WorldPass.OutlineProperty, 0.0003f);
        // Reading the alpha while the property is set starts the soft outline. The property is
        // cleared next, so what follows is the pass's own fade.
        float first = pass.HitOutlineAlpha(hit);
        hit.SetFloat(WorldPass.OutlineProperty, 0f);
        var seen = new List<float> { first };
        // Thirty frames at 60 a second reach 0.5 s, so the fade must be over by then for the last
        // check to hold.
        for (int i = 1; i <= 30; i++)
        {
            pass.Draw(world, camera, calm, i / 60.0);
            seen.Add(pass.HitOutlineAlpha(hit));
        }
        Assert.InRange(first, 0.01f, 0.5f);
        // Falls steadily, never back up, and is gone once its time is over.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1], string.Join(", ", seen));
        // The index of the frame halfway through the fade; a fade of 0.4 s would give 24 frames
        // and index 12.
        Assert.True(seen[(int)(WorldPass.CalmOutlineSeconds * 60) / 2] > 0f);
        Assert.Equal(0f, seen[^1]);
    }

    /// <summary>
    /// Only the pair of calm and flashing changes the alpha: 0 at both ends of life and 0.45 in the
    /// middle. Every other pairing stays at 1.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(false, true, 0.5f, 1f)]
    [InlineData(true, false, 0f, 1f)]
    // A flashing effect, calm: it swells in and out, never pops in at full strength.
    [InlineData(true, true, 0f, 0f)]
    [InlineData(true, true, 0.5f, 0.45f)]
    [InlineData(true, true, 1f, 0f)]
    public void Flashing_particles_are_drawn_calm_only_when_asked(bool calm, bool flashes, float life, float alpha)
    {
        var (pass, _, _, _) = Stage(calm);
        var ps = new World().CreateObject("fx").AddComponent<ParticleSystem>();
        ps.Flashes = flashes;
        Assert.Equal(alpha, pass.ParticleAlpha(ps, life), 3);
    }
}
