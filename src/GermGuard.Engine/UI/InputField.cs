namespace GermGuard.Engine;

/// <summary>
/// A one-line text input. A press focuses it; typed text goes in at the caret (control
/// characters are dropped); Backspace, Delete, Left, Right, Home and End edit and move; Enter,
/// or a press anywhere else, ends the edit. <see cref="CharacterLimit"/> counts characters as the
/// player sees them, so an emoji is never cut in half.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private List<Action<string>> _changed = new();
    private List<Action<string>> _endEdit = new();

    /// <summary>Shown, dimmed, while the text is empty.</summary>
    public string Placeholder = "";
    /// <summary>Most characters (text elements) accepted; 0 means no limit.</summary>
    public int CharacterLimit;
    public float FontSize = 40f;
    public Color TextColor = Color.Black;
    public Color PlaceholderColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>True while typed text goes into this field.</summary>
    public bool Focused { get; internal set; }

    /// <summary>
    /// Caret position as an index into <see cref="Text"/>, always between two characters the
    /// player sees; the renderer measures Text[..Caret] to place it.
    /// </summary>
    public int Caret { get; internal set; }

    /// <summary>True when the renderer should show <see cref="Placeholder"/> instead of the text.</summary>
    public bool ShowsPlaceholder => _text.Length == 0;

    /// <summary>Characters as the player sees them (text elements), the count the limit applies to.</summary>
    public int Length => TextElements.Count(_text);

    /// <summary>The text; setting it cuts it to the limit, keeps the caret in range and tells the change listeners.</summary>
    public string Text
    {
        get => _text;
        set => Replace(value ?? "", Caret);
    }

    public void OnValueChanged(Action<string> action) => _changed.Add(action);
    public void OnEndEdit(Action<string> action) => _endEdit.Add(action);

    /// <summary>Focuses the field as a press would; nothing happens while it is not interactive.</summary>
    public void Focus()
    {
        if (!IsInteractive) return;
        World.Ui.Focus(this);
    }

    /// <summary>Typed text in at the caret, as many characters as the limit leaves room for.</summary>
    internal void Insert(string typed)
    {
        var clean = TextElements.Clean(typed);
        if (clean.Length == 0) return;
        string before = _text[..Caret], after = _text[Caret..];
        string accepted = clean;
        if (CharacterLimit > 0)
        {
            accepted = "";
            foreach (var e in TextElements.Split(clean))
            {
                if (TextElements.Count(before + accepted + e + after) > CharacterLimit) break;
                accepted += e;
            }
        }
        if (accepted.Length == 0) return;
        Replace(before + accepted + after, before.Length + accepted.Length);
    }

    /// <summary>Backspace: the character before the caret goes.</summary>
    internal void DeleteBackward()
    {
        if (Caret == 0) return;
        int from = TextElements.Previous(_text, Caret);
        Replace(_text[..from] + _text[Caret..], from);
    }

    /// <summary>Delete: the character after the caret goes.</summary>
    internal void DeleteForward()
    {
        if (Caret >= _text.Length) return;
        int to = TextElements.Next(_text, Caret);
        Replace(_text[..Caret] + _text[to..], Caret);
    }

    internal void MoveCaret(int direction) =>
        Caret = direction < 0 ? TextElements.Previous(_text, Caret) : TextElements.Next(_text, Caret);

    internal void CaretToStart() => Caret = 0;
    internal void CaretToEnd() => Caret = _text.Length;

    internal void EndEdit() => Notify(_endEdit, _text, "EndEdit");

    private void Replace(string text, int caret)
    {
        if (CharacterLimit > 0) text = TextElements.Truncate(text, CharacterLimit);
        bool changed = text != _text;
        _text = text;
        Caret = TextElements.Snap(_text, Math.Clamp(caret, 0, _text.Length));
        if (changed) Notify(_changed, _text, "ValueChanged");
    }

    private void Notify(List<Action<string>> listeners, string value, string hook)
    {
        foreach (var a in listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { World.Hooks.Report(this, hook, e); }
        }
    }

    internal override void OnDeactivated()
    {
        base.OnDeactivated();
        if (Focused) World.Ui.Focus(null);
    }

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        _changed = new List<Action<string>>(_changed);
        _endEdit = new List<Action<string>>(_endEdit);
        Focused = false;
    }
}
