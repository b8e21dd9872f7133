using System.Numerics;

namespace GermGuard.Engine;

/// <summary>A box, oriented with its object, sized in local units (scaled per axis by the world scale).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override WorldShape BuildShape(in Matrix4x4 world)
    {
        WorldShape.Row(world, 0, out var ax, out float sx);
        WorldShape.Row(world, 1, out var ay, out float sy);
        WorldShape.Row(world, 2, out var az, out float sz);
        var half = Vector3.Abs(Size) * 0.5f * new Vector3(sx, sy, sz);
        return WorldShape.Box(Vector3.Transform(Center, world), ax, ay, az, half);
    }
}
