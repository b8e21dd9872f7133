namespace GermGuard.Engine;

/// <summary>Something drawn on the canvas with a colour; it may catch presses for the event system.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether the event system may stop a press here (the game's own press test ignores it).</summary>
    public bool RaycastTarget = true;

    public RectTransform? Rect => GameObject.RectTransform;
}
