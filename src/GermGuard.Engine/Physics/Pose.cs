using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// Where an object stands in the world: position, rotation and per-axis scale, composed up its
/// parents. Cheaper than the full matrix chain for the shapes placed every physics step; a scaled
/// parent that is turned against its child's scale (shear) is taken as plain scale.
/// </summary>
internal readonly struct Pose(Vector3 position, Quaternion rotation, Vector3 scale)
{
    public readonly Vector3 Position = position;
    public readonly Quaternion Rotation = rotation;
    public readonly Vector3 Scale = scale;

    public bool Unrotated => Rotation.X == 0f && Rotation.Y == 0f && Rotation.Z == 0f;

    public static Pose Of(Transform t)
    {
        var parent = t.Parent;
        if (parent is null) return new Pose(t.LocalPosition, t.LocalRotation, t.LocalScale);
        var up = Of(parent);
        return new Pose(up.Point(t.LocalPosition), up.Rotation * t.LocalRotation, up.Scale * t.LocalScale);
    }

    /// <summary>The world point of a point given in the object's own units.</summary>
    public Vector3 Point(Vector3 local)
    {
        var scaled = local * Scale;
        return Position + (Unrotated ? scaled : Rotations.Rotate(scaled, Rotation));
    }

    /// <summary>The object's local axis i in the world, unit length.</summary>
    public Vector3 Axis(int i)
    {
        var unit = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
        return Unrotated ? unit : Rotations.Rotate(unit, Rotation);
    }

    /// <summary>The absolute scale along local axis i.</summary>
    public float ScaleOf(int i) => MathF.Abs(i == 0 ? Scale.X : i == 1 ? Scale.Y : Scale.Z);
}
