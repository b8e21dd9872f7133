namespace GermGuard.Engine;

/// <summary>
/// The UI event system, run once a frame after the pointer events on colliders. A press goes
/// to the topmost live element under the pointer (drawing order = hierarchy order, later on top;
/// a graphic that catches presses blocks what lies below it); if that element, or its nearest
/// selectable ancestor, is interactive it is pressed: buttons click on release over them,
/// sliders follow the pointer, drop-downs open, text inputs take the focus. Typed text and
/// editing keys go to the focused input. The game's own press test does not go through here.
/// </summary>
public sealed partial class EventSystem
{
    private readonly World _world;
    private readonly List<ScrollView> _scrollViews = new();

    internal EventSystem(World world)
    {
        _world = world;
        Ring = new FocusRing(world);
    }

    /// <summary>The keyboard and pad focus over the screen in front.</summary>
    public FocusRing Ring { get; }

    /// <summary>The text input that typed text goes into, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>The drop-down whose list is open, if any; the renderer draws its list last, on top.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    /// <summary>The element held down by the pointer, if any.</summary>
    public Selectable? Pressed { get; private set; }

    /// <summary>Pointer travel, in canvas units, before a press inside a scroll view becomes a drag of it.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>Moves the focus; the field that loses it ends its edit. The caret starts at the end.</summary>
    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        if (old is not null) { old.Focused = false; old.EndEdit(); }
        if (field is not null) { field.Focused = true; field.Caret = field.Text.Length; }
    }

    internal void Process()
    {
        DropWhatIsGone();
        foreach (var sv in _scrollViews.ToArray())
            if (sv.IsLive) sv.Clamp();

        var input = _world.Input;
        if (input.ScrollDelta != 0f) Wheel(input.PointerPosition, input.ScrollDelta);
        if (input.PointerHeld && !input.PointerDown) Drag(input.PointerPosition);
        if (_queuedClicks.Count > 0) ClickQueued();
        if (input.PointerUp) Release(input.PointerPosition, input.PointerCanceled);
        if (input.PointerDown) Press(input.PointerPosition);
        if (Focused is { } field) Edit(field, input);
    }

    private readonly List<Button> _queuedClicks = new();

    /// <summary>
    /// Clicks the button in the next frame's UI events, where a release over it would (a replay
    /// starts its level so, whatever the player's press came by).
    /// </summary>
    public void ClickInNextFrame(Button button) => _queuedClicks.Add(button);

    private void ClickQueued()
    {
        var batch = _queuedClicks.ToArray();
        _queuedClicks.Clear();
        foreach (var b in batch) b.Click();
    }

    /// <summary>Typing into the focused field: text first, then the editing keys, then Enter.</summary>
    private void Edit(InputField field, InputState input)
    {
        if (input.TypedText.Length > 0) field.Insert(input.TypedText);
        if (input.KeyDown(Key.Backspace)) field.DeleteBackward();
        if (input.KeyDown(Key.Delete)) field.DeleteForward();
        if (input.KeyDown(Key.Left)) field.MoveCaret(-1);
        if (input.KeyDown(Key.Right)) field.MoveCaret(+1);
        if (input.KeyDown(Key.Home)) field.CaretToStart();
        if (input.KeyDown(Key.End)) field.CaretToEnd();
        if (input.KeyDown(Key.Enter) && Focused == field) Focus(null);
    }

    /// <summary>An element that stopped being interactive lets go of the press, the focus and its list.</summary>
    private void DropWhatIsGone()
    {
        if (Pressed is { IsInteractive: false } p) { p.IsPressed = false; Pressed = null; }
        if (Focused is { IsInteractive: false }) Focus(null);
        if (OpenDropdown is { IsInteractive: false } d) d.Expanded = false;
    }

    internal void Opened(Dropdown dropdown)
    {
        var other = OpenDropdown;
        OpenDropdown = dropdown;
        if (other is not null && other != dropdown) other.Expanded = false;
    }

    internal void Closed(Dropdown dropdown)
    {
        if (OpenDropdown == dropdown) OpenDropdown = null;
        if (_listPress) _listPress = false;
    }

    /// <summary>A selectable that went away (hidden, disabled, destroyed) lets go of the press.</summary>
    internal void Forget(Selectable s)
    {
        if (Pressed == s) Pressed = null;
    }

    internal void Register(ScrollView sv) => _scrollViews.Add(sv);
    internal void Unregister(ScrollView sv) => _scrollViews.Remove(sv);
}
