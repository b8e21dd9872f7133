using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// A capsule along the object's local axis (0 = x, 1 = y, 2 = z). <see cref="Height"/> is the
/// whole length, caps included; the radius scales with the larger of the two other axes' scales.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    internal override WorldShape BuildShape(in Matrix4x4 world)
    {
        int axis = Math.Clamp(Direction, 0, 2);
        WorldShape.Row(world, axis, out var along, out float scaleAlong);
        WorldShape.Row(world, (axis + 1) % 3, out _, out float s1);
        WorldShape.Row(world, (axis + 2) % 3, out _, out float s2);
        float radius = MathF.Abs(Radius) * MathF.Max(s1, s2);
        // A capsule shorter than its two caps is a sphere.
        float half = MathF.Max(MathF.Abs(Height) * 0.5f * scaleAlong - radius, 0f);
        var c = Vector3.Transform(Center, world);
        return WorldShape.Capsule(c - along * half, c + along * half, radius);
    }
}
