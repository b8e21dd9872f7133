using System.Globalization;

namespace GermGuard.Desktop.Fonts;

/// <summary>A set of code points as sorted ranges, read from fontconfig's charset text ("20-7e a0-17e 259 ...").</summary>
internal sealed class Charset
{
    private readonly (int Lo, int Hi)[] _ranges;

    private Charset((int, int)[] ranges) => _ranges = ranges;

    public int RangeCount => _ranges.Length;

    public bool Contains(int cp)
    {
        int lo = 0, hi = _ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var r = _ranges[mid];
            if (cp < r.Lo) hi = mid - 1;
            else if (cp > r.Hi) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>Reads fontconfig's charset text; null when it is empty or not in that form.</summary>
    public static Charset? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var ranges = new List<(int, int)>();
        foreach (var part in text.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            int dash = part.IndexOf('-');
            string a = dash < 0 ? part : part[..dash];
            string b = dash < 0 ? part : part[(dash + 1)..];
            if (!int.TryParse(a, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int lo)
                || !int.TryParse(b, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int hi) || hi < lo)
                return null;
            ranges.Add((lo, hi));
        }
        ranges.Sort();
        return new Charset(ranges.ToArray());
    }
}
