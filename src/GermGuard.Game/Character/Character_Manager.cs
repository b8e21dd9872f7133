using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Character;

/// <summary>The roster of fourteen characters and the masks that go back on at the next start.</summary>
public sealed class Character_Manager : Behaviour
{
    private Game_Hub GameHub = null!;
    /// <summary>All fourteen characters: girls at 0-6, boys at 7-13.</summary>
    public GameObject[] Girls = [];
    public GameObject[] Boys = [];
    public GameObject[] Masks_disabled = [];
    public int selectedcharacter;
    public GameObject Girls_SubMenu = null!;
    public GameObject Boys_Submenu = null!;
}
