namespace GermGuard.Engine;

/// <summary>
/// Buttons of a game pad, named by where they sit on a common pad layout: A is the bottom face
/// button, B the right, X the left, Y the top.
/// </summary>
public enum PadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick,
}

/// <summary>What the player touched last: prompts show keys or pad glyphs after it.</summary>
public enum InputDevice { Pointer, Keyboard, Pad }
