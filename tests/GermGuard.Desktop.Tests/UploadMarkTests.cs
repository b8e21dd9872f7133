/*
 * Plays the real game headless until the main screen shows the upload mark, then asks the canvas
 * pass and the image drawer what they would draw. Step advances the world until a condition holds,
 * Find looks the mark up under the ranking button, and LookOf gives the look chosen for an object
 * at its present place on screen. The pending flag in the prefs drives it all: it is set before
 * stepping and cleared at the end.
 */
using GermGuard.Desktop.Art;
using GermGuard.Desktop.Cli;
using GermGuard.Desktop.Hosting;
using GermGuard.Desktop.Rendering;
using GermGuard.Desktop.Rendering.Ui;
using GermGuard.Engine;
using GermGuard.Game.Menu;
using GermGuard.Game.Online;
using Rectangle = Raylib_cs.Rectangle;

namespace GermGuard.Desktop.Tests;

/// <summary>The rank badge's "not uploaded yet" mark, as the canvas pass decides to draw it on the real main screen.</summary>
public sealed class UploadMarkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-mark-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_mark_is_drawn_on_the_rank_badge_while_a_score_is_pending_and_not_after()
    {
        using var session = GameSession.Start(new Options { Headless = true, DataDir = _dir, Seed = 2 }, out _)!;
        session.Online!.WaitUntilReady(TimeSpan.FromSeconds(30));
        var world = session.World;
        world.Prefs.SetInt(Get_user_data.UploadPendingKey, 1);
        // Both conditions are needed: the mark has to be active and the main screen's buttons have
        // to be showing.
        var mark = Step(world, () => Find(world)?.ActiveInHierarchy == true && world.FindByType<MainMenu>()!.Screen_Buttons.ActiveInHierarchy);

        Assert.Equal("Rank", mark.Parent!.Name);
        Assert.True(CanvasPass.Reaches(mark));
        Assert.Equal(ImageDrawer.Look.Panel, LookOf(mark));
        var icon = mark.Child(0);
        Assert.True(CanvasPass.Reaches(icon));
        Assert.Equal(ImageDrawer.Look.Picture, LookOf(icon));
        Assert.Equal("icon.upload", icon.GetComponent<Image>()!.Picture);
        Assert.True(new ArtCatalogue().Contains("icon.upload"));

        world.Prefs.SetInt(Get_user_data.UploadPendingKey, 0);
        // A single step must be enough for the cleared flag to hide the mark.
        world.Step(1 / 60f);
        Assert.False(CanvasPass.Reaches(mark));
        Assert.True(CanvasPass.Reaches(mark.Parent!), "the badge itself stays");
    }

    private static GameObject? Find(World world) => world.FindByType<MainMenu>()?.Ranking_But?.FindDescendant("Upload_Pending");

    private static GameObject Step(World world, Func<bool> done)
    {
        // Gives up after 3600 steps, one minute of game time, so a mark that never appears fails
        // the test instead of hanging it.
        for (int i = 0; i < 60 * 60 && !done(); i++) world.Step(1 / 60f);
        Assert.True(done(), "the main screen never showed the mark");
        return Find(world)!;
    }

    private static ImageDrawer.Look LookOf(GameObject o)
    {
        var r = o.GetComponent<RectTransform>()!.ScreenRect;
        return ImageDrawer.LookOf(o.GetComponent<Image>()!, Tint.None, new Rectangle(r.X, r.Y, r.Width, r.Height));
    }
}
