/*
 * Holds Bidi and BidiData to the Unicode data files in one folder. The conformance test sends each
 * line's code points through LineLevels, feeds the resulting levels to VisualOrder, and gathers
 * failures instead of stopping at the first. The table test compares classes and bracket pairs
 * with what UnicodeBidiFiles reads. Missing files fail the first test but only skip the second.
 */
using System.Globalization;
using GermGuard.Desktop.Fonts;
using GermGuard.Tools.BidiTable;
using Xunit.Abstractions;

namespace GermGuard.Desktop.Tests;

/// <summary>The bidirectional algorithm against Unicode's own conformance file, and its class table against the data files.</summary>
public class BidiTests(ITestOutputHelper output)
{
    private const string Folder = UnicodeBidiFiles.DefaultFolder;
    private static readonly string TestFile = Path.Combine(Folder, "BidiCharacterTest.txt");

    [Fact]
    public void Every_line_of_the_conformance_file_gets_its_levels_and_order()
    {
        Assert.True(File.Exists(TestFile), $"{TestFile} is missing: install Debian's unicode-data");
        int passed = 0, total = 0;
        var failures = new List<string>();
        // Numbered before comments and blank lines are skipped, so a failure names the real line
        // of the file.
        foreach (var (line, number) in File.ReadLines(TestFile).Select((l, i) => (l, i + 1)))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split(';');
            // One int per code point, not per UTF-16 unit: "0061 05D0" becomes 0x61, 0x5D0. Levels
            // and order are indexed the same way.
            var text = f[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => int.Parse(h, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture)).ToArray();
            int direction = int.Parse(f[1], CultureInfo.InvariantCulture);
            byte wantParagraph = byte.Parse(f[2], CultureInfo.InvariantCulture);
            // An "x" marks a character with no level; mapping it to Bidi.Removed lets the two
            // arrays be compared directly.
            var wantLevels = f[3].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(l => l == "x" ? Bidi.Removed : byte.Parse(l, CultureInfo.InvariantCulture)).ToArray();
            var wantOrder = f[4].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
            total++;
            var levels = Bidi.LineLevels(text, direction, out byte paragraph);
            var order = Bidi.VisualOrder(levels);
            if (paragraph == wantParagraph && levels.SequenceEqual(wantLevels) && order.SequenceEqual(wantOrder)) passed++;
            else if (failures.Count < 10)
                failures.Add($"line {number}: {line}\n   got {paragraph}; {string.Join(' ', levels.Select(l => l == Bidi.Removed ? "x" : l.ToString(CultureInfo.InvariantCulture)))}; {string.Join(' ', order)}");
        }
        output.WriteLine($"{passed} of {total} lines of {TestFile} passed");
        // The lower bound on total matters: an empty or cut-off file would otherwise pass with 0
        // of 0.
        Assert.True(passed == total && total > 90000, $"{passed} of {total} lines passed\n" + string.Join("\n", failures));
    }

    [SkippableFact]
    public void The_class_table_matches_the_unicode_data_files()
    {
        Skip.IfNot(File.Exists(Path.Combine(Folder, "extracted", "DerivedBidiClass.txt")), "the Unicode data files are not installed");
        var classes = UnicodeBidiFiles.Classes(Folder);
        var wrong = Enumerable.Range(0, classes.Length).Where(c => (byte)BidiData.Class(c) != classes[c]).Take(5).ToList();
        Assert.True(wrong.Count == 0, "table differs at " + string.Join(", ", wrong.Select(c => $"U+{c:X4} ({BidiData.Class(c)}, file {UnicodeBidiFiles.ClassNames[classes[c]]})")));
        // The comparison above is by number, so it means something only while the enum and the
        // file reader list the classes in the same order.
        Assert.Equal(Enum.GetNames<BidiClass>(), UnicodeBidiFiles.ClassNames);
        foreach (var (open, close) in UnicodeBidiFiles.Brackets(Folder))
        {
            // The flag is true for an opening bracket, and each half must lead back to the other.
            Assert.Equal((close, true), BidiData.Bracket(open));
            Assert.Equal((open, false), BidiData.Bracket(close));
        }
    }
}
