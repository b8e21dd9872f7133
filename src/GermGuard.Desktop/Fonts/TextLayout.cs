namespace GermGuard.Desktop.Fonts;

/// <summary>What to lay out: the text, the wanted size in pixels and the box it goes in.</summary>
internal readonly record struct TextRequest(string Text, float SizePx, float BoxWidth, float BoxHeight, bool Wrap, bool Shrink, float MinSizePx);

/// <summary>Laid-out text: the size chosen, its lines top to bottom, and whether it still overflows.</summary>
internal sealed record TextBlock(float SizePx, string[] Lines, float LineHeight, bool Overflow)
{
    public float Height => Lines.Length * LineHeight;
}

/// <summary>
/// Line breaking and shrink-to-fit. Text is never set below the minimum size: what does not fit
/// there is cut with an ellipsis when shrinking was asked for, and left to overflow when not.
/// </summary>
internal static class TextLayout
{
    public const string Ellipsis = "…";

    public static TextBlock Layout(ITextMeasurer m, TextRequest r)
    {
        float min = MathF.Max(1f, r.MinSizePx);
        float size = MathF.Max(min, r.SizePx);
        string text = r.Text.Replace("\r\n", "\n");
        if (text.Length == 0) return new TextBlock(size, [], m.LineHeight(size), false);

        if (r.Shrink && !Fits(m, text, size, r))
        {
            float lo = min, hi = size;
            if (!Fits(m, text, lo, r)) size = lo;
            else
            {
                // Width grows with size, so the largest fitting size can be bisected; a few steps
                // get within a third of a pixel of it.
                for (int i = 0; i < 10 && hi - lo > 0.3f; i++)
                {
                    float mid = (lo + hi) / 2f;
                    if (Fits(m, text, mid, r)) lo = mid; else hi = mid;
                }
                size = lo;
            }
        }

        var lines = Break(m, text, size, r.Wrap ? r.BoxWidth : float.PositiveInfinity);
        float lh = m.LineHeight(size);
        bool overflow = lines.Count * lh > r.BoxHeight + 0.5f || Widest(m, lines, size) > r.BoxWidth + 0.5f;
        if (overflow && r.Shrink) Cut(m, lines, size, lh, r);
        return new TextBlock(size, lines.ToArray(), lh, overflow);
    }

    /// <summary>Breaks text into lines no wider than width (explicit line breaks kept).</summary>
    public static List<string> Break(ITextMeasurer m, string text, float size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (float.IsPositiveInfinity(width)) { lines.Add(paragraph); continue; }
            string current = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (m.Width(candidate, size) <= width) { current = candidate; continue; }
                if (current.Length > 0) lines.Add(current);
                current = word;
                // A word wider than the box is split where it has to be.
                while (current.Length > 1 && m.Width(current, size) > width)
                {
                    int n = FittingPrefix(m, current, size, width);
                    lines.Add(current[..n]);
                    current = current[n..];
                }
            }
            lines.Add(current);
        }
        return lines;
    }

    private static bool Fits(ITextMeasurer m, string text, float size, TextRequest r)
    {
        var lines = Break(m, text, size, r.Wrap ? r.BoxWidth : float.PositiveInfinity);
        if (lines.Count * m.LineHeight(size) > r.BoxHeight + 0.5f) return false;
        // A wrapped line can only be too wide when one letter is wider than the box.
        return Widest(m, lines, size) <= r.BoxWidth + 0.5f;
    }

    private static float Widest(ITextMeasurer m, List<string> lines, float size)
    {
        float w = 0f;
        foreach (var l in lines) w = MathF.Max(w, m.Width(l, size));
        return w;
    }

    /// <summary>Keeps the lines that fit the box's height and ends the last kept one with an ellipsis.</summary>
    private static void Cut(ITextMeasurer m, List<string> lines, float size, float lh, TextRequest r)
    {
        int keep = Math.Max(1, (int)MathF.Floor((r.BoxHeight + 0.5f) / lh));
        bool cutLines = lines.Count > keep;
        if (cutLines) lines.RemoveRange(keep, lines.Count - keep);
        for (int i = 0; i < lines.Count; i++)
        {
            bool last = i == lines.Count - 1;
            if (m.Width(lines[i], size) <= r.BoxWidth + 0.5f && !(last && cutLines)) continue;
            lines[i] = WithEllipsis(m, lines[i], size, r.BoxWidth);
        }
    }

    private static string WithEllipsis(ITextMeasurer m, string line, float size, float width)
    {
        for (int n = line.Length; n > 0; n--)
        {
            if (n < line.Length && char.IsLowSurrogate(line[n])) continue;
            var s = line[..n].TrimEnd() + Ellipsis;
            if (m.Width(s, size) <= width) return s;
        }
        return Ellipsis;
    }

    private static int FittingPrefix(ITextMeasurer m, string word, float size, float width)
    {
        int n = 1;
        while (n < word.Length && m.Width(word[..(n + 1)], size) <= width) n++;
        if (n < word.Length && char.IsLowSurrogate(word[n]) && n > 1) n--;
        return n;
    }
}
