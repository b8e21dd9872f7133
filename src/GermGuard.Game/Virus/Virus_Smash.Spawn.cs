namespace GermGuard.Game.Virus;

public sealed partial class Virus_Smash
{
    // Placeholder so the level start links; the level spawner replaces this file.
    public partial void SpawnVirus() { }
}
