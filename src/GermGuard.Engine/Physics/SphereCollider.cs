namespace GermGuard.Engine;

/// <summary>A sphere; its radius scales with the object's largest world scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}
