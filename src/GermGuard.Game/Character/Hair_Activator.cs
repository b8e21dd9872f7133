using GermGuard.Engine;

namespace GermGuard.Game.Character;

/// <summary>Marks a hair accessory and the mask holder it gives way to; the character shows and hides it.</summary>
public sealed class Hair_Activator : Behaviour
{
    public GameObject Mask = null!;
}
