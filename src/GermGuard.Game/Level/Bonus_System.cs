using GermGuard.Engine;

namespace GermGuard.Game.Level;

/// <summary>Placed in the scene by earlier versions of the level; it does nothing.</summary>
public sealed class Bonus_System : Behaviour
{
}
