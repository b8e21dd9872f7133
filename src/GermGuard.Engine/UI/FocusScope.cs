namespace GermGuard.Engine;

/// <summary>
/// Marks a popup for the focus ring: while it is the frontmost scope on the canvas, the ring
/// moves only over its own elements. It can name the element that closes it (Esc and the pad's
/// back button press that one) and the elements the Left and Right keys press. A canvas child
/// that covers the whole canvas and catches presses (a modal backdrop) is a scope without one.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Pressed by Esc or the pad's B while this scope is in front; null when nothing closes it.</summary>
    public GameObject? Close;

    /// <summary>Pressed by the Left and Right keys (and the pad's left and right) instead of moving the ring.</summary>
    public GameObject? Previous, Next;

    /// <summary>
    /// The popup's main actions, most wanted first: the ring starts on the first of them it can
    /// reach when the popup comes to the front (and when the focused element goes away), so
    /// Enter does what the popup is for, never its back button. Empty: the first element.
    /// </summary>
    public GameObject?[] Main = [];

    /// <summary>The popup reads Space itself (a player's pause): Space does not press the focused element.</summary>
    public bool OwnsSpace;
}
