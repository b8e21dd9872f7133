using GermGuard.Desktop.Rendering;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// How small the window may get: at the smallest size the smallest text of any screen (24
/// canvas units) is still drawn at the 12 pixels that text is never set below.
/// </summary>
internal static class WindowSize
{
    /// <summary>The smallest text size any screen uses, in canvas units (the menus' tests hold them to it).</summary>
    public const float SmallestTextUnits = 24f;

    private const float MinScale = UiContext.MinTextPx / SmallestTextUnits;

    public const int MinWidth = (int)(1920 * MinScale);
    public const int MinHeight = (int)(1080 * MinScale);
}
