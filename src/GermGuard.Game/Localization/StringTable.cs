using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace GermGuard.Game.Localization;

/// <summary>
/// One language's texts: the English text a screen holds, mapped to what the player reads. Keys
/// with "{0}", "{1}" are patterns for texts the game builds ("Unlock {0}").
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _exact = new(StringComparer.Ordinal);
    private readonly List<(Regex Match, string Key, string Format)> _patterns = [];

    public StringTable(IReadOnlyDictionary<string, string> entries)
    {
        foreach (var (key, value) in entries)
        {
            if (key.Contains("{0}", StringComparison.Ordinal)) _patterns.Add((PatternOf(key), key, value));
            else _exact[key] = value;
        }
        // Longer patterns are more specific: "Locked: {0} more coins needed" before "Locked: {0}".
        _patterns.Sort((a, b) => b.Key.Length.CompareTo(a.Key.Length));
    }

    /// <summary>Every key, patterns included.</summary>
    public IEnumerable<string> Keys => _exact.Keys.Concat(_patterns.Select(static p => p.Key));

    public bool TryExact(string text, out string value) => _exact.TryGetValue(text, out value!);

    /// <summary>The first pattern the whole text matches, with the texts in its holes.</summary>
    public bool TryPattern(string text, out string format, out string[] args)
    {
        foreach (var (match, _, f) in _patterns)
        {
            var m = match.Match(text);
            if (!m.Success) continue;
            format = f;
            args = m.Groups.Cast<Group>().Skip(1).Select(static g => g.Value).ToArray();
            return true;
        }
        format = "";
        args = [];
        return false;
    }

    private static Regex PatternOf(string key)
    {
        var parts = Regex.Split(key, @"\{\d\}");
        return new Regex("^" + string.Join("(.+?)", parts.Select(Regex.Escape)) + "$", RegexOptions.CultureInvariant | RegexOptions.Singleline);
    }

    /// <summary>Reads a table shipped inside the game ("en", "es", "de").</summary>
    public static IReadOnlyDictionary<string, string> Load(string code)
    {
        var asm = typeof(StringTable).Assembly;
        using var stream = asm.GetManifestResourceStream($"GermGuard.Game.Localization.Tables.{code}.json")
            ?? throw new InvalidOperationException($"no text table for '{code}'");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(stream) ?? [];
    }
}
