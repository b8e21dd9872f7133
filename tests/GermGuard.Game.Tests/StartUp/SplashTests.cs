using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.StartUp;

/// <summary>The start-up splash: it fades in and out while "Home" waits behind it, then "Home" takes over.</summary>
public sealed class SplashTests
{
    /// <summary>The real start-up scene in front of a stand-in "Home" that only marks that it was built.</summary>
    private static World StartUp(Action<Image_Fade>? setUp = null)
    {
        var world = new World(seed: 1);
        world.Hooks.Rethrow = true;
        world.Scenes.Register(GameSetup.StartScene, w =>
        {
            StartUpScene.Build(w);
            if (setUp is not null) setUp(w.FindByType<Image_Fade>()!);
        });
        world.Scenes.Register(GameSetup.HomeScene, w => w.CreateObject("Home_Marker"));
        world.Scenes.LoadNow(GameSetup.StartScene);
        return world;
    }

    /// <summary>Steps frames until "Home" is built; returns the real seconds it took and the splash's alphas seen.</summary>
    private static (double Seconds, List<float> Alphas) RunToHome(World world, float frame)
    {
        var img = world.FindByType<Image_Fade>()!.img;
        var alphas = new List<float>();
        for (int i = 0; i < 2000 && world.Scenes.Current != GameSetup.HomeScene; i++)
        {
            world.Step(frame);
            if (world.Scenes.Current == GameSetup.StartScene) alphas.Add(img.Color.A);
        }
        Assert.Equal(GameSetup.HomeScene, world.Scenes.Current);
        return (world.Time.RealTime, alphas);
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 30)]
    [InlineData(0.25f)]
    [InlineData(2f)]   // longer than the frame cap: each frame counts a third of a second
    public void The_splash_fades_in_and_out_and_home_comes_in_by_the_end_of_the_fade(float frame)
    {
        var world = StartUp();
        var (seconds, alphas) = RunToHome(world, frame);

        // About two seconds in and two out; a long frame can only shorten the marks' overshoot.
        Assert.InRange(seconds, 3.5, 4.8);
        int peak = alphas.IndexOf(alphas.Max());
        Assert.True(alphas[peak] >= 0.83f, $"the splash only reached alpha {alphas[peak]}");
        Assert.True(alphas.Take(peak + 1).SequenceEqual(alphas.Take(peak + 1).Order()), "the fade-in does not only rise");
        Assert.True(alphas.Skip(peak).SequenceEqual(alphas.Skip(peak).OrderDescending()), "the fade-out does not only fall");
        Assert.True(alphas[^1] < 0.35f, $"home came in at alpha {alphas[^1]}");
        Assert.NotNull(world.FindObject("Home_Marker"));
        Assert.Null(world.FindObject("Splash"));
    }

    [Fact]
    public void Home_waits_behind_the_splash_until_it_has_faded_away()
    {
        var world = StartUp();
        for (int i = 0; i < 180; i++) world.Step(1f / 60);

        Assert.Equal(GameSetup.StartScene, world.Scenes.Current);
        var fade = world.FindByType<Image_Fade>()!;
        Assert.True(fade.fadeAway);
        Assert.NotNull(fade.async);
        Assert.False(fade.async!.AllowActivation);
        Assert.Null(world.FindObject("Home_Marker"));
    }

    [Fact]
    public void A_splash_marked_faded_from_the_start_skips_the_fade_in()
    {
        var world = StartUp(fade => fade.fadeAway = true);
        var (seconds, alphas) = RunToHome(world, 1f / 60);

        Assert.InRange(seconds, 1.9, 2.2);
        Assert.Equal(1f, alphas[0], 2);
    }

    [Fact]
    public void The_trailer_is_marked_due_at_start_up_and_home_still_comes_in_after_the_splash()
    {
        var world = StartUp();
        Assert.Equal(1, world.Prefs.GetInt(ProfileKeys.TRAILER));
        world.Step(1f / 60);
        Assert.Equal(GameSetup.StartScene, world.Scenes.Current);

        RunToHome(world, 1f / 60);
    }

    [Fact]
    public void Without_a_splash_the_trailer_check_loads_home_at_once()
    {
        var world = new World(seed: 1);
        world.Hooks.Rethrow = true;
        world.Scenes.Register("Bare", w => w.CreateObject("Trailer_Checker").AddComponent<GermGuard.Game.Menu.Trailer_Checker>());
        world.Scenes.Register(GameSetup.HomeScene, w => w.CreateObject("Home_Marker"));
        world.Scenes.LoadNow("Bare");

        world.Step(1f / 60);

        Assert.Equal(GameSetup.HomeScene, world.Scenes.Current);
        Assert.Equal(1, world.Prefs.GetInt(ProfileKeys.TRAILER));
    }
}
