namespace GermGuard.Engine;

/// <summary>Named float properties a renderer reads, shared by everything that uses the material.</summary>
public sealed class Material(string name)
{
    private readonly Dictionary<string, Slot<float>> _floats = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v.Value : 0f;

    public void SetFloat(string property, float value)
    {
        if (_floats.TryGetValue(property, out var slot)) slot.Value = value;
        else _floats[property] = new Slot<float>(value);
    }
}
