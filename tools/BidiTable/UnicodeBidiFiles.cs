using System.Globalization;

namespace GermGuard.Tools.BidiTable;

/// <summary>
/// Reads the bidirectional classes and bracket pairs from the Unicode data files (Debian's
/// unicode-data: extracted/DerivedBidiClass.txt, BidiBrackets.txt). The generator writes the game's
/// table from this, and a test checks the table against it.
/// </summary>
public static class UnicodeBidiFiles
{
    public const string DefaultFolder = "/usr/share/unicode";

    /// <summary>Class names in the order of the game's enum.</summary>
    public static readonly string[] ClassNames =
        ["L", "R", "AL", "EN", "ES", "ET", "AN", "CS", "NSM", "BN", "B", "S", "WS", "ON", "LRE", "LRO", "RLE", "RLO", "PDF", "LRI", "RLI", "FSI", "PDI"];

    /// <summary>The class of every code point (defaults for unassigned ones first, then the listed values), as an index into <see cref="ClassNames"/>.</summary>
    public static byte[] Classes(string folder)
    {
        var classes = new byte[0x110000];
        var lines = File.ReadAllLines(Path.Combine(folder, "extracted", "DerivedBidiClass.txt"));
        // "# @missing: 0590..05FF; R" lines give the defaults; apply them before the listed values.
        foreach (var line in lines)
            if (line.StartsWith("# @missing:", StringComparison.Ordinal))
                Apply(classes, line["# @missing:".Length..], longNames: true);
        foreach (var line in lines)
            if (line.Length > 0 && line[0] != '#') Apply(classes, line, longNames: false);
        return classes;
    }

    /// <summary>Bracket pairs: opening bracket and its closing one.</summary>
    public static List<(int Open, int Close)> Brackets(string folder)
    {
        var pairs = new List<(int, int)>();
        foreach (var raw in File.ReadAllLines(Path.Combine(folder, "BidiBrackets.txt")))
        {
            var line = raw.Split('#')[0];
            var f = line.Split(';');
            if (f.Length < 3 || f[2].Trim() != "o") continue;
            pairs.Add((Hex(f[0]), Hex(f[1])));
        }
        return pairs;
    }

    /// <summary>The version line of the data (the first line of DerivedBidiClass.txt).</summary>
    public static string Version(string folder) => File.ReadLines(Path.Combine(folder, "extracted", "DerivedBidiClass.txt")).First().TrimStart('#', ' ');

    private static void Apply(byte[] classes, string entry, bool longNames)
    {
        var f = entry.Split('#')[0].Split(';');
        if (f.Length < 2) return;
        var range = f[0].Trim().Split("..");
        int lo = Hex(range[0]), hi = range.Length > 1 ? Hex(range[1]) : lo;
        var name = f[1].Trim();
        int cls = Array.IndexOf(ClassNames, longNames ? Short(name) : name);
        if (cls < 0) throw new InvalidDataException($"unknown bidi class {name}");
        for (int c = lo; c <= hi; c++) classes[c] = (byte)cls;
    }

    private static string Short(string name) => name switch
    {
        "Left_To_Right" => "L", "Right_To_Left" => "R", "Arabic_Letter" => "AL", "European_Number" => "EN",
        "European_Separator" => "ES", "European_Terminator" => "ET", "Arabic_Number" => "AN", "Common_Separator" => "CS",
        "Nonspacing_Mark" => "NSM", "Boundary_Neutral" => "BN", "Paragraph_Separator" => "B", "Segment_Separator" => "S",
        "White_Space" => "WS", "Other_Neutral" => "ON",
        _ => name,
    };

    private static int Hex(string s) => int.Parse(s.Trim(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
}
