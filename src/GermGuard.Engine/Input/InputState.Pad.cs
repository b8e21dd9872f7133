using System.Numerics;

namespace GermGuard.Engine;

// One game pad (the first one the host found), taps made for keys and pad buttons, and which
// device the player used last.
public sealed partial class InputState
{
    /// <summary>Stick travel below which the stick counts as at rest (worn pads drift a little).</summary>
    public const float StickDeadZone = 0.2f;

    // Contacts made by TapAt use ids from here up, far from any real finger's.
    private const int VirtualFingerBase = 1 << 20;

    private InputBits _padHeldRaw, _padHeld, _padDown, _padUp, _padTaps;
    private readonly List<Vector2> _tapsAt = new();
    private readonly List<(int Id, Vector2 Position)> _virtualNow = new();
    private readonly List<(int Id, Queue<Vector2> Path)> _strokes = new();
    private int _nextVirtual;
    private bool _padConnectedRaw;
    private Vector2 _stickRaw;
    private Vector2 _lastRawMouse;

    // ---- fed by the host (or a scenario) between frames ----

    /// <summary>Whether a pad is plugged in now; a pad that goes away lets go of its buttons.</summary>
    public void SetPadConnected(bool connected)
    {
        if (Fed is not null && connected != _padConnectedRaw) Note(new(InputEventKind.PadConnected, connected ? 1 : 0));
        _padConnectedRaw = connected;
        if (!connected)
        {
            _padHeldRaw.Clear();
            _stickRaw = Vector2.Zero;
        }
    }

    /// <summary>Whether a pad button is held now; edges are derived at the start of the next frame.</summary>
    public void SetPadButton(PadButton button, bool held)
    {
        if (Fed is not null && held != _padHeldRaw.Contains((int)button)) Note(new(InputEventKind.PadButton, ((int)button << 1) | (held ? 1 : 0)));
        if (held) _padHeldRaw.Add((int)button);
        else _padHeldRaw.Remove((int)button);
    }

    /// <summary>The left stick, each axis -1..1, y up (pushed away from the player is positive).</summary>
    public void SetStick(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return;
        var was = _stickRaw;
        _stickRaw = stick.Length() > 1f ? Vector2.Normalize(stick) : stick;
        if (Fed is not null && _stickRaw != was) Note(new(InputEventKind.Stick, At: stick));
    }

    /// <summary>A pad button pressed and released within one frame (a scenario's `pad` command).</summary>
    public void TapPad(PadButton button)
    {
        if (Fed is not null) Note(new(InputEventKind.TapPad, (int)button));
        _padTaps.Add((int)button);
    }

    /// <summary>
    /// A tap at a screen point (pixels, bottom-left origin) made for a key or a pad button: in
    /// the next frame a contact begins there, in the frame after it ends. It takes the same road
    /// as a finger, so every press test and guard of the game sees it as a tap.
    /// </summary>
    public void TapAt(Vector2 screen)
    {
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return;
        if (Fed is not null) Note(new(InputEventKind.TapAt, At: screen));
        _tapsAt.Add(screen);
    }

    /// <summary>
    /// A drag made for a key: a contact begins at the first point in the next frame, moves to the
    /// following points one a frame, and ends at the last. Like <see cref="TapAt"/> it takes the
    /// finger's road, so whatever it drags meets the same rules as a drag by hand.
    /// </summary>
    public void StrokeAt(IReadOnlyList<Vector2> path)
    {
        if (path.Count == 0) return;
        foreach (var p in path)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
        if (Fed is not null) Note(new(InputEventKind.Stroke, Points: path.ToArray()));
        _strokes.Add((VirtualFingerBase + (_nextVirtual++ & 0xFFFFF), new Queue<Vector2>(path)));
    }

    /// <summary>A drag made by <see cref="StrokeAt"/> has not ended yet.</summary>
    public bool Stroking => _strokes.Count > 0;

    // ---- read during a frame ----

    /// <summary>A pad is plugged in.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The pad went away this frame.</summary>
    public bool PadLost { get; private set; }

    /// <summary>True when the pad button went down this frame (or was tapped).</summary>
    public bool PadDown(PadButton button) => _padDown.Contains((int)button);

    /// <summary>True when any pad button went down this frame (or was tapped).</summary>
    public bool AnyPadDown => !_padDown.IsEmpty;

    /// <summary>True while the pad button is held, including the frame of a tap.</summary>
    public bool PadHeld(PadButton button) => _padHeld.Contains((int)button) || _padDown.Contains((int)button);

    /// <summary>True when the pad button was released this frame (or was tapped).</summary>
    public bool PadUp(PadButton button) => _padUp.Contains((int)button);

    /// <summary>The left stick this frame, zero inside the dead zone; y up.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>The device the player used last; keys until anything else is touched.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    /// <summary>True when the primary pointer is a tap made by <see cref="TapAt"/>, not a finger or the mouse.</summary>
    public bool PointerIsTap => _primary is >= VirtualFingerBase;

    private void BeginPadFrame()
    {
        PadLost = PadConnected && !_padConnectedRaw;
        bool tapped = !_padTaps.IsEmpty;
        PadConnected = _padConnectedRaw || tapped;
        _padDown = InputBits.Except(_padHeldRaw, _padHeld) | _padTaps;
        _padUp = InputBits.Except(_padHeld, _padHeldRaw) | _padTaps;
        _padHeld = _padHeldRaw;
        _padTaps.Clear();
        Stick = _stickRaw.Length() < StickDeadZone ? Vector2.Zero : _stickRaw;

        _virtualNow.Clear();
        foreach (var at in _tapsAt) _virtualNow.Add((VirtualFingerBase + (_nextVirtual++ & 0xFFFFF), at));
        _tapsAt.Clear();
        // A stroke moves on a point a frame; once its path is spent its contact lifts where it was.
        for (int i = _strokes.Count - 1; i >= 0; i--)
        {
            var (id, path) = _strokes[i];
            if (path.Count == 0)
            {
                _strokes.RemoveAt(i);
                continue;
            }
            _virtualNow.Add((id, path.Dequeue()));
        }
    }

    private void NoteDevice()
    {
        bool pointer = (PointerDown && !PointerIsTap) || ScrollDelta != 0f
                       || Vector2.DistanceSquared(_rawMouse, _lastRawMouse) > 4f;
        _lastRawMouse = _rawMouse;
        if (!_down.IsEmpty) LastDevice = InputDevice.Keyboard;
        if (!_padDown.IsEmpty || Stick != Vector2.Zero) LastDevice = InputDevice.Pad;
        if (pointer) LastDevice = InputDevice.Pointer;
    }
}
