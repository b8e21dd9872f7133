namespace GermGuard.Engine;

/// <summary>
/// Routes presses to the topmost live, interactable UI element (buttons, sliders, drop-downs,
/// text inputs) and typed text to the focused input.
/// </summary>
public sealed class EventSystem
{
    private readonly World _world;

    internal EventSystem(World world) => _world = world;

    /// <summary>The text input that typed text goes into, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>Moves the focus; the field that loses it ends its edit.</summary>
    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        if (old is not null) { old.Focused = false; old.EndEdit(); }
        if (field is not null) { field.Focused = true; field.Caret = field.Text.Length; }
    }

    internal void Process() { }
}
