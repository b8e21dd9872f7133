/*
 * Holds the shared colours as read-only values, set up once when the class is initialised. Static
 * fields are initialised from top to bottom and Shadow is built from Ink, so Ink has to stay above
 * it. Changing Ink therefore also changes the soft shadow under the pictures.
 */
namespace GermGuard.Art;

/// <summary>The one warm, friendly palette every picture draws from.</summary>
public static class Palette
{
    /// <summary>Outline colour: a deep warm plum-brown rather than black.</summary>
    public static readonly Rgba Ink = Rgba.Hex("#3b2733");
    public static readonly Rgba InkSoft = Rgba.Hex("#6b4a57");
    public static readonly Rgba Cream = Rgba.Hex("#fff7ea");
    public static readonly Rgba White = Rgba.Hex("#ffffff");

    /// <summary>
    /// Red, Orange, Sun, Green, Blue and Purple have the same values as the rainbow bands in
    /// MaskArt, which spells them out as hex strings, so a change here does not reach that mask.
    /// </summary>
    public static readonly Rgba Red = Rgba.Hex("#f2545b");
    public static readonly Rgba Coral = Rgba.Hex("#ff7f6b");
    public static readonly Rgba Orange = Rgba.Hex("#ff9f43");
    public static readonly Rgba Sun = Rgba.Hex("#ffd23f");
    public static readonly Rgba Gold = Rgba.Hex("#ffc53d");
    public static readonly Rgba GoldDeep = Rgba.Hex("#e8962e");
    public static readonly Rgba Lime = Rgba.Hex("#9be15d");
    public static readonly Rgba Green = Rgba.Hex("#4cc38a");
    public static readonly Rgba Mint = Rgba.Hex("#7ee0c3");
    public static readonly Rgba Teal = Rgba.Hex("#2bb3b1");
    public static readonly Rgba Sky = Rgba.Hex("#5cc8ff");
    public static readonly Rgba Blue = Rgba.Hex("#3d8bfd");
    public static readonly Rgba Navy = Rgba.Hex("#2f4a8a");
    public static readonly Rgba Lavender = Rgba.Hex("#b08cff");
    public static readonly Rgba Purple = Rgba.Hex("#8c5cf0");
    public static readonly Rgba Pink = Rgba.Hex("#ff8fc2");
    public static readonly Rgba Rose = Rgba.Hex("#ff6fa3");
    /// <summary>
    /// The menu park writes the same value out for its tree trunks, so a new value here leaves them
    /// as they are.
    /// </summary>
    public static readonly Rgba Brown = Rgba.Hex("#a86b4c");
    public static readonly Rgba Grey = Rgba.Hex("#b9b3c2");
    public static readonly Rgba Silver = Rgba.Hex("#d5dbe6");
    public static readonly Rgba Bronze = Rgba.Hex("#d98b4f");

    /// <summary>Soft shadow colour used under every sticker-like picture.</summary>
    public static readonly Rgba Shadow = Ink.WithAlpha(0.28f);
    /// <summary>Cheek blush.</summary>
    public static readonly Rgba Blush = Rgba.Hex("#ff7c8a").WithAlpha(0.45f);
}
