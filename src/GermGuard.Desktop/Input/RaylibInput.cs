using System.Text;
using GermGuard.Engine;
using Raylib_cs;

namespace GermGuard.Desktop.Input;

/// <summary>Reads the window's mouse, keys, typed characters, wheel and game pad into the world's input, once a frame.</summary>
internal sealed class RaylibInput
{
    private readonly StringBuilder _typed = new();
    private readonly PadReader _pad = new();

    /// <summary>Wheel steps this frame (positive away from the player).</summary>
    public float Wheel { get; private set; }

    public void Feed(World world)
    {
        var input = world.Input;
        var mouse = ScreenCoords.ToGame(Raylib.GetMousePosition(), world.ScreenHeight);
        input.SetMouse(mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        foreach (var (key, rl) in KeyMap.All) input.SetKey(key, Raylib.IsKeyDown(rl));
        // A key pressed and let go between two frames is only in the queue of presses: it still counts.
        for (var rl = (KeyboardKey)Raylib.GetKeyPressed(); rl != KeyboardKey.Null; rl = (KeyboardKey)Raylib.GetKeyPressed())
            if (!Raylib.IsKeyDown(rl) && KeyMap.FromRaylib(rl) is { } quick) input.TapKey(quick);

        _typed.Clear();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp >= 0x20 && cp <= 0x10FFFF && cp != 0x7F && !(cp >= 0xD800 && cp <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(cp));
        if (_typed.Length > 0) input.AddText(_typed.ToString());

        Wheel = Raylib.GetMouseWheelMove();
        if (Wheel != 0f) input.AddScroll(Wheel);
        _pad.Feed(world);
    }
}
