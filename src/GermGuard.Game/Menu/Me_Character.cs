using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Menu;

/// <summary>
/// The characters' unlock screen: seven girls (1 to 7) and seven boys (8 to 14). Girl 1 and boy 8
/// are owned from the start; the first boy's select button shows only while the boys are chosen.
/// </summary>
public sealed class Me_Character : UnlockScreen
{
    public Game_Hub GameHub = null!;
    public GameObject select1 = null!, select2 = null!, select3 = null!, select4 = null!, select5 = null!, select6 = null!, select7 = null!,
        select8 = null!, select9 = null!, select10 = null!, select11 = null!, select12 = null!, select13 = null!, select14 = null!;
    /// <summary>The collection's coin counter, with an attention effect.</summary>
    public GameObject coin = null!;
    public GameObject buy2 = null!, buy3 = null!, buy4 = null!, buy5 = null!, buy6 = null!, buy7 = null!, buy9 = null!,
        buy10 = null!, buy11 = null!, buy12 = null!, buy13 = null!, buy14 = null!;
    /// <summary>The fourteen character items: girls 1 to 7, then boys 8 to 14.</summary>
    public GameObject character1 = null!, character2 = null!, character3 = null!, character4 = null!, character5 = null!, character6 = null!, character7 = null!,
        character8 = null!, character9 = null!, character10 = null!, character11 = null!, character12 = null!, character13 = null!, character14 = null!;
    public int price2, price3, price4, price5, price6, price7, price9,
        price10, price11, price12, price13, price14;

    public const int Count = 14;
    /// <summary>The buy button the closed panel leaves as it was.</summary>
    public const int Kept = 5;

    public override void Awake() => GameHub = FindByType<Game_Hub>()!;

    protected override int Items => Count;
    protected override GameObject? Panel => Collection?.Character_Selection;
    protected override string SelectionKey => ProfileKeys.SELECTEDGIRL;
    protected override Game_Hub? Hub => GameHub;
    protected override GameObject? Coin => coin;
    protected override string OwnKey(int k) => ProfileKeys.Character(k);
    protected override bool OnShow(int k) => Character(k) is { ActiveSelf: true };
    protected override bool Condition(int k) => Collection is { butnum: 0 } c && (k != 8 || c.BOY);
    protected override bool WigglesWhenShort(int k) => k is 2 or 3 or 4;
    protected override bool Untouched(int k) => k == Kept;

    /// <summary>The first girl and the first boy come on show each time the collection opens outside a level.</summary>
    protected override void DefaultItems()
    {
        if (Hub?.Progressing_Level is { canstartlevel: true }) return;
        if (Menu is not { ME_clicked: true } menu) return;
        character1?.SetActive(true);
        character8?.SetActive(true);
        menu.ME_clicked = false;
    }

    public GameObject? Character(int k) => k switch { 1 => character1, 2 => character2, 3 => character3, 4 => character4, 5 => character5, 6 => character6, 7 => character7, 8 => character8, 9 => character9, 10 => character10, 11 => character11, 12 => character12, 13 => character13, 14 => character14, _ => null };

    protected override GameObject? SelectButton(int k) => k switch { 1 => select1, 2 => select2, 3 => select3, 4 => select4, 5 => select5, 6 => select6, 7 => select7, 8 => select8, 9 => select9, 10 => select10, 11 => select11, 12 => select12, 13 => select13, 14 => select14, _ => null };

    protected override GameObject? BuyButton(int k) => k switch { 2 => buy2, 3 => buy3, 4 => buy4, 5 => buy5, 6 => buy6, 7 => buy7, 9 => buy9, 10 => buy10, 11 => buy11, 12 => buy12, 13 => buy13, 14 => buy14, _ => null };

    protected override int Price(int k) => k switch { 2 => price2, 3 => price3, 4 => price4, 5 => price5, 6 => price6, 7 => price7, 9 => price9, 10 => price10, 11 => price11, 12 => price12, 13 => price13, 14 => price14, _ => 0 };
}
