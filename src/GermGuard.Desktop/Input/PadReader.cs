using System.Numerics;
using GermGuard.Engine;
using Raylib_cs;

namespace GermGuard.Desktop.Input;

/// <summary>
/// Reads one game pad into the world's input: the first pad that shows up is the player's until
/// it goes away; any other pad is ignored, with one log line. A pad the window library has no
/// mapping for reports no buttons and so does nothing.
/// </summary>
internal sealed class PadReader
{
    public const int Slots = 4;

    /// <summary>The game's pad buttons and the window library's, by position on the pad.</summary>
    public static readonly (PadButton Pad, GamepadButton Raylib)[] Map =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    private readonly PadChoice _choice = new();

    public void Feed(World world)
    {
        var available = new bool[Slots];
        for (int i = 0; i < Slots; i++) available[i] = Raylib.IsGamepadAvailable(i);
        int pad = _choice.Choose(available, i => world.Log.Info($"pad {i} ({Name(i)}) ignored: one pad plays"),
            i => world.Log.Info($"pad {i} connected: {Name(i)}"));
        var input = world.Input;
        input.SetPadConnected(pad >= 0);
        if (pad < 0) return;
        foreach (var (p, rl) in Map) input.SetPadButton(p, Raylib.IsGamepadButtonDown(pad, rl));
        // The window library's y axis points down; the game's stick points up.
        input.SetStick(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
    }

    private static string Name(int i)
    {
        try { return Raylib.GetGamepadName_(i) is { Length: > 0 } n ? n : "unnamed"; }
        catch (Exception e) when (e is ArgumentException or AccessViolationException) { return "unnamed"; }
    }
}

/// <summary>Which pad slot plays: the first one seen, kept until it goes away; said once when it starts to play, and each other pad once while it stays.</summary>
internal sealed class PadChoice
{
    private readonly HashSet<int> _told = new();

    public int Current { get; private set; } = -1;

    public int Choose(IReadOnlyList<bool> available, Action<int> ignored, Action<int> connected)
    {
        if (Current >= 0 && !available[Current]) Current = -1;
        for (int i = 0; i < available.Count && Current < 0; i++)
        {
            if (!available[i]) continue;
            Current = i;
            _told.Add(i);
            connected(i);
        }
        for (int i = 0; i < available.Count; i++)
        {
            if (!available[i]) { if (i != Current) _told.Remove(i); continue; }
            if (i != Current && _told.Add(i)) ignored(i);
        }
        return Current;
    }
}
