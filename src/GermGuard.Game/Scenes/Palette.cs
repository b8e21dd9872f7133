/*
 * Fixed colours shared by the scene builders, so one change here reaches each place that reads the
 * entry; see-through variants are derived at the point of use with WithAlpha.
 */
using GermGuard.Engine;

namespace GermGuard.Game.Scenes;

/// <summary>The game's one palette: warm, friendly, readable.</summary>
public static class Palette
{
    /// <summary>
    /// Ui.Label falls back to this when no colour is passed, so changing it also recolours those
    /// labels.
    /// </summary>
    public static readonly Color Ink = Color.FromBytes(45, 52, 78);
    public static readonly Color White = Color.FromBytes(255, 255, 255);
    public static readonly Color Paper = Color.FromBytes(255, 250, 240);
    /// <summary>
    /// The one entry with its own alpha: 150 of 255, about 59% opaque.
    /// </summary>
    public static readonly Color Shade = Color.FromBytes(20, 24, 44, 150);
    public static readonly Color Primary = Color.FromBytes(255, 138, 76);
    public static readonly Color Secondary = Color.FromBytes(86, 160, 255);
    public static readonly Color Good = Color.FromBytes(76, 196, 120);
    public static readonly Color Bad = Color.FromBytes(240, 84, 96);
    public static readonly Color Gold = Color.FromBytes(255, 196, 48);
    public static readonly Color Purple = Color.FromBytes(150, 110, 230);
    public static readonly Color Muted = Color.FromBytes(150, 156, 176);
    public static readonly Color Energy = Color.FromBytes(255, 190, 40);
    public static readonly Color Immunity = Color.FromBytes(80, 200, 140);
}
