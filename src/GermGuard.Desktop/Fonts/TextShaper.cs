using System.Globalization;
using System.Text;

namespace GermGuard.Desktop.Fonts;

/// <summary>
/// Turns a line of text into the letters to draw, left to right. Arabic letters take their joined
/// forms (the presentation forms every Arabic font maps, lam-alef as one ligature); a Devanagari
/// short-i sign moves before its consonant cluster; variation selectors and other invisible marks are
/// dropped; right-to-left runs are put in reading order (the bidirectional algorithm for one line
/// without embedding controls: strong letters, numbers, neutrals between them, mirrored brackets).
/// Real shaping (Indic conjuncts, mark placement by the font's tables) is beyond a letter-by-letter
/// rasteriser; what is done here keeps every name readable.
/// </summary>
internal static class TextShaper
{
    /// <summary>True when a line needs no shaping or reordering: nothing from Hebrew upwards but Latin extras and symbols.</summary>
    public static bool IsSimple(string line)
    {
        foreach (char ch in line)
            if (ch >= 0x0590 && !(ch >= 0x2000 && ch < 0x2E00) || char.IsSurrogate(ch)) return false;
        return true;
    }

    /// <summary>Letters that take no room and draw nothing (joiners, direction marks, variation selectors).</summary>
    public static bool IsInvisible(int c) =>
        c is >= 0x200B and <= 0x200F or >= 0x202A and <= 0x202E or >= 0x2060 and <= 0x2069 or >= 0xFE00 and <= 0xFE0F
            or 0xFEFF or >= 0xE0000 and <= 0xE007F or 0x00AD;

    /// <summary>The line's letters in drawing order, left to right.</summary>
    public static int[] ForDisplay(string line)
    {
        var list = new List<int>(line.Length);
        Shape(line, list);
        if (IsSimple(line)) return list.ToArray();
        var levels = Levels(list);
        return Reorder(list, levels);
    }

    /// <summary>The letters in logical order with joined forms and moved signs, invisible ones dropped.</summary>
    public static void Shape(string line, List<int> into)
    {
        int start = into.Count;
        foreach (var r in line.EnumerateRunes())
            if (!IsInvisible(r.Value)) into.Add(r.Value);
        if (IsSimple(line)) return;
        MoveShortI(into, start);
        JoinArabic(into, start);
    }

    // --- Arabic joining --------------------------------------------------------------------------

    // Per letter: its isolated presentation form and whether it joins on both sides (else only to the letter before).
    private static readonly Dictionary<int, (int Isolated, bool Dual)> Forms = BuildForms();

    private static Dictionary<int, (int, bool)> BuildForms()
    {
        var d = new Dictionary<int, (int, bool)>();
        // 0621..064A in order, with the first presentation form of each in Forms-B; R = joins right only.
        (int Cp, int Form, bool Dual)[] table =
        [
            (0x0622, 0xFE81, false), (0x0623, 0xFE83, false), (0x0624, 0xFE85, false), (0x0625, 0xFE87, false),
            (0x0626, 0xFE89, true), (0x0627, 0xFE8D, false), (0x0628, 0xFE8F, true), (0x0629, 0xFE93, false),
            (0x062A, 0xFE95, true), (0x062B, 0xFE99, true), (0x062C, 0xFE9D, true), (0x062D, 0xFEA1, true),
            (0x062E, 0xFEA5, true), (0x062F, 0xFEA9, false), (0x0630, 0xFEAB, false), (0x0631, 0xFEAD, false),
            (0x0632, 0xFEAF, false), (0x0633, 0xFEB1, true), (0x0634, 0xFEB5, true), (0x0635, 0xFEB9, true),
            (0x0636, 0xFEBD, true), (0x0637, 0xFEC1, true), (0x0638, 0xFEC5, true), (0x0639, 0xFEC9, true),
            (0x063A, 0xFECD, true), (0x0641, 0xFED1, true), (0x0642, 0xFED5, true), (0x0643, 0xFED9, true),
            (0x0644, 0xFEDD, true), (0x0645, 0xFEE1, true), (0x0646, 0xFEE5, true), (0x0647, 0xFEE9, true),
            (0x0648, 0xFEED, false), (0x0649, 0xFEEF, false), (0x064A, 0xFEF1, true),
            // Persian and Urdu letters, from Forms-A (same order of forms).
            (0x067E, 0xFB56, true), (0x0686, 0xFB7A, true), (0x0698, 0xFB8A, false), (0x06A9, 0xFB8E, true),
            (0x06AF, 0xFB92, true), (0x06CC, 0xFBFC, true),
        ];
        foreach (var (cp, form, dual) in table) d[cp] = (form, dual);
        return d;
    }

    private const int Lam = 0x0644, Tatweel = 0x0640;

    private static int LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5, 0x0623 => 0xFEF7, 0x0625 => 0xFEF9, 0x0627 => 0xFEFB, _ => 0,
    };

    /// <summary>Marks (harakat and the like) sit on a letter without breaking its joins.</summary>
    private static bool Transparent(int c) =>
        c is not (>= 0x20 and < 0x7F) && Rune.GetUnicodeCategory(new Rune(c)) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    private static bool JoinsForward(int c) => c == Tatweel || Forms.TryGetValue(c, out var f) && f.Dual;

    private static bool JoinsBack(int c) => c == Tatweel || Forms.ContainsKey(c);

    private static void JoinArabic(List<int> s, int start)
    {
        // Lam followed by an alef becomes one letter first; it then joins like an alef.
        for (int i = start; i + 1 < s.Count; i++)
            if (s[i] == Lam && LamAlef(s[i + 1]) is > 0 and var lig) { s[i] = -lig; s.RemoveAt(i + 1); }

        var result = new int[s.Count - start];
        for (int i = start; i < s.Count; i++)
        {
            int c = s[i];
            bool ligature = c < 0;
            int letter = ligature ? 0x0627 : c; // the ligature joins like its alef
            if (!ligature && !Forms.ContainsKey(c)) { result[i - start] = c; continue; }
            int prev = Neighbour(s, i, -1, start), next = Neighbour(s, i, +1, start);
            bool joinPrev = prev >= 0 && JoinsForward(s[prev] < 0 ? 0x0627 : s[prev]);
            bool dual = !ligature && Forms[letter].Dual;
            bool joinNext = dual && next >= 0 && JoinsBack(s[next] < 0 ? Lam : s[next]);
            int isolated = ligature ? -c : Forms[letter].Isolated;
            result[i - start] = isolated + (joinPrev && joinNext ? 3 : joinNext ? 2 : joinPrev ? 1 : 0);
        }
        s.RemoveRange(start, s.Count - start);
        s.AddRange(result);
    }

    private static int Neighbour(List<int> s, int i, int step, int start)
    {
        for (int j = i + step; j >= start && j < s.Count; j += step)
            if (s[j] < 0 || !Transparent(s[j])) return j;
        return -1;
    }

    // --- Devanagari ------------------------------------------------------------------------------

    private const int ShortI = 0x093F, Virama = 0x094D, Nukta = 0x093C;

    private static bool Consonant(int c) => c is >= 0x0915 and <= 0x0939 or >= 0x0958 and <= 0x095F;

    /// <summary>The short-i sign is written after its consonants and drawn before them.</summary>
    private static void MoveShortI(List<int> s, int start)
    {
        for (int i = start + 1; i < s.Count; i++)
        {
            if (s[i] != ShortI) continue;
            int j = i - 1;
            if (s[j] == Nukta && j > start) j--;
            if (!Consonant(s[j])) continue;
            // Back over consonant + virama pairs: the whole cluster.
            while (j >= start + 2 && s[j - 1] == Virama && Consonant(s[j - 2])) j -= 2;
            s.RemoveAt(i);
            s.Insert(j, ShortI);
        }
    }

    // --- Direction -------------------------------------------------------------------------------

    private enum Dir : byte { L, R, EN, AN, N }

    private static Dir Class(int c)
    {
        if (c is >= '0' and <= '9' or >= 0x06F0 and <= 0x06F9) return Dir.EN;
        if (c is >= 0x0660 and <= 0x0669) return Dir.AN;
        if (c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF)
            return Rune.GetUnicodeCategory(new Rune(c)) is UnicodeCategory.NonSpacingMark ? Dir.N : Dir.R;
        return Rune.GetUnicodeCategory(new Rune(c)) switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.LetterNumber or UnicodeCategory.DecimalDigitNumber => Dir.L,
            _ => Dir.N,
        };
    }

    /// <summary>The embedding level of each letter: even reads left to right, odd right to left.</summary>
    internal static byte[] Levels(List<int> s)
    {
        int n = s.Count;
        var d = new Dir[n];
        for (int i = 0; i < n; i++) d[i] = Class(s[i]);
        // The line's direction is that of its first strong letter.
        int para = 0;
        foreach (var x in d) if (x is Dir.L or Dir.R) { para = x == Dir.R ? 1 : 0; break; }

        // Numbers after Arabic letters are Arabic numbers; marks take the class of their letter.
        bool arabicBefore = false;
        for (int i = 0; i < n; i++)
        {
            if (Transparent(s[i]) && i > 0) { d[i] = d[i - 1]; continue; }
            if (d[i] == Dir.R) arabicBefore = s[i] >= 0x0600 && s[i] < 0x0900 || s[i] >= 0xFB50;
            else if (d[i] == Dir.L) arabicBefore = false;
            else if (d[i] == Dir.EN && arabicBefore) d[i] = Dir.AN;
        }

        // Numbers in a left-to-right stretch read as its letters do.
        var strong = para == 1 ? Dir.R : Dir.L;
        for (int i = 0; i < n; i++)
        {
            if (d[i] is Dir.L or Dir.R) strong = d[i];
            else if (d[i] == Dir.EN && strong == Dir.L) d[i] = Dir.L;
        }

        // Neutrals between two letters of one direction take it (numbers count as right to left); else the line's.
        for (int i = 0; i < n; i++)
        {
            if (d[i] != Dir.N) continue;
            int j = i;
            while (j < n && d[j] == Dir.N) j++;
            var before = i == 0 ? (para == 1 ? Dir.R : Dir.L) : Strong(d[i - 1]);
            var after = j == n ? (para == 1 ? Dir.R : Dir.L) : Strong(d[j]);
            var fill = before == after ? before : para == 1 ? Dir.R : Dir.L;
            for (int k = i; k < j; k++) d[k] = fill;
            i = j - 1;
        }

        var levels = new byte[n];
        for (int i = 0; i < n; i++)
            levels[i] = (byte)(para == 0
                ? d[i] switch { Dir.R => 1, Dir.EN or Dir.AN => 2, _ => 0 }
                : d[i] switch { Dir.L or Dir.EN or Dir.AN => 2, _ => 1 });
        return levels;
    }

    private static Dir Strong(Dir d) => d is Dir.EN or Dir.AN ? Dir.R : d;

    /// <summary>Reverses every run at or above each odd level, highest first; brackets in right-to-left runs mirror.</summary>
    private static int[] Reorder(List<int> s, byte[] levels)
    {
        var order = s.ToArray();
        var lv = (byte[])levels.Clone();
        for (int i = 0; i < order.Length; i++)
            if ((lv[i] & 1) == 1) order[i] = Mirror(order[i]);
        int max = lv.Length == 0 ? 0 : lv.Max();
        int minOdd = lv.Where(l => (l & 1) == 1).DefaultIfEmpty((byte)255).Min();
        if (minOdd == 255) minOdd = max >= 1 ? 1 : 255;
        for (int level = max; level >= minOdd && level >= 1; level--)
        {
            for (int i = 0; i < order.Length; i++)
            {
                if (lv[i] < level) continue;
                int j = i;
                while (j < order.Length && lv[j] >= level) j++;
                Array.Reverse(order, i, j - i);
                Array.Reverse(lv, i, j - i);
                i = j;
            }
        }
        return order;
    }

    private static int Mirror(int c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '«' => '»', '»' => '«', '‹' => '›', '›' => '‹', _ => c,
    };
}
