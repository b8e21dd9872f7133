/*
 * Lets the first touch carry a physics body, polling input every frame. Start caches the Rigidbody
 * and makes the sphere collider bouncy. Update then follows the touch: Began on the body sets
 * moveAllowed and suspends gravity, Moved writes the position, Ended restores gravity and bounce.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Character;

/// <summary>Touch drag of a flat bouncing body: it follows the finger that took it and falls again when let go.</summary>
public sealed class DragandDrop : Behaviour
{
    public const float Bounciness = 0.75f, Friction = 0.4f, FallingGravity = 2f;

    private float deltaX, deltaY;
    private Rigidbody rb = null!;
    private bool moveAllowed;

    public override void Start()
    {
        rb = GameObject.GetComponent<Rigidbody>()!;
        if (Circle is { } circle) circle.Material = new PhysicsMaterial(Bounciness, Friction);
    }

    private SphereCollider? Circle => GameObject.GetComponent<SphereCollider>();

    public override void Update()
    {
        if (Input.TouchCount == 0 || rb is null || World.MainCamera is not { } camera) return;
        var touch = Input.GetTouch(0);
        // The body's own screen depth feeds the conversion back, so p lies as deep as the body.
        float depth = camera.WorldToScreenPoint(Transform.Position).Z;
        var p = camera.ScreenToWorldPoint(new Vector3(touch.Position, depth));
        switch (touch.Phase)
        {
            case TouchPhase.Began when FoundAt(camera, touch.Position):
                // Keeps the grab point under the finger: with p.X 3 and the body at 2, deltaX is
                // 1, so p.X 5 later puts the body at 4.
                deltaX = p.X - Transform.Position.X;
                deltaY = p.Y - Transform.Position.Y;
                moveAllowed = true;
                rb.FreezeRotation = true;
                // Drops the fall speed; zero gravity alone would leave the body drifting.
                rb.Velocity = Vector3.Zero;
                rb.GravityScale = 0f;
                if (Circle is { } taken) taken.Material = null;
                break;
            case TouchPhase.Moved when moveAllowed && FoundAt(camera, touch.Position):
                Transform.Position = new Vector3(p.X - deltaX, p.Y - deltaY, Transform.Position.Z);
                break;
            // Runs wherever touch 0 lifts, on the body or off it.
            case TouchPhase.Ended:
                moveAllowed = false;
                rb.FreezeRotation = false;
                rb.GravityScale = FallingGravity;
                if (Circle is { } released) released.Material = new PhysicsMaterial(Bounciness, Friction);
                break;
        }
    }

    // The collider under the finger is this body's own.
    private bool FoundAt(Camera camera, Vector2 screen) =>
        World.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit) && hit.Collider.GameObject == GameObject;
}
