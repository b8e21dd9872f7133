namespace GermGuard.Engine;

/// <summary>One entry of a drop-down: its label and an optional picture (a flag, say).</summary>
public readonly record struct DropdownOption(string Text, string Picture = "");

/// <summary>A drop-down list: pressing it opens the list; choosing an entry sets <see cref="Value"/>.</summary>
public sealed class Dropdown : Selectable
{
    private int _value;
    private List<Action<int>> _listeners = new();

    public List<DropdownOption> Options = new();

    /// <summary>True while the list is open.</summary>
    public bool Expanded;

    /// <summary>First option index shown when the open list is scrolled.</summary>
    public int ScrollOffset;

    /// <summary>Entries visible at once in the open list.</summary>
    public int VisibleRows = 8;

    /// <summary>Height of one entry of the open list, in canvas units.</summary>
    public float RowHeight = 64f;

    public int Value
    {
        get => _value;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value) return;
            _value = v;
            foreach (var a in _listeners.ToArray())
            {
                try { a(v); }
                catch (Exception e) { World.Hooks.Report(this, "ValueChanged", e); }
            }
        }
    }

    /// <summary>
    /// Screen rectangle (pixels, bottom-left origin) of option i in the open list, or null when
    /// the list is closed or the row is scrolled out of view. The list opens below the drop-down.
    /// </summary>
    public Rect? RowScreenRect(int i)
    {
        if (!Expanded || Rect is not { } rt || i < ScrollOffset || i >= ScrollOffset + VisibleRows || i >= Options.Count) return null;
        var r = rt.ScreenRect;
        float k = rt.GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        float h = RowHeight * k;
        return new Rect(r.X, r.Y - (i - ScrollOffset + 1) * h, r.Width, h);
    }

    public string CaptionText => _value >= 0 && _value < Options.Count ? Options[_value].Text : "";

    public void OnValueChanged(Action<int> action) => _listeners.Add(action);

    protected internal override void OnCopied(Component original)
    {
        _listeners = new List<Action<int>>(_listeners);
        Options = new List<DropdownOption>(Options);
    }
}
