namespace GermGuard.Engine;

/// <summary>A horizontal slider from <see cref="Min"/> to <see cref="Max"/>; dragging it sets the value.</summary>
public sealed class Slider : Selectable
{
    public float Min;
    public float Max = 1f;
    private float _value;
    private List<Action<float>> _listeners = new();

    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Min;
            if (v == _value) return;
            _value = v;
            foreach (var a in _listeners.ToArray())
            {
                try { a(v); }
                catch (Exception e) { World.Hooks.Report(this, "ValueChanged", e); }
            }
        }
    }

    /// <summary>Value as a fraction 0..1 of the range.</summary>
    public float Normalized => Max > Min ? (_value - Min) / (Max - Min) : 0f;

    public void OnValueChanged(Action<float> action) => _listeners.Add(action);

    /// <summary>Sets the value without calling listeners (a scene filling in its start state).</summary>
    public void SetWithoutNotify(float value) => _value = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Min;

    protected internal override void OnCopied(Component original) => _listeners = new List<Action<float>>(_listeners);
}
