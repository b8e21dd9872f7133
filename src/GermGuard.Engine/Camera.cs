using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// A perspective camera looking along its object's forward (+z), y up. Screen points are pixels
/// with the origin at the bottom left, y up; z of a screen point is the depth in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;

    /// <summary>Colour the host clears to before drawing the world (RGBA 0..1).</summary>
    public Color BackgroundColor = new(0.2f, 0.3f, 0.45f, 1f);

    public float Aspect => World.ScreenHeight == 0 ? 1f : (float)World.ScreenWidth / World.ScreenHeight;

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => throw new NotImplementedException();

    /// <summary>Pixels (bottom-left origin) and depth along the camera's forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => throw new NotImplementedException();

    /// <summary>The world point at the screen point's pixels and at depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => throw new NotImplementedException();
}
