using GermGuard.Engine;

namespace GermGuard.Game.Virus;

/// <summary>Takes its own object away when the pointer is released over any virus body.</summary>
public sealed class Virus_Destroy : Behaviour
{
    public override void Update()
    {
        // Only a release matters, so the ray is cast only then; the outcome is the same.
        if (!Input.PointerUp || World.MainCamera is not { } camera) return;
        if (!World.Physics.Raycast(camera.ScreenPointToRay(Input.PointerPosition), out var hit)) return;
        if (hit.Collider.GameObject.Tag == Virus_Smash.VirusTag) Destroy(GameObject);
    }
}
