using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// The screen-space canvas: the 1920 x 1080 reference is scaled to fit the window, and the
/// canvas then spans the whole window, so at other aspects one side is longer than the
/// reference (4:3 gives 1920 x 1440 units, 21:9 gives 2520 x 1080). Its object's own transform is ignored.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => MathF.Max(1e-3f, MathF.Min(World.ScreenWidth / ReferenceWidth, World.ScreenHeight / ReferenceHeight));

    /// <summary>Canvas width in canvas units (1920 at 16:9).</summary>
    public float Width => World.ScreenWidth / ScaleFactor;

    /// <summary>Canvas height in canvas units (1080 at 16:9).</summary>
    public float Height => World.ScreenHeight / ScaleFactor;

    /// <summary>A window point (pixels, bottom-left origin) in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    /// <summary>A canvas point in window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;
}
