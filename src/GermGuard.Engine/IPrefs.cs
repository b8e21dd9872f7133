namespace GermGuard.Engine;

/// <summary>
/// The profile store as the game sees it: ints, floats and texts by case-sensitive key. An
/// absent key reads 0, 0.0 or ""; a write is visible to the very next read. It never throws.
/// </summary>
public interface IPrefs
{
    int GetInt(string key);
    void SetInt(string key, int value);
    float GetFloat(string key);
    void SetFloat(string key, float value);
    string GetString(string key);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteAll();

    /// <summary>Called once at the end of each frame: a store may write its changes now.</summary>
    void EndOfFrame() { }

    /// <summary>Writes whatever is pending (at exit).</summary>
    void Flush() { }

    /// <summary>The kind a key is stored with, for tools that compare values; None when absent or unknown.</summary>
    PrefKind KindOf(string key) => PrefKind.None;

    /// <summary>Every key held, in ordinal order (a replay copies the profile a level began with); empty where the store cannot list them.</summary>
    IReadOnlyList<string> Keys() => [];

    /// <summary>
    /// Grows with every change of the profile, so a reader that derives something from many
    /// entries can tell nothing changed; -1 where the store keeps no count (then look every time).
    /// </summary>
    long Version => -1;
}

/// <summary>How a profile value is stored.</summary>
public enum PrefKind { None, Int, Float, Text }
