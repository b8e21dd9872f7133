using System.Numerics;

namespace GermGuard.Engine;

/// <summary>A box, oriented with its object, sized in local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}
