using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using GermGuard.Game.Localization;
using GermGuard.Game.Options;

namespace GermGuard.Game.Storage;

/// <summary>The window as the player left it: the normal (not maximised) place and size, and its state.</summary>
public sealed record WindowSettings
{
    /// <summary>Top-left corner on the desktop, in pixels; null lets the window open centred.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Maximised { get; init; }
    public bool FullScreen { get; init; }
}

/// <summary>
/// The player's settings, beside the profile in the data folder: the window and the options.
/// They are not profile keys and never take a profile key's place. The file is JSON, written
/// whole to a temporary file and renamed over the old one, which is kept as a backup, like the
/// profile. A damaged file is set aside with one log line and the backup, else the defaults,
/// are used; a value of the wrong kind falls back to its default alone; entries this version
/// does not know (a newer version's) are kept as they are and written back.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";
    public const int Version = 1;

    /// <summary>The most a settings file may hold: a real one is a few hundred bytes.</summary>
    public const int MaxBytes = 1024 * 1024;

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly string? _path;
    private readonly Action<string> _log;
    private JsonObject _raw = new();
    private string _written = "";

    private SettingsFile(string? folder, Action<string> log)
    {
        _path = folder is null ? null : Path.Combine(Path.GetFullPath(folder), FileName);
        _log = log;
    }

    public WindowSettings Window { get; set; } = new();

    /// <summary>Code of the language the player chose ("en", "es", "de"); empty: the system's.</summary>
    public string Language { get; set; } = "";

    /// <summary>Text size: 1, 1.25 or 1.5.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Draw the damage flash and the lightning without full-screen flashes.</summary>
    public bool ReduceFlashing { get; set; }

    /// <summary>Shake the screen where the game shakes it.</summary>
    public bool ScreenShake { get; set; } = true;

    /// <summary>The file, or null when settings live in memory only (no data folder).</summary>
    public string? FilePath => _path;

    /// <summary>Settings that are never written anywhere (no usable data folder, tests).</summary>
    public static SettingsFile InMemory() => new(null, static _ => { });

    /// <summary>Reads the settings of folder (defaults when there are none); never throws.</summary>
    public static SettingsFile Load(string folder, Action<string>? log = null)
    {
        var s = new SettingsFile(folder, log ?? (static _ => { }));
        s.Read();
        return s;
    }

    private void Read()
    {
        string path = _path!;
        SafeFile.RemoveStaleTemps(path);
        var (main, problem) = TryRead(path);
        if (main is not null)
        {
            Adopt(main);
            return;
        }
        if (problem is null && !File.Exists(path + ".bak")) return;
        string said = problem is null ? "Settings file was missing" : SafeFile.SetAside(path, "Settings file", problem);
        var (backup, backupProblem) = TryRead(path + ".bak");
        if (backup is not null)
        {
            Adopt(backup);
            _written = "";
            _log($"{said}; used the backup");
        }
        else if (problem is not null || backupProblem is not null)
        {
            // A damaged backup goes aside too, so that the next save's backup is a whole file.
            string alsoSaid = backupProblem is null ? "" : "; " + SafeFile.SetAside(path + ".bak", "the backup", backupProblem);
            _log($"{said}{alsoSaid}; using the default settings");
        }
    }

    private static (JsonObject? Root, string? Problem) TryRead(string path)
    {
        var read = SafeFile.ReadBounded(path, MaxBytes, out var bytes, out string refused);
        if (read == SafeFile.ReadOutcome.Missing) return (null, null);
        if (read == SafeFile.ReadOutcome.Refused) return (null, refused);
        try
        {
            var node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 16 });
            return node is JsonObject o ? (o, null) : (null, "the top level is not an object");
        }
        catch (JsonException) { return (null, "not valid JSON, truncated or damaged"); }
    }

    private void Adopt(JsonObject root)
    {
        _raw = root;
        var w = root["window"] as JsonObject;
        var d = new WindowSettings();
        Window = new WindowSettings
        {
            X = Int(w?["x"]),
            Y = Int(w?["y"]),
            Width = Int(w?["width"]) is int width and >= 1 ? width : d.Width,
            Height = Int(w?["height"]) is int height and >= 1 ? height : d.Height,
            Maximised = Bool(w?["maximised"]) ?? false,
            FullScreen = Bool(w?["full_screen"]) ?? false,
        };
        Language = root["language"] is JsonValue lang && lang.TryGetValue(out string? l) ? l : "";
        TextScale = Float(root["text_scale"]) is float scale ? DisplayOptions.Nearest(scale) : 1f;
        ReduceFlashing = Bool(root["reduce_flashing"]) ?? false;
        ScreenShake = Bool(root["screen_shake"]) ?? true;
        _written = Render();
    }

    /// <summary>
    /// The options in play take the stored ones (a language given on the command line wins, and
    /// no stored language leaves the system's), and every change the player makes is stored.
    /// </summary>
    public void Bind(DisplayOptions display, bool languageGiven)
    {
        if (!languageGiven && Languages.FromCode(Language) is { } chosen && chosen != Localization.Language.Pseudo) display.Language = chosen;
        display.TextScale = TextScale;
        display.ReduceFlashing = ReduceFlashing;
        display.Changed += () =>
        {
            if (display.Language != Localization.Language.Pseudo) Language = Languages.Code(display.Language);
            TextScale = display.TextScale;
            ReduceFlashing = display.ReduceFlashing;
            Save();
        };
    }

    private static int? Int(JsonNode? n) =>
        n is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) && d is >= int.MinValue and <= int.MaxValue ? (int)Math.Round(d) : null;

    private static float? Float(JsonNode? n) =>
        n is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) ? (float)d : null;

    private static bool? Bool(JsonNode? n) => n is JsonValue v && v.TryGetValue(out bool b) ? b : null;

    /// <summary>The file as it would be written now: the known entries over whatever else was read.</summary>
    private string Render()
    {
        var root = (JsonObject)_raw.DeepClone();
        // A newer file keeps its version: what it holds beyond ours is still there.
        int version = root["version"] is JsonValue v && v.TryGetValue(out int n) && n > Version ? n : Version;
        root["version"] = version;
        var window = root["window"] as JsonObject ?? new JsonObject();
        window["x"] = Window.X;
        window["y"] = Window.Y;
        window["width"] = Window.Width;
        window["height"] = Window.Height;
        window["maximised"] = Window.Maximised;
        window["full_screen"] = Window.FullScreen;
        root["window"] = window;
        root["language"] = Language;
        root["text_scale"] = JsonValue.Create((double)TextScale);
        root["reduce_flashing"] = ReduceFlashing;
        root["screen_shake"] = ScreenShake;
        return root.ToJsonString(WriteOptions) + "\n";
    }

    /// <summary>True when something changed since the file was read or written.</summary>
    public bool HasChanges => Render() != _written;

    /// <summary>Writes the file when anything changed; a failure is logged once a call and the settings stay in memory.</summary>
    public void Save()
    {
        if (_path is null) return;
        string text = Render();
        if (text == _written && File.Exists(_path)) return;
        string temp = SafeFile.TempFor(_path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            SafeFile.WriteAtomic(_path, _path + ".bak", temp, System.Text.Encoding.UTF8.GetBytes(text));
            _written = text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(temp); }
            catch (Exception) { /* the folder may be gone */ }
            _log($"Settings could not be saved in {Path.GetDirectoryName(_path)} ({e.Message})");
        }
    }
}
