namespace GermGuard.Desktop.Fonts;

/// <summary>
/// Places rectangles on a square page in shelves (rows as tall as their first letter, rounded up),
/// left to right. Letters of one size are much alike, so shelves waste little.
/// </summary>
internal sealed class ShelfPacker(int size)
{
    private readonly List<(int Y, int Height, int X)> _shelves = new();
    private int _top;

    public int Size { get; } = size;

    /// <summary>Pixels used by the shelves opened so far.</summary>
    public int UsedHeight => _top;

    /// <summary>The top-left corner for a w x h rectangle, or null when the page is full.</summary>
    public (int X, int Y)? Place(int w, int h)
    {
        if (w > Size || h > Size) return null;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A shelf takes letters up to its height, and not much shorter (they would waste its height).
            if (h > s.Height || h < s.Height * 2 / 3 || s.X + w > Size) continue;
            _shelves[i] = s with { X = s.X + w };
            return (s.X, s.Y);
        }
        int height = (h + 7) & ~7;
        if (_top + height > Size) height = h;
        if (_top + height > Size) return null;
        _shelves.Add((_top, height, w));
        _top += height;
        return (0, _top - height);
    }
}
