/*
 * Sets up a small game world for the level tests and gives them short ways to drive it and look
 * inside. The constructor writes the profile, registers and loads the scene made by Build, and
 * runs one frame, so a test starts from a settled screen. From there InPlay switches the objects
 * to a running level, and Step, Run, Down, Up and Tap move time on. State is read through
 * properties that search the world at the moment of use.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Character;
using GermGuard.Game.Effects;
using GermGuard.Game.Level;
using GermGuard.Game.Menu;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Tests.Level;

/// <summary>
/// "Home" cut down to what the level touches: the menu's shared objects (its behaviour switched
/// off, so only its fields are used), the level's own builder, a character roster with two masks
/// to put back, and a profile with the first-run stock.
/// </summary>
public sealed class LevelFixture
{
    /// <summary>
    /// Game time for one frame, the unit behind the frame counts in the tests. As a float it is
    /// slightly more than 1/60, so Run rounds its division: 2.6 seconds gives just under 156, which
    /// a plain cast would cut to 155.
    /// </summary>
    public const float Frame = 1f / 60f;
    public const string Scene = "Home";

    public World World { get; }
    /// <summary>
    /// Searched for on each use, so Gp, Progress and Menu, which go through it, still point at live
    /// objects after a scene reload.
    /// </summary>
    public Game_Hub Hub => World.FindByType<Game_Hub>()!;
    public GamePlay_Control Gp => Hub.GamePlay;
    public Progress_Level Progress => Hub.Progressing_Level;
    public MainMenu Menu => Hub.Menu_Control;
    public Character_Manager Roster => World.FindByType<Character_Manager>()!;
    public IPrefs Prefs => World.Prefs;

    public LevelFixture(Action<IPrefs>? profile = null)
    {
        World = new World(seed: 7);
        World.Hooks.Rethrow = true;
        // The starting stock goes in before the caller's changes, so a test can override any key,
        // and both go in before the scene loads and its objects can read the profile.
        foreach (var (key, value) in FirstRun) World.Prefs.SetInt(key, value);
        World.Prefs.SetFloat("VOLUMEMUSIC", 1f);
        World.Prefs.SetFloat("VOLUMESOUND", 1f);
        profile?.Invoke(World.Prefs);
        World.Scenes.Register(Scene, Build);
        World.Scenes.LoadNow(Scene);
        Step();
    }

    /// <summary>
    /// Shared with LevelSceneTests. Expected values across the tests derive from these numbers,
    /// such as 260 coins after a win, so a change here means changing them too.
    /// </summary>
    public static readonly (string Key, int Value)[] FirstRun =
    [
        ("COIN", 250), ("ALCHOHOL", 30), ("VACCINE", 10), ("PROTEIN", 30), ("SPRAY", 5), ("SHIELD", 3),
        ("LIGHTNING", 3), ("MASK", 15), ("ENERGYLEVEL", 100), ("IMMUNITETLEVEL", 100), ("LEVELNUM", 0),
    ];

    private static void Build(World world)
    {
        var ctx = MenuShell.Build(world);
        var (camera, canvas, stage, hub, menu) = (ctx.Camera, ctx.Canvas, ctx.Stage, ctx.Hub, ctx.Hub.Menu_Control);
        menu.Level_But = Ui.Stretch(canvas, "Level_But");
        menu.Level_But.SetActive(false);
        menu.Status_Bar = Ui.Rect(menu.Level_But, "Status_Bar", new Vector2(0, -70), new Vector2(900, 110), new Vector2(0.5f, 1f));
        // Creation order matters: Energy becomes Child(0) of the status bar and Immunity Child(1),
        // and the tests find them by that index.
        Ui.Rect(menu.Status_Bar, "Energy", new Vector2(-230, 0), new Vector2(420, 80));
        Ui.Rect(menu.Status_Bar, "Immunity", new Vector2(230, 0), new Vector2(420, 80));

        var roster = world.CreateObject("Character_Manager").AddComponent<Character_Manager>();
        // Both masks start hidden, so a test can tell that putting a dropped mask back has shown
        // them.
        roster.Masks_disabled = [Hidden(world.CreateObject("Mask_girl", stage)), Hidden(world.CreateObject("Mask_boy", stage))];
        world.CreateObject("Virus_Smash").AddComponent<Virus_Smash>();
        hub.Virus_Smash_Conrol = world.FindByType<Virus_Smash>()!;

        LevelScene.Build(ctx);
        menu.WashHands_popup = MenuScene.Popup(canvas, "WashHands_popup");
        menu.washhand_But = Ui.Button(menu.WashHands_popup, "washhand_But", new Vector2(0, -200), new Vector2(420, 120), Palette.Good);
        menu.back_wash = Ui.Button(menu.WashHands_popup, "back_wash", new Vector2(-560, 330), new Vector2(110, 110), Palette.Secondary);
        menu.PAUSE_popup = MenuScene.Popup(canvas, "PAUSE_popup");
        menu.Game_Over_popup = MenuScene.Popup(canvas, "Game_Over_popup");
        // Wiring comes last, when the popups and washing buttons created above are already
        // assigned to the menu.
        LevelScene.Wire(ctx);
    }

    private static GameObject Hidden(GameObject o)
    {
        o.SetActive(false);
        return o;
    }

    // ---- driving ----

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Runs frames until at least that much game time has passed (or real time, when paused).</summary>
    public void Run(double seconds) => Step((int)Math.Round(seconds / Frame));

    /// <summary>A level in play, as the start button leaves it.</summary>
    public LevelFixture InPlay()
    {
        // Sets the state directly, without the loading bar, so no starting costs are charged. It
        // runs no frame either: the controller first sees the change at the next Step.
        Progress.canstartlevel = true;
        Menu.WashHands_popup.SetActive(false);
        Menu.Screen_Buttons.SetActive(false);
        Menu.Level_But.SetActive(true);
        Menu.Character_Collection.SetActive(true);
        return this;
    }

    public static Vector2 Centre(GameObject element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>A point inside no element of the level's screen.</summary>
    public static readonly Vector2 Empty = new(700, 500);

    /// <summary>Pointer down in one frame, up in the next.</summary>
    public void Tap(Vector2 at)
    {
        // A tap takes two frames, so a refill it starts has already gained two points on return.
        Down(at);
        Up(at);
    }

    public void Tap(GameObject element) => Tap(Centre(element));

    public void Down(Vector2 at)
    {
        // The pointer stays down until Up is called, however many frames run in between.
        World.Input.SetMouse(at, true);
        Step();
    }

    public void Up(Vector2 at)
    {
        World.Input.SetMouse(at, false);
        Step();
    }

    public void Pause(bool on)
    {
        // The popup and the time scale are set together. Frames can still be stepped while game
        // time stands still.
        Menu.PAUSE_popup.SetActive(on);
        World.Time.TimeScale = on ? 0f : 1f;
    }

    public IReadOnlyList<string> Sounds => Menu.sound.History;

    /// <summary>
    /// Matches the whole line, not a part of it.
    /// </summary>
    public bool Logged(string line) => World.Log.Lines.Any(l => l.Text == line);

    public int LogCount(string line) => World.Log.Lines.Count(l => l.Text == line);

    public Attention_effect Hint(GameObject o) => o.GetComponent<Attention_effect>()!;
}
