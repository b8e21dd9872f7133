namespace GermGuard.Engine;

/// <summary>
/// A UI element the event system can press: it needs a <see cref="RectTransform"/> on its
/// object. A press on it, or on any child graphic that catches presses, goes to it.
/// </summary>
public abstract class Selectable : Component
{
    /// <summary>When false the element ignores the event system (it still blocks what lies below) and is drawn dimmed.</summary>
    public bool Interactable = true;

    /// <summary>True from the press on it until the pointer is released (for a pressed look).</summary>
    public bool IsPressed { get; internal set; }

    public RectTransform? Rect => GameObject.RectTransform;

    /// <summary>Interactable, enabled and on an object active in hierarchy: a press would reach it now.</summary>
    public bool IsInteractive => Interactable && IsLive;

    internal override void OnDeactivated()
    {
        IsPressed = false;
        World.Ui.Forget(this);
    }

    protected internal override void OnCopied(Component original) => IsPressed = false;
}
