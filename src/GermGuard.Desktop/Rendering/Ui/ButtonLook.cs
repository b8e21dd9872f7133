using GermGuard.Engine;

namespace GermGuard.Desktop.Rendering.Ui;

/// <summary>How a pressable element's state changes the look of everything on it.</summary>
internal static class ButtonLook
{
    /// <summary>Greyed and see-through: it cannot be pressed.</summary>
    public static readonly Tint Disabled = new(0.78f, 0.78f, 0.8f, 0.55f);

    /// <summary>A shade darker while held down.</summary>
    public static readonly Tint Held = new(0.86f, 0.86f, 0.86f, 1f);

    /// <summary>Slightly smaller while held down, so a press is felt.</summary>
    public const float HeldScale = 0.96f;

    public static Tint TintFor(Selectable s) => !s.Interactable ? Disabled : s.IsPressed && s is Button ? Held : Tint.None;

    public static float ScaleFor(Selectable s) => s.Interactable && s.IsPressed && s is Button ? HeldScale : 1f;
}
