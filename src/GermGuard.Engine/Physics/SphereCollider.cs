using System.Numerics;

namespace GermGuard.Engine;

/// <summary>A sphere (a circle for flat bodies); its radius scales with the object's largest world scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override WorldShape BuildShape(in Matrix4x4 world)
    {
        WorldShape.Row(world, 0, out _, out float sx);
        WorldShape.Row(world, 1, out _, out float sy);
        WorldShape.Row(world, 2, out _, out float sz);
        float scale = MathF.Max(sx, MathF.Max(sy, sz));
        return WorldShape.Sphere(Vector3.Transform(Center, world), MathF.Abs(Radius) * scale);
    }
}
