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
    /// A picture drawn just before the text, a fixed gap from where the text really starts; the
    /// picture and the text are aligned together as one. Empty for none.
    /// </summary>
    public string Icon = "";
    /// <summary>The icon's size in canvas units; 0 for a little larger than the font.</summary>
    public float IconSize;

    /// <summary>Between an icon and the text it goes with, in canvas units: one gap for every screen.</summary>
    public const float IconGap = 20f;

    public Text() => RaycastTarget = false;
}
