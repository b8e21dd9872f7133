using GermGuard.Engine;
using GermGuard.Game.Character;
using GermGuard.Game.Menu;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Level;

/// <summary>The loading bar between washing hands and the level; its button starts the level.</summary>
public sealed class Progress_Level : Behaviour
{
    public MainMenu Menu_Control = null!;
    public Game_Hub GameHub = null!;
    public GameObject load_bar = null!;
    public GameObject start_level_but = null!;
    public Text loaded_info = null!;
    public bool progress_completed;
    /// <summary>A level is in play.</summary>
    public bool canstartlevel;
    private Character_Manager CharacterManager = null!;
}
