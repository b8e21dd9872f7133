using GermGuard.Engine;
using GermGuard.Game.Character;
using GermGuard.Game.Level;
using GermGuard.Game.Menu;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Profile;

/// <summary>The scene hub: every behaviour reaches the five controllers through it. Filled by the scene.</summary>
public sealed class Game_Hub : Behaviour
{
    public MainMenu Menu_Control = null!;
    public Virus_Smash Virus_Smash_Conrol = null!;
    public GamePlay_Control GamePlay = null!;
    public Progress_Level Progressing_Level = null!;
    public Character_Select_Control Character_Control = null!;
}
