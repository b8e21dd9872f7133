using System.Globalization;
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Automation;

/// <summary>
/// Plays a scenario through the game's real input path. The host calls <see cref="Prepare"/>
/// before the start-up scene loads, then <see cref="Next"/> before every frame: it feeds the
/// frame's input and returns false once the scenario has passed or failed.
/// </summary>
public sealed partial class ScenarioRunner
{
    /// <summary>Frame time a condition may take by default before `until` fails.</summary>
    public const double DefaultWithin = 60.0;

    private readonly List<ScenarioLine> _lines;
    private World _world = null!;
    private IEnumerator<bool>? _run;
    private long _logSince;
    private int _nextFinger = 1;
    private bool _smashOn;
    private readonly HashSet<GameObject> _smashed = new();

    private ScenarioRunner(List<ScenarioLine> lines)
    {
        _lines = lines;
        _toTap = OnScreen;
        _newToTap = o => !_smashed.Contains(o) && OnScreen(o);
    }

    /// <summary>Where echoes and results go (standard output by default).</summary>
    public Action<string> Output { get; set; } = Console.WriteLine;

    public bool Passed { get; private set; }
    public bool Failed => Failure is not null;
    public string? Failure { get; private set; }

    /// <summary>0 passed, 1 failed.</summary>
    public int ExitCode => Passed ? 0 : 1;

    /// <summary>Reads and checks every line; a line that makes no command fails here, before anything runs.</summary>
    public static ScenarioRunner Parse(string text)
    {
        var lines = new List<ScenarioLine>();
        var raw = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            var t = StripComment(raw[i]).Trim();
            if (t.Length == 0) continue;
            ScenarioLine line;
            try
            {
                line = new ScenarioLine(i + 1, t);
                Check(line);
            }
            catch (ScenarioException e) { throw new ScenarioParseException(i + 1, e.Message); }
            lines.Add(line);
        }
        return new ScenarioRunner(lines);
    }

    /// <summary>Applies the leading seed and profile lines, before the start-up scene loads.</summary>
    public void Prepare(World world)
    {
        _world = world;
        int i = 0;
        for (; i < _lines.Count && _lines[i].Command is "seed" or "profile"; i++)
        {
            Echo(_lines[i]);
            ApplySetup(_lines[i]);
        }
        _logSince = world.Log.Total;
        _run = Run(i).GetEnumerator();
    }

    /// <summary>Feeds the coming frame's input; false when the scenario is over.</summary>
    public bool Next()
    {
        if (_run is null) throw new InvalidOperationException("Prepare first");
        if (Passed || Failed) return false;
        bool more;
        try { more = _run.MoveNext(); }
        catch (ScenarioException e) { Fail(_current, e.Message); return false; }
        if (!more && !Failed)
        {
            Passed = true;
            Output("scenario passed");
        }
        if (more && _smashOn) SmashVisible(onlyNew: true);
        if (more && !Failed) FeedInput();
        return more && !Failed;
    }

    /// <summary>Stops a scenario that the host must end early (window closed, frame limit).</summary>
    public void Abort(string why)
    {
        if (!Passed && !Failed) Fail(_current, why);
    }

    private ScenarioLine? _current;

    private IEnumerable<bool> Run(int first)
    {
        for (int i = first; i < _lines.Count; i++)
        {
            var line = _current = _lines[i];
            Echo(line);
            foreach (var frame in Execute(line))
                yield return frame;
            if (Failed) yield break;
        }
        // Let the last input land before judging the end.
        _current = null;
    }

    private void Echo(ScenarioLine line) => Output($"> {line.Number}: {line.Text}");

    private void Fail(ScenarioLine? line, string what)
    {
        Failure = line is null ? what : $"line {line.Number}: {what}";
        Output("FAIL " + Failure);
    }

    /// <summary>
    /// A comment is a line whose first word begins with `#`, or, outside quotes, a `#` word of
    /// its own: after a space and followed by a space or the line's end. So `#Tag` names an
    /// object anywhere on a line, and a typed "C# x" keeps its `#`.
    /// </summary>
    internal static string StripComment(string s)
    {
        if (s.TrimStart().StartsWith('#')) return "";
        bool quoted = false;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '"') quoted = !quoted;
            else if (s[i] == '#' && !quoted && char.IsWhiteSpace(s[i - 1]) && (i + 1 == s.Length || char.IsWhiteSpace(s[i + 1]))) return s[..i];
        }
        return s;
    }

    private void ApplySetup(ScenarioLine line)
    {
        var w = line.Words;
        if (line.Command == "seed") { _world.Random.Reseed(Int(w[1])); return; }
        switch (w[2])
        {
            case "int": _world.Prefs.SetInt(w[1], Int(w[3])); break;
            case "float": _world.Prefs.SetFloat(w[1], (float)Conditions.Number(w[3])); break;
            default: _world.Prefs.SetString(w[1], Conditions.Unquote(line.RestAfter(3))); break;
        }
    }

    internal static int Int(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new ScenarioException($"'{s}' is not a whole number");

    internal static double Seconds(string s)
    {
        var d = Conditions.Number(s);
        if (d < 0) throw new ScenarioException($"'{s}' is not a duration");
        return d;
    }

    // ---- input helpers ----

    /// <summary>The screen point (pixels, bottom-left origin) a scenario clicks for an object.</summary>
    public Vector2 PointOf(GameObject obj)
    {
        if (obj.RectTransform is { } rect) return rect.ScreenRect.Center;
        var cam = _world.MainCamera ?? throw new ScenarioException($"'{obj.Name}' is in the world and there is no camera");
        var p = cam.WorldToScreenPoint(obj.Transform.Position);
        if (p.Z <= 0) throw new ScenarioException($"'{obj.Name}' is behind the camera");
        return new Vector2(p.X, p.Y);
    }

    private Vector2 CanvasToScreen(double x, double y)
    {
        float k = _world.Canvas?.ScaleFactor ?? 1f;
        return new Vector2((float)x * k, (float)y * k);
    }

    private void Mouse(Vector2 at, bool held)
    {
        _mouseAt = at;
        _mouseHeld = held;
    }

    private Vector2 _mouseAt;
    private bool _mouseHeld;
    private readonly List<(int Id, Vector2 Position)> _fingers = new();
    private int _touchFrames;

    /// <summary>
    /// Hands the frame's input to the world. Smash taps need a finger each, so for those frames
    /// (and one after, for the fingers to lift) input goes through the touch screen, with the
    /// pointer as finger 0; otherwise through the mouse, which the engine reports as touch 0.
    /// </summary>
    private void FeedInput()
    {
        var input = _world.Input;
        if (_fingers.Count > 0) _touchFrames = 2;
        if (_touchFrames > 0)
        {
            _touchFrames--;
            input.TouchScreenPresent = true;
            var touches = new List<(int, Vector2)>(_fingers.Count + 1);
            if (_mouseHeld) touches.Add((0, _mouseAt));
            touches.AddRange(_fingers);
            input.SetTouches(touches);
            _fingers.Clear();
        }
        else
        {
            input.TouchScreenPresent = false;
        }
        input.SetMouse(_mouseAt, _mouseHeld);
    }
}

/// <summary>A scenario line that makes no command; reported before anything runs.</summary>
public sealed class ScenarioParseException(int line, string message) : Exception($"line {line}: {message}")
{
    public int Line { get; } = line;
}
