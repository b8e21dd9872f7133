using GermGuard.Engine;

namespace GermGuard.Game.Character;

/// <summary>
/// The face's mask target only takes part while the face is bare. A live trigger there would sit
/// in front of every virus seen over the face and take the taps meant for them.
/// </summary>
public sealed class FaceTarget : Behaviour
{
    /// <summary>The mask holder of the character this face belongs to.</summary>
    public GameObject Mask = null!;

    public override void Update()
    {
        if (GameObject.GetComponent<Collider>() is { } target && Mask is not null) target.Enabled = !Mask.ActiveSelf;
    }
}
