namespace GermGuard.Game.Virus;

public sealed partial class Virus_Smash
{
    /// <summary>The level's last virus is gone and its result (level-up or game over) is still to come.</summary>
    internal bool LevelResultDue => routinefinish;
}
