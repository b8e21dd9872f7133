/*
 * Checks and evaluates the conditions of a scenario, each given as a list of words whose first
 * word picks the kind. Validate looks at the words alone, while Evaluate reads the world and
 * indexes the words without counting them again, so a list must pass Validate first. Evaluate
 * finds its target through Named or NameResolver, reads a value and hands it to one of the Compare
 * overloads, numeric or text. The result pairs the verdict with a Found, which is turned into
 * words only on demand. Words or targets that cannot be used raise a ScenarioException instead of
 * counting as false.
 */
using System.Globalization;
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Automation;

/// <summary>
/// The conditions of `expect` and `until`:
/// profile KEY OP V | active NAME | inactive NAME | text NAME OP "T" | log "LINE"
/// | field TYPE.FIELD [at NAME] OP V | count tag TAG OP N | absent NAME | picture NAME OP "T".
/// </summary>
public static partial class Conditions
{
    /// <summary>Checks a condition's words; throws for words that make no condition.</summary>
    public static void Validate(IReadOnlyList<string> w)
    {
        if (w.Count == 0) throw new ScenarioException("a condition is missing");
        switch (w[0])
        {
            case "profile": Need(w, 4, "profile KEY OP V"); Op(w[2]); break;
            case "active" or "inactive" or "absent": Need(w, 2, $"{w[0]} NAME"); break;
            case "picture": Need(w, 4, "picture NAME OP \"T\""); Op(w[2]); Quoted(w[3]); break;
            case "text": Need(w, 4, "text NAME OP \"T\""); Op(w[2]); Quoted(w[3]); break;
            case "log": Need(w, 2, "log \"LINE\""); Quoted(w[1]); break;
            case "field":
                // With `at NAME` the comparison moves from the third word to the fifth, as in
                // `field Door.Open at Hall == true`. Six words without `at` there fall through to
                // Need, which reports the expected form.
                if (w.Count == 6 && w[2] == "at") { Op(w[4]); }
                else { Need(w, 4, "field TYPE.FIELD [at NAME] OP V"); Op(w[2]); }
                // Evaluate slices TYPE off at the first dot, and without one its IndexOf would
                // give -1 and the slice would fail.
                if (!w[1].Contains('.')) throw new ScenarioException($"'{w[1]}' is not TYPE.FIELD");
                break;
            // Number is called only for its exception; Evaluate parses the word again.
            case "count": Need(w, 5, "count tag TAG OP N"); if (w[1] != "tag") throw new ScenarioException("count takes `tag`"); Op(w[3]); Number(w[4]); break;
            default: throw new ScenarioException($"unknown condition '{w[0]}'");
        }
    }

    /// <summary>Evaluates; what was found explains a condition that does not hold.</summary>
    /// <param name="waiting">
    /// For `until`: a name that finds no object yet is a condition that does not hold, not a
    /// mistake (with `expect` it is one).
    /// </param>
    public static (bool Holds, Found Found) Evaluate(World world, IReadOnlyList<string> w, long logSince, bool waiting = false)
    {
        switch (w[0])
        {
            case "profile": return ComparePref(world.Prefs, w[1], w[2], w[3]);
            case "active":
            {
                if (Named(world, w[1], waiting, out var missing) is not { } o) return (false, missing);
                // ActiveSelf tells an object switched off itself from one that is off only because
                // of something above it.
                return (o.ActiveInHierarchy, o.ActiveInHierarchy ? "active" : o.ActiveSelf ? "inactive (a parent is off)" : "inactive");
            }
            case "inactive":
            {
                if (Named(world, w[1], waiting, out var missing) is not { } o) return (false, missing);
                return (!o.ActiveInHierarchy, o.ActiveInHierarchy ? "active" : "inactive");
            }
            case "text":
            {
                if (Named(world, w[1], waiting, out var missing) is not { } o) return (false, missing);
                // The object's own Text wins over one below it. Having neither throws even while
                // waiting, since only a missing object counts as "not yet".
                var t = o.GetComponent<Text>() ?? o.GetComponentInChildren<Text>()
                        ?? throw new ScenarioException($"'{o.Name}' has no text");
                return Compare(t.Value, w[2], Unquote(w[3]));
            }
            case "log":
            {
                var line = Unquote(w[1]);
                bool seen = world.Log.Contains(line, logSince);
                return (seen, seen ? "logged" : "not logged");
            }
            case "field":
            {
                // Only the first dot splits: `Mover.Position.x` gives type `Mover` and member
                // `Position.x`, whose remaining dots ReadPath follows.
                var dot = w[1].IndexOf('.');
                var type = w[1][..dot];
                var member = w[1][(dot + 1)..];
                object b;
                string op, v;
                if (w.Count == 6 && w[2] == "at")
                {
                    if (Named(world, w[3], waiting, out var missing) is not { } o) return (false, missing);
                    b = Holder(o, type); op = w[4]; v = w[5];
                }
                else if (type == "Transform") throw new ScenarioException("a Transform is read on one object: `field Transform.FIELD at NAME`");
                else { b = NameResolver.SingleBehaviour(world, type); op = w[2]; v = w[3]; }
                return CompareValue(ReadPath(b, member), op, v);
            }
            case "count":
            {
                // FindWithTag returns active objects only, so inactive ones with the tag are not
                // counted.
                int n = world.FindWithTag(w[2]).Count();
                return Compare(n, w[3], Number(w[4]));
            }
            case "absent": return Absent(world, w[1]);
            case "picture":
            {
                if (Named(world, w[1], waiting, out var missing) is not { } o) return (false, missing);
                return Compare(PictureOf(o), w[2], Unquote(w[3]));
            }
        }
        // Reached only when the first word matches no case, as each case above returns or throws.
        throw new ScenarioException($"unknown condition '{w[0]}'");
    }

    /// <summary>The named object; while waiting, null with what was missing when the name finds nothing yet.</summary>
    private static GameObject? Named(World world, string name, bool waiting, out string missing)
    {
        // A null comes back only when a plain name, or the first part of a path, finds nothing. A
        // tag without an active object, a bad child index or a missing later path part throws from
        // TryResolve, waiting or not.
        var o = NameResolver.TryResolve(world, name, out missing);
        if (o is null && !waiting) throw new ScenarioException(missing);
        return o;
    }

    private static (bool, Found) ComparePref(IPrefs prefs, string key, string op, string v)
    {
        var kind = prefs.KindOf(key);
        // A key with no stored kind is read in the kind V looks like: `"a"` as text, `1.5` as a
        // float, `3` as an int. The getter's answer for the missing key is then compared as usual.
        if (kind == PrefKind.None)
            kind = IsQuoted(v) ? PrefKind.Text : v.Contains('.') ? PrefKind.Float : PrefKind.Int;
        return kind switch
        {
            PrefKind.Text => Compare(prefs.GetString(key), op, IsQuoted(v) ? Unquote(v) : v),
            PrefKind.Float => Compare(prefs.GetFloat(key), op, Number(v)),
            _ => Compare(prefs.GetInt(key), op, Number(v)),
        };
    }

    /// <summary>
    /// The runtime type of the value decides how V is read. Enums compare by member name, objects
    /// and components by the object's name, and null as the text `null`, so `== null` holds for an
    /// unset member.
    /// </summary>
    private static (bool, Found) CompareValue(object? value, string op, string v)
    {
        switch (value)
        {
            case bool b:
                if (v is not ("true" or "false")) throw new ScenarioException($"the field is a bool; compare with true or false, not {v}");
                bool want = v == "true";
                return (op switch { "==" => b == want, "!=" => b != want, _ => throw new ScenarioException($"a bool takes == or !=, not {op}") }, b ? "true" : "false");
            case string s: return Compare(s, op, Unquote(v));
            case int or long or float or double or short or byte:
                return Compare(Convert.ToDouble(value, CultureInfo.InvariantCulture), op, Number(v));
            case Enum e: return Compare(e.ToString(), op, Unquote(v));
            case Vector2 or Vector3: return CompareVector(value, op, v);
            case null: return Compare("null", op, Unquote(v));
            case GameObject o: return Compare(o.Name, op, Unquote(v));
            case Component c: return Compare(c.GameObject.Name, op, Unquote(v));
            default: return Compare(value.ToString() ?? "", op, Unquote(v));
        }
    }

    /// <summary>
    /// Equality allows 1e-4, scaled by the wanted value once that exceeds 1: against 2000 the
    /// margin is 0.2. This lets a float 0.1, widened to a slightly different double, equal a typed
    /// 0.1. `&lt;` and `&gt;` have no margin.
    /// </summary>
    private static (bool, Found) Compare(double found, string op, double want) =>
        (op switch
        {
            "==" => Math.Abs(found - want) <= 1e-4 * Math.Max(1, Math.Abs(want)),
            "!=" => Math.Abs(found - want) > 1e-4 * Math.Max(1, Math.Abs(want)),
            "<" => found < want,
            "<=" => found <= want + 1e-6,
            ">" => found > want,
            ">=" => found >= want - 1e-6,
            _ => throw new ScenarioException($"unknown comparison '{op}'"),
        }, Found.Number(found));

    /// <summary>
    /// Order is by character code, so "10" comes before "9" and "Z" before "a".
    /// </summary>
    private static (bool, Found) Compare(string found, string op, string want)
    {
        int c = string.CompareOrdinal(found, want);
        return (op switch
        {
            "==" => c == 0, "!=" => c != 0, "<" => c < 0, "<=" => c <= 0, ">" => c > 0, ">=" => c >= 0,
            _ => throw new ScenarioException($"unknown comparison '{op}'"),
        }, Found.Quoted(found));
    }

    /// <summary>
    /// Parsing ignores the machine's culture: `1.5` and `1e3` pass, while `1,5`, NaN and infinities
    /// throw.
    /// </summary>
    public static double Number(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
            ? d : throw new ScenarioException($"'{s}' is not a number");

    /// <summary>
    /// Accepts all six operators for any kind of value; that a bool or a vector takes just `==` and
    /// `!=` shows only in Evaluate, once the value is known.
    /// </summary>
    private static void Op(string op)
    {
        if (op is not ("==" or "!=" or "<" or "<=" or ">" or ">=")) throw new ScenarioException($"unknown comparison '{op}'");
    }

    private static void Need(IReadOnlyList<string> w, int n, string form)
    {
        if (w.Count != n) throw new ScenarioException($"expected `{form}`");
    }

    private static void Quoted(string s)
    {
        if (!IsQuoted(s)) throw new ScenarioException($"{s} should be a quoted text");
    }

    /// <summary>
    /// The length test keeps a lone quote mark from serving as both ends, which would break the
    /// slice in Unquote.
    /// </summary>
    private static bool IsQuoted(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"';

    public static string Unquote(string s) => IsQuoted(s) ? s[1..^1] : s;
}

/// <summary>
/// What a condition found, put into words only when a message needs them: a waiting line
/// checks its condition every frame and almost never reports.
/// </summary>
public readonly struct Found
{
    /// <summary>
    /// Null marks a numeric result, so ToString then prints _number; a default Found therefore
    /// prints 0.
    /// </summary>
    private readonly string? _text;
    private readonly double _number;
    private readonly bool _quoted;

    private Found(string? text, double number, bool quoted) => (_text, _number, _quoted) = (text, number, quoted);

    /// <summary>
    /// Lets the evaluating methods return a plain string such as "active" as the second half of
    /// their result, shown without quotes.
    /// </summary>
    public static implicit operator Found(string text) => new(text, 0, false);

    public static Found Number(double n) => new(null, n, false);

    /// <summary>A text found, shown in quotes.</summary>
    public static Found Quoted(string text) => new(text, 0, true);

    public override string ToString() =>
        _text is null ? _number.ToString(CultureInfo.InvariantCulture) : _quoted ? "\"" + _text + "\"" : _text;
}
