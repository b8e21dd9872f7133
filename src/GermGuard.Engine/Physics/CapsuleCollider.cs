namespace GermGuard.Engine;

/// <summary>
/// A capsule along the object's local axis (0 = x, 1 = y, 2 = z). <see cref="Height"/> is the
/// whole length, caps included; the radius scales with the larger of the two other axes' scales.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius of the round body and its caps, in local units.</summary>
    public float Radius = 0.5f;

    /// <summary>Whole length along <see cref="Direction"/>, caps included, in local units.</summary>
    public float Height = 2f;

    /// <summary>The local axis the capsule lies along: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction = 1;

    internal override void Place(in Pose pose, ref WorldShape shape)
    {
        int axis = Math.Clamp(Direction, 0, 2);
        float radius = MathF.Abs(Radius) * MathF.Max(pose.ScaleOf((axis + 1) % 3), pose.ScaleOf((axis + 2) % 3));
        // A capsule shorter than its two caps is a sphere.
        float half = MathF.Max(MathF.Abs(Height) * 0.5f * pose.ScaleOf(axis) - radius, 0f);
        var c = pose.Point(Center);
        var along = pose.Axis(axis);
        shape.SetCapsule(c - along * half, c + along * half, radius);
    }
}
