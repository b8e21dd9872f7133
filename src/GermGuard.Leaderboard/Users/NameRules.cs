using System.Globalization;
using System.Text;
using GermGuard.Naming;

namespace GermGuard.Leaderboard.Users;

/// <summary>
/// What makes a user name: NFC form, spaces at either end dropped, 1 to 24 characters (Unicode
/// scalar values, so a pile of combining marks cannot pass as one letter), no control, format,
/// separator-line, private-use, unassigned or replacement characters, at most 4 marks on one
/// letter (more are drawn over the rows around it), scripts that go together
/// (<see cref="ScriptTable.GoTogether"/>), and at least one character that can be seen (not only
/// fillers and blanks). Names are unique by their skeleton: case-folded NFKC text, so that a
/// name in fullwidth letters, with a ligature or in another case is the same player.
/// </summary>
internal static class NameRules
{
    public const int MaxLength = 24;

    public const string Empty = "Enter a user name.";
    public const string TooLong = "The user name must be at most 24 characters.";
    public const string BadCharacters = "The user name contains characters that are not allowed.";
    public const string Taken = "The user name is already taken.";
    public const string Invisible = "The user name must contain a letter, digit or symbol that can be seen.";
    public const string TooManyMarks = "The user name has a letter with more than 4 marks on it.";
    public const string MixedScripts = "The user name mixes alphabets that are not written together.";

    /// <summary>Most combining marks one letter may carry.</summary>
    public const int MaxMarks = 4;

    /// <summary>True when the runtime really normalises text (not in globalization-invariant mode).</summary>
    public static bool CanNormalise { get; } = "e\u0301".Normalize(NormalizationForm.FormC) == "\u00e9";

    /// <summary>Checks <paramref name="raw"/>; on success gives the name to store and its uniqueness key.</summary>
    public static bool TryAccept(string raw, out string name, out string key, out string? refusal)
    {
        name = key = "";
        refusal = null;
        if (!IsWellFormedUtf16(raw))
        {
            refusal = BadCharacters;
            return false;
        }
        var normal = raw.Normalize(NormalizationForm.FormC).Trim();
        if (normal.Length == 0)
        {
            refusal = Empty;
            return false;
        }
        var count = 0;
        var marks = 0;
        var most = 0;
        foreach (var rune in normal.EnumerateRunes())
        {
            if (++count > MaxLength)
            {
                refusal = TooLong;
                return false;
            }
            if (!IsAllowed(rune))
            {
                refusal = BadCharacters;
                return false;
            }
            marks = IsMark(rune) ? marks + 1 : 0;
            most = Math.Max(most, marks);
        }
        if (most > MaxMarks)
        {
            refusal = TooManyMarks;
            return false;
        }
        if (!VisibleText.HasVisible(normal))
        {
            refusal = Invisible;
            return false;
        }
        if (!ScriptTable.GoTogether(normal))
        {
            refusal = MixedScripts;
            return false;
        }
        name = normal;
        key = KeyOf(normal);
        return true;
    }

    /// <summary>
    /// The skeleton that decides whether two names are one player: case-folded NFKC, folded again
    /// until it no longer changes (folding a case can undo a composition), so the skeleton of a
    /// skeleton is itself.
    /// </summary>
    public static string KeyOf(string name)
    {
        var key = Fold(name.Normalize(NormalizationForm.FormC));
        for (var round = 0; round < 4; round++)
        {
            var next = Fold(key.Normalize(NormalizationForm.FormKC)).Normalize(NormalizationForm.FormKC);
            if (next == key)
                break;
            key = next;
        }
        return key;
    }

    private static string Fold(string text) => text.ToUpperInvariant().ToLowerInvariant();

    private static bool IsMark(Rune rune) => Rune.GetUnicodeCategory(rune)
        is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>Whether a name (or a game text) may hold <paramref name="rune"/>.</summary>
    public static bool IsAllowed(Rune rune)
    {
        if (rune.Value == 0xFFFD)
            return false; // bytes that were not UTF-8 on the way in
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
            _ => true,
        };
    }

    /// <summary>True when every surrogate in <paramref name="text"/> is half of a pair.</summary>
    public static bool IsWellFormedUtf16(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                    return false;
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }
}
