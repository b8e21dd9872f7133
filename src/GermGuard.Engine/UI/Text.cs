namespace GermGuard.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A text label on the canvas.</summary>
public sealed class Text : Graphic
{
    public string Value = "";
    /// <summary>Font size in canvas units.</summary>
    public float FontSize = 36f;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>Shrinks the font to fit the rectangle instead of overflowing it.</summary>
    public bool ShrinkToFit = true;
    /// <summary>Wrap onto several lines within the rectangle's width.</summary>
    public bool Wrap;
    /// <summary>
    /// Shown in the player's language. Off for what players wrote themselves (names), which is
    /// drawn as it is.
    /// </summary>
    public bool Localize = true;

    public Text() => RaycastTarget = false;
}
