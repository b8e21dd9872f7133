using System.Numerics;

namespace GermGuard.Engine;

/// <summary>Which raw feed of <see cref="InputState"/> an <see cref="InputEvent"/> stands for.</summary>
public enum InputEventKind : byte
{
    Mouse, Key, TapKey, Text, Scroll, Touches, CancelTouches, ReleaseAll, TouchScreen,
    PadConnected, PadButton, Stick, TapPad, TapAt, Stroke,
    /// <summary>The window's focus (Code 1 has it): the world's, not the input's.</summary>
    Focus,
    /// <summary>The window's size in pixels (Ids: width, height): the world's.</summary>
    Screen,
}

/// <summary>
/// One raw feed the host (or a scenario) made into the input between frames, as the input
/// layer received it: what a replay records and feeds again in the same order. Code is a key,
/// a pad button or a flag; At a point (pixels, origin bottom left) or the stick; Points a
/// stroke's path or the fingers' positions (with their ids in Ids); Text typed text.
/// </summary>
public sealed record InputEvent(InputEventKind Kind, int Code = 0, Vector2 At = default, string? Text = null,
    IReadOnlyList<Vector2>? Points = null, IReadOnlyList<int>? Ids = null)
{
    /// <summary>Feeds the event into the world's input (or the world itself), as the host's call did.</summary>
    public void ApplyTo(World world)
    {
        var input = world.Input;
        switch (Kind)
        {
            case InputEventKind.Focus: world.HasFocus = Code != 0; break;
            case InputEventKind.Screen:
                world.ScreenWidth = Ids![0];
                world.ScreenHeight = Ids[1];
                break;
            case InputEventKind.Mouse: input.SetMouse(At, Code != 0); break;
            case InputEventKind.Key: input.SetKey((Key)(Code >> 1), (Code & 1) != 0); break;
            case InputEventKind.TapKey: input.TapKey((Key)Code); break;
            case InputEventKind.Text: input.AddText(Text ?? ""); break;
            case InputEventKind.Scroll: input.AddScroll(At.X); break;
            case InputEventKind.Touches:
                var list = new List<(int, Vector2)>();
                for (int i = 0; i < (Points?.Count ?? 0); i++) list.Add((Ids![i], Points![i]));
                input.SetTouches(list);
                break;
            case InputEventKind.CancelTouches: input.CancelTouches(); break;
            case InputEventKind.ReleaseAll: input.ReleaseAll(); break;
            case InputEventKind.TouchScreen: input.TouchScreenPresent = Code != 0; break;
            case InputEventKind.PadConnected: input.SetPadConnected(Code != 0); break;
            case InputEventKind.PadButton: input.SetPadButton((PadButton)(Code >> 1), (Code & 1) != 0); break;
            case InputEventKind.Stick: input.SetStick(At); break;
            case InputEventKind.TapPad: input.TapPad((PadButton)Code); break;
            case InputEventKind.TapAt: input.TapAt(At); break;
            case InputEventKind.Stroke: input.StrokeAt(Points ?? []); break;
        }
    }
}
