using System.Numerics;

namespace GermGuard.Engine;

/// <summary>A box, oriented with its object, sized in local units (scaled per axis by the world scale).</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Whole size along the object's x, y and z, in local units.</summary>
    public Vector3 Size = Vector3.One;

    internal override void Place(in Pose pose, ref WorldShape shape)
    {
        var half = Vector3.Abs(Size) * 0.5f * Vector3.Abs(pose.Scale);
        shape.SetBox(pose.Point(Center), pose.Axis(0), pose.Axis(1), pose.Axis(2), half);
    }
}
