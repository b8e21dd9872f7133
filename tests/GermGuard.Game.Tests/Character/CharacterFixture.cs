/*
 * Builds a small "Home" world that character tests can steer frame by frame. The constructor fills
 * the saved preferences, lets the test override them, loads the scene through Build and then runs
 * one frame. Tests usually chain InPlay and Meters to reach a wanted state, cause contacts with
 * Virus or Hit, and move time on with Step or Run. Immunity and energy live both in the
 * preferences and in the fields of the level controller; that controller is switched off here, so
 * the fixture has to keep the two in agreement itself.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Character;
using GermGuard.Game.Level;
using GermGuard.Game.Menu;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Tests.Character;

/// <summary>
/// "Home" cut down to what the characters and the mask touch: the camera, the menu's shared
/// objects, the level controller, level progress, the virus counter and the collection controller
/// as plain fields (their own behaviours switched off), and the characters' own builder.
/// </summary>
public sealed class CharacterFixture
{
    /// <summary>
    /// Length of one step in seconds, so 60 steps make one second of game time.
    /// </summary>
    public const float Frame = 1f / 60f;
    /// <summary>
    /// Zero-based place of the first boy in the roster. The saved SELECTEDGIRL counts from 1, so
    /// choosing him means saving 8.
    /// </summary>
    public const int FirstBoy = 7;

    public World World { get; }
    public Game_Hub Hub => World.FindByType<Game_Hub>()!;
    public GamePlay_Control Gp => Hub.GamePlay;
    public Progress_Level Progress => Hub.Progressing_Level;
    public MainMenu Menu => Hub.Menu_Control;
    public Virus_Smash Smash => Hub.Virus_Smash_Conrol;
    public Character_Select_Control Collection => Hub.Character_Control;
    public Character_Manager Roster => World.FindByType<Character_Manager>()!;
    public IPrefs Prefs => World.Prefs;

    public CharacterFixture(Action<IPrefs>? profile = null)
    {
        // The fixed seed keeps random choices the same from run to run.
        World = new World(seed: 11);
        World.Hooks.Rethrow = true;
        Prefs.SetInt("LEVELNUM", 0);
        Prefs.SetInt("IMMUNITETLEVEL", 100);
        Prefs.SetInt("ENERGYLEVEL", 100);
        Prefs.SetInt("MASK", 15);
        Prefs.SetInt("SELECTEDMASK", 1);
        Prefs.SetInt("SELECTEDGIRL", 1);
        Prefs.SetFloat("VOLUMESOUND", 1f);
        // Runs after the defaults so that a test's values win, and before the scene loads so that
        // behaviours find them at start-up.
        profile?.Invoke(Prefs);
        World.Scenes.Register("Home", Build);
        World.Scenes.LoadNow("Home");
        // GamePlay_Control is disabled and won't load its own meters, so they are copied here,
        // after any override by the test.
        Gp.immunitet = Prefs.GetInt("IMMUNITETLEVEL");
        Gp.energy = Prefs.GetInt("ENERGYLEVEL");
        Step();
    }

    /// <summary>
    /// Wires the hub by hand and leaves the characters and mask objects to CharacterScene.Build,
    /// which comes last because it is handed the hub with these references already filled in.
    /// </summary>
    private static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -HomeScene_.CameraDistance);
        var camera = cam.AddComponent<Camera>();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var stage = world.CreateObject("Stage");
        var hub = world.CreateObject("Game_Hub").AddComponent<Game_Hub>();

        var menu = Off(world.CreateObject("MainMenu").AddComponent<MainMenu>());
        hub.Menu_Control = menu;
        menu.GameHub = hub;
        menu.sound = world.CreateObject("Sound", menu.GameObject).AddComponent<AudioSource>();
        menu.volume_sound = 1f;
        menu.Character_Collection = world.CreateObject("Character_Collection", stage);
        menu.Level_But = Ui.Stretch(canvas, "Level_But");
        menu.Game_Over_popup = Hidden(Ui.Stretch(canvas, "Game_Over_popup"));
        menu.ME_popup = Hidden(Ui.Stretch(canvas, "ME_popup"));

        var gp = Off(world.CreateObject("GamePlay_Control").AddComponent<GamePlay_Control>());
        gp.GameHub = hub;
        gp.Shield_Zone = world.CreateObject("Shield_Zone", stage);
        // The shield's collider starts disabled, so it takes no part in contacts until something
        // enables it.
        gp.Shield_Zone.AddComponent<CapsuleCollider>().Enabled = false;
        hub.GamePlay = gp;
        hub.Progressing_Level = Off(world.CreateObject("Progress_Level").AddComponent<Progress_Level>());
        hub.Virus_Smash_Conrol = Off(world.CreateObject("Virus_Smash").AddComponent<Virus_Smash>());
        hub.Character_Control = Off(world.CreateObject("Character_Select_Control").AddComponent<Character_Select_Control>());

        CharacterScene.Build(new HomeContext { World = world, Camera = camera, Canvas = canvas, Hub = hub, Stage = stage });
    }

    /// <summary>
    /// Stops the behaviour's per-frame work while its fields stay usable, so a value set by a test
    /// isn't overwritten by a running controller. Returns its argument so that creation and
    /// assignment fit in one expression.
    /// </summary>
    private static T Off<T>(T behaviour) where T : Behaviour
    {
        behaviour.Enabled = false;
        return behaviour;
    }

    private static GameObject Hidden(GameObject o)
    {
        o.SetActive(false);
        return o;
    }

    // ---- the scene's parts ----

    public CharacterReactions Character(int entry) => Roster.Girls[entry].GetComponent<CharacterReactions>()!;
    public Animator Animator(int entry) => Roster.Girls[entry].GetComponent<Animator>()!;
    public GameObject DragMask => Gp.Mask_Dragable;
    public MouseDrag Drag => DragMask.GetComponent<MouseDrag>()!;
    public Camera Camera => World.MainCamera!;

    // ---- driving ----

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Runs frames until at least that much game time has passed.</summary>
    public void Run(double seconds)
    {
        // The small slack absorbs rounding in the summed frame times: Run(0.1) should end after
        // six frames, not take a seventh because the clock reads a hair under 0.1. A zero or
        // negative time runs no frame.
        double until = World.Time.Time + seconds - 1e-6;
        while (World.Time.Time < until) World.Step(Frame);
    }

    /// <summary>A level in play with the chosen character on the stage and its mask on.</summary>
    public CharacterFixture InPlay()
    {
        // The flag is acted on during a frame, so one step must pass before the character is
        // ready. Meters called after InPlay therefore takes effect from the following frame.
        Progress.canstartlevel = true;
        Step();
        return this;
    }

    /// <summary>Immunity and energy as the level controller holds them in play.</summary>
    public CharacterFixture Meters(int immunity, int energy = 100)
    {
        // Both copies are written because no running controller carries a change from one to the
        // other. No frame is run, so the caller must step before looking for a reaction.
        Prefs.SetInt("IMMUNITETLEVEL", immunity);
        Prefs.SetInt("ENERGYLEVEL", energy);
        Gp.immunitet = immunity;
        Gp.energy = energy;
        return this;
    }

    /// <summary>A virus body that appears where the viruses end their flight, inside the character's hit box.</summary>
    public GameObject Virus(float height = 1f)
    {
        // The body stays where it is put until the caller destroys it, and no contact is found
        // before the next step.
        var body = World.CreateObject("Body");
        body.Tag = "Virus";
        body.Transform.LocalPosition = new Vector3(0f, height, 12f);
        var trigger = body.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.95f;
        return body;
    }

    /// <summary>A virus reaches the character; the contact comes with the next physics step.</summary>
    public void Hit()
    {
        var virus = Virus();
        // Two frames give the contact time to be found and handled before the body goes. With the
        // closing step a hit uses three frames, 0.05 seconds, which tests that measure time have
        // to allow for.
        Step(2);
        World.Destroy(virus);
        Step();
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Pointer(Vector2 at, bool held, int frames = 1)
    {
        // The mouse state is set before the step so that the behaviours see it in that same frame.
        World.Input.SetMouse(at, held);
        Step(frames);
    }

    public IReadOnlyList<string> MenuSounds => Menu.sound.History;

    public bool Logged(string line) => World.Log.Lines.Any(l => l.Text == line);
}
