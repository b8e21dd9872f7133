using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// A body: it collects the contacts of the colliders below it, and when not kinematic it moves
/// by its velocity (and gravity times <see cref="GravityScale"/>) every physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic = true;
    public Vector3 Velocity;
    public float GravityScale;
    public bool FreezeRotation;
    public float AngularVelocity;

    /// <summary>True for bodies the game treats as flat (x, y) bodies.</summary>
    public bool Is2D;
}
