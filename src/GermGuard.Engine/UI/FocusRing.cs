using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// Keyboard and pad focus over the buttons of the screen in front. Tab and Shift+Tab walk the
/// elements in drawing order, the arrows (the pad's d-pad and, outside play, its stick) move to
/// the nearest element that way, Enter or Space (the pad's A) presses the focused element and
/// Esc (the pad's B) presses the close element of the scope in front. A press is a tap at the
/// element's centre (<see cref="InputState.TapAt"/>), so it goes through every press test the
/// game makes, with all their guards. The ring shows after the first key or pad press and hides
/// again when the pointer is used; the first press while it is hidden only shows it, except
/// Enter (the pad's A) in a popup that names its main action: that presses it at once. A popup
/// that comes to the front puts the ring on its main action.
/// It runs before the event system so a text input that had the focus keeps its keys.
/// </summary>
public sealed class FocusRing
{
    /// <summary>Stick travel that counts as a push in a direction, in the menus.</summary>
    public const float StickPush = 0.6f;

    /// <summary>Seconds a held stick waits before it moves the ring again.</summary>
    public const double StickRepeat = 0.3;

    private readonly World _world;
    private readonly List<UiNode> _walk = new();
    private readonly List<(Selectable Element, Rect Screen)> _items = new();
    private double _stickAgain = double.NegativeInfinity;
    private bool _placedByPlayer;

    internal FocusRing(World world) => _world = world;

    /// <summary>The focused element, or null.</summary>
    public Selectable? Current { get; private set; }

    /// <summary>The focused element's rectangle in window pixels (bottom-left origin) as last walked.</summary>
    public Rect CurrentRect { get; private set; }

    /// <summary>The ring is shown: the player moved it with keys or a pad and has not used the pointer since.</summary>
    public bool Visible { get; private set; }

    /// <summary>The frontmost scope (popup) the ring is kept in, or null when none is open.</summary>
    public GameObject? Front { get; private set; }

    /// <summary>
    /// Set by the game while a level is in play: Space, Enter, the arrow keys, the pad's face
    /// buttons and its stick then belong to the level, not to the ring.
    /// </summary>
    public bool PlayClaimsInput { get; set; }

    /// <summary>The elements the ring could reach when it last looked (at the last key or pad press for it), in drawing order.</summary>
    public IReadOnlyList<(Selectable Element, Rect Screen)> Reachable => _items;

    internal void Process()
    {
        var input = _world.Input;
        if (input.PointerDown && !input.PointerIsTap) Visible = false;
        var front = FindFront();
        bool newFront = front != Front;
        Front = front;
        // A new popup, or the focused element gone (the wash button once pressed), hands the ring
        // back to the popup's main action.
        if (newFront) _placedByPlayer = false;
        if (Current is not null && !StillReachable(Current))
        {
            Current = null;
            _placedByPlayer = false;
        }
        // Walking the whole canvas costs more than the rest of a frame's logic: only when asked.
        bool asked = AnyKeyForTheRing();
        if (asked || (Visible && Current is null)) Gather();
        // Until the player moves the ring, it waits on the popup's main action, also one that
        // comes live later (the level's start button once the bar is full).
        if (!_placedByPlayer && MainReachable() is { } main) Current = main;
        if (Current is null && Visible && _items.Count > 0) Current = _items[0].Element;

        if (asked) Answer();
        CurrentRect = Current?.Rect?.ScreenRect ?? default;
    }

    private void Answer()
    {
        var input = _world.Input;
        var ui = _world.Ui;
        if (ui.OpenDropdown is { } list)
        {
            Choose(list);
            return;
        }
        bool typing = ui.Focused is not null;
        bool shift = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        if (input.KeyDown(Key.Tab))
        {
            if (typing) ui.Focus(null);
            Step(shift ? -1 : +1);
        }
        else if (!typing)
        {
            if (Direction() is { } d) Move(d);
            bool space = input.KeyDown(Key.Space) && Front?.GetComponent<FocusScope>() is not { OwnsSpace: true };
            bool enter = !PlayClaimsInput && (input.KeyDown(Key.Enter) || input.KeyDown(Key.KpEnter) || space);
            if (enter || Pad(PadButton.A)) Activate();
        }
        if (input.KeyDown(Key.Escape) || Pad(PadButton.B)) Back();
    }

    private bool AnyKeyForTheRing()
    {
        var input = _world.Input;
        foreach (var k in RingKeys) if (input.KeyDown(k)) return true;
        foreach (var b in RingPadButtons) if (input.PadDown(b)) return true;
        if (!PlayClaimsInput && input.Stick.Length() >= StickPush) return true;
        _stickAgain = double.NegativeInfinity;
        return false;
    }

    private static readonly Key[] RingKeys = [Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down, Key.Enter, Key.KpEnter, Key.Space, Key.Escape];
    private static readonly PadButton[] RingPadButtons = [PadButton.A, PadButton.B, PadButton.DpadLeft, PadButton.DpadRight, PadButton.DpadUp, PadButton.DpadDown];

    private bool StillReachable(Selectable s) =>
        s.IsInteractive && (Front is null || Below(s.GameObject, Front)) && s.Rect is { } rt && !rt.ScreenRect.IsEmpty;

    /// <summary>The frontmost scope: the last shown child of a canvas that is one.</summary>
    private GameObject? FindFront()
    {
        GameObject? front = null;
        var screen = new Rect(0, 0, _world.ScreenWidth, _world.ScreenHeight);
        var canvases = _world.Tracked<Canvas>();
        for (int n = 0; n < canvases.Count; n++)
        {
            var c = canvases[n];
            if (!c.IsLive) continue;
            var children = c.GameObject.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var o = children[i];
                if (o.ActiveSelf && !o.IsDestroyed && o.Canvas is null && IsScope(o, screen)) front = o;
            }
        }
        return front;
    }

    /// <summary>An open list: Up and Down walk its options, Enter (or Esc) folds it with the one chosen.</summary>
    private void Choose(Dropdown list)
    {
        var input = _world.Input;
        int by = input.KeyDown(Key.Up) || input.PadDown(PadButton.DpadUp) ? -1
            : input.KeyDown(Key.Down) || input.PadDown(PadButton.DpadDown) ? +1 : 0;
        if (by != 0)
        {
            list.Value += by;
            if (list.Value < list.ScrollOffset) list.ScrollOffset = list.Value;
            else if (list.Value >= list.ScrollOffset + list.ShownRows) list.ScrollOffset = list.Value - list.ShownRows + 1;
        }
        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.KpEnter) || input.KeyDown(Key.Space) || input.KeyDown(Key.Escape)
            || input.PadDown(PadButton.A) || input.PadDown(PadButton.B))
            list.Expanded = false;
    }

    private bool Pad(PadButton b) => !PlayClaimsInput && _world.Input.PadDown(b);

    /// <summary>The live elements of the scope in front, in drawing order.</summary>
    private void Gather()
    {
        _items.Clear();
        _walk.Clear();
        foreach (var c in _world.Tracked<Canvas>())
            if (c.IsLive) _world.Ui.Walk((Canvas)c, _walk);
        var screen = new Rect(0, 0, _world.ScreenWidth, _world.ScreenHeight);
        foreach (var node in _walk)
        {
            if (node.Object.GetComponent<Selectable>() is not { IsInteractive: true } s) continue;
            var r = node.ScreenRect;
            if (r.IsEmpty || r.Intersect(screen).IsEmpty) continue;
            if (node.Clip is { } clip && !clip.Contains(r.Center)) continue;
            if (Front is not null && !Below(node.Object, Front)) continue;
            _items.Add((s, r));
        }
        _walk.Clear();
    }

    /// <summary>A popup the ring keeps to: a live <see cref="FocusScope"/>, or a backdrop over the whole canvas that takes presses.</summary>
    private static bool IsScope(GameObject o, Rect screen)
    {
        if (o.GetComponent<FocusScope>() is { IsLive: true }) return true;
        if (o.GetComponent<Graphic>() is not { Enabled: true, RaycastTarget: true } || o.RectTransform is not { } rt) return false;
        var r = rt.ScreenRect;
        return r.X <= screen.X + 1 && r.Y <= screen.Y + 1 && r.XMax >= screen.XMax - 1 && r.YMax >= screen.YMax - 1;
    }

    private static bool Below(GameObject o, GameObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private int IndexOf(Selectable s)
    {
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].Element == s) return i;
        return -1;
    }

    /// <summary>Shows the ring; true when it was hidden, so the key that showed it does nothing more.</summary>
    private bool Show()
    {
        if (Visible && Current is not null) return false;
        Visible = true;
        Current ??= MainReachable() ?? (_items.Count > 0 ? _items[0].Element : null);
        return true;
    }

    private void Step(int by)
    {
        if (Show() || _items.Count == 0) return;
        _placedByPlayer = true;
        int i = IndexOf(Current!);
        Current = _items[((i < 0 ? 0 : i + by) % _items.Count + _items.Count) % _items.Count].Element;
    }

    private Vector2? Direction()
    {
        var input = _world.Input;
        // In play the arrow keys aim the level's key cursor.
        bool keys = !PlayClaimsInput;
        if ((keys && input.KeyDown(Key.Left)) || input.PadDown(PadButton.DpadLeft)) return new(-1, 0);
        if ((keys && input.KeyDown(Key.Right)) || input.PadDown(PadButton.DpadRight)) return new(1, 0);
        if ((keys && input.KeyDown(Key.Up)) || input.PadDown(PadButton.DpadUp)) return new(0, 1);
        if ((keys && input.KeyDown(Key.Down)) || input.PadDown(PadButton.DpadDown)) return new(0, -1);
        if (PlayClaimsInput) return null;
        var stick = input.Stick;
        if (stick.Length() < StickPush) return null;
        double now = _world.Time.RealTime;
        if (now < _stickAgain) return null;
        _stickAgain = now + StickRepeat;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new(MathF.Sign(stick.X), 0) : new(0, MathF.Sign(stick.Y));
    }

    private void Move(Vector2 d)
    {
        // Left and Right turn the pages of a scope that has them (the collection's arrows).
        if (d.Y == 0 && Front?.GetComponent<FocusScope>() is { } scope && (d.X < 0 ? scope.Previous : scope.Next) is { } page)
        {
            TapCentre(page);
            return;
        }
        if (Show()) return;
        if (d.Y == 0 && Current is Slider slider)
        {
            slider.Value += d.X * (slider.Max - slider.Min) / 20f;
            return;
        }
        var from = Current!.Rect?.ScreenRect.Center ?? Vector2.Zero;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (element, r) in _items)
        {
            var v = r.Center - from;
            float along = Vector2.Dot(v, d);
            if (element == Current || along <= 1f) continue;
            // Straight ahead beats nearer but far off to the side.
            float score = along + 2f * MathF.Abs(d.X * v.Y - d.Y * v.X);
            if (score < bestScore) { bestScore = score; best = element; }
        }
        if (best is not null)
        {
            Current = best;
            _placedByPlayer = true;
        }
    }

    private void Activate()
    {
        // In a popup that says what it is for, the first press does it: the player who opened it
        // with the mouse and reached for the pad or Enter means that action, not "show me".
        if (Show())
        {
            if (MainReachable() is not { } main) return;
            Current = main;
        }
        if (Current is null) return;
        TapCentre(Current.GameObject);
    }

    /// <summary>The first main action of the scope in front that the ring can reach now.</summary>
    private Selectable? MainReachable()
    {
        if (Front?.GetComponent<FocusScope>() is not { Main.Length: > 0 } scope) return null;
        foreach (var o in scope.Main)
        {
            if (o is null || o.IsDestroyed) continue;
            if (o.GetComponent<Selectable>() is { } s && StillReachable(s)) return s;
        }
        return null;
    }

    private void Back()
    {
        if (Front?.GetComponent<FocusScope>()?.Close is { } close) TapCentre(close);
    }

    private void TapCentre(GameObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy || o.RectTransform is not { } rt) return;
        _world.Input.TapAt(rt.ScreenRect.Center);
    }
}
