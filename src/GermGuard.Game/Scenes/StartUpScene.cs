using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Menu;

namespace GermGuard.Game.Scenes;

/// <summary>The start-up scene: the splash picture fades in and out while "Home" loads behind it.</summary>
public static class StartUpScene
{
    /// <summary>Behind the splash while it fades: the park's sky.</summary>
    public static readonly Color Backdrop = Color.FromBytes(200, 228, 246);

    public static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.AddComponent<Camera>().BackgroundColor = Backdrop;

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var splash = Ui.Stretch(canvas, "Splash").AddComponent<Image>();
        splash.Picture = "splash";
        splash.Kind = ImageKind.Fit;
        splash.Color = Color.White.WithAlpha(0f);
        splash.RaycastTarget = false;
        splash.GameObject.AddComponent<Image_Fade>().img = splash;

        world.CreateObject("Trailer_Checker").AddComponent<Trailer_Checker>();
    }
}
