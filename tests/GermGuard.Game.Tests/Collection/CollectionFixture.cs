using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Level;
using GermGuard.Game.Menu;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Tests.Collection;

/// <summary>
/// The collection as "Home" builds it, on a cut-down scene: the menu's shared objects (its
/// behaviour switched off, so only its fields are used), the level-start flag, the display viruses,
/// and a profile with the first-run unlocks. The roster is left to the collection's stand-ins.
/// </summary>
public sealed class CollectionFixture
{
    public const float Frame = 1f / 60f;

    public World World { get; }
    public Game_Hub Hub => World.FindByType<Game_Hub>()!;
    public MainMenu Menu => Hub.Menu_Control;
    public Character_Select_Control Tabs => Hub.Character_Control;
    public Me_Character Characters => World.FindByType<Me_Character>()!;
    public Me_Mask Masks => World.FindByType<Me_Mask>()!;
    public Me_Virus Viruses => World.FindByType<Me_Virus>()!;
    public Shop Shop => World.FindByType<Shop>()!;
    public IPrefs Prefs => World.Prefs;

    public static readonly (string Key, int Value)[] FirstRun =
    [
        ("COIN", 250), ("ALCHOHOL", 30), ("VACCINE", 10), ("PROTEIN", 30), ("SPRAY", 5), ("SHIELD", 3), ("LIGHTNING", 3),
        ("MASK", 15), ("LEVELNUM", 0), ("VIRUS1", 1), ("SELECTEDVIRUS", 1), ("SELECTEDMASK", 1), ("SELECTEDGIRL", 1),
        ("CHARACTER1", 1), ("CHARACTER8", 1), ("MASK1", 1),
    ];

    public CollectionFixture(Action<IPrefs>? profile = null)
    {
        World = new World(seed: 5);
        World.Hooks.Rethrow = true;
        foreach (var (key, value) in FirstRun) World.Prefs.SetInt(key, value);
        profile?.Invoke(World.Prefs);
        World.Scenes.Register("Home", Build);
        World.Scenes.LoadNow("Home");
        Step();
    }

    private static void Build(World world)
    {
        var ctx = MenuShell.Build(world);
        var (camera, canvas, stage, hub, menu) = (ctx.Camera, ctx.Canvas, ctx.Stage, ctx.Hub, ctx.Hub.Menu_Control);
        var level = world.CreateObject("Progress_Level").AddComponent<Progress_Level>();
        level.Enabled = false;
        hub.Progressing_Level = level;

        DisplayVirusScene.Build(ctx);
        CollectionScene.Build(ctx);
        menu.ME_popup = MenuScene.Popup(canvas, "ME_popup");
        menu.SHOP_popup = MenuScene.Popup(canvas, "SHOP_popup");
        CollectionScene.Wire(ctx);
    }

    // ---- driving ----

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Opens the collection as the main menu's button does.</summary>
    public CollectionFixture Open()
    {
        Menu.ME_clicked = true;
        Tabs.number = 0;
        Menu.popup = true;
        Menu.Screen_Buttons.SetActive(false);
        Menu.ME_popup.SetActive(true);
        Menu.Character_Collection.SetActive(true);
        Step();
        return this;
    }

    public static Vector2 Centre(GameObject element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>Pointer down in one frame, up in the next.</summary>
    public void Tap(GameObject element)
    {
        var at = Centre(element);
        World.Input.SetMouse(at, true);
        Step();
        World.Input.SetMouse(at, false);
        Step();
    }

    public void Tap(Image element) => Tap(element.GameObject);

    /// <summary>Arrow presses until item k (1-based within its group) of the open group is on show.</summary>
    public void Right(int times)
    {
        for (int i = 0; i < times; i++) Tap(Tabs.right);
    }

    public GameObject Button(object screen, string field) => SceneFields.Get<GameObject>(screen, field)!;

    public Attention_effect CoinEffect => Characters.coin.GetComponent<Attention_effect>()!;

    public IReadOnlyList<string> Sounds => Menu.sound.History;

    public bool Logged(string line) => World.Log.Lines.Any(l => l.Text == line);

    public int LogCount(string line) => World.Log.Lines.Count(l => l.Text == line);

    public static int Alpha(GameObject o) => Look.Alpha(o.GetComponent<Image>()!);
}
