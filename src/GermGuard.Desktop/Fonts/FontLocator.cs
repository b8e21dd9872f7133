namespace GermGuard.Desktop.Fonts;

/// <summary>A font file and the letters it has (null when unknown).</summary>
internal sealed record FontFile(string Path, Charset? Charset, string FoundBy);

/// <summary>The main font and a fallback for the letters it lacks.</summary>
internal sealed record FontChoice(FontFile? Main, FontFile? Fallback);

/// <summary>Asks the system for fonts: fontconfig's answer for a pattern, and font files on disk.</summary>
internal interface IFontSystem
{
    /// <summary>fontconfig's best file and charset for a pattern, or null when it cannot be asked.</summary>
    (string File, string Charset)? Match(string pattern);

    /// <summary>Font files found under the usual font folders.</summary>
    IEnumerable<string> FontFiles();

    bool Exists(string path);
}

/// <summary>
/// Finds a rounded font: Quicksand, then any sans, through fontconfig; with no fontconfig, by
/// looking through the font folders. A second, broader sans covers the letters the first lacks.
/// </summary>
internal static class FontLocator
{
    public static readonly string[] Patterns = ["Quicksand:bold", "sans:bold"];

    public static FontChoice Find(IFontSystem fonts)
    {
        var found = new List<FontFile>();
        foreach (var pattern in Patterns)
        {
            if (fonts.Match(pattern) is not { } m || !Usable(m.File) || !fonts.Exists(m.File)) continue;
            if (found.Exists(f => f.Path == m.File)) continue;
            found.Add(new FontFile(m.File, Charset.Parse(m.Charset), "fontconfig " + pattern));
        }
        if (found.Count == 0)
        {
            // Without fontconfig there are no charsets to share letters out by: one font only.
            var best = Rank(fonts.FontFiles().Where(Usable)).FirstOrDefault();
            if (best is not null) found.Add(new FontFile(best, null, "font folder"));
        }
        return new FontChoice(found.ElementAtOrDefault(0), found.ElementAtOrDefault(1));
    }

    /// <summary>Formats the game can load (collections and bitmap fonts are not).</summary>
    public static bool Usable(string path)
    {
        var ext = Path.GetExtension(path);
        return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Font files best first: Quicksand bold, Quicksand, DejaVu Sans bold, other bold sans, any sans, the rest.</summary>
    public static IEnumerable<string> Rank(IEnumerable<string> files) =>
        files.Select(f => (File: f, Score: Score(Path.GetFileNameWithoutExtension(f).ToLowerInvariant())))
            .Where(x => x.Score < 9)
            .OrderBy(x => x.Score).ThenBy(x => x.File, StringComparer.Ordinal)
            .Select(x => x.File);

    private static int Score(string name)
    {
        bool bold = name.Contains("bold") && !name.Contains("oblique") && !name.Contains("italic");
        bool plainStyle = !name.Contains("oblique") && !name.Contains("italic") && !name.Contains("light");
        bool sans = name.Contains("sans") && !name.Contains("mono");
        if (name.Contains("quicksand")) return bold ? 0 : plainStyle ? 1 : 2;
        if (name == "dejavusans-bold") return 3;
        if (sans && bold && !name.Contains("condensed")) return 4;
        if (sans && plainStyle) return 5;
        if (name.Contains("mono") || name.Contains("math") || name.Contains("symbol") || name.Contains("emoji")) return 9;
        return plainStyle ? 6 : 7;
    }
}
