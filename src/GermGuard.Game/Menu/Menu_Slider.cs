using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Menu;

/// <summary>Lets the player drag an object sideways: while its collider is dragged it follows the pointer's x.</summary>
public sealed class Menu_Slider : Behaviour
{
    /// <summary>The local position when first enabled.</summary>
    public Vector3 origin_position;

    public override void Start() => origin_position = Transform.LocalPosition;

    public override void OnPointerDrag()
    {
        if (World.MainCamera is not { } camera) return;
        var screen = new Vector3(Input.PointerPosition.X, origin_position.Y, origin_position.Z);
        Transform.LocalPosition = camera.ScreenToWorldPoint(screen);
    }
}
