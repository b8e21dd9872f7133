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
                if (w.Count == 6 && w[2] == "at") { Op(w[4]); }
                else { Need(w, 4, "field TYPE.FIELD [at NAME] OP V"); Op(w[2]); }
                if (!w[1].Contains('.')) throw new ScenarioException($"'{w[1]}' is not TYPE.FIELD");
                break;
            case "count": Need(w, 5, "count tag TAG OP N"); if (w[1] != "tag") throw new ScenarioException("count takes `tag`"); Op(w[3]); Number(w[4]); break;
            default: throw new ScenarioException($"unknown condition '{w[0]}'");
        }
    }

    /// <summary>Evaluates; the text explains what was found when it does not hold.</summary>
    public static (bool Holds, string Found) Evaluate(World world, IReadOnlyList<string> w, long logSince)
    {
        switch (w[0])
        {
            case "profile": return ComparePref(world.Prefs, w[1], w[2], w[3]);
            case "active":
            {
                var o = NameResolver.Resolve(world, w[1]);
                return (o.ActiveInHierarchy, o.ActiveInHierarchy ? "active" : o.ActiveSelf ? "inactive (a parent is off)" : "inactive");
            }
            case "inactive":
            {
                var o = NameResolver.Resolve(world, w[1]);
                return (!o.ActiveInHierarchy, o.ActiveInHierarchy ? "active" : "inactive");
            }
            case "text":
            {
                var o = NameResolver.Resolve(world, w[1]);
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
                var dot = w[1].IndexOf('.');
                var type = w[1][..dot];
                var member = w[1][(dot + 1)..];
                object b;
                string op, v;
                if (w.Count == 6 && w[2] == "at") { b = Holder(NameResolver.Resolve(world, w[3]), type); op = w[4]; v = w[5]; }
                else if (type == "Transform") throw new ScenarioException("a Transform is read on one object: `field Transform.FIELD at NAME`");
                else { b = NameResolver.SingleBehaviour(world, type); op = w[2]; v = w[3]; }
                return CompareValue(ReadPath(b, member), op, v);
            }
            case "count":
            {
                int n = world.FindWithTag(w[2]).Count();
                return Compare(n, w[3], Number(w[4]));
            }
            case "absent": return Absent(world, w[1]);
            case "picture": return Compare(PictureOf(NameResolver.Resolve(world, w[1])), w[2], Unquote(w[3]));
        }
        throw new ScenarioException($"unknown condition '{w[0]}'");
    }

    private static (bool, string) ComparePref(IPrefs prefs, string key, string op, string v)
    {
        var kind = prefs.KindOf(key);
        if (kind == PrefKind.None)
            kind = IsQuoted(v) ? PrefKind.Text : v.Contains('.') ? PrefKind.Float : PrefKind.Int;
        return kind switch
        {
            PrefKind.Text => Compare(prefs.GetString(key), op, IsQuoted(v) ? Unquote(v) : v),
            PrefKind.Float => Compare(prefs.GetFloat(key), op, Number(v)),
            _ => Compare(prefs.GetInt(key), op, Number(v)),
        };
    }

    private static (bool, string) CompareValue(object? value, string op, string v)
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

    private static (bool, string) Compare(double found, string op, double want) =>
        (op switch
        {
            "==" => Math.Abs(found - want) <= 1e-4 * Math.Max(1, Math.Abs(want)),
            "!=" => Math.Abs(found - want) > 1e-4 * Math.Max(1, Math.Abs(want)),
            "<" => found < want,
            "<=" => found <= want + 1e-6,
            ">" => found > want,
            ">=" => found >= want - 1e-6,
            _ => throw new ScenarioException($"unknown comparison '{op}'"),
        }, found.ToString(CultureInfo.InvariantCulture));

    private static (bool, string) Compare(string found, string op, string want)
    {
        int c = string.CompareOrdinal(found, want);
        return (op switch
        {
            "==" => c == 0, "!=" => c != 0, "<" => c < 0, "<=" => c <= 0, ">" => c > 0, ">=" => c >= 0,
            _ => throw new ScenarioException($"unknown comparison '{op}'"),
        }, "\"" + found + "\"");
    }

    public static double Number(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
            ? d : throw new ScenarioException($"'{s}' is not a number");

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

    private static bool IsQuoted(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"';

    public static string Unquote(string s) => IsQuoted(s) ? s[1..^1] : s;
}
