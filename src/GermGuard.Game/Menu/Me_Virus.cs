/*
 * Supplies the seven virus skins to the unlock logic inherited from UnlockScreen. Skins are
 * numbered from 1, and each override turns that number into an item, button, price or profile key.
 * The overrides keep no state; they read the public fields, and the hub that Awake looks up.
 */
using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Menu;

/// <summary>The virus skins' unlock screen: its buttons follow the skin on show in the list.</summary>
public sealed class Me_Virus : UnlockScreen
{
    public Game_Hub GameHub = null!;
    public GameObject select1 = null!, select2 = null!, select3 = null!, select4 = null!, select5 = null!, select6 = null!, select7 = null!;
    /// <summary>The collection's coin counter, with an attention effect.</summary>
    public GameObject coin = null!;
    public GameObject buy2 = null!, buy3 = null!, buy4 = null!, buy5 = null!, buy6 = null!, buy7 = null!;
    /// <summary>The seven virus-skin items, the menus' display viruses.</summary>
    public GameObject virus1 = null!, virus2 = null!, virus3 = null!, virus4 = null!, virus5 = null!, virus6 = null!, virus7 = null!;
    public int price2, price3, price4, price5, price6, price7;

    /// <summary>
    /// An eighth skin needs its own arm in the switches below too: without one, Virus(8) is null
    /// and OnShow(8) is false.
    /// </summary>
    public const int Count = 7;

    public override void Awake() => GameHub = FindByType<Game_Hub>()!;

    protected override int Items => Count;
    protected override GameObject? Panel => Collection?.Virus_Selection;
    protected override string SelectionKey => ProfileKeys.SELECTEDVIRUS;
    protected override Game_Hub? Hub => GameHub;
    protected override GameObject? Coin => coin;
    protected override string OwnKey(int k) => ProfileKeys.VirusSkin(k);
    /// <summary>
    /// Reads the item's own active flag, ignoring its parents; a missing item counts as not shown.
    /// </summary>
    protected override bool OnShow(int k) => Virus(k) is { ActiveSelf: true };
    /// <summary>
    /// No tab check here, whereas Me_Mask ties masks 2 to 7 to tab 1.
    /// </summary>
    protected override bool Condition(int k) => true;

    public GameObject? Virus(int k) => k switch { 1 => virus1, 2 => virus2, 3 => virus3, 4 => virus4, 5 => virus5, 6 => virus6, 7 => virus7, _ => null };

    protected override GameObject? SelectButton(int k) => k switch { 1 => select1, 2 => select2, 3 => select3, 4 => select4, 5 => select5, 6 => select6, 7 => select7, _ => null };

    /// <summary>
    /// Skin 1 has no buy button, so it gives null, just as Price(1) gives 0.
    /// </summary>
    protected override GameObject? BuyButton(int k) => k switch { 2 => buy2, 3 => buy3, 4 => buy4, 5 => buy5, 6 => buy6, 7 => buy7, _ => null };

    protected override int Price(int k) => k switch { 2 => price2, 3 => price3, 4 => price4, 5 => price5, 6 => price6, 7 => price7, _ => 0 };
}
