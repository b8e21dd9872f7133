using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// A collider in world space. Triggers report contacts; disabling one (or its object) ends its
/// contacts silently, and enabling it again while it overlaps reports a fresh enter. Shapes
/// follow the object's world position, rotation and scale.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Trigger colliders report enter and exit; solid ones only block rays and bodies.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape's centre from the object's position, in local units.</summary>
    public Vector3 Center;

    /// <summary>Bounciness and friction, for bodies that use them (none: bounciness 0, friction 0.4).</summary>
    public PhysicsMaterial? Material;

    /// <summary>Unique in its world, in creation order: of two colliders in contact the older is told first.</summary>
    internal int Id;

    /// <summary>Held by the sweep, in <see cref="Slot"/>.</summary>
    internal bool InBroadphase;

    /// <summary>Waiting to join the sweep at the next step.</summary>
    internal bool Arriving;

    /// <summary>The sweep's slot while held, else -1.</summary>
    internal int Slot = -1;

    /// <summary>The body this collider moves with: its own object's or its nearest ancestor's.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>True when the world point lies inside or on the shape.</summary>
    public bool ContainsPoint(Vector3 point)
    {
        var s = ComputeShape();
        return ShapeQueries.SqDistanceToShape(point, s) <= 1e-10f;
    }

    /// <summary>The shape where the object stands now.</summary>
    internal WorldShape ComputeShape()
    {
        var shape = default(WorldShape);
        Place(Pose.Of(Transform), ref shape);
        return shape;
    }

    /// <summary>Writes the shape where the object stands now into a slot of the sweep's array.</summary>
    internal void PlaceShape(ref WorldShape shape) => Place(Pose.Of(Transform), ref shape);

    /// <summary>Writes the shape for an object standing at a pose.</summary>
    internal abstract void Place(in Pose pose, ref WorldShape shape);

    internal override void OnAttached()
    {
        Id = World.Physics.NextColliderId();
        if (IsLive) World.Physics.Arrive(this);
    }

    internal override void OnActivated() => World.Physics.Arrive(this);

    // Off, inactive or gone: contacts end without an exit, and a press on it is let go.
    internal override void OnDeactivated() => World.Physics.Forget(this);

    internal override void OnDetached() => World.Physics.Forget(this);

    protected internal override void OnCopied(Component original)
    {
        InBroadphase = false;
        Arriving = false;
        Slot = -1;
    }
}

/// <summary>Bounciness (0 to 1: share of the speed kept when bouncing) and friction of a collider.</summary>
public sealed record PhysicsMaterial(float Bounciness, float Friction)
{
    /// <summary>What a collider without a material behaves as.</summary>
    public static PhysicsMaterial Default { get; } = new(0f, 0.4f);
}
