using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Character;

/// <summary>
/// The roster of fourteen characters: in a level the chosen one stands on the stage, in the
/// collection only the half being browsed, and elsewhere none.
/// </summary>
public sealed class Character_Manager : Behaviour
{
    private Game_Hub GameHub = null!;
    /// <summary>All fourteen characters: girls at 0-6, boys at 7-13.</summary>
    public GameObject[] Girls = [];
    public GameObject[] Boys = [];
    /// <summary>The mask holders put back on at the next level start after a drop.</summary>
    public GameObject[] Masks_disabled = [];
    /// <summary>Copy of "SELECTEDGIRL".</summary>
    public int selectedcharacter;
    public GameObject Girls_SubMenu = null!;
    public GameObject Boys_Submenu = null!;

    /// <summary>Roster entries from here on are the boys.</summary>
    public const int FirstBoy = 7;

    public override void Awake() => GameHub = FindByType<Game_Hub>()!;

    public override void Update()
    {
        selectedcharacter = Prefs.GetInt(ProfileKeys.SELECTEDGIRL);
        bool level = GameHub?.Progressing_Level?.canstartlevel == true;
        if (level) ShowChosen();
        if (!level) ShowBrowsedHalf();
        if (!level && GameHub?.Menu_Control?.ME_popup is { ActiveSelf: false }) Hide(0, Girls.Length);
    }

    private void ShowChosen()
    {
        Girls_SubMenu?.SetActive(true);
        Boys_Submenu?.SetActive(true);
        int chosen = selectedcharacter - 1;
        if (chosen >= 0 && chosen < Girls.Length) Girls[chosen]?.SetActive(true);
    }

    private void ShowBrowsedHalf()
    {
        var collection = GameHub?.Character_Control;
        if (collection is null) return;
        if (collection.GIRL) Hide(FirstBoy, Girls.Length);
        if (collection.BOY) Hide(0, Math.Min(FirstBoy, Girls.Length));
    }

    private void Hide(int from, int to)
    {
        for (int i = from; i < to; i++) Girls[i]?.SetActive(false);
    }
}
