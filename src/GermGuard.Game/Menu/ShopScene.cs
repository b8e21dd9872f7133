/*
 * Builds the shop's object tree in code: Build puts a Shop component on a stretched root, then
 * stores in it the objects that CoinCounter and Pack create. Each card takes its amounts and price
 * from a PackContents, and its button calls back into that same Shop, so the component has to
 * exist before the cards do.
 */
using System.Globalization;
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Menu;

/// <summary>The shop popup's contents: the balance and three pack cards listing what each holds.</summary>
public static class ShopScene
{
    /// <summary>
    /// Read by the same index as PackColours, so a further pack needs an entry in both.
    /// </summary>
    public static readonly string[] PackNames = ["Starter pack", "Big pack", "Mega pack"];
    public static readonly Color[] PackColours = [Palette.Secondary, Palette.Purple, Palette.Primary];
    public static readonly Vector2 PackSize = new(380, 610);
    public const float PackSpacing = 410f, PackY = -45f, RowHeight = 54f, FirstRowY = 165f;

    /// <summary>One line of a pack card: the supply's picture and name.</summary>
    public static readonly (string Icon, string Name)[] Supplies =
    [
        ("icon.mask", "Masks"), ("icon.vaccine", "Vaccines"), ("icon.protein", "Protein"), ("icon.spray", "Sprays"),
        ("icon.alcohol", "Alcohol"), ("icon.shield", "Shields"), ("icon.lightning", "Lightning"),
    ];

    /// <summary>Builds the shop inside its popup's card (or the popup itself when it has no card).</summary>
    public static Shop Build(HomeContext ctx, GameObject popup)
    {
        // Only direct children are searched, and with no break the last one named "Card" wins.
        GameObject card = popup;
        foreach (var child in popup.Children)
            if (child.Name == "Card") card = child;
        var root = Ui.Stretch(card, "Shop");
        var shop = root.AddComponent<Shop>();
        shop.GameHub = ctx.Hub;

        shop.coin = CoinCounter(root);
        // The index picks just the name, colour and place; contents and buy action are passed
        // separately and must belong to the same pack, or a card would list one pack and sell
        // another.
        shop.pack1 = Pack(root, shop, 0, Shop.Pack1Contents, shop.Pack1);
        shop.pack2 = Pack(root, shop, 1, Shop.Pack2Contents, shop.Pack2);
        shop.pack3 = Pack(root, shop, 2, Shop.Pack3Contents, shop.Pack3);
        return shop;
    }

    /// <summary>The balance: its first child is the label the shop writes.</summary>
    private static GameObject CoinCounter(GameObject root)
    {
        var o = Ui.Panel(root, "coin", new Vector2(-430, 345), new Vector2(280, 96), Palette.White).GameObject;
        Ui.Label(o, "Balance", "0", new Vector2(38, 0), new Vector2(180, 70), 50, Palette.Ink, TextAlign.Left).Bold = true;
        Ui.Picture(o, "Icon", "icon.coin", new Vector2(-90, 0), new Vector2(72, 72));
        o.AddComponent<Attention_effect>();
        return o;
    }

    /// <summary>
    /// Returns the buy button, not the card, so that is what the shop's pack fields hold.
    /// </summary>
    private static GameObject Pack(GameObject root, Shop shop, int index, Shop.PackContents pack, Action buy)
    {
        // Centres the middle card: indexes 0, 1 and 2 give -410, 0 and 410, leaving 30 between
        // cards 380 wide.
        float x = (index - 1) * PackSpacing;
        var card = Ui.Panel(root, "Pack" + (index + 1), new Vector2(x, PackY), PackSize, Palette.Paper).GameObject;
        card.GetComponent<Image>()!.Outline = PackColours[index];
        var band = Ui.Panel(card, "Band", new Vector2(0, 255), new Vector2(PackSize.X, 100), PackColours[index], radius: 30f);
        band.Shadow = false;
        Ui.Label(band.GameObject, "Name", PackNames[index], Vector2.Zero, new Vector2(340, 80), 46, Palette.White).Bold = true;

        // Matched to Supplies by position, so both must keep the same order, with an amount for
        // each supply.
        var amounts = pack.Amounts;
        for (int i = 0; i < Supplies.Length; i++)
        {
            // Seven rows run from 165 down to -159; an eighth, at -213, would overlap the buy
            // button, whose top is at -195.
            float y = FirstRowY - i * RowHeight;
            Ui.Picture(card, Supplies[i].Name + "_Icon", Supplies[i].Icon, new Vector2(-135, y), new Vector2(52, 52));
            Ui.Label(card, Supplies[i].Name, Supplies[i].Name, new Vector2(-20, y), new Vector2(170, 50), 34, Palette.Ink, TextAlign.Left);
            Ui.Label(card, Supplies[i].Name + "_Amount", "+" + amounts[i], new Vector2(125, y), new Vector2(100, 50), 36, Palette.Ink, TextAlign.Right).Bold = true;
        }

        var button = Ui.Button(card, "pack" + (index + 1), new Vector2(0, -245), new Vector2(320, 100), Palette.Gold,
            pack.Price.ToString(CultureInfo.InvariantCulture), "icon.coin", fontSize: 50);
        if (button.FindDescendant("Caption")?.GetComponent<Text>() is { } caption) caption.Color = Palette.Ink;
        button.GetComponent<Button>()!.OnClick(buy);
        return button;
    }
}
