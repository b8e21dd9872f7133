namespace GermGuard.Engine;

/// <summary>
/// A logical state machine the host draws: the current named state, how long it has run, and
/// integer or bool parameters. A state may hand over to another when it has run its length.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private Dictionary<string, Slot<int>> _ints = new(StringComparer.Ordinal);

    private sealed record State(float Length, string? Next);
    private List<string> _history = new();

    /// <summary>The state entered first and after a reset.</summary>
    public string DefaultState = "idle";

    public string CurrentState { get; private set; } = "idle";

    /// <summary>Seconds of game time in the current state (times <see cref="Speed"/>).</summary>
    public float StateTime { get; private set; }

    public float Speed = 1f;

    /// <summary>States played, oldest first (kept short), for tests.</summary>
    public IReadOnlyList<string> History => _history;

    /// <summary>Declares a state; with next set, it moves on after length seconds.</summary>
    public void DefineState(string name, float length, string? next = null) => _states[name] = new State(length, next);

    public void Play(string state)
    {
        CurrentState = state;
        StateTime = 0f;
        if (_history.Count >= 64) _history.RemoveAt(0);
        _history.Add(state);
    }

    public void SetInteger(string name, int value)
    {
        if (_ints.TryGetValue(name, out var slot)) slot.Value = value;
        else _ints[name] = new Slot<int>(value);
    }

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v.Value : 0;
    public void SetBool(string name, bool value) => SetInteger(name, value ? 1 : 0);
    public bool GetBool(string name) => GetInteger(name) != 0;

    /// <summary>Fraction of the current state's length that has run (0 when it has no length).</summary>
    public float NormalizedTime => _states.TryGetValue(CurrentState, out var s) && s.Length > 0 ? StateTime / s.Length : 0f;

    internal void Advance(float dt)
    {
        StateTime += dt * Speed;
        if (_states.TryGetValue(CurrentState, out var s) && s.Next is not null && s.Length > 0 && StateTime >= s.Length)
            Play(s.Next);
    }

    internal override void OnAttached() => CurrentState = DefaultState;

    protected internal override void OnCopied(Component original)
    {
        // States never change once made and can be shared; the numbers are the copy's own.
        _states = new Dictionary<string, State>(_states, StringComparer.Ordinal);
        var ints = new Dictionary<string, Slot<int>>(_ints.Count, StringComparer.Ordinal);
        foreach (var (name, slot) in _ints) ints[name] = new Slot<int>(slot.Value);
        _ints = ints;
        _history = new List<string>();
    }
}
