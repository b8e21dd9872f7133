using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Menu;

/// <summary>
/// The booster shop: three packs of supplies for coins. A pack's button works only while the
/// player can afford it, and the purchase itself checks the balance again.
/// </summary>
public sealed class Shop : Behaviour
{
    /// <summary>The three pack buttons; their clicks call <see cref="Pack1"/>, <see cref="Pack2"/>, <see cref="Pack3"/>.</summary>
    public GameObject pack1 = null!, pack2 = null!, pack3 = null!;
    /// <summary>The shop's coin counter: its first child shows the balance; it carries an attention effect.</summary>
    public GameObject coin = null!;
    public Game_Hub GameHub = null!;

    /// <summary>One pack: its price and what it adds to the stock.</summary>
    public sealed record PackContents(int Price, int Mask, int Vaccine, int Protein, int Spray, int Alchohol, int Shield, int Lightning)
    {
        /// <summary>What it brings, in the order of the shop's supply rows.</summary>
        public int[] Amounts => [Mask, Vaccine, Protein, Spray, Alchohol, Shield, Lightning];
    }

    public static readonly PackContents Pack1Contents = new(150, 5, 5, 10, 3, 10, 1, 1);
    public static readonly PackContents Pack2Contents = new(300, 10, 10, 20, 8, 15, 2, 2);
    public static readonly PackContents Pack3Contents = new(500, 15, 15, 25, 15, 20, 3, 3);

    /// <summary>The packs in shop order.</summary>
    public static IReadOnlyList<PackContents> Packs { get; } = [Pack1Contents, Pack2Contents, Pack3Contents];

    public override void Awake() => GameHub = FindByType<Game_Hub>()!;

    public override void Update()
    {
        int coins = Prefs.GetInt(ProfileKeys.COIN);
        if (coin is { ChildCount: > 0 } && coin.Child(0).GetComponent<Text>() is { } balance) balance.Value = coins.ToString(CultureInfo.InvariantCulture);
        Enable(pack1, coins >= Pack1Contents.Price);
        Enable(pack2, coins >= Pack2Contents.Price);
        Enable(pack3, coins >= Pack3Contents.Price);
        // A dimmed pack ignores the press; it still says what is missing.
        if (Input.PointerDown)
        {
            Short(pack1, Pack1Contents, coins);
            Short(pack2, Pack2Contents, coins);
            Short(pack3, Pack3Contents, coins);
        }
    }

    private void Short(GameObject? pack, PackContents contents, int coins)
    {
        if (pack is not { ActiveInHierarchy: true } || coins >= contents.Price || !Press.Down(Input, pack)) return;
        PressAnswer.Refuse(World, pack, PressAnswer.MoreCoins(contents.Price - coins));
    }

    /// <summary>Buys pack 1 if the player can afford it.</summary>
    public void Pack1() => Buy(Pack1Contents, "PACK1_PURCHASED");

    /// <summary>Buys pack 2 if the player can afford it.</summary>
    public void Pack2() => Buy(Pack2Contents, null);

    /// <summary>Buys pack 3 if the player can afford it.</summary>
    public void Pack3() => Buy(Pack3Contents, null);

    private static void Enable(GameObject? pack, bool affordable)
    {
        if (pack?.GetComponent<Button>() is { } button) button.Interactable = affordable;
    }

    /// <summary>Refused without a word when the balance is short; otherwise the stock grows and the price is paid.</summary>
    private void Buy(PackContents pack, string? logLine)
    {
        if (Prefs.GetInt(ProfileKeys.COIN) < pack.Price) return;
        MenuSound.Play(GameHub, GameHub?.Menu_Control?.buy_coin ?? "buy_coin");
        if (coin?.GetComponent<Attention_effect>() is { } effect) effect.scale = true;
        if (logLine is not null) Log.Info(logLine);
        Add(ProfileKeys.MASK, pack.Mask);
        Add(ProfileKeys.VACCINE, pack.Vaccine);
        Add(ProfileKeys.PROTEIN, pack.Protein);
        Add(ProfileKeys.SPRAY, pack.Spray);
        Add(ProfileKeys.ALCHOHOL, pack.Alchohol);
        Add(ProfileKeys.SHIELD, pack.Shield);
        Add(ProfileKeys.LIGHTNING, pack.Lightning);
        Prefs.SetInt(ProfileKeys.COIN, Prefs.GetInt(ProfileKeys.COIN) - pack.Price);
        Bought(pack);
    }

    /// <summary>The shop says what the pack brought, over the shop's card.</summary>
    private void Bought(PackContents pack)
    {
        int index = pack == Pack1Contents ? 0 : pack == Pack2Contents ? 1 : 2;
        var amounts = pack.Amounts;
        var gifts = new List<(string, int)>();
        for (int i = 0; i < amounts.Length && i < ShopScene.Supplies.Length; i++) gifts.Add((ShopScene.Supplies[i].Icon, amounts[i]));
        PressAnswer.Tell(World, coin?.Parent, ShopScene.PackNames[index] + " bought", gifts);
    }

    private void Add(string key, int amount) => Prefs.SetInt(key, Prefs.GetInt(key) + amount);
}
