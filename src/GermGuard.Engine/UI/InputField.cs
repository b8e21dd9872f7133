namespace GermGuard.Engine;

/// <summary>A one-line text input: a press focuses it, typed text goes in, Enter or a press elsewhere ends the edit.</summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private List<Action<string>> _changed = new();
    private List<Action<string>> _endEdit = new();

    public string Placeholder = "";
    /// <summary>Most characters (text elements) accepted; 0 means no limit.</summary>
    public int CharacterLimit;
    public float FontSize = 40f;

    /// <summary>True while typed text goes into this field.</summary>
    public bool Focused { get; internal set; }

    /// <summary>Caret position in characters.</summary>
    public int Caret { get; internal set; }

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == _text) return;
            _text = v;
            Caret = Math.Min(Caret, _text.Length);
            Notify(_changed, v, "ValueChanged");
        }
    }

    public void OnValueChanged(Action<string> action) => _changed.Add(action);
    public void OnEndEdit(Action<string> action) => _endEdit.Add(action);

    /// <summary>Focuses the field as a press would.</summary>
    public void Focus()
    {
        if (!Interactable || !IsLive) return;
        World.Ui.Focus(this);
    }

    internal void EndEdit() => Notify(_endEdit, _text, "EndEdit");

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
        if (Focused) World.Ui.Focus(null);
    }

    protected internal override void OnCopied(Component original)
    {
        _changed = new List<Action<string>>(_changed);
        _endEdit = new List<Action<string>>(_endEdit);
        Focused = false;
    }
}
