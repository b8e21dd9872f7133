using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// What the player did this frame. The host (or the scenario runner) feeds raw state before a
/// frame — mouse, real touches, keys, typed text — and the engine derives presses, releases and
/// touch phases from it at the start of the frame. With no touch screen the mouse's left button
/// is also reported as touch 0, so touch-driven steps work with a mouse.
/// </summary>
public sealed class InputState
{
    private readonly World _world;
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _lastTouch = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _heldRaw = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly Queue<Key> _taps = new();
    private readonly System.Text.StringBuilder _typedRaw = new();
    private List<(int Id, Vector2 Position)> _rawTouches = new();
    private Vector2 _rawMouse;
    private bool _rawMouseHeld;
    private bool _mouseWasHeld;
    private Vector2 _lastMouse;

    internal InputState(World world) => _world = world;

    /// <summary>True when a real touch screen feeds touches; then the mouse is not touch 0.</summary>
    public bool TouchScreenPresent { get; set; }

    // ---- fed by the host before a frame ----

    /// <summary>Mouse position in pixels (origin bottom left, y up) and whether the left button is held.</summary>
    public void SetMouse(Vector2 position, bool leftHeld)
    {
        _rawMouse = position;
        _rawMouseHeld = leftHeld;
    }

    /// <summary>The fingers on a real touch screen now.</summary>
    public void SetTouches(IEnumerable<(int Id, Vector2 Position)> touches) => _rawTouches = touches.ToList();

    public void SetKey(Key key, bool held)
    {
        if (held) _heldRaw.Add(key);
        else _heldRaw.Remove(key);
    }

    /// <summary>A press and release within one frame (the scenario runner's key command).</summary>
    public void TapKey(Key key) => _taps.Enqueue(key);

    /// <summary>Characters typed since the last frame.</summary>
    public void AddText(string text) => _typedRaw.Append(text);

    // ---- read by the game during a frame ----

    /// <summary>Primary pointer position in pixels, origin bottom left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The primary pointer went down this frame (a new first touch counts).</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer was released this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Current touches, in finger order.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public bool KeyDown(Key key) => _down.Contains(key);
    public bool KeyHeld(Key key) => _held.Contains(key) || _down.Contains(key);
    public bool KeyUp(Key key) => _up.Contains(key);

    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    internal void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        foreach (var k in _heldRaw) if (!_held.Contains(k)) _down.Add(k);
        foreach (var k in _held) if (!_heldRaw.Contains(k)) _up.Add(k);
        _held.Clear();
        _held.UnionWith(_heldRaw);
        while (_taps.Count > 0)
        {
            var k = _taps.Dequeue();
            _down.Add(k);
            _up.Add(k);
        }
        TypedText = _typedRaw.ToString();
        _typedRaw.Clear();

        _touches.Clear();
        if (TouchScreenPresent) BuildTouchesFromScreen();
        else BuildTouchFromMouse();
    }

    private void BuildTouchFromMouse()
    {
        bool wasHeld = _mouseWasHeld;
        bool held = _rawMouseHeld;
        PointerPosition = _rawMouse;
        PointerDown = held && !wasHeld;
        PointerUp = !held && wasHeld;
        PointerHeld = held;
        if (held || wasHeld)
        {
            var delta = wasHeld ? _rawMouse - _lastMouse : Vector2.Zero;
            var phase = !wasHeld ? TouchPhase.Began : !held ? TouchPhase.Ended
                : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches.Add(new Touch(0, phase, _rawMouse, delta));
        }
        _mouseWasHeld = held;
        _lastMouse = _rawMouse;
    }

    private void BuildTouchesFromScreen()
    {
        var now = new Dictionary<int, Vector2>();
        foreach (var (id, pos) in _rawTouches) now[id] = pos;
        foreach (var (id, pos) in now.OrderBy(static p => p.Key))
        {
            if (_lastTouch.TryGetValue(id, out var last))
                _touches.Add(new Touch(id, pos == last ? TouchPhase.Stationary : TouchPhase.Moved, pos, pos - last));
            else
                _touches.Add(new Touch(id, TouchPhase.Began, pos, Vector2.Zero));
        }
        foreach (var (id, last) in _lastTouch.OrderBy(static p => p.Key))
            if (!now.ContainsKey(id)) _touches.Add(new Touch(id, TouchPhase.Ended, last, Vector2.Zero));
        _touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));

        bool wasHeld = PointerHeld;
        bool held = now.Count > 0;
        PointerDown = _touches.Exists(static t => t.Phase == TouchPhase.Began) && !wasHeld;
        PointerUp = !held && wasHeld;
        PointerHeld = held;
        if (_touches.Count > 0) PointerPosition = _touches[0].Position;
        _lastTouch.Clear();
        foreach (var (id, pos) in now) _lastTouch[id] = pos;
    }

    internal void EndFrame() { }
}
