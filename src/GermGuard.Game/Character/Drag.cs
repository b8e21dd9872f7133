using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Character;

/// <summary>Drag a body with the pointer and throw it: it keeps the pointer's last movement, at most top speed.</summary>
public sealed class Drag : Behaviour
{
    public Vector3 objectSreenPoint;
    public Vector3 mousePreviousLocation;
    public Vector3 mouseCurLocation;
    /// <summary>Velocity given to the body every physics step.</summary>
    public Vector3 force;
    public Vector3 objectCurrentPosition;
    public Vector3 objectTargetPosition;
    public float topSpeed = 10f;

    public override void OnPointerDown()
    {
        if (World.MainCamera is not { } camera) return;
        objectSreenPoint = camera.WorldToScreenPoint(Transform.Position);
        mousePreviousLocation = new Vector3(Input.PointerPosition, objectSreenPoint.Z);
    }

    public override void OnPointerDrag()
    {
        mouseCurLocation = new Vector3(Input.PointerPosition, objectSreenPoint.Z);
        force = mouseCurLocation - mousePreviousLocation;
        mousePreviousLocation = mouseCurLocation;
    }

    public override void OnPointerUp()
    {
        if (GameObject.GetComponent<Rigidbody>() is not { } body) return;
        if (body.Velocity.Length() > topSpeed) force = Vector3.Normalize(body.Velocity) * topSpeed;
    }

    public override void FixedUpdate()
    {
        if (GameObject.GetComponent<Rigidbody>() is { } body) body.Velocity = force;
    }
}
