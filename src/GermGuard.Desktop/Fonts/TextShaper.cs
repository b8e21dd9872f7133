using System.Globalization;
using System.Text;

namespace GermGuard.Desktop.Fonts;

/// <summary>One glyph of a shaped line: its font, its id in that font, where it sits (pixels at
/// <see cref="GameFont.BaseSize"/>, from the line's left edge and baseline, y up), how far it moves
/// the pen, and the index in the text of the letters it stands for. Face -1 is the built-in font,
/// whose glyphs are letters.</summary>
internal readonly record struct ShapedGlyph(int Face, uint Glyph, float X, float Y, float Advance, int Cluster);

/// <summary>A line ready to draw: its glyphs left to right and its width at <see cref="GameFont.BaseSize"/>.</summary>
internal sealed record ShapedLine(ShapedGlyph[] Glyphs, float Advance)
{
    public static readonly ShapedLine Empty = new([], 0f);
}

/// <summary>A stretch of a line shaped as one: the same font and the same direction.</summary>
internal readonly record struct TextRun(int Start, int Length, int Face, bool RightToLeft);

/// <summary>
/// Splits a line into the runs the shaping library shapes one at a time, in the order they are
/// drawn left to right: the bidirectional algorithm gives each letter its level, the font list
/// gives each its font (marks, joiners and selectors stay with the letter they follow), and runs
/// of one level and font are put in display order as the algorithm reorders a line.
/// </summary>
internal static class TextShaper
{
    /// <summary>True when a line needs no reordering: nothing from Hebrew upwards but Latin extras and symbols, and no direction controls.</summary>
    public static bool IsSimple(string line)
    {
        foreach (char ch in line)
            if (ch >= 0x0590 && !(ch >= 0x2000 && ch < 0x2E00) || char.IsSurrogate(ch)
                || ch is '\u200E' or '\u200F' or >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069') return false;
        return true;
    }

    /// <summary>Letters that take no room and draw nothing (joiners, direction marks, variation selectors).</summary>
    public static bool IsInvisible(int c) =>
        c is >= 0x200B and <= 0x200F or >= 0x202A and <= 0x202E or >= 0x2060 and <= 0x2069 or >= 0xFE00 and <= 0xFE0F
            or 0xFEFF or >= 0xE0000 and <= 0xE007F or 0x00AD;

    /// <summary>Signs drawn on or beside the letter before them, from the same font.</summary>
    private static bool Attaches(int c) => IsInvisible(c) || c is 0x034F ||
        Rune.GetUnicodeCategory(new Rune(c)) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>
    /// The runs of a line in drawing order. faceOf gives the font of a letter (-1 when none has it);
    /// a sign that attaches takes the font of its letter when that font has it (hasIn answers that).
    /// Start and Length count UTF-16 units of the line.
    /// </summary>
    public static List<TextRun> Runs(string line, Func<int, int> faceOf, Func<int, int, bool> hasIn)
    {
        var runs = new List<TextRun>();
        if (line.Length == 0) return runs;
        var cps = new List<int>(line.Length);
        var at = new List<int>(line.Length + 1);
        for (int i = 0; i < line.Length;)
        {
            var r = Rune.GetRuneAt(line, i);
            cps.Add(r.Value);
            at.Add(i);
            i += r.Utf16SequenceLength;
        }
        at.Add(line.Length);
        int n = cps.Count;

        byte[] levels;
        if (IsSimple(line)) levels = new byte[n];
        else
        {
            levels = Bidi.LineLevels(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cps), Bidi.Auto, out _);
            // Controls the algorithm takes out keep the level of the letter before (they draw nothing).
            for (int i = 0; i < n; i++)
                if (levels[i] == Bidi.Removed) levels[i] = i > 0 ? levels[i - 1] : (byte)0;
        }

        var faces = new int[n];
        for (int i = 0; i < n; i++)
        {
            int c = cps[i];
            faces[i] = i > 0 && Attaches(c) && (IsInvisible(c) || hasIn(faces[i - 1], c)) ? faces[i - 1] : faceOf(c);
        }

        // Logical runs, then whole runs reversed as the algorithm reverses letters (highest level first).
        var logical = new List<(int From, int To, byte Level)>();
        for (int i = 0; i < n;)
        {
            int j = i + 1;
            while (j < n && levels[j] == levels[i] && faces[j] == faces[i]) j++;
            logical.Add((i, j, levels[i]));
            i = j;
        }
        var order = Enumerable.Range(0, logical.Count).ToArray();
        int max = logical.Max(r => r.Level);
        int minOdd = logical.Where(r => (r.Level & 1) == 1).Select(r => (int)r.Level).DefaultIfEmpty(max + 1).Min();
        for (int level = max; level >= minOdd; level--)
            for (int i = 0; i < order.Length; i++)
            {
                if (logical[order[i]].Level < level) continue;
                int j = i;
                while (j < order.Length && logical[order[j]].Level >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        foreach (int k in order)
        {
            var (from, to, level) = logical[k];
            runs.Add(new TextRun(at[from], at[to] - at[from], faces[from], (level & 1) == 1));
        }
        return runs;
    }
}
