using System.Globalization;
using System.Text;

namespace GermGuard.Naming;

/// <summary>
/// Whether a text shows anything: a name made of fillers and blanks (the braille blank, the hangul
/// fillers, variation selectors, spaces) reads as nobody on the board. The service refuses such
/// names and the game's registration popup does not send them; this one file serves both.
/// </summary>
internal static class VisibleText
{
    // Code points that draw nothing though they are letters, marks or symbols by category:
    // the default-ignorable ones, and the blanks made to look like a letter.
    private static readonly (int First, int Last)[] Blank =
    [
        (0x00AD, 0x00AD), (0x034F, 0x034F), (0x061C, 0x061C), (0x115F, 0x1160), (0x17B4, 0x17B5),
        (0x180B, 0x180F), (0x200B, 0x200F), (0x202A, 0x202E), (0x2060, 0x206F), (0x2800, 0x2800),
        (0x3164, 0x3164), (0xFE00, 0xFE0F), (0xFEFF, 0xFEFF), (0xFFA0, 0xFFA0), (0xFFF0, 0xFFF8),
        (0x16FE4, 0x16FE4), (0x1BCA0, 0x1BCA3), (0x1D173, 0x1D17A), (0xE0000, 0xE0FFF),
    ];

    /// <summary>True when at least one letter, digit, mark or symbol of the text can be seen.</summary>
    public static bool HasVisible(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (IsVisible(rune)) return true;
        return false;
    }

    public static bool IsVisible(Rune rune)
    {
        switch (Rune.GetUnicodeCategory(rune))
        {
            case UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator:
                return false;
        }
        int v = rune.Value;
        foreach (var (first, last) in Blank)
        {
            if (v < first) return true;   // the table is in order
            if (v <= last) return false;
        }
        return true;
    }
}
