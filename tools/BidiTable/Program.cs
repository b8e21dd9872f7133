/*
 * Turns the Unicode bidi data into a C# source file of lookup arrays. UnicodeBidiFiles supplies
 * one class per code point, equal neighbours are merged into ranges, and Table appends each array
 * to the shared sb, so call order is the order of the output. The file is written last, so a
 * failed read leaves the existing one untouched.
 */
using System.Globalization;
using System.Text;
using GermGuard.Tools.BidiTable;

// Writes the game's bidirectional class table from the Unicode data files:
//   dotnet run --project tools/BidiTable [-- UNICODE_FOLDER [OUT_FILE]]
var folder = args.Length > 0 ? args[0] : UnicodeBidiFiles.DefaultFolder;
var output = args.Length > 1 ? args[1] : Path.Combine(AppContext.BaseDirectory, "../../../../../src/GermGuard.Desktop/Fonts/BidiData.Table.cs");

var classes = UnicodeBidiFiles.Classes(folder);
var starts = new List<int>();
var values = new List<byte>();
// A range runs up to the next start, and both lists share an index: classes 0, 0, 1, 1, 0 give
// starts 0, 2, 4.
for (int c = 0; c < classes.Length; c++)
    if (c == 0 || classes[c] != classes[c - 1]) { starts.Add(c); values.Add(classes[c]); }
var brackets = UnicodeBidiFiles.Brackets(folder);

var sb = new StringBuilder();
sb.AppendLine("// Written by tools/BidiTable from the Unicode data files; run it again rather than editing this.");
sb.AppendLine(CultureInfo.InvariantCulture, $"// {UnicodeBidiFiles.Version(folder)}");
sb.AppendLine("namespace GermGuard.Desktop.Fonts;");
sb.AppendLine();
sb.AppendLine("internal static partial class BidiData");
sb.AppendLine("{");
void Table(string type, string name, IEnumerable<string> items)
{
    sb.AppendLine(CultureInfo.InvariantCulture, $"    private static readonly {type}[] {name} =");
    sb.AppendLine("    [");
    var list = items.ToList();
    for (int i = 0; i < list.Count; i += 16) sb.AppendLine("        " + string.Join(", ", list.Skip(i).Take(16)) + ",");
    sb.AppendLine("    ];");
}
Table("int", "RangeStarts", starts.Select(s => $"0x{s:X}"));
sb.AppendLine();
Table("byte", "RangeClasses", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));
sb.AppendLine();
sb.AppendLine("    // Opening bracket, its closing one; by opening bracket.");
// Pairs are flattened, so even positions hold opening brackets in ascending order, each followed
// by its closing one.
Table("int", "BracketPairs", brackets.OrderBy(b => b.Open).SelectMany(b => new[] { $"0x{b.Open:X4}", $"0x{b.Close:X4}" }));
sb.AppendLine("}");
File.WriteAllText(output, sb.ToString());
Console.WriteLine($"{output}: {starts.Count} ranges, {brackets.Count} bracket pairs");
