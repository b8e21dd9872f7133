using GermGuard.Engine;
using GermGuard.Game.Localization;
using GermGuard.Game.Platform;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Options;

/// <summary>
/// The settings' display rows: a chip per language, a chip per text size, and the reduce-flashing
/// switch; in a window also the window's size and full screen. A press on a chip chooses it at
/// once; the chosen chip stands out.
/// </summary>
public sealed class Display_Settings : Behaviour
{
    public Game_Hub GameHub = null!;
    public Image[] Language_Chips = [];
    public Image[] TextSize_Chips = [];
    public Image Flash_Area = null!;
    public Image Flash_Toggle = null!;
    public Text Flash_Status = null!;
    /// <summary>The window row: shown only where there is a window to size.</summary>
    public GameObject Window_Row = null!;
    public Image[] Window_Chips = [];
    public Image FullScreen_Area = null!;
    public Image FullScreen_Toggle = null!;
    public Text FullScreen_Status = null!;
    /// <summary>The window as it is now ("1280 x 720", or "full screen"), for scenarios.</summary>
    public string Window_Now = "";
    private bool _shownFull;
    private (int Width, int Height) _shownSize;

    /// <summary>The window sizes offered, each where it fits the screen.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080)];

    public static readonly Color Chosen = Scenes.Palette.Primary, Other = Scenes.Palette.Ink.WithAlpha(0.12f);
    /// <summary>
    /// Knob centre's distance from the middle: with a 58-wide knob, 35 + 29 = 64 of the area's half
    /// width of 75.
    /// </summary>
    public const float KnobOffset = 35f;

    private DisplayOptions Options => World.Services.Get<DisplayOptions>() ?? Install();

    public override void Update()
    {
        var o = Options;
        bool changed = false;
        for (int i = 0; i < Language_Chips.Length && i < Languages.Offered.Length; i++)
            if (Press.Down(Input, Language_Chips[i]?.GameObject) && o.Language != Languages.Offered[i])
            {
                o.Language = Languages.Offered[i];
                changed = true;
            }
        for (int i = 0; i < TextSize_Chips.Length && i < DisplayOptions.TextScales.Length; i++)
            if (Press.Down(Input, TextSize_Chips[i]?.GameObject) && o.TextScale != DisplayOptions.TextScales[i])
            {
                o.TextScale = DisplayOptions.TextScales[i];
                changed = true;
            }
        if (Press.Down(Input, Flash_Area?.GameObject))
        {
            o.ReduceFlashing = !o.ReduceFlashing;
            changed = true;
        }
        if (changed)
        {
            Click();
            o.NotifyChanged();
        }
        Show(o);
        WindowRow(World.Services.Get<IWindowControl>());
    }

    private void Click() => MenuSound.Play(GameHub, GameHub?.Menu_Control?.click ?? "click");

    private void WindowRow(IWindowControl? window)
    {
        Window_Row?.SetActive(window is not null);
        if (window is null) return;
        var now = window.Size;
        bool full = window.FullScreen;
        for (int i = 0; i < Window_Chips.Length && i < WindowSizes.Length; i++)
        {
            var (w, h) = WindowSizes[i];
            var chip = Window_Chips[i];
            if (chip is null) continue;
            bool fits = window.Fits(w, h);
            if (fits && Press.Down(Input, chip.GameObject) && (full || now != (w, h)))
            {
                window.RequestSize(w, h);
                Click();
            }
            Mark(chip, !full && now == (w, h));
            if (!fits) chip.Color = Other.WithAlpha(0.04f);
        }
        if (Press.Down(Input, FullScreen_Area?.GameObject))
        {
            window.RequestFullScreen(!full);
            Click();
        }
        if (FullScreen_Toggle is not null)
            FullScreen_Toggle.Transform.LocalPosition = new System.Numerics.Vector3(full ? KnobOffset : -KnobOffset, 0, 0);
        if (FullScreen_Area is not null) FullScreen_Area.Color = full ? Scenes.Palette.Good : Scenes.Palette.Secondary;
        if (FullScreen_Status is not null) FullScreen_Status.Value = full ? "ON" : "OFF";
        // Worded only when the window changes, not in every frame the settings are open.
        if (full != _shownFull || now != _shownSize || Window_Now.Length == 0)
        {
            (_shownFull, _shownSize) = (full, now);
            Window_Now = full ? "full screen" : $"{now.Width} x {now.Height}";
        }
    }

    private void Show(DisplayOptions o)
    {
        for (int i = 0; i < Language_Chips.Length && i < Languages.Offered.Length; i++)
            Mark(Language_Chips[i], o.Language == Languages.Offered[i]);
        for (int i = 0; i < TextSize_Chips.Length && i < DisplayOptions.TextScales.Length; i++)
            Mark(TextSize_Chips[i], o.TextScale == DisplayOptions.TextScales[i]);
        if (Flash_Toggle is not null)
            Flash_Toggle.Transform.LocalPosition = new System.Numerics.Vector3(o.ReduceFlashing ? KnobOffset : -KnobOffset, 0, 0);
        if (Flash_Area is not null) Flash_Area.Color = o.ReduceFlashing ? Scenes.Palette.Good : Scenes.Palette.Secondary;
        if (Flash_Status is not null) Flash_Status.Value = o.ReduceFlashing ? "ON" : "OFF";
    }

    private static void Mark(Image? chip, bool chosen)
    {
        if (chip is null) return;
        chip.Color = chosen ? Chosen : Other;
        // The child's name must match the label made in OptionsScene.Chips.
        if (chip.GameObject.FindDescendant("Caption")?.GetComponent<Text>() is { } t)
        {
            t.Color = chosen ? Scenes.Palette.White : Scenes.Palette.Ink;
            t.Bold = chosen;
        }
    }

    // A world that was started without the host's options (tests) still gets working rows.
    private DisplayOptions Install()
    {
        var o = new DisplayOptions();
        // Without registering it, each frame would get fresh defaults and lose the player's
        // choice.
        World.Services.Set(o);
        return o;
    }
}
