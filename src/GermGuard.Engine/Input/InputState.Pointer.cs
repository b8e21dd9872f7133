using System.Numerics;

namespace GermGuard.Engine;

public sealed partial class InputState
{
    private const int MouseFinger = 0;

    private readonly List<Touch> _touches = new();
    // Contacts seen last frame, whichever source fed them, so a switch between mouse and touch
    // screen does not invent a new press for a finger that stays down.
    private readonly Dictionary<int, Vector2> _contacts = new();
    private readonly Dictionary<int, Vector2> _now = new();
    private readonly HashSet<int> _suppressed = new();
    private List<(int Id, Vector2 Position)> _rawTouches = new();
    private Vector2 _rawMouse;
    private bool _rawMouseHeld;
    private bool _cancelPending;
    private int? _primary;
    private Vector2 _lastPointer;

    /// <summary>Primary pointer position in pixels, origin bottom left, y up. Kept after release.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the primary pointer moved since the last frame, in pixels (zero in the frame it went down).</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The primary pointer went down this frame (on a touch screen: a new touch while none was primary).</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer is held (down now).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer was released this frame (also when its touch was canceled).</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The release this frame was a cancel, not a lift: nothing should treat it as a click.</summary>
    public bool PointerCanceled { get; private set; }

    /// <summary>Current touches in finger order, including those that ended or were canceled this frame.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>Touch i of <see cref="Touches"/>; throws when out of range, like any list.</summary>
    public Touch GetTouch(int index) => _touches[index];

    private void BuildContacts()
    {
        _touches.Clear();
        _now.Clear();
        // Most frames nothing touches the screen, nor did last frame: only the pointer moves.
        bool touching = TouchScreenPresent ? _rawTouches.Count > 0 : _rawMouseHeld;
        if (!touching && _virtualNow.Count == 0 && _contacts.Count == 0 && _suppressed.Count == 0 && !_cancelPending)
        {
            UpdatePrimary();
            return;
        }
        if (TouchScreenPresent)
        {
            foreach (var (id, pos) in _rawTouches) _now[id] = pos;
        }
        else if (_rawMouseHeld)
        {
            _now[MouseFinger] = _rawMouse;
        }
        foreach (var (id, pos) in _virtualNow) _now[id] = pos;

        // A canceled contact stays ignored until it lifts.
        _suppressed.RemoveWhere(id => !_now.ContainsKey(id));
        foreach (var id in _suppressed) _now.Remove(id);

        if (_cancelPending)
        {
            _cancelPending = false;
            foreach (var (id, last) in _contacts)
                _touches.Add(new Touch(id, TouchPhase.Canceled, last, Vector2.Zero));
            foreach (var id in _now.Keys) _suppressed.Add(id);
            _now.Clear();
        }
        else
        {
            foreach (var (id, pos) in _now)
            {
                if (!_contacts.TryGetValue(id, out var last))
                    _touches.Add(new Touch(id, TouchPhase.Began, pos, Vector2.Zero));
                else
                    _touches.Add(new Touch(id, pos == last ? TouchPhase.Stationary : TouchPhase.Moved, pos, pos - last));
            }
            foreach (var (id, last) in _contacts)
            {
                if (_now.ContainsKey(id)) continue;
                // The mouse knows where it was let go; a lifted finger is reported where it was last seen.
                var at = !TouchScreenPresent && id == MouseFinger ? _rawMouse : last;
                _touches.Add(new Touch(id, TouchPhase.Ended, at, at - last));
            }
        }
        _touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
        _contacts.Clear();
        foreach (var (id, pos) in _now) _contacts[id] = pos;

        UpdatePrimary();
    }

    /// <summary>
    /// The primary pointer is the finger that went down while no other was primary; it stays
    /// primary until it lifts. With the mouse that is always touch 0.
    /// </summary>
    private void UpdatePrimary()
    {
        PointerDown = PointerUp = PointerCanceled = false;
        var position = PointerPosition;
        if (_primary is { } id)
        {
            int i = _touches.FindIndex(t => t.FingerId == id);
            if (i < 0 || _touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                PointerUp = true;
                PointerCanceled = i >= 0 && _touches[i].Phase == TouchPhase.Canceled;
                if (i >= 0) position = _touches[i].Position;
                _primary = null;
            }
            else position = _touches[i].Position;
        }
        if (_primary is null)
        {
            foreach (var t in _touches)
            {
                if (t.Phase != TouchPhase.Began) continue;
                _primary = t.FingerId;
                PointerDown = true;
                position = t.Position;
                break;
            }
        }
        PointerHeld = _primary is not null;
        // A mouse points somewhere even when no button is held (the wheel and hover need it).
        if (!TouchScreenPresent && !PointerHeld && !PointerUp) position = _rawMouse;
        PointerPosition = position;
        PointerDelta = PointerDown ? Vector2.Zero : position - _lastPointer;
        _lastPointer = position;
    }
}
