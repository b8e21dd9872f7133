using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// A body: it collects the contacts of the colliders below it, and when not kinematic it moves
/// by its velocity (and gravity times <see cref="GravityScale"/>) every physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Kinematic bodies are moved only by code; the physics step leaves them alone.</summary>
    public bool IsKinematic = true;

    /// <summary>Units per second, in world space.</summary>
    public Vector3 Velocity;

    /// <summary>Multiplies the world's gravity for this body (0: no fall).</summary>
    public float GravityScale;

    /// <summary>Keeps a flat body from turning.</summary>
    public bool FreezeRotation;

    /// <summary>Turning speed of a flat body about z, in degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>True for bodies the game treats as flat (x, y) bodies: they stay in their z plane.</summary>
    public bool Is2D;

    /// <summary>World position of the body's object.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Moves a flat body to (x, y), keeping its z.</summary>
    public void MovePosition(Vector2 xy) => Position = new Vector3(xy, Position.Z);
}
