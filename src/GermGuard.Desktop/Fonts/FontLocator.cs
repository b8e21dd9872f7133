namespace GermGuard.Desktop.Fonts;

/// <summary>A font file and the letters it has (null when unknown).</summary>
internal sealed record FontFile(string Path, Charset? Charset, string FoundBy, bool Color = false);

/// <summary>The main font and, best first, the fonts that lend it the letters it lacks.</summary>
internal sealed record FontChoice(FontFile? Main, IReadOnlyList<FontFile> Fallbacks)
{
    public FontFile? Fallback => Fallbacks.Count > 0 ? Fallbacks[0] : null;
}

/// <summary>One answer of fontconfig's sorted list: a file, the face in it, colour or not, its letters.</summary>
internal readonly record struct SortedFont(string File, int Index, bool Color, string Charset);

/// <summary>Asks the system for fonts: fontconfig's answer for a pattern, and font files on disk.</summary>
internal interface IFontSystem
{
    /// <summary>fontconfig's best file and charset for a pattern, or null when it cannot be asked.</summary>
    (string File, string Charset)? Match(string pattern);

    /// <summary>Font files found under the usual font folders.</summary>
    IEnumerable<string> FontFiles();

    /// <summary>Font files shipped beside the program (the release packages' fonts folder).</summary>
    IEnumerable<string> Bundled() => [];

    /// <summary>fontconfig's whole list for a pattern, closest first (empty when it cannot be asked).</summary>
    IEnumerable<SortedFont> Sort(string pattern) => [];

    bool Exists(string path);
}

/// <summary>
/// Finds a rounded font: Quicksand (the system's, else the copy shipped with the game), then any
/// sans, through fontconfig; with no fontconfig, by looking through the font folders, where known
/// broad fonts (<see cref="Lenders"/>) lend the letters. A broader sans, then fontconfig's sorted list (the script
/// fonts, CJK, a monochrome emoji font), lend the letters the first lacks. Colour fonts are kept
/// in, marked: their pictures are PNGs the game decodes itself (<see cref="ColorEmoji"/>).
/// </summary>
internal static class FontLocator
{
    public static readonly string[] Patterns = ["Quicksand:bold", "sans:bold"];

    /// <summary>
    /// Broad fonts that lend letters where fontconfig cannot say who has them, tried in this order
    /// (file names without extension, lower case; Windows' own, then the Linux families).
    /// </summary>
    public static readonly string[] Lenders =
    [
        "segoeuib", "segoeui", "arialbd", "arial", "nirmalab", "nirmala", "leelawub", "leelawui", "msyhbd", "msyh",
        "yugothb", "yugothm", "malgunbd", "malgun", "seguisym", "seguiemj",
        "dejavusans-bold", "notosans-bold", "notosanscjk-bold", "notosansarabic-bold", "notosanshebrew-bold",
        "notosansdevanagari-bold", "notosansthai-bold", "symbola_hint", "symbola",
    ];

    public static FontChoice Find(IFontSystem fonts)
    {
        var found = new List<FontFile>();
        foreach (var pattern in Patterns)
        {
            if (fonts.Match(pattern) is not { } m || !Usable(m.File) || !fonts.Exists(m.File)) continue;
            if (found.Exists(f => f.Path == m.File)) continue;
            found.Add(new FontFile(m.File, Charset.Parse(m.Charset), "fontconfig " + pattern));
        }
        // The release packages carry Quicksand; the system's copy, when it has one, is the same font.
        if (!found.Exists(f => IsRounded(f.Path)) && fonts.Bundled().Where(Usable).FirstOrDefault(IsRounded) is { } own)
            found.Insert(0, new FontFile(own, null, "shipped with the game"));
        if (found.Count == 0)
        {
            var best = Rank(fonts.FontFiles().Where(Usable)).FirstOrDefault();
            if (best is not null) found.Add(new FontFile(best, null, "font folder"));
        }
        if (found.Count == 0) return new FontChoice(null, []);

        bool sorted = false;
        foreach (var f in fonts.Sort(Patterns[0]))
        {
            sorted = true;
            // Collections are read at their first face only, which is the one fontconfig names at index 0.
            if (f.Index != 0 || !(Usable(f.File) || IsCollection(f.File)) || Slanted(f.File)) continue;
            if (found.Exists(x => x.Path == f.File) || Charset.Parse(f.Charset) is not { } cs) continue;
            found.Add(new FontFile(f.File, cs, "fontconfig list", f.Color));
        }
        if (!sorted)
        {
            // No fontconfig: the known broad fonts, each asked for a letter until one has it.
            var byName = fonts.FontFiles().Where(f => Usable(f) || IsCollection(f))
                .GroupBy(f => Path.GetFileNameWithoutExtension(f).ToLowerInvariant()).ToDictionary(g => g.Key, g => g.First());
            foreach (var name in Lenders)
                if (byName.TryGetValue(name, out var file) && !found.Exists(x => x.Path == file))
                    found.Add(new FontFile(file, null, "font folder"));
        }
        return new FontChoice(found[0], found.Skip(1).ToList());
    }

    private static bool IsRounded(string path) => Path.GetFileName(path).Contains("quicksand", StringComparison.OrdinalIgnoreCase);

    private static bool Slanted(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path).ToLowerInvariant();
        return name.Contains("italic") || name.Contains("oblique");
    }

    public static bool IsCollection(string path) => Path.GetExtension(path).Equals(".ttc", StringComparison.OrdinalIgnoreCase);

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
