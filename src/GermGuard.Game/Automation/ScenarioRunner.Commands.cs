/*
 * Carries out the scenario's commands in two passes. While the text is parsed, Check tests each
 * line's words and throws on a bad one, so nothing has run by then. During play, Next pulls
 * Execute forward up to its next yield, then hands the stored mouse, finger and pad state to the
 * world for one frame. A command therefore sets its input first and yields afterwards, and code
 * after a yield sees what that frame did. A command that does not yield shares its frame with the
 * next one. A ScenarioException ends the run as a failure.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Platform;

namespace GermGuard.Game.Automation;

public sealed partial class ScenarioRunner
{
    /// <summary>Checks a line's words without running it.</summary>
    private static void Check(ScenarioLine line)
    {
        var w = line.Words;
        switch (line.Command)
        {
            // The parsed number is thrown away here; Int is called for its exception, and the
            // command parses the word again when it runs.
            case "seed": Need(w, 2, "seed N"); Int(w[1]); break;
            case "profile":
                // A text value may be several words, since ApplySetup takes the rest of the line,
                // so only a minimum count is asked for; int and float values must be exactly one
                // word.
                if (w.Count < 4 || w[2] is not ("int" or "float" or "text")) throw new ScenarioException("expected `profile KEY int|float|text V`");
                if (w[2] == "int") { Need(w, 4, "profile KEY int V"); Int(w[3]); }
                if (w[2] == "float") { Need(w, 4, "profile KEY float V"); Conditions.Number(w[3]); }
                break;
            case "frames": Need(w, 2, "frames N"); if (Int(w[1]) < 0) throw new ScenarioException("frames takes a count of 0 or more"); break;
            case "wait" or "wait-real": Need(w, 2, $"{w[0]} S"); Seconds(w[1]); break;
            case "until":
            {
                // Split the same way as at run time, so the duration and the condition are each
                // checked alone.
                var cond = CondWords(w.Skip(1).ToList(), out var within);
                if (within is not null) Seconds(within);
                Conditions.Validate(cond);
                break;
            }
            case "expect": Conditions.Validate(w.Skip(1).ToList()); break;
            case "click" or "press" or "release": Need(w, 2, $"{w[0]} NAME"); break;
            case "tap": Need(w, 3, "tap X Y"); Conditions.Number(w[1]); Conditions.Number(w[2]); break;
            case "drag":
                if (!(w.Count == 4 && w[2] == "to") && !(w.Count == 6 && w[2] == "to" && w[4] == "over"))
                    throw new ScenarioException("expected `drag NAME to NAME [over S]`");
                if (w.Count == 6) Seconds(w[5]);
                break;
            case "type": if (w.Count < 3) throw new ScenarioException("expected `type NAME TEXT`"); break;
            case "select": Need(w, 3, "select NAME N"); Int(w[2]); break;
            case "key": Need(w, 2, "key KEY"); ParseKey(w[1]); break;
            case "smash" or "smash-on" or "smash-off": Need(w, 1, w[0]); break;
            case "screenshot": Need(w, 2, "screenshot FILE"); break;
            case "pad" or "stick": CheckPad(w); break;
            default: throw new ScenarioException($"unknown command '{line.Command}'");
        }
    }

    /// <summary>
    /// The count includes the command word and must match exactly: `seed 5` is 2 words, and `seed 5
    /// 6` is refused.
    /// </summary>
    private static void Need(IReadOnlyList<string> w, int n, string form)
    {
        if (w.Count != n) throw new ScenarioException($"expected `{form}`");
    }

    /// <summary>Splits `COND [within S]`.</summary>
    private static List<string> CondWords(List<string> w, out string? within)
    {
        within = null;
        // Only the second-to-last word is looked at. `X == 3 within 5` gives the condition `X ==
        // 3` and the limit `5`; without `within` there, the whole list is the condition and the
        // limit stays null.
        if (w.Count >= 2 && w[^2] == "within")
        {
            within = w[^1];
            return w.Take(w.Count - 2).ToList();
        }
        return w;
    }

    // A digit is the key of that digit, never the key whose number it happens to be.
    private static Key ParseKey(string s) =>
        s.Length == 1 && char.IsAsciiDigit(s[0]) ? Key.Zero + (s[0] - '0')
        : !s.All(char.IsAsciiDigit) && Enum.TryParse<Key>(s, ignoreCase: true, out var k) && k != Key.None ? k
        : s.Equals("Esc", StringComparison.OrdinalIgnoreCase) ? Key.Escape
        : s.Equals("Return", StringComparison.OrdinalIgnoreCase) ? Key.Enter
        : throw new ScenarioException($"unknown key '{s}'");

    /// <summary>Runs one command; each yield lets one frame run.</summary>
    private IEnumerable<bool> Execute(ScenarioLine line)
    {
        var w = line.Words;
        switch (line.Command)
        {
            // Prepare has already applied the leading setup lines, so only those placed after
            // another command arrive here, and they take effect without using up a frame.
            case "seed" or "profile":
                ApplySetup(line);
                break;
            case "frames":
                // With 0 nothing is yielded, and the next command runs in the same frame.
                for (int n = Int(w[1]); n > 0; n--) yield return true;
                break;
            case "wait":
            {
                double s = Seconds(w[1]);
                double start = _world.Time.Time;
                double realStart = _world.Time.RealTime;
                // Game time can stand still while RealTime goes on, so the wait is bounded: `wait
                // 5` fails once more than 65 s of RealTime have passed.
                double bound = s + DefaultWithin;
                // The small tolerance keeps rounding in the summed frame times from costing one
                // frame too many.
                while (_world.Time.Time - start + 1e-6 < s)
                {
                    if (_world.Time.RealTime - realStart > bound)
                        throw new ScenarioException($"{s} s of game time did not pass within {bound} s (time scale {_world.Time.TimeScale})");
                    yield return true;
                }
                break;
            }
            case "wait-real":
            {
                double s = Seconds(w[1]);
                double start = _world.Time.RealTime;
                while (_world.Time.RealTime - start + 1e-6 < s) yield return true;
                break;
            }
            case "until":
            {
                var cond = CondWords(w.Skip(1).ToList(), out var withinText);
                double within = withinText is null ? DefaultWithin : Seconds(withinText);
                double start = _world.Time.RealTime;
                while (true)
                {
                    // A name that does not resolve yet (its scene still loading) is a condition
                    // that does not hold yet.
                    bool holds;
                    Found found;
                    try { (holds, found) = Conditions.Evaluate(_world, cond, _logSince, waiting: true); }
                    catch (ScenarioException e) { (holds, found) = (false, e.Message); }
                    // Tested before the time limit and before the first yield: a condition that
                    // already holds costs no frame, and one that comes true on the last allowed
                    // frame still passes. With `within 0` it gets a single look.
                    if (holds) break;
                    if (_world.Time.RealTime - start >= within)
                        throw new ScenarioException($"{string.Join(' ', cond)} did not hold within {within} s (found {found})");
                    yield return true;
                }
                break;
            }
            case "expect":
            {
                var cond = w.Skip(1).ToList();
                // Judged once, on the state the last frame left; unlike `until`, an unresolved
                // name fails at once.
                var (holds, found) = Conditions.Evaluate(_world, cond, _logSince);
                if (!holds) throw new ScenarioException($"expected {string.Join(' ', cond)}, found {found}");
                break;
            }
            case "click":
            {
                var at = PointOf(NameResolver.Resolve(_world, w[1]));
                foreach (var f in ClickAt(at)) yield return f;
                break;
            }
            case "press":
                // The button stays held through the following commands until one of them stores a
                // released state.
                Mouse(PointOf(NameResolver.Resolve(_world, w[1])), true);
                yield return true;
                break;
            case "release":
                // The pointer moves to this object and lets go in the same frame, so it may differ
                // from the one pressed.
                Mouse(PointOf(NameResolver.Resolve(_world, w[1])), false);
                yield return true;
                break;
            case "tap":
                // X and Y are canvas units: with a canvas scale of 2, `tap 100 50` lands on pixel
                // (200, 100).
                foreach (var f in ClickAt(CanvasToScreen(Conditions.Number(w[1]), Conditions.Number(w[2])))) yield return f;
                break;
            case "drag":
                foreach (var f in Drag(w)) yield return f;
                break;
            case "type":
                foreach (var f in TypeInto(NameResolver.Resolve(_world, w[1]), line.RestAfter(2))) yield return f;
                break;
            case "select":
                foreach (var f in Select(NameResolver.Resolve(_world, w[1]), Int(w[2]))) yield return f;
                break;
            case "key":
                _world.Input.TapKey(ParseKey(w[1]));
                yield return true;
                break;
            case "smash":
                // The fingers are only queued here; the yield below lets Next send them with this
                // frame's input.
                if (SmashVisible(onlyNew: false) == 0) Output("  (no virus on screen)");
                yield return true;
                break;
            case "smash-on":
                // Taps nothing itself: from now on Next looks for untapped bodies before each
                // frame. Clearing the set lets bodies tapped earlier be tapped again.
                _smashOn = true;
                _smashed.Clear();
                break;
            case "smash-off":
                _smashOn = false;
                break;
            case "pad" or "stick":
                RunPad(w);
                yield return true;
                break;
            case "screenshot":
            {
                var capture = _world.Services.Get<IScreenCapture>();
                // Without a capture service the command is skipped with a note and no frame is
                // used, so the same scenario can also run without a window.
                if (capture is null) { Output($"  (no window: screenshot {w[1]} skipped)"); break; }
                var path = Path.GetFullPath(w[1]);
                if (!capture.Save(path, out var problem)) throw new ScenarioException($"screenshot {w[1]}: {problem}");
                // The capture is taken when the next frame is drawn.
                yield return true;
                yield return true;
                break;
            }
        }
    }

    /// <summary>
    /// Press and release need a frame each, because Mouse only stores the latest state; setting
    /// both before one yield would lose the press. Callers must enumerate the result, or nothing
    /// happens.
    /// </summary>
    private IEnumerable<bool> ClickAt(Vector2 at)
    {
        Mouse(at, true);
        yield return true;
        Mouse(at, false);
        yield return true;
    }

    private IEnumerable<bool> Drag(IReadOnlyList<string> w)
    {
        var from = PointOf(NameResolver.Resolve(_world, w[1]));
        var target = NameResolver.Resolve(_world, w[3]);
        double over = w.Count == 6 ? Seconds(w[5]) : 0.5;
        Mouse(from, true);
        yield return true;
        double start = _world.Time.RealTime;
        while (true)
        {
            // Read again on each frame, so the drag follows a target that moves.
            var to = PointOf(target);
            // The share of the duration that has passed: 0.25 s into the default 0.5 s gives 0.5,
            // halfway. A duration of 0 jumps to the end and avoids dividing by zero.
            double t = over <= 0 ? 1 : Math.Clamp((_world.Time.RealTime - start) / over, 0, 1);
            Mouse(Vector2.Lerp(from, to, (float)t), true);
            yield return true;
            // Checked after the yield, so the pointer is held over the target for one frame before
            // the release.
            if (t >= 1) break;
        }
        Mouse(PointOf(target), false);
        yield return true;
    }

    private IEnumerable<bool> TypeInto(GameObject obj, string text)
    {
        var field = obj.GetComponent<InputField>() ?? obj.GetComponentInChildren<InputField>()
                    ?? throw new ScenarioException($"'{obj.Name}' is not a text input");
        // A field that already has the focus is not clicked again. Otherwise the click's two
        // frames have run by the time the focus is checked.
        if (!field.Focused)
        {
            foreach (var f in ClickAt(PointOf(field.GameObject))) yield return f;
            if (!field.Focused) throw new ScenarioException($"'{obj.Name}' did not take the focus (is it shown and interactable?)");
        }
        _world.Input.AddText(text);
        yield return true;
    }

    private IEnumerable<bool> Select(GameObject obj, int option)
    {
        var drop = obj.GetComponent<Dropdown>() ?? obj.GetComponentInChildren<Dropdown>()
                   ?? throw new ScenarioException($"'{obj.Name}' is not a drop-down");
        // The option count is known only from the live drop-down, so the range is checked here and
        // not in Check. Options count from 0.
        if (option < 0 || option >= drop.Options.Count)
            throw new ScenarioException($"'{obj.Name}' has {drop.Options.Count} options, no option {option}");
        if (!drop.Expanded)
        {
            foreach (var f in ClickAt(PointOf(drop.GameObject))) yield return f;
            if (!drop.Expanded) throw new ScenarioException($"'{obj.Name}' did not open (is it shown and interactable?)");
        }
        // Scroll the list until the row shows, as a player would, then press it.
        drop.ScrollOffset = Math.Clamp(option - drop.VisibleRows / 2, 0, Math.Max(0, drop.Options.Count - drop.VisibleRows));
        // The scroll must come first, since a row out of view has no rectangle. With 20 options
        // and 8 visible rows, option 10 gives offset 10 - 4 = 6; option 1 would give -3 and is
        // clamped to 0.
        foreach (var f in ClickAt(DropdownRowPoint(drop, option))) yield return f;
        if (drop.Value != option) throw new ScenarioException($"'{obj.Name}' shows option {drop.Value} after choosing {option}");
    }

    /// <summary>
    /// Built once in the constructor, so the search made on each frame while smash-on is active
    /// needs no new delegates. Both read _tapCamera, which SmashVisible sets before searching.
    /// </summary>
    private readonly Func<GameObject, bool> _toTap, _newToTap;
    private Camera _tapCamera = null!;

    /// <summary>
    /// Chooses the virus bodies on screen to tap in the coming frame, one finger each. With
    /// onlyNew, a body tapped before is left alone. Returns how many.
    /// </summary>
    private int SmashVisible(bool onlyNew)
    {
        var cam = _world.MainCamera;
        if (cam is null) return 0;
        // Destroyed bodies are dropped so that the set does not grow through a long run.
        _smashed.RemoveWhere(static o => o.IsDestroyed);
        _tapCamera = cam;
        int n = 0;
        // Only the bodies to tap are put in scene order: most frames none, the rest one or two.
        foreach (var body in _world.FindWithTag(VirusTag, onlyNew ? _newToTap : _toTap))
        {
            var p = cam.WorldToScreenPoint(body.Transform.Position);
            // Ids start at 1 and are not reused, so each tap is a new touch and none clashes with
            // finger 0, the pointer.
            _fingers.Add((_nextFinger++, new Vector2(p.X, p.Y)));
            // Plain `smash` records its bodies too, so with smash-on active the pass Next makes
            // for the same frame does not tap them twice.
            _smashed.Add(body);
            n++;
        }
        return n;
    }

    private bool OnScreen(GameObject body)
    {
        // Only the body's position counts, not its size; a Z of 0 or less means it is not in front
        // of the camera, and points on the screen's edge are accepted.
        var p = _tapCamera.WorldToScreenPoint(body.Transform.Position);
        return !(p.Z <= 0 || p.X < 0 || p.Y < 0 || p.X > _world.ScreenWidth || p.Y > _world.ScreenHeight);
    }

    /// <summary>Centre of an open drop-down's row, in screen pixels.</summary>
    private static Vector2 DropdownRowPoint(Dropdown drop, int option)
    {
        var r = drop.RowScreenRect(option) ?? throw new ScenarioException($"option {option} of '{drop.GameObject.Name}' is not shown");
        return r.Center;
    }

    /// <summary>Tag of the virus bodies the smash commands tap.</summary>
    public const string VirusTag = "Virus";
}
