namespace GermGuard.Art;

/// <summary>
/// One picture of the catalogue: its name, texture size in pixels, pixels per picture unit,
/// and the routine that draws it onto a canvas of that size.
/// </summary>
public sealed record PictureDef(string Name, int Width, int Height, float Scale, Action<Canvas> Draw)
{
    /// <summary>Draws the picture in software; needs no window.</summary>
    public Pixmap Render()
    {
        using var canvas = new Canvas(Width, Height, Scale);
        Draw(canvas);
        return canvas.ToPixmap();
    }

    /// <summary>A picture designed in a units-wide square or frame, rendered at the given pixel width.</summary>
    public static PictureDef Sized(string name, float unitsWide, float unitsHigh, int pixelsWide, Action<Canvas> draw)
    {
        var scale = pixelsWide / unitsWide;
        return new PictureDef(name, pixelsWide, (int)MathF.Round(unitsHigh * scale), scale, draw);
    }
}
