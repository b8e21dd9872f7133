using System.Globalization;
using System.Text;

namespace GermGuard.Engine;

/// <summary>
/// Text as the player sees it: text elements (grapheme clusters), so an emoji with its skin tone
/// or a letter with its accent is one character to count, step over and delete.
/// Positions are indexes into the string, always on an element boundary.
/// </summary>
internal static class TextElements
{
    public static int Count(string s) => s.Length == 0 ? 0 : new StringInfo(s).LengthInTextElements;

    /// <summary>The first max elements of s.</summary>
    public static string Truncate(string s, int max)
    {
        int i = 0;
        for (int n = 0; n < max && i < s.Length; n++) i += StringInfo.GetNextTextElementLength(s, i);
        return i >= s.Length ? s : s[..i];
    }

    /// <summary>The boundary before index (0 at the start).</summary>
    public static int Previous(string s, int index)
    {
        int b = 0;
        while (b < s.Length)
        {
            int next = b + StringInfo.GetNextTextElementLength(s, b);
            if (next >= index) return b;
            b = next;
        }
        return b;
    }

    /// <summary>The boundary after index (the end at the end).</summary>
    public static int Next(string s, int index) => Snap(s, Math.Min(s.Length, index + 1));

    /// <summary>The first boundary at or after index.</summary>
    public static int Snap(string s, int index)
    {
        if (index <= 0) return 0;
        int b = 0;
        while (b < index && b < s.Length) b += StringInfo.GetNextTextElementLength(s, b);
        return Math.Min(b, s.Length);
    }

    /// <summary>The elements of s, in order.</summary>
    public static IEnumerable<string> Split(string s)
    {
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) yield return e.GetTextElement();
    }

    /// <summary>
    /// Drops what typing must never put into a one-line text: control characters (tabs, line
    /// breaks, escapes) and halves of broken surrogate pairs.
    /// </summary>
    public static string Clean(string typed)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
            bool keep = pair || (!char.IsControl(c) && !char.IsSurrogate(c));
            if (keep && sb is null) { if (pair) i++; continue; }
            sb ??= new StringBuilder(typed, 0, i, typed.Length);
            if (keep)
            {
                sb.Append(c);
                if (pair) sb.Append(typed[++i]);
            }
        }
        return sb?.ToString() ?? typed;
    }
}
