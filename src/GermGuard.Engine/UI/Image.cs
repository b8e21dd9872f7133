namespace GermGuard.Engine;

public enum ImageKind
{
    /// <summary>The picture stretched to the rectangle.</summary>
    Simple,
    /// <summary>The picture kept at its aspect inside the rectangle.</summary>
    Fit,
    /// <summary>A rounded panel drawn by the host in the image's colour (no picture needed).</summary>
    Panel,
}

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>A picture (or a rounded panel) on the canvas, with colour, alpha and a fill fraction.</summary>
public sealed class Image : Graphic
{
    /// <summary>Name of the picture in the host's art catalogue; empty draws a plain panel.</summary>
    public string Picture = "";
    public ImageKind Kind = ImageKind.Simple;
    /// <summary>0..1; with <see cref="Filled"/> only that part is drawn.</summary>
    public float FillAmount = 1f;
    public bool Filled;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>Corner radius in canvas units for panels.</summary>
    public float CornerRadius = 24f;
    /// <summary>Soft drop shadow under panels and buttons.</summary>
    public bool Shadow;
    /// <summary>Optional outline colour for panels.</summary>
    public Color? Outline;
    /// <summary>
    /// A label this picture stands just before (an icon left of its title): the host places it
    /// by the text as drawn, so it keeps its gap in every language and text size.
    /// </summary>
    public Text? Beside;
    /// <summary>Gap between the picture and the first letter of <see cref="Beside"/>, in canvas units.</summary>
    public float BesideGap = 24f;
}
