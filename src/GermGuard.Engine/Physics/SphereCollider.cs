using System.Numerics;

namespace GermGuard.Engine;

/// <summary>A sphere (a circle for flat bodies); its radius scales with the object's largest world scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>In local units, before the world scale.</summary>
    public float Radius = 0.5f;

    internal override void Place(in Pose pose, ref WorldShape shape)
    {
        var s = Vector3.Abs(pose.Scale);
        float radius = MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        shape.SetSphere(Center == Vector3.Zero ? pose.Position : pose.Point(Center), radius);
    }
}
