using System.Text;

namespace GermGuard.Leaderboard.Users;

/// <summary>
/// Which scripts a character belongs to (its Script_Extensions), from the generated table in
/// ScriptTable.Data.cs, and whether a name's scripts go together by Unicode's moderately
/// restrictive profile: one script; or Latin with Han and kana, with Han and Bopomofo, or with
/// Han and Hangul; or Latin with any one other script but Cyrillic and Greek, whose letters pass
/// for Latin ones. Common and inherited characters (digits, signs, emoji, most marks) go with
/// every script.
/// </summary>
internal static partial class ScriptTable
{
    // Lazy: the order of static fields across the two files of this class is not fixed.
    private static readonly Lazy<string[][]> Parsed = new(() => Sets.Select(s => s.Split(' ')).ToArray());

    /// <summary>The short script names of <paramref name="rune"/> (Zyyy common, Zinh inherited, Zzzz none).</summary>
    public static IReadOnlyList<string> ScriptsOf(Rune rune)
    {
        var at = Array.BinarySearch(Starts, rune.Value);
        if (at < 0)
            at = ~at - 1;
        return Parsed.Value[Runs[at]];
    }

    /// <summary>True when the scripts of <paramref name="name"/> may be mixed in one name.</summary>
    public static bool GoTogether(string name)
    {
        var sets = new List<HashSet<string>>();
        foreach (var rune in name.EnumerateRunes())
        {
            var scripts = ScriptsOf(rune);
            if (scripts.Contains("Zyyy") || scripts.Contains("Zinh") || scripts.Contains("Zzzz"))
                continue;
            sets.Add(Augmented(scripts));
        }
        if (sets.Count == 0 || Intersection(sets).Count > 0)
            return true;
        foreach (var with in WrittenWithLatin)
        {
            if (sets.All(s => s.Overlaps(with)))
                return true;
        }
        // Latin and one other: every letter that is not Latin shares that one script.
        var others = sets.Where(s => !s.Contains("Latn")).ToList();
        return Intersection(others).Any(script => script is not ("Cyrl" or "Grek"));
    }

    // Japanese, Chinese with Bopomofo and Korean, each written with Latin letters.
    private static readonly HashSet<string>[] WrittenWithLatin = [["Latn", "Jpan"], ["Latn", "Hanb"], ["Latn", "Kore"]];

    /// <summary>A character's scripts with the writing systems they take part in (Han is Japanese, Chinese and Korean).</summary>
    private static HashSet<string> Augmented(IReadOnlyList<string> scripts)
    {
        var set = new HashSet<string>(scripts, StringComparer.Ordinal);
        if (set.Contains("Hani"))
            set.UnionWith(["Hanb", "Jpan", "Kore"]);
        if (set.Contains("Hira") || set.Contains("Kana"))
            set.Add("Jpan");
        if (set.Contains("Hang"))
            set.Add("Kore");
        if (set.Contains("Bopo"))
            set.Add("Hanb");
        return set;
    }

    private static HashSet<string> Intersection(List<HashSet<string>> sets)
    {
        if (sets.Count == 0)
            return [];
        var common = new HashSet<string>(sets[0], StringComparer.Ordinal);
        foreach (var set in sets.Skip(1))
            common.IntersectWith(set);
        return common;
    }
}
