/*
 * Tests the shop's three packs, priced at 150, 300 and 500 coins. OpenShop gives a new profile its
 * coins, shows the popup and runs a frame so that the buttons and the counter are up to date. The
 * tests then buy either through a button's click or by calling the pack's method directly, and
 * compare coins, stock, sounds and log. The direct route matters because a pack has to check the
 * price itself, even when its button would have refused.
 */
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Menu;

namespace GermGuard.Game.Tests.Collection;

public class ShopTests
{
    /// <summary>
    /// The order must match the adds arrays in the theory below, which are compared by index. The
    /// keys are spelled as the profile stores them.
    /// </summary>
    private static readonly string[] Stock = ["MASK", "VACCINE", "PROTEIN", "SPRAY", "ALCHOHOL", "SHIELD", "LIGHTNING"];

    private static CollectionFixture OpenShop(int coins)
    {
        var f = new CollectionFixture(p => p.SetInt("COIN", coins));
        f.Menu.SHOP_popup.SetActive(true);
        f.Step();
        return f;
    }

    /// <summary>
    /// Any number other than 1 or 2 means pack 3, here and in Buy.
    /// </summary>
    private static GameObject PackButton(Shop shop, int pack) => pack switch { 1 => shop.pack1, 2 => shop.pack2, _ => shop.pack3 };

    /// <summary>
    /// Calls the pack without its button, so Interactable cannot stop the purchase.
    /// </summary>
    private static void Buy(Shop shop, int pack)
    {
        if (pack == 1) shop.Pack1();
        else if (pack == 2) shop.Pack2();
        else shop.Pack3();
    }

    [Theory]
    [InlineData(1, 150, new[] { 5, 5, 10, 3, 10, 1, 1 })]
    [InlineData(2, 300, new[] { 10, 10, 20, 8, 15, 2, 2 })]
    [InlineData(3, 500, new[] { 15, 15, 25, 15, 20, 3, 3 })]
    public void A_pack_bought_with_exactly_its_price_adds_everything_it_holds_and_leaves_no_coins(int pack, int price, int[] adds)
    {
        var f = OpenShop(price);
        // A new profile already holds some stock, so the test measures what was added and not the
        // totals.
        var before = Stock.Select(k => f.Prefs.GetInt(k)).ToArray();
        Assert.True(PackButton(f.Shop, pack).GetComponent<Button>()!.Interactable);

        PackButton(f.Shop, pack).GetComponent<Button>()!.Click();      // the scene binds the click to the pack
        Assert.Equal(0, f.Prefs.GetInt("COIN"));
        for (int i = 0; i < Stock.Length; i++) Assert.Equal(before[i] + adds[i], f.Prefs.GetInt(Stock[i]));
        Assert.Single(f.Sounds, "buy_coin");
        Assert.True(f.Shop.coin.GetComponent<Attention_effect>()!.scale);
        Assert.Equal(pack == 1, f.Logged("PACK1_PURCHASED"));

        // The purchase changes the profile at once, but the counter text and the buttons catch up
        // on the next frame.
        f.Step();
        Assert.Equal("0", f.Shop.coin.Child(0).GetComponent<Text>()!.Value);
        Assert.False(PackButton(f.Shop, pack).GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData(1, 149)]
    [InlineData(2, 299)]
    [InlineData(3, 499)]
    public void One_coin_short_the_pack_cannot_be_clicked_and_buying_it_anyway_changes_nothing(int pack, int coins)
    {
        var f = OpenShop(coins);
        var button = PackButton(f.Shop, pack).GetComponent<Button>()!;
        Assert.False(button.Interactable);
        var before = Stock.Select(k => f.Prefs.GetInt(k)).ToArray();

        // Tries both ways in, the disabled button and the method behind it; neither may touch the
        // coins or the stock.
        button.Click();
        Buy(f.Shop, pack);
        Assert.Equal(coins, f.Prefs.GetInt("COIN"));
        Assert.Equal(before, Stock.Select(k => f.Prefs.GetInt(k)).ToArray());
        Assert.Empty(f.Sounds);
        Assert.False(f.Shop.coin.GetComponent<Attention_effect>()!.scale);
        Assert.False(f.Logged("PACK1_PURCHASED"));
    }

    [Fact]
    public void Each_button_is_enabled_exactly_while_its_pack_is_affordable()
    {
        var f = OpenShop(300);
        bool[] Enabled() => [.. new[] { 1, 2, 3 }.Select(p => PackButton(f.Shop, p).GetComponent<Button>()!.Interactable)];
        Assert.Equal([true, true, false], Enabled());
        Assert.Equal("300", f.Shop.coin.Child(0).GetComponent<Text>()!.Value);
        // The coins change while the shop is open, and one step is enough for the buttons to
        // follow, upwards as well as back down to 0.
        f.Prefs.SetInt("COIN", 500);
        f.Step();
        Assert.Equal([true, true, true], Enabled());
        f.Prefs.SetInt("COIN", 0);
        f.Step();
        Assert.Equal([false, false, false], Enabled());
    }

    [Fact]
    public void Repeated_purchases_keep_adding_and_stop_when_the_coins_run_short()
    {
        var f = OpenShop(1000);
        // 1000 coins pay for two packs at 500, and the other three calls are refused. Masks go
        // from 15 to 45 and ALCHOHOL from 30 to 70. No frame runs in between, so each call must
        // read the current balance and not a value cached from the last frame.
        for (int i = 0; i < 5; i++) f.Shop.Pack3();      // five calls in one frame, as a double press could make
        Assert.Equal(0, f.Prefs.GetInt("COIN"));
        Assert.Equal(15 + 2 * 15, f.Prefs.GetInt("MASK"));
        Assert.Equal(30 + 2 * 20, f.Prefs.GetInt("ALCHOHOL"));
        Assert.Equal(2, f.Sounds.Count(c => c == "buy_coin"));
    }
}
