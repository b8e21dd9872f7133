namespace GermGuard.Desktop.Fonts;

/// <summary>The bidirectional class of every letter and the bracket pairs, from the generated table (BidiData.Table.cs).</summary>
internal static partial class BidiData
{
    public static BidiClass Class(int c)
    {
        int lo = 0, hi = RangeStarts.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (RangeStarts[mid] <= c) lo = mid; else hi = mid - 1;
        }
        return (BidiClass)RangeClasses[lo];
    }

    /// <summary>The other bracket of a pair and whether c opens it; (0, false) for a letter that is no bracket.</summary>
    public static (int Pair, bool Opens) Bracket(int c)
    {
        for (int i = 0; i < BracketPairs.Length; i += 2)
        {
            if (BracketPairs[i] == c) return (BracketPairs[i + 1], true);
            if (BracketPairs[i + 1] == c) return (BracketPairs[i], false);
        }
        return (0, false);
    }
}
