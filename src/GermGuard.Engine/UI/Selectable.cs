namespace GermGuard.Engine;

/// <summary>A UI element the event system can press: it needs a <see cref="RectTransform"/> on its object.</summary>
public abstract class Selectable : Component
{
    /// <summary>When false the element ignores the event system and is drawn dimmed.</summary>
    public bool Interactable = true;

    /// <summary>True while the pointer that went down on it is held (for a pressed look).</summary>
    public bool IsPressed { get; internal set; }

    public RectTransform? Rect => GameObject.GetComponent<RectTransform>();
}
