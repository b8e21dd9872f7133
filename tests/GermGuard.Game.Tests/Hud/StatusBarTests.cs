/*
 * Checks that status_bar components copy profile values into image fills and a coin label. Scene
 * builds a canvas with one component per case and stores starting values in the profile; the tests
 * then step the world, change the stored values and look at the pictures again. Levels are whole
 * numbers out of 100, so a stored 40 shows as a fill of 0.40. The values reach the screen on
 * physics steps, so each change needs a few frames with time running before it can be asserted.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Level;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Hud;

public class StatusBarTests
{
    private sealed record Bars(Image Energy, Image Immunity, Text Coin, Image Both);

    private static (World World, Bars Bars) Scene()
    {
        Bars? bars = null;
        var world = HudScene.Load((w, canvas) =>
        {
            var energy = HudScene.Image(canvas, "energy", new Vector2(0, 0));
            energy.GameObject.AddComponent<status_bar>().energy = true;
            var immunity = HudScene.Image(canvas, "immunity", new Vector2(0, 100));
            immunity.GameObject.AddComponent<status_bar>().immunitet = true;
            var coin = Ui.Label(canvas, "coin", "", new Vector2(0, 200), new Vector2(200, 60), 40);
            coin.GameObject.AddComponent<status_bar>().coin = true;
            // Two flags on one image: each update applies, the later one wins the fill.
            var both = HudScene.Image(canvas, "both", new Vector2(0, 300));
            var b = both.GameObject.AddComponent<status_bar>();
            b.energy = true;
            b.immunitet = true;
            // The build callback has to run before Load returns, because the null-forgiving return
            // below relies on bars being set.
            bars = new Bars(energy, immunity, coin, both);
        }, p =>
        {
            p.SetInt("ENERGYLEVEL", 40);
            p.SetInt("IMMUNITETLEVEL", 75);
            p.SetInt("COIN", 1234);
        });
        return (world, bars!);
    }

    [Fact]
    public void Bars_and_the_coin_label_follow_the_profile_on_physics_steps_even_with_no_level()
    {
        var (world, bars) = Scene();
        world.Frames(3);
        Assert.Equal(0.40f, bars.Energy.FillAmount, 3);
        Assert.Equal(0.75f, bars.Immunity.FillAmount, 3);
        Assert.Equal("1234", bars.Coin.Value);
        // The image with both flags ends at energy's 0.40 and not immunity's 0.75, so the energy
        // fill is the one written last.
        Assert.Equal(0.40f, bars.Both.FillAmount, 3);

        world.Prefs.SetInt("ENERGYLEVEL", 0);
        world.Prefs.SetInt("COIN", 7);
        world.Frames(3);
        Assert.Equal(0f, bars.Energy.FillAmount);
        Assert.Equal("7", bars.Coin.Value);
    }

    [Fact]
    public void During_a_pause_no_physics_step_runs_so_the_bars_stand_still()
    {
        var (world, bars) = Scene();
        world.Frames(3);
        // With a time scale of zero the 30 frames still pass, but the new values 10 and 1 stay
        // unseen until the scale is back at 1.
        world.Time.TimeScale = 0f;
        world.Prefs.SetInt("IMMUNITETLEVEL", 10);
        world.Prefs.SetInt("COIN", 1);
        world.Frames(30);
        Assert.Equal(0.75f, bars.Immunity.FillAmount, 3);
        Assert.Equal("1234", bars.Coin.Value);

        world.Time.TimeScale = 1f;
        world.Frames(3);
        Assert.Equal(0.10f, bars.Immunity.FillAmount, 3);
        Assert.Equal("1", bars.Coin.Value);
    }
}
