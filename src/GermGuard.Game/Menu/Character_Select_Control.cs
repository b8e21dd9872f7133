using GermGuard.Engine;

namespace GermGuard.Game.Menu;

/// <summary>The collection screens: tabs, arrows, the girls and boys switch.</summary>
public sealed partial class Character_Select_Control : Behaviour
{
    /// <summary>The three item lists by tab: 0 characters, 1 masks, 2 virus skins.</summary>
    public GameObject[] LIST = [];
    public MainMenu Menu_Control = null!;
    /// <summary>The open tab.</summary>
    public int butnum;
    /// <summary>The mask on show.</summary>
    public int masknum;
    /// <summary>The item on show within the current group; the main menu sets it to 0 when the collection opens.</summary>
    public int number;
    public bool BOY;
    public bool GIRL;
}
