using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Scenes;

/// <summary>
/// What the subsystem builders of "Home" share while the scene is built: the world, the camera,
/// the canvas and its layers, and the hub. Builders add their objects and fill their behaviours'
/// fields; cross-subsystem references are wired by <see cref="HomeScene_"/> once all are built.
/// </summary>
public sealed class HomeContext
{
    public required World World { get; init; }
    public required Camera Camera { get; init; }
    /// <summary>The canvas root.</summary>
    public required GameObject Canvas { get; init; }
    /// <summary>The hub object and behaviour.</summary>
    public required Game_Hub Hub { get; init; }
    /// <summary>Root for world-space objects (characters, viruses, zones).</summary>
    public required GameObject Stage { get; init; }
}
