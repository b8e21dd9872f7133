using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Desktop.Rendering;

/// <summary>
/// Projects world points through the main camera into game pixels (bottom-left origin) with
/// their depth, and says how many pixels a world unit covers at a depth.
/// </summary>
internal sealed class WorldProjection
{
    private Camera _camera = null!;
    private bool _ownMath;
    private float _unitsToPixels;

    /// <summary>Called once a frame with the camera the world is seen through.</summary>
    public void Begin(Camera camera)
    {
        _camera = camera;
        float halfFov = Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f;
        _unitsToPixels = camera.World.ScreenHeight / (2f * MathF.Tan(halfFov));
    }

    /// <summary>Pixels covered by one world unit at a depth in front of the camera.</summary>
    public float PixelsPerUnit(float depth) => depth <= 1e-4f ? 0f : _unitsToPixels / depth;

    /// <summary>x, y in game pixels and z the depth in front of the camera.</summary>
    public Vector3 Project(Vector3 world)
    {
        if (!_ownMath)
        {
            try { return _camera.WorldToScreenPoint(world); }
            catch (NotImplementedException) { _ownMath = true; }
        }
        return Pinhole(world);
    }

    // Bridges an engine build whose camera cannot project yet: the same pinhole model the
    // camera describes (looking along its forward, y up, vertical field of view).
    private Vector3 Pinhole(Vector3 world)
    {
        var t = _camera.Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        float k = PixelsPerUnit(local.Z);
        var w = _camera.World;
        return new Vector3(w.ScreenWidth / 2f + local.X * k, w.ScreenHeight / 2f + local.Y * k, local.Z);
    }
}
