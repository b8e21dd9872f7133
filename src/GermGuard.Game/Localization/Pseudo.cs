using System.Text;

namespace GermGuard.Game.Localization;

/// <summary>
/// The layout-checking language: every letter accented and each text 40 % longer, in brackets,
/// so a text that escapes the table or its box shows at once.
/// </summary>
public static class Pseudo
{
    private const string Plain = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Accented = "àƀçđéƒĝĥîĵķĺɱñöƥǫŕšţûṽŵẋýžÀƁÇĐÉƑĜĤÎĴĶĹṀÑÖƤǪŔŠŢÛṼŴẊÝŽ";

    public static string Of(string english)
    {
        var sb = new StringBuilder("[", english.Length * 2);
        for (int i = 0; i < english.Length; i++)
        {
            char c = english[i];
            // Holes and line breaks stay as they are.
            if (c == '{' && i + 2 < english.Length && english[i + 2] == '}') { sb.Append(english, i, 3); i += 2; continue; }
            int k = Plain.IndexOf(c);
            sb.Append(k >= 0 ? Accented[k] : c);
        }
        // 40 % longer, counted on the visible letters; the brackets count toward it.
        int pad = Math.Max(0, (int)MathF.Ceiling(english.Length * 0.4f) - 2);
        for (int i = 0; i < pad; i++) sb.Append(i % 2 == 0 ? '~' : '·');
        return sb.Append(']').ToString();
    }

    public static IReadOnlyDictionary<string, string> Table(IEnumerable<string> englishKeys) =>
        englishKeys.ToDictionary(static k => k, Of, StringComparer.Ordinal);
}
