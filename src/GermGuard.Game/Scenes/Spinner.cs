using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Scenes;

/// <summary>Turns its object round while it is shown, on frame time, so it turns during a pause too.</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Degrees a second, clockwise on screen.</summary>
    public float Speed = 300f;

    private float _angle;

    public override void Update()
    {
        _angle = (_angle - Speed * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalRotation = Rotations.AboutAxis(Vector3.UnitZ, _angle * MathF.PI / 180f);
    }
}
