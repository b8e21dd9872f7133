using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Menu;

/// <summary>
/// The masks' unlock screen. Its buttons follow the mask tried on the collection's character:
/// mask k is on show while model k - 1 of that character's mask holder is.
/// </summary>
public sealed class Me_Mask : UnlockScreen
{
    public Game_Hub GameHub = null!;
    public GameObject select1 = null!, select2 = null!, select3 = null!, select4 = null!, select5 = null!, select6 = null!, select7 = null!;
    /// <summary>The collection's coin counter, with an attention effect.</summary>
    public GameObject coin = null!;
    public GameObject buy2 = null!, buy3 = null!, buy4 = null!, buy5 = null!, buy6 = null!, buy7 = null!;
    /// <summary>The mask holder of the collection's character; children 0 to 6 are the seven models.</summary>
    public GameObject Mask = null!;
    public int price2, price3, price4, price5, price6, price7;

    public const int Count = 7;

    public override void Awake() => GameHub = FindByType<Game_Hub>()!;

    protected override int Items => Count;
    protected override GameObject? Panel => Collection?.Mask_Selection;
    protected override string SelectionKey => ProfileKeys.SELECTEDMASK;
    protected override Game_Hub? Hub => GameHub;
    protected override GameObject? Coin => coin;
    protected override string OwnKey(int k) => ProfileKeys.MaskDesign(k);
    protected override bool OnShow(int k) => Mask is { } holder && holder.ChildCount >= k && holder.Child(k - 1).ActiveSelf;
    protected override bool Condition(int k) => k == 1 || Collection is { butnum: 1 };

    protected override GameObject? SelectButton(int k) => k switch { 1 => select1, 2 => select2, 3 => select3, 4 => select4, 5 => select5, 6 => select6, 7 => select7, _ => null };

    protected override GameObject? BuyButton(int k) => k switch { 2 => buy2, 3 => buy3, 4 => buy4, 5 => buy5, 6 => buy6, 7 => buy7, _ => null };

    protected override int Price(int k) => k switch { 2 => price2, 3 => price3, 4 => price4, 5 => price5, 6 => price6, 7 => price7, _ => 0 };
}
