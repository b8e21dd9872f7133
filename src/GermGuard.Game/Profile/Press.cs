using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Profile;

/// <summary>
/// The game's own press test: the primary pointer went down this frame inside the on-screen
/// rectangle of an element's image. It ignores activity; callers add their own guards.
/// </summary>
public static class Press
{
    /// <summary>Pointer form: a press this frame inside the element.</summary>
    public static bool Down(InputState input, GameObject? element) =>
        input.PointerDown && Inside(element, input.PointerPosition);

    /// <summary>
    /// A press the element itself took this frame: the event system put it on that element, not
    /// on one lying over it (a popup's close button over a main-screen button).
    /// </summary>
    public static bool Taken(World world, GameObject? element) =>
        element is not null && world.Input.PointerDown && world.Ui.Pressed?.GameObject == element;

    /// <summary>Is a screen point (pixels, bottom-left origin) inside the element's rectangle.</summary>
    public static bool Inside(GameObject? element, Vector2 screen) =>
        element?.RectTransform is { } rect && rect.ContainsScreenPoint(screen);

    /// <summary>Touch form: a touch in the given phase inside the element.</summary>
    public static bool Touch(in Touch touch, TouchPhase phase, GameObject? element) =>
        touch.Phase == phase && Inside(element, touch.Position);
}
