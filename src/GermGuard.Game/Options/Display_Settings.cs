/*
 * Polls the display rows every frame: Update turns presses into changes on the DisplayOptions held
 * in the world's services, then Show repaints the rows from that same object. The chips and switch
 * keep no choice of their own, so a change made elsewhere appears at the next Update.
 * OptionsScene.Wire fills the public fields.
 */
using GermGuard.Engine;
using GermGuard.Game.Localization;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Options;

/// <summary>
/// The settings' display rows: a chip per language, a chip per text size, and the reduce-flashing
/// switch. A press on a chip chooses it at once; the chosen chip stands out.
/// </summary>
public sealed class Display_Settings : Behaviour
{
    public Game_Hub GameHub = null!;
    /// <summary>
    /// Chip i stands for Languages.Offered[i], so both must keep the same order.
    /// </summary>
    public Image[] Language_Chips = [];
    public Image[] TextSize_Chips = [];
    public Image Flash_Area = null!;
    public Image Flash_Toggle = null!;
    public Text Flash_Status = null!;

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
        // Exact float comparison works because the TextScale setter stores only offered sizes: 1.3
        // becomes 1.25, which matches chip 1.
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
        // Pressing the chosen chip leaves this false, so it neither clicks nor notifies. The
        // options are already set when Changed is raised.
        if (changed)
        {
            MenuSound.Play(GameHub, GameHub?.Menu_Control?.click ?? "click");
            o.NotifyChanged();
        }
        Show(o);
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
