using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Level;
using GermGuard.Game.Menu;
using GermGuard.Game.Network;
using GermGuard.Game.Online;
using GermGuard.Game.Profile;
using GermGuard.Game.Rewards;
using GermGuard.Game.Scenes;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Tests.Menu;

/// <summary>
/// A "Home" that holds the main menu as its builder makes it (screens, popups, sources) and only
/// the peers the menu reads: the level's and the viruses' fields as plain objects, the advert and
/// leaderboard holders found by type, and a stand-in for the level's loading bar.
/// </summary>
public sealed class MenuFixture
{
    public const float Frame = 1f / 60;

    public World World { get; }
    public MemoryPrefs Prefs { get; } = new();
    public FixedReachability Reach { get; } = new(true);
    public MainMenu Menu => World.FindByType<MainMenu>()!;
    public GamePlay_Control GamePlay { get; private set; } = null!;
    public Virus_Smash Viruses { get; private set; } = null!;
    public Character_Select_Control Collection { get; private set; } = null!;

    /// <summary>A profile that can start a level: registered, with every supply in stock.</summary>
    public static readonly (string Key, int Value)[] ReadyProfile =
    [
        ("LOGIN", 1), ("ALCHOHOL", 30), ("VACCINE", 10), ("PROTEIN", 30), ("MASK", 15), ("SPRAY", 5),
        ("SHIELD", 3), ("LIGHTNING", 3), ("IMMUNITETLEVEL", 100), ("ENERGYLEVEL", 100), ("LEVELNUM", 0),
    ];

    public MenuFixture(params (string Key, int Value)[] profile)
    {
        foreach (var (key, value) in ReadyProfile) Prefs.SetInt(key, value);
        foreach (var (key, value) in profile) Prefs.SetInt(key, value);
        Prefs.SetFloat("VOLUMEMUSIC", 0.8f);
        Prefs.SetFloat("VOLUMESOUND", 0.6f);
        World = new World(seed: 3, Prefs);
        World.Hooks.Rethrow = true;
        World.Services.Set<IReachability>(Reach);
        World.Scenes.Register(GameSetup.HomeScene, Build);
        World.Scenes.LoadNow(GameSetup.HomeScene);
        Step();
    }

    private void Build(World world)
    {
        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var hub = world.CreateObject("Game_Hub").AddComponent<Game_Hub>();
        var ctx = new HomeContext { World = world, Camera = camera, Canvas = canvas, Hub = hub, Stage = world.CreateObject("Stage") };

        MenuScene.Build(ctx);
        // Found by type at creation; kept inactive so only their creation step runs.
        var peers = world.CreateObject("Peers");
        peers.SetActive(false);
        peers.AddComponent<Rewards_Ads>();
        peers.AddComponent<Get_user_data>();
        MenuScene.BuildPopups(ctx);

        var bar = Ui.Rect(ctx.Hub.Menu_Control.WashHands_popup, "progress_bar", new Vector2(0, -190), new Vector2(900, 320));
        bar.SetActive(false);
        // Fields the menu reads, without their owners' frame logic.
        GamePlay = new GamePlay_Control { GameOver_Popup = ctx.Hub.Menu_Control.Game_Over_popup };
        Viruses = new Virus_Smash();
        Collection = new Character_Select_Control();
        hub.GamePlay = GamePlay;
        hub.Virus_Smash_Conrol = Viruses;
        hub.Character_Control = Collection;
        MenuScene.Wire(ctx);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Centre of an element's rectangle in window pixels.</summary>
    public static Vector2 CentreOf(GameObject element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>Pointer down at a point in one frame, up in the next.</summary>
    public void ClickAt(Vector2 pixels)
    {
        World.Input.SetMouse(pixels, true);
        Step();
        World.Input.SetMouse(pixels, false);
        Step();
    }

    public void Click(GameObject element) => ClickAt(CentreOf(element));

    /// <summary>Times the click sound was asked for on the menu's source.</summary>
    public int Clicks => Menu.sound.History.Count(static c => c == "click");

    public long LogMark => World.Log.Total;

    public int LinesSince(long mark, string text)
    {
        int n = 0;
        long first = World.Log.Total - World.Log.Lines.Count;
        for (int i = (int)Math.Max(0, mark - first); i < World.Log.Lines.Count; i++)
            if (World.Log.Lines[i].Text == text) n++;
        return n;
    }

    /// <summary>The level screen as the level's start button leaves it.</summary>
    public void EnterLevel()
    {
        Menu.Screen_Buttons.SetActive(false);
        Menu.WashHands_popup.SetActive(false);
        Menu.Level_But.SetActive(true);
        Menu.popup = true;
        Step();
    }

    public GameObject Field(string name) =>
        (GameObject)typeof(MainMenu).GetField(name)!.GetValue(Menu)!;
}
