namespace GermGuard.Game.Automation;

/// <summary>One command of a scenario: its line number, its words and the rest of the line after each word.</summary>
public sealed class ScenarioLine
{
    public ScenarioLine(int number, string text)
    {
        Number = number;
        Text = text;
        Words = Tokenize(text);
    }

    public int Number { get; }
    public string Text { get; }
    public IReadOnlyList<string> Words { get; }
    public string Command => Words.Count > 0 ? Words[0] : "";

    /// <summary>
    /// Splits on spaces; a double-quoted run is one word (quotes kept, so a comparison can tell a
    /// text from a number); \" inside quotes is a quote.
    /// </summary>
    public static List<string> Tokenize(string text)
    {
        var words = new List<string>();
        int i = 0;
        while (i < text.Length)
        {
            if (char.IsWhiteSpace(text[i])) { i++; continue; }
            var sb = new System.Text.StringBuilder();
            if (text[i] == '"')
            {
                sb.Append('"');
                i++;
                while (i < text.Length && text[i] != '"')
                {
                    if (text[i] == '\\' && i + 1 < text.Length && text[i + 1] == '"') { sb.Append('"'); i += 2; continue; }
                    sb.Append(text[i++]);
                }
                if (i >= text.Length) throw new ScenarioException("a quoted text is not closed");
                sb.Append('"');
                i++;
            }
            else
            {
                while (i < text.Length && !char.IsWhiteSpace(text[i])) sb.Append(text[i++]);
            }
            words.Add(sb.ToString());
        }
        return words;
    }

    /// <summary>The line's text after its first n words (for `type NAME TEXT`).</summary>
    public string RestAfter(int n)
    {
        int i = 0, seen = 0;
        var t = Text;
        while (seen < n)
        {
            while (i < t.Length && char.IsWhiteSpace(t[i])) i++;
            while (i < t.Length && !char.IsWhiteSpace(t[i])) i++;
            seen++;
        }
        if (i < t.Length && char.IsWhiteSpace(t[i])) i++;
        return i >= t.Length ? "" : t[i..];
    }
}

/// <summary>A scenario line that cannot run: bad words, an unknown name, a failed expectation.</summary>
public sealed class ScenarioException(string message) : Exception(message);
