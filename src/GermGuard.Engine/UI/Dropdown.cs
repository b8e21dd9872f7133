namespace GermGuard.Engine;

/// <summary>One entry of a drop-down: its label and an optional picture (a flag, say).</summary>
public readonly record struct DropdownOption(string Text, string Picture = "");

/// <summary>
/// A drop-down list. A press opens the list below the drop-down (above it when there is no room
/// below); a press and release on a row chooses that option and closes the list; a press
/// anywhere else closes it. A list longer than <see cref="VisibleRows"/> scrolls by wheel and
/// drag. The renderer draws the open list on top of everything, row i at <see cref="RowScreenRect"/>.
/// </summary>
public sealed partial class Dropdown : Selectable
{
    private int _value;
    private bool _expanded;
    private int _scroll;
    private List<Action<int>> _listeners = new();

    public List<DropdownOption> Options = new();

    /// <summary>Most rows shown at once in the open list.</summary>
    public int VisibleRows = 8;

    /// <summary>Height of one row of the open list, in the drop-down's own units (scaled with it).</summary>
    public float RowHeight = 64f;

    /// <summary>
    /// True while the list is open. Opening needs a live drop-down, closes any other open list
    /// and scrolls the chosen option into view.
    /// </summary>
    public bool Expanded
    {
        get => _expanded;
        set
        {
            if (_expanded == value || (value && !IsLive)) return;
            _expanded = value;
            if (value)
            {
                if (Value < ScrollOffset || Value >= ScrollOffset + ShownRows) ScrollOffset = Value - ShownRows / 2;
                World.Ui.Opened(this);
            }
            else World.Ui.Closed(this);
        }
    }

    /// <summary>Index of the first option shown in the open list; kept within 0..<see cref="MaxScrollOffset"/>.</summary>
    public int ScrollOffset
    {
        get => Math.Clamp(_scroll, 0, MaxScrollOffset);
        set => _scroll = Math.Clamp(value, 0, MaxScrollOffset);
    }

    /// <summary>Rows the open list shows: the options, at most <see cref="VisibleRows"/>.</summary>
    public int ShownRows => Math.Min(Options.Count, Math.Max(1, VisibleRows));

    /// <summary>The largest scroll offset: the last option in the bottom row.</summary>
    public int MaxScrollOffset => Math.Max(0, Options.Count - ShownRows);

    /// <summary>The chosen option; set within the options, and the listeners hear a change.</summary>
    public int Value
    {
        get => _value;
        set
        {
            int v = ClampValue(value);
            if (v == _value) return;
            _value = v;
            foreach (var a in _listeners.ToArray())
            {
                try { a(v); }
                catch (Exception e) { World.Hooks.Report(this, "ValueChanged", e); }
            }
        }
    }

    /// <summary>Sets the chosen option without calling listeners (a scene filling in its start state).</summary>
    public void SetValueWithoutNotify(int value) => _value = ClampValue(value);

    /// <summary>The chosen option's label, drawn on the closed drop-down.</summary>
    public string CaptionText => _value >= 0 && _value < Options.Count ? Options[_value].Text : "";

    /// <summary>The chosen option's picture, or empty.</summary>
    public string CaptionPicture => _value >= 0 && _value < Options.Count ? Options[_value].Picture : "";

    public void OnValueChanged(Action<int> action) => _listeners.Add(action);

    /// <summary>Moves the open list by whole rows (positive shows later options).</summary>
    public void ScrollRows(int rows) => ScrollOffset += rows;

    private int ClampValue(int value) => Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);

    internal override void OnDeactivated()
    {
        base.OnDeactivated();
        Expanded = false;
    }

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        _expanded = false;
        _listeners = new List<Action<int>>(_listeners);
        Options = new List<DropdownOption>(Options);
    }
}
