namespace GermGuard.Desktop.Fonts;

/// <summary>The letters the game's font atlas holds, and how they are shared out between two fonts.</summary>
internal static class Codepoints
{
    /// <summary>
    /// Latin-1, Latin Extended-A and -B, the schwa (Azerbaijani "ə" sits in the IPA block), Greek,
    /// Cyrillic, and the punctuation and symbols the game's texts use.
    /// </summary>
    public static int[] Wanted()
    {
        var list = new List<int>(1024);
        void Add(int lo, int hi) { for (int c = lo; c <= hi; c++) list.Add(c); }
        Add(0x20, 0x7E);
        Add(0xA0, 0xFF);
        Add(0x100, 0x17F);
        Add(0x180, 0x24F);
        Add(0x259, 0x259);
        Add(0x2BB, 0x2BC);
        Add(0x370, 0x3FF);
        Add(0x400, 0x4FF);
        Add(0x2010, 0x2027);
        foreach (int c in (int[])[0x2030, 0x2039, 0x203A, 0x20AC, 0x20BA, 0x20BC, 0x20BD, 0x2122, 0x221E,
                     0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0x2764, 0xFFFD])
            list.Add(c);
        return list.ToArray();
    }

    /// <summary>
    /// Which code points come from the main font and which from the fallback: the main font keeps
    /// every letter it has (all of them when its charset is unknown); the fallback gets the rest it
    /// has; letters neither has are left out and drawn as the font's replacement.
    /// </summary>
    public static (int[] Main, int[] Fallback) Share(int[] wanted, Charset? main, bool hasFallback, Charset? fallback)
    {
        if (main is null) return (wanted, []);
        var a = new List<int>(wanted.Length);
        var b = new List<int>();
        foreach (int c in wanted)
        {
            if (main.Contains(c)) a.Add(c);
            else if (hasFallback && (fallback is null || fallback.Contains(c))) b.Add(c);
        }
        return (a.ToArray(), b.ToArray());
    }
}
