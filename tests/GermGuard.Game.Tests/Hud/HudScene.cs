/*
 * Builds the small world shared by the HUD tests and drives it by frames and taps. Load fills the
 * profile, registers a "Home" scene with the common objects and loads it at once, so a test gets a
 * world whose scene is built but not yet stepped. Frames and Tap then advance it at 60 frames a
 * second.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Menu;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Hud;

/// <summary>A world holding a canvas, the hub and the menu's sound, plus whatever a test adds.</summary>
public static class HudScene
{
    public const float Frame = 1f / 60f;

    public static World Load(Action<World, GameObject> build, Action<IPrefs>? profile = null)
    {
        var world = new World(seed: 11);
        world.Hooks.Rethrow = true;
        profile?.Invoke(world.Prefs);
        world.Scenes.Register("Home", w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var hub = w.CreateObject("Game_Hub").AddComponent<Game_Hub>();
            var menuObj = w.CreateObject("MainMenu");
            var menu = menuObj.AddComponent<MainMenu>();
            // The disabled menu serves the hub only as holder of the sound source and volume.
            menu.Enabled = false;
            menu.sound = w.CreateObject("Sound", menuObj).AddComponent<AudioSource>();
            menu.volume_sound = 1f;
            hub.Menu_Control = menu;
            // The test's own objects come last, so its callback can already find the hub with its
            // menu set.
            build(w, canvas);
        });
        world.Scenes.LoadNow("Home");
        return world;
    }

    public static void Frames(this World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    public static void Tap(this World world, GameObject element)
    {
        // Press and release each get their own step; without a step between them only the released
        // state would be left to see.
        var at = element.GetComponent<RectTransform>()!.ScreenRect.Center;
        world.Input.SetMouse(at, true);
        world.Step(Frame);
        world.Input.SetMouse(at, false);
        world.Step(Frame);
    }

    public static Image Image(GameObject canvas, string name, Vector2 pos) => Ui.Panel(canvas, name, pos, new Vector2(200, 80), Palette.White);
}
