/*
 * Turns `pad` and `stick` lines into game pad input. CheckPad runs at parse time and uses the same
 * parsers as RunPad, so a bad button or axis fails before play starts. RunPad only sets the input
 * state; Execute yields right after it, and that frame sees the change.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Automation;

// A scripted game pad, fed through the same input layer as the host's pad.
public sealed partial class ScenarioRunner
{
    /// <summary>
    /// Short names looked up before the PadButton names, ignoring case.
    /// </summary>
    private static readonly Dictionary<string, PadButton> PadNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["LB"] = PadButton.LeftShoulder, ["RB"] = PadButton.RightShoulder,
        ["LT"] = PadButton.LeftTrigger, ["RT"] = PadButton.RightTrigger,
        ["Up"] = PadButton.DpadUp, ["Down"] = PadButton.DpadDown, ["Left"] = PadButton.DpadLeft, ["Right"] = PadButton.DpadRight,
        ["Select"] = PadButton.Back,
    };

    private static void CheckPad(IReadOnlyList<string> w)
    {
        if (w[0] == "stick")
        {
            Need(w, 3, "stick X Y");
            StickAxis(w[1]);
            StickAxis(w[2]);
            return;
        }
        Need(w, 2, "pad BUTTON");
        // These two words are matched in lower case only; another spelling is read as a button
        // name.
        if (w[1] is not ("connect" or "disconnect")) ParsePadButton(w[1]);
    }

    /// <summary>`pad BUTTON` presses and releases it in one frame; `stick X Y` holds the stick there until the next `stick`.</summary>
    private void RunPad(IReadOnlyList<string> w)
    {
        var input = _world.Input;
        if (w[0] == "stick")
        {
            // Connects the pad first, so a scenario needs no `pad connect` line.
            input.SetPadConnected(true);
            input.SetStick(new Vector2(StickAxis(w[1]), StickAxis(w[2])));
            return;
        }
        switch (w[1])
        {
            case "connect": input.SetPadConnected(true); break;
            case "disconnect": input.SetPadConnected(false); break;
            default:
                input.SetPadConnected(true);
                input.TapPad(ParsePadButton(w[1]));
                break;
        }
    }

    /// <summary>
    /// Words made only of digits are refused, because Enum.TryParse would accept them as numeric
    /// values.
    /// </summary>
    private static PadButton ParsePadButton(string s) =>
        PadNames.TryGetValue(s, out var b) ? b
        : !s.All(char.IsAsciiDigit) && Enum.TryParse<PadButton>(s, ignoreCase: true, out b) ? b
        : throw new ScenarioException($"unknown pad button '{s}' (A, B, X, Y, LB, RB, LT, RT, Start, Back, Up, Down, Left, Right)");

    private static float StickAxis(string s)
    {
        double v = Conditions.Number(s);
        // Both ends are allowed: 1 passes, 1.01 throws.
        if (v is < -1 or > 1) throw new ScenarioException($"stick axis '{s}' is outside -1..1");
        return (float)v;
    }
}
