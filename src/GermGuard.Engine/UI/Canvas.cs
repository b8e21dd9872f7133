namespace GermGuard.Engine;

/// <summary>
/// The screen-space canvas: a 1920 x 1080 reference scaled to the window so that the reference
/// fits; the canvas then spans the whole window, so at other aspects one side is longer.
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
}
