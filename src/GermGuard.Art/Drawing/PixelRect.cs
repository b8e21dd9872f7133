namespace GermGuard.Art;

/// <summary>An integer pixel rectangle [X0, X1) x [Y0, Y1); empty when either side is not positive.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelRect Empty = new(0, 0, 0, 0);
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public PixelRect Intersect(PixelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    public PixelRect Union(PixelRect o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public PixelRect Grow(int by) => IsEmpty ? this : new(X0 - by, Y0 - by, X1 + by, Y1 + by);

    public PixelRect Shift(int dx, int dy) => IsEmpty ? this : new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
}

/// <summary>Coverage values over a rectangle of the canvas; zero outside it.</summary>
internal sealed class Mask
{
    public Mask(PixelRect rect)
    {
        Rect = rect;
        Values = new float[Math.Max(0, rect.Width * rect.Height)];
    }

    public PixelRect Rect { get; }
    public float[] Values { get; }

    public float At(int x, int y) =>
        x < Rect.X0 || y < Rect.Y0 || x >= Rect.X1 || y >= Rect.Y1 ? 0f : Values[(y - Rect.Y0) * Rect.Width + x - Rect.X0];
}
