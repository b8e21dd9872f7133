namespace GermGuard.Game.Virus;

public sealed partial class Virus_Smash { public partial void SpawnVirus(); }
