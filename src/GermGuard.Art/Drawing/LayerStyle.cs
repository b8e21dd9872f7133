using System.Numerics;

namespace GermGuard.Art;

/// <summary>
/// How a finished layer joins the picture below: an outline hugging its silhouette, a soft drop
/// shadow, a glow, and an overall opacity. Sizes are in picture units.
/// </summary>
public sealed record LayerStyle
{
    public float Opacity { get; init; } = 1f;
    public Rgba? Outline { get; init; }
    public float OutlineWidth { get; init; }
    public Rgba? Shadow { get; init; }
    public Vector2 ShadowOffset { get; init; }
    public float ShadowBlur { get; init; }
    public Rgba? Glow { get; init; }
    public float GlowRadius { get; init; }

    /// <summary>The house look: a dark warm outline and a soft shadow down and to the right.</summary>
    public static LayerStyle Sticker(float outline, float shadow) => new()
    {
        Outline = Palette.Ink,
        OutlineWidth = outline,
        Shadow = Palette.Ink.WithAlpha(0.28f),
        ShadowOffset = new Vector2(shadow * 0.35f, shadow * 0.6f),
        ShadowBlur = shadow,
    };
}
