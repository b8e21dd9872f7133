using System.Numerics;
using System.Text;

namespace GermGuard.Engine;

/// <summary>
/// What the player did this frame. The host (or the scenario runner) feeds raw state between
/// frames (mouse, real touches, wheel, keys, typed text) and the engine turns it into presses,
/// releases, touch phases and key edges at the start of the frame, so every reader in one frame
/// sees the same answers. With no touch screen the mouse's left button is also reported as
/// touch 0, so touch-driven steps work with a mouse.
/// </summary>
public sealed partial class InputState
{
    private readonly World _world;
    private InputBits _held, _heldRaw, _down, _up;
    // Keys tapped since the last frame: each is down and up in the next one, however often tapped.
    private InputBits _taps;
    private readonly StringBuilder _typedRaw = new();
    private float _scrollRaw;

    internal InputState(World world) => _world = world;

    /// <summary>
    /// True when a real touch screen feeds touches through <see cref="SetTouches"/>; then the
    /// mouse is not touch 0. May change between frames: a finger held across the switch keeps
    /// its phase as long as its id stays the same.
    /// </summary>
    public bool TouchScreenPresent
    {
        get => _touchScreen;
        set
        {
            if (Fed is not null && value != _touchScreen) Note(new(InputEventKind.TouchScreen, value ? 1 : 0));
            _touchScreen = value;
        }
    }

    private bool _touchScreen;

    // ---- fed by the host between frames ----

    /// <summary>Mouse position in pixels (origin bottom left, y up) and whether the left button is held.</summary>
    public void SetMouse(Vector2 position, bool leftHeld)
    {
        if (Fed is not null && (position != _rawMouse || leftHeld != _rawMouseHeld)) Note(new(InputEventKind.Mouse, leftHeld ? 1 : 0, position));
        _rawMouse = position;
        _rawMouseHeld = leftHeld;
    }

    /// <summary>The fingers on a real touch screen now (id and pixel position); a finger that is gone has lifted.</summary>
    public void SetTouches(IEnumerable<(int Id, Vector2 Position)> touches)
    {
        var now = touches.ToList();
        if (Fed is not null && !now.SequenceEqual(_rawTouches))
            Note(new(InputEventKind.Touches, Points: now.ConvertAll(static t => t.Position), Ids: now.ConvertAll(static t => t.Id)));
        _rawTouches = now;
    }

    /// <summary>
    /// Ends every current contact as <see cref="TouchPhase.Canceled"/> in the next frame (the
    /// window lost focus, the system took the touches). Contacts still down are ignored until
    /// they lift, so a cancel never turns into a fresh press.
    /// </summary>
    public void CancelTouches()
    {
        if (Fed is not null) Note(new(InputEventKind.CancelTouches));
        _cancelPending = true;
    }

    /// <summary>Lets go of everything: held keys are released and contacts canceled (focus lost).</summary>
    public void ReleaseAll()
    {
        var fed = Fed;
        if (fed is not null) Note(new(InputEventKind.ReleaseAll));
        Fed = null;
        _heldRaw.Clear();
        _padHeldRaw.Clear();
        CancelTouches();
        Fed = fed;
    }

    /// <summary>Mouse wheel movement since the last frame in notches; positive is away from the player (up).</summary>
    public void AddScroll(float notches)
    {
        if (!float.IsFinite(notches)) return;
        if (Fed is not null && notches != 0f) Note(new(InputEventKind.Scroll, At: new Vector2(notches, 0f)));
        _scrollRaw += notches;
    }

    /// <summary>Whether a key is held now; edges are derived at the start of the next frame.</summary>
    public void SetKey(Key key, bool held)
    {
        if (Fed is not null && held != _heldRaw.Contains((int)key)) Note(new(InputEventKind.Key, ((int)key << 1) | (held ? 1 : 0)));
        if (held) _heldRaw.Add((int)key);
        else _heldRaw.Remove((int)key);
    }

    /// <summary>
    /// A press and release within one frame: down, held and up all read true in the next frame.
    /// The scenario runner's key command, and the host's key repeats, arrive this way.
    /// </summary>
    public void TapKey(Key key)
    {
        if (Fed is not null) Note(new(InputEventKind.TapKey, (int)key));
        _taps.Add((int)key);
    }

    /// <summary>Characters typed since the last frame, as the platform delivered them.</summary>
    public void AddText(string text)
    {
        if (Fed is not null && text.Length > 0) Note(new(InputEventKind.Text, Text: text));
        _typedRaw.Append(text);
    }

    // ---- read during a frame ----

    /// <summary>True when the key went down this frame (or was tapped).</summary>
    public bool KeyDown(Key key) => _down.Contains((int)key);

    /// <summary>True when any key went down this frame (or was tapped).</summary>
    public bool AnyKeyDown => !_down.IsEmpty;

    /// <summary>True while the key is held, including the frame of a tap.</summary>
    public bool KeyHeld(Key key) => _held.Contains((int)key) || _down.Contains((int)key);

    /// <summary>True when the key was released this frame (or was tapped).</summary>
    public bool KeyUp(Key key) => _up.Contains((int)key);

    /// <summary>Text typed since the last frame, raw (control characters included); empty when none.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Wheel movement this frame in notches; positive is away from the player (up).</summary>
    public float ScrollDelta { get; private set; }

    internal void BeginFrame()
    {
        _down = InputBits.Except(_heldRaw, _held) | _taps;
        _up = InputBits.Except(_held, _heldRaw) | _taps;
        _held = _heldRaw;
        _taps.Clear();
        TypedText = _typedRaw.Length == 0 ? "" : _typedRaw.ToString();
        _typedRaw.Clear();
        ScrollDelta = _scrollRaw;
        _scrollRaw = 0f;
        BeginPadFrame();
        BuildContacts();
        NoteDevice();
    }

    internal void EndFrame() { }
}
