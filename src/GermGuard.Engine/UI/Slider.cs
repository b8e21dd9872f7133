namespace GermGuard.Engine;

/// <summary>
/// A horizontal slider from <see cref="Min"/> to <see cref="Max"/>. A press jumps the value to
/// the pointer and, while held, the value follows the pointer's x across the slider's rectangle.
/// </summary>
public sealed class Slider : Selectable
{
    public float Min;
    public float Max = 1f;
    private float _value;
    private List<Action<float>> _listeners = new();

    /// <summary>The value, always within the range; setting it calls the listeners when it changes.</summary>
    public float Value
    {
        get => Clamp(_value);
        set
        {
            float v = Clamp(value);
            if (v == _value) return;
            _value = v;
            foreach (var a in _listeners.ToArray())
            {
                try { a(v); }
                catch (Exception e) { World.Hooks.Report(this, "ValueChanged", e); }
            }
        }
    }

    /// <summary>Value as a fraction 0..1 of the range (where the renderer puts the handle).</summary>
    public float Normalized
    {
        get => Max > Min ? (Value - Min) / (Max - Min) : 0f;
        set => Value = Min + (float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f) * (Max - Min);
    }

    public void OnValueChanged(Action<float> action) => _listeners.Add(action);

    /// <summary>Sets the value without calling listeners (a scene filling in its start state).</summary>
    public void SetWithoutNotify(float value) => _value = Clamp(value);

    /// <summary>Moves the value to a window x across the slider's rectangle.</summary>
    internal void SetFromScreenX(float x)
    {
        if (Rect is not { } rt) return;
        var r = rt.ScreenRect;
        if (r.Width <= 0f) return;
        Normalized = (x - r.X) / r.Width;
    }

    // A range set the wrong way round collapses to Min rather than throwing in a frame.
    private float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, Min, MathF.Max(Min, Max)) : Min;

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        _listeners = new List<Action<float>>(_listeners);
    }
}
