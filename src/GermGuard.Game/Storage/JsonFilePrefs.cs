using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Storage;

/// <summary>
/// The profile store on disk: ints, floats and texts by case-sensitive key in one JSON file of the
/// data folder. Reads and writes work on memory and never throw. At the end of a frame in which
/// something changed (<see cref="EndOfFrame"/>) the frame hands a copy of the profile to a writer
/// in the background and goes on at once: no frame waits for the disk. The writer saves the
/// latest copy as soon as its previous save is done, each time whole to a temporary file, flushed
/// to the disk and renamed over the old file, which is kept as a backup; copies handed over
/// meanwhile are skipped for the newest. A save counts (<see cref="SavedVersion"/>) once the
/// writer has finished it; <see cref="Flush"/> (at exit) waits for the last one. Only a regular
/// file of at most <see cref="ProfileFile.MaxBytes"/> is read; a damaged one, or anything else
/// found under the name, is set aside, never deleted, and the store starts from the backup or
/// afresh. A folder that cannot be written leaves the profile in memory for the run.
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
    // Versions of the profile in memory: every change counts one more. A copy handed to the
    // writer carries the version it was taken at; saved is the newest one the writer finished.
    private long _version;
    private long _handed;
    private long _saved;
    private Snapshot? _next;
    private bool _writing;
    private bool _saveFailing;
    // A failure the writer met, told by the frame thread (the log is the frame's).
    private string? _failureToTell;
    private int _extraSaves;
    // While saves fail: when the writer tries again without waiting for a change.
    private long _retryAt;
    private bool _diskFull;

    /// <summary>Between two tries of a save that failed, in milliseconds.</summary>
    public const int RetryMilliseconds = 2000;

    /// <summary>A copy of the profile as it goes to the disk, taken at one version.</summary>
    private sealed record Snapshot(long Version, List<KeyValuePair<string, PrefValue>> Entries, int ExtraSaves);

    /// <summary>
    /// Opens (or starts) the profile in folder, creating the folder if needed. Problems are told
    /// through log, one line each, never with a protected value.
    /// </summary>
    /// <param name="folder">The data folder.</param>
    /// <param name="log">Receives warnings (damaged file set aside, folder not writable...).</param>
    /// <param name="protector">Seals the protected entries; required when there are any.</param>
    /// <param name="protectedKeys">Keys whose texts never reach the disk in clear.</param>
    /// <param name="recordKeys">Keys a restore from the backup must never lower, kept also in the records file.</param>
    public JsonFilePrefs(string folder, Action<string>? log = null, IProtectedStorage? protector = null,
        IEnumerable<string>? protectedKeys = null, IEnumerable<string>? recordKeys = null)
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
        UseRecords(recordKeys);
        Load();
        MergeRecords();
    }

    /// <summary>
    /// The game's profile in folder: the token sealed with AES-GCM under the install's key, kept
    /// in the desktop's keyring where there is one, else in the key file.
    /// </summary>
    /// <param name="info">Receives the line that says where the key is kept.</param>
    public static JsonFilePrefs Open(string folder, Action<string>? log = null, Action<string>? info = null)
    {
        var vault = KeyVaults.ForDesktop(folder, out string why);
        var protector = new AesGcmProtectedStorage(folder, log, vault: vault, info: info, noVaultReason: why);
        return new(folder, log, protector, ProfileKeys.Protected, Achievements.AchievementList.KeptByRestore) { BeforeSync = SlowDiskForBenchmarks() };
    }

    /// <summary>
    /// Names the milliseconds a benchmark's pretend disk takes per sync, to time frames against
    /// a slow disk. Unset in every ordinary run.
    /// </summary>
    public const string SlowDiskVariable = "GERMGUARD_BENCH_SYNC_DELAY_MS";

    private static Action? SlowDiskForBenchmarks()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable(SlowDiskVariable), out int ms) || ms <= 0) return null;
        return () => Thread.Sleep(ms);
    }

    /// <summary>Runs on the writer before each wait for the disk: a stand-in for a slow disk.</summary>
    internal Action? BeforeSync { get; set; }

    /// <summary>The data folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>The profile file.</summary>
    public string FilePath { get; }

    /// <summary>The previous profile file, read when the profile file is missing or damaged.</summary>
    public string BackupPath { get; }

    /// <summary>True when the folder could not be used: nothing is read or written for this run.</summary>
    public bool InMemoryOnly { get; private set; }

    /// <summary>Saves the writer has finished since opening.</summary>
    public int SaveCount { get { lock (_gate) return _saveCount; } }

    private int _saveCount;

    /// <summary>The version of the profile in memory: it grows by one with every change.</summary>
    public long Version { get { lock (_gate) return _version; } }

    /// <summary>
    /// The newest version the writer has finished saving: every change up to it survives a kill
    /// from now on.
    /// </summary>
    public long SavedVersion { get { lock (_gate) return _saved; } }

    /// <summary>True while the last save failed for want of room on the disk (it is being tried again).</summary>
    public bool DiskFull { get { lock (_gate) return _diskFull; } }

    /// <summary>True while changes wait to be saved (or are being saved).</summary>
    public bool HasUnsavedChanges { get { lock (_gate) return _version > _saved; } }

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

    public IReadOnlyList<string> Keys()
    {
        lock (_gate) return _values.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Set(key, PrefValue.Of(WholeText(value ?? "")));

    /// <summary>
    /// The text as the file can hold it: a lone half of a surrogate pair (no letter at all) becomes
    /// the replacement character, so memory and disk hold the same and every save can be written.
    /// </summary>
    private static string WholeText(string value)
    {
        if (value.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0) return value;
        return System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(value));
    }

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

    /// <summary>
    /// Hands the profile to the writer if anything changed since the last hand-over; never waits
    /// for the disk. A failed save is tried again after the next change, or at exit.
    /// </summary>
    public void EndOfFrame()
    {
        string? failure;
        lock (_gate)
        {
            // A failed save is tried again every few seconds, so room that comes back is used.
            if (_version > _handed || (_saveFailing && !_writing && _version > _saved && Environment.TickCount64 >= _retryAt)) HandOver();
            failure = TakeFailure();
        }
        if (failure is not null) _log(failure);
    }

    /// <summary>Hands over whatever is not saved yet and waits until the writer has saved it (at exit).</summary>
    public void Flush() => Flush(TimeSpan.FromSeconds(30));

    /// <summary>
    /// As <see cref="Flush()"/>, waiting at most timeout for the disk; false (with one line) when
    /// the last save has not finished by then.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        lock (_gate)
        {
            if (_version > _saved) HandOver();
        }
        bool done = WaitForSaves(timeout);
        string? failure;
        lock (_gate) failure = done ? TakeFailure() : $"Profile save in {Folder} did not finish within {timeout.TotalSeconds:F0} s; the last changes may be lost";
        if (failure is not null) _log(failure);
        return done;
    }

    /// <summary>
    /// Waits until the writer has finished every copy handed to it (saved or failed); false when
    /// timeout passed first. The frame never calls this: it is for exit and for tests.
    /// </summary>
    public bool WaitForSaves(TimeSpan? timeout = null)
    {
        long until = Environment.TickCount64 + (long)(timeout ?? TimeSpan.FromSeconds(30)).TotalMilliseconds;
        lock (_gate)
        {
            while (_writing)
            {
                long left = until - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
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

    private void MarkDirty() => _version++;
}
