namespace GermGuard.Engine;

/// <summary>
/// A button: a press on it and a release over it, while interactable, runs its click actions.
/// The game's own polled buttons need no Button component; this is for clicks bound in the scene.
/// </summary>
public sealed class Button : Selectable
{
    private List<Action> _listeners = new();

    /// <summary>Adds a click action (the scene binds these).</summary>
    public void OnClick(Action action) => _listeners.Add(action);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Times the button was clicked, for tests.</summary>
    public int ClickCount { get; private set; }

    /// <summary>Runs the click actions as the event system does; nothing happens while not interactive.</summary>
    public void Click()
    {
        if (!IsInteractive) return;
        ClickCount++;
        foreach (var a in _listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { World.Hooks.Report(this, "Click", e); }
        }
    }

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        _listeners = new List<Action>(_listeners);
        ClickCount = 0;
    }
}
