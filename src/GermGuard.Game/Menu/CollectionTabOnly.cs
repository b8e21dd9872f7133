using GermGuard.Engine;

namespace GermGuard.Game.Menu;

/// <summary>Shows a part of the collection only on its own tab (such as the tray of owned masks on the masks tab).</summary>
public sealed class CollectionTabOnly : Behaviour
{
    public Character_Select_Control Control = null!;
    /// <summary>The tab, as the collection counts them: 0 characters, 1 masks, 2 virus skins.</summary>
    public int Tab;
    public GameObject Target = null!;

    public override void Update() => Target.SetActive(Control.butnum == Tab);
}
