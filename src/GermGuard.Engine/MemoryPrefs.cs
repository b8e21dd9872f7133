namespace GermGuard.Engine;

/// <summary>A profile store held in memory only, for tests and as the default.</summary>
public sealed class MemoryPrefs : IPrefs
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, object> Values => _values;

    public long Version { get; private set; }

    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    // Behaviours write back what they read every frame; only a real change counts as one, as in
    // the profile on disk, so what waits for a change (the achievements) does not run every frame.
    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var v) && v is int i && i == value) return;
        _values[key] = value;
        Version++;
    }
    public float GetFloat(string key) => _values.TryGetValue(key, out var v) && v is float f ? f : 0f;
    public void SetFloat(string key, float value)
    {
        if (_values.TryGetValue(key, out var v) && v is float f && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(value)) return;
        _values[key] = value;
        Version++;
    }
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetString(string key, string value)
    {
        if (_values.TryGetValue(key, out var v) && v is string t && t == (value ?? "")) return;
        _values[key] = value ?? "";
        Version++;
    }
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteAll() { _values.Clear(); Version++; }

    public IReadOnlyList<string> Keys() => _values.Keys.Order(StringComparer.Ordinal).ToArray();

    public PrefKind KindOf(string key) => _values.TryGetValue(key, out var v)
        ? v switch { int => PrefKind.Int, float => PrefKind.Float, string => PrefKind.Text, _ => PrefKind.None }
        : PrefKind.None;
}
