using GermGuard.Engine;

namespace GermGuard.Game.Menu;

/// <summary>How the collection and the shop dim and brighten their buttons.</summary>
public static class Look
{
    /// <summary>
    /// A white tint with the given alpha (of 255). A picture is drawn multiplied by its colour, so
    /// white keeps the art as drawn; a panel is painted in its colour, so "white" there keeps the
    /// panel's own paint and only the alpha changes.
    /// </summary>
    public static Color WhiteTint(Image image, int alpha)
    {
        float a = alpha / 255f;
        return image.Kind == ImageKind.Panel ? image.Color.WithAlpha(a) : Color.White.WithAlpha(a);
    }

    /// <summary>Alpha of an image on the 0-255 scale, rounded.</summary>
    public static int Alpha(Image image) => (int)MathF.Round(image.Color.A * 255f);
}
