using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Level;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Tests.Virus;

/// <summary>
/// The stage the viruses play on and nothing more: the camera as "Home" has it, a canvas, the
/// hub, the virus builder's own smasher, templates and damage zone, and the level controller and
/// level progress held switched off, so only their fields (and the hit) are in play.
/// </summary>
public sealed class VirusFixture
{
    public const float Frame = 1f / 60f;
    public const string Scene = "Viruses";
    public const float SoundVolume = 0.8f;

    public World World { get; }
    public Game_Hub Hub => World.FindByType<Game_Hub>()!;
    public Virus_Smash Smash => Hub.Virus_Smash_Conrol;
    public GamePlay_Control Gp => Hub.GamePlay;
    public Progress_Level Progress => Hub.Progressing_Level;
    public IPrefs Prefs => World.Prefs;
    public Camera Camera => World.MainCamera!;
    public GameObject Stage => World.FindObject("Stage")!;

    public VirusFixture(int levelNum = 0, Action<IPrefs>? profile = null, int seed = 11)
    {
        World = new World(seed);
        World.Hooks.Rethrow = true;
        Prefs.SetInt("LEVELNUM", levelNum);
        Prefs.SetInt("IMMUNITETLEVEL", 100);
        Prefs.SetInt("ENERGYLEVEL", 100);
        Prefs.SetInt("SELECTEDVIRUS", 1);
        Prefs.SetInt("SPRAY", 5);
        Prefs.SetFloat("VOLUMESOUND", SoundVolume);
        profile?.Invoke(Prefs);
        World.Scenes.Register(Scene, Build);
        World.Scenes.LoadNow(Scene);
        // Most tests play inside a level; those about the time between levels switch it off.
        Progress.canstartlevel = true;
        Step();
    }

    public static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, HomeScene_.CameraHeight, -HomeScene_.CameraDistance);
        cam.AddComponent<Camera>().FieldOfView = 60f;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var stage = world.CreateObject("Stage");
        var hub = world.CreateObject("Game_Hub").AddComponent<Game_Hub>();

        // Switched off: their frame updates stay out of the way, their fields and hit stay usable.
        var level = world.CreateObject("Level");
        level.SetActive(false);
        var gp = level.AddComponent<GamePlay_Control>();
        gp.GameHub = hub;
        gp.energy = 100;
        gp.immunitet = 100;
        gp.Mask_Slider = world.CreateObject("Mask_Slider", canvas);
        gp.Dragable_Mask = world.CreateObject("Dragable_Mask", stage);
        gp.Shield_Zone = world.CreateObject("Shield_Zone", stage);
        gp.Shield_Zone.AddComponent<CapsuleCollider>().Enabled = false;
        hub.GamePlay = gp;
        hub.Progressing_Level = level.AddComponent<Progress_Level>();

        var ctx = new HomeContext { World = world, Camera = cam.GetComponent<Camera>()!, Canvas = canvas, Hub = hub, Stage = stage };
        VirusScene.Build(ctx);
        VirusScene.Wire(ctx);
    }

    // ---- driving ----

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Runs whole frames covering that much time.</summary>
    public void Run(double seconds) => Step((int)Math.Ceiling(seconds / Frame - 1e-6));

    /// <summary>
    /// A virus of a skin that has been set going at a point and then told to stay there, so a
    /// test can aim at it. Its flight target and speed are drawn as usual.
    /// </summary>
    public GameObject Parked(Vector3 at, int skin = 1)
    {
        var root = Flying(at, skin);
        Step();
        var moving = root.GetComponent<Moving>()!;
        moving.speed = 0f;
        root.Transform.Position = at;
        return root;
    }

    /// <summary>A virus of a skin set going at a point, as a spawner would make it.</summary>
    public GameObject Flying(Vector3 at, int skin = 1)
    {
        var root = World.Instantiate(Smash.EnemiesList[skin - 1]);
        root.Transform.Position = at;
        root.SetActive(true);
        return root;
    }

    /// <summary>Every virus root in the scene, templates left out.</summary>
    public List<GameObject> Roots() =>
        World.FindAllByType<Moving>().Select(m => m.GameObject).Where(o => o.ActiveInHierarchy).ToList();

    public static GameObject Body(GameObject root) => root.Child(0);

    /// <summary>Where a world point shows on the screen, in pixels.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 OnScreen(GameObject o) => OnScreen(o.Transform.Position);

    /// <summary>Mouse down in one frame, up in the next (the mouse is touch 0).</summary>
    public void Tap(Vector2 at)
    {
        World.Input.SetMouse(at, true);
        Step();
        World.Input.SetMouse(at, false);
        Step();
    }

    /// <summary>Several fingers down together in one frame, all lifted in the next.</summary>
    public void Fingers(params Vector2[] at)
    {
        World.Input.TouchScreenPresent = true;
        World.Input.SetTouches(at.Select((p, i) => (i + 1, p)));
        Step();
        World.Input.SetTouches([]);
        Step();
        World.Input.TouchScreenPresent = false;
    }

    /// <summary>A trigger box with a tag on the stage, switched on.</summary>
    public GameObject Zone(string tag, Vector3 centre, Vector3 size)
    {
        var zone = World.CreateObject(tag, Stage);
        zone.Tag = tag;
        zone.Transform.Position = centre;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return zone;
    }

    public int Sounds(GameObject root) => root.GetComponent<AudioSource>()!.History.Count;

    public int Particles(GameObject root) => root.GetComponent<ParticleSystem>()!.ParticleCount;

    public bool Logged(string line) => World.Log.Lines.Any(l => l.Text == line);
}
