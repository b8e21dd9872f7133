namespace GermGuard.Desktop.Fonts;

/// <summary>Measures single lines of text in a font at a size in pixels.</summary>
internal interface ITextMeasurer
{
    /// <summary>Width in pixels of one line (no line breaks) at sizePx.</summary>
    float Width(string line, float sizePx);

    /// <summary>Distance between baselines of consecutive lines at sizePx.</summary>
    float LineHeight(float sizePx) => sizePx * 1.15f;
}
