using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Menu;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests;

/// <summary>
/// The skeleton of "Home" that behaviour fixtures build on: camera, canvas, stage, hub, and a main
/// menu whose behaviour is switched off, so only its shared fields are used.
/// </summary>
internal static class MenuShell
{
    public static HomeContext Build(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var stage = world.CreateObject("Stage");
        var hub = world.CreateObject("Game_Hub").AddComponent<Game_Hub>();

        var menuObj = world.CreateObject("MainMenu");
        var menu = menuObj.AddComponent<MainMenu>();
        menu.Enabled = false;
        hub.Menu_Control = menu;
        menu.GameHub = hub;
        menu.sound = world.CreateObject("Sound", menuObj).AddComponent<AudioSource>();
        menu.music = world.CreateObject("Music", menuObj).AddComponent<AudioSource>();
        menu.volume_sound = 1f;
        menu.volume_music = 1f;
        menu.Character_Collection = world.CreateObject("Character_Collection", stage);
        menu.Screen_Buttons = Ui.Stretch(canvas, "Screen_Buttons");
        return new HomeContext { World = world, Camera = camera, Canvas = canvas, Hub = hub, Stage = stage };
    }
}
