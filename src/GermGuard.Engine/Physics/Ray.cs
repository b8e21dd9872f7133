using System.Numerics;

namespace GermGuard.Engine;

/// <summary>A half line from an origin along a direction (the physics normalises it).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point a distance along the ray (in units of the direction's length).</summary>
    public Vector3 At(float distance) => Origin + Direction * distance;
}

/// <summary>A collider a ray met, how far along the ray, and where.</summary>
public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point)
{
    /// <summary>The object of the collider that was hit.</summary>
    public GameObject GameObject => Collider.GameObject;
}
