using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Platform;

/// <summary>
/// The profile store on disk: ints, floats and texts by case-sensitive key in one JSON file of the
/// data folder. Reads and writes work on memory and never throw; changes reach the file at most
/// once per frame (<see cref="EndOfFrame"/>) and at exit (<see cref="Flush"/>), each time written
/// whole to a temporary file, flushed to the disk and renamed over the old file, which is kept
/// as a backup. A damaged file is set aside, never deleted, and the store starts from the backup
/// or afresh. A folder that cannot be written leaves the profile in memory for the run.
/// Entries named as protected hold their text sealed on disk and in clear in memory.
/// </summary>
public sealed partial class JsonFilePrefs : IPrefs
{
    public const string FileName = "profile.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    // Sealed form of each protected text as last read or written, with the text it stands for.
    private readonly Dictionary<string, (string Plain, string Stored)> _sealed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _protectedKeys;
    private readonly IProtectedStorage? _protector;
    private readonly Action<string> _log;
    private readonly string _tempPath;
    private bool _dirty;
    private bool _changedSinceFailure = true;
    private bool _saveFailing;
    private int _extraSaves;

    /// <summary>
    /// Opens (or starts) the profile in folder, creating the folder if needed. Problems are told
    /// through log, one line each, never with a protected value.
    /// </summary>
    /// <param name="folder">The data folder.</param>
    /// <param name="log">Receives warnings (damaged file set aside, folder not writable...).</param>
    /// <param name="protector">Seals the protected entries; required when there are any.</param>
    /// <param name="protectedKeys">Keys whose texts never reach the disk in clear.</param>
    public JsonFilePrefs(string folder, Action<string>? log = null, IProtectedStorage? protector = null,
        IEnumerable<string>? protectedKeys = null)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + ".bak";
        _tempPath = SafeFile.TempFor(FilePath);
        _log = log ?? (static _ => { });
        _protector = protector;
        _protectedKeys = new HashSet<string>(protectedKeys ?? [], StringComparer.Ordinal);
        if (_protectedKeys.Count > 0 && protector is null)
            throw new ArgumentException("protected keys need a protector", nameof(protector));
        Load();
    }

    /// <summary>
    /// The game's profile in folder: the token sealed with AES-GCM under the install's key file.
    /// </summary>
    public static JsonFilePrefs Open(string folder, Action<string>? log = null) =>
        new(folder, log, new AesGcmProtectedStorage(folder, log), ProfileKeys.Protected);

    /// <summary>The data folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>The profile file.</summary>
    public string FilePath { get; }

    /// <summary>The previous profile file, read when the profile file is missing or damaged.</summary>
    public string BackupPath { get; }

    /// <summary>True when the folder could not be used: nothing is read or written for this run.</summary>
    public bool InMemoryOnly { get; private set; }

    /// <summary>Saves done since opening.</summary>
    public int SaveCount { get; private set; }

    /// <summary>True while changes wait to be saved.</summary>
    public bool HasUnsavedChanges { get { lock (_gate) return _dirty; } }

    public int GetInt(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : 0;
    }

    public float GetFloat(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : 0f;
    }

    public string GetString(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Text ? v.Text : "";
    }

    /// <summary>The kind key was last written with, or None when absent.</summary>
    public PrefKind KindOf(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v.Kind : PrefKind.None;
    }

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>Erases every entry; the empty profile is saved like any other change.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _sealed.Clear();
            MarkDirty();
        }
    }

    /// <summary>Saves once if anything changed this frame (a failed save is tried again after the next change).</summary>
    public void EndOfFrame()
    {
        lock (_gate)
        {
            if (_dirty && _changedSinceFailure) Save();
        }
    }

    /// <summary>Saves whatever is pending, now (at exit).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_dirty) Save();
        }
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Behaviours write back what they read every frame; only a real change costs a save.
            if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
            _values[key] = value;
            _sealed.Remove(key);
            MarkDirty();
        }
    }

    private void MarkDirty()
    {
        _dirty = true;
        _changedSinceFailure = true;
    }
}
