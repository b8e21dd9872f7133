using GermGuard.Engine;

namespace GermGuard.Game.Tests.Profile;

/// <summary>A profile store that remembers every write made through it, in order.</summary>
internal sealed class RecordingPrefs(IPrefs inner) : IPrefs
{
    public RecordingPrefs() : this(new MemoryPrefs()) { }

    public IPrefs Inner { get; } = inner;

    /// <summary>Writes as (key, value); the value's type is the kind written. DeleteAll shows as ("*", null).</summary>
    public List<(string Key, object? Value)> Writes { get; } = new();

    public int GetInt(string key) => Inner.GetInt(key);
    public float GetFloat(string key) => Inner.GetFloat(key);
    public string GetString(string key) => Inner.GetString(key);
    public bool HasKey(string key) => Inner.HasKey(key);

    public void SetInt(string key, int value) { Writes.Add((key, value)); Inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Writes.Add((key, value)); Inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Writes.Add((key, value)); Inner.SetString(key, value); }
    public void DeleteAll() { Writes.Add(("*", null)); Inner.DeleteAll(); }

    public void EndOfFrame() => Inner.EndOfFrame();
    public void Flush() => Inner.Flush();
}
