/*
 * Turns the arguments after the command word into a name-to-value dictionary that Text and Number
 * read back, falling back or throwing when a name is absent.
 */
using System.Globalization;

namespace GermGuard.Leaderboard.Bench;

/// <summary>"--name value" pairs after the command word.</summary>
internal sealed class Args
{
    private readonly Dictionary<string, string> _values = new();

    public static Args Parse(string[] args)
    {
        var parsed = new Args();
        // A trailing name with no value is dropped; a repeated name keeps its last value.
        for (var i = 1; i + 1 < args.Length; i += 2)
            parsed._values[args[i].TrimStart('-')] = args[i + 1];
        return parsed;
    }

    public string Text(string name, string? fallback = null) =>
        _values.TryGetValue(name, out var v) ? v : fallback ?? throw new ArgumentException($"--{name} is needed");

    public int Number(string name, int fallback) => _values.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
}
