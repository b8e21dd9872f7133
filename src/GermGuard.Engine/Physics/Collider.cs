using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// A collider in world space. Triggers report contacts; disabling one (or its object) ends its
/// contacts silently, and enabling it again while it overlaps reports a fresh enter.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Trigger colliders report enter and exit; solid ones only block rays.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape's centre from the object's position, in local units.</summary>
    public Vector3 Center;

    /// <summary>Bounciness and friction, for bodies that use them.</summary>
    public PhysicsMaterial? Material;

    /// <summary>The body this collider moves with: its own object's or its nearest ancestor's.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();
}

/// <summary>Bounciness and friction of a collider.</summary>
public sealed record PhysicsMaterial(float Bounciness, float Friction);
