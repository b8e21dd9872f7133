namespace GermGuard.Game.Character;

/// <summary>
/// The animator states of one half of the roster. Girls' states start "TTG_", boys' "TTB_";
/// what follows the prefix is the same for both and tells the host which picture to draw.
/// </summary>
public sealed record CharacterStates(string Idle, string Sneeze, string Scared, string Fall, string Dizzy)
{
    public static CharacterStates Named(string prefix) =>
        new(prefix + "_idle", prefix + "_sneeze", prefix + "_idleamazed", prefix + "_fall1", prefix + "_dizzy");

    public IEnumerable<string> All => [Idle, Sneeze, Scared, Fall, Dizzy];
}
