using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Level;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Menu;

// The collection popup: the stage shows through the middle, the tabs stand on the left, the card
// with the item's name and state and its unlock or select button on the right.
public static partial class CollectionScene
{
    public static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), TopRight = new(1f, 1f), Bottom = new(0.5f, 0f),
        Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    // Every press target stays clear of the main screen's buttons: a press that reopens the
    // collection reaches the collection in the same frame. The tabs stand on the left above the
    // main screen's collection button, the gender switch under the stage, the arrows beside the
    // character, and the item's card with its one action button on the right.
    public static readonly Vector2 TabSize = new(320, 110), TabColumnPos = new(220, 185), TabColumnSize = new(360, 390);
    public const float TabSpacing = 125f;
    public static readonly Vector2 GenderSize = new(240, 110), GirlPos = new(-125, 150), BoyPos = new(125, 150);
    public static readonly Vector2 ArrowSize = new(150, 150), ArrowPos = new(330, 90);
    public static readonly Vector2 CardPos = new(-280, 110), CardSize = new(480, 380);
    public static readonly Vector2 OwnedMasksPos = new(220, 110), OwnedMasksSize = new(380, 130);
    /// <summary>Every buy and select button of the three screens sits here, one at a time.</summary>
    public static readonly Vector2 ActionPos = new(-280, -190), ActionSize = new(440, 140);

    private static void BuildPopup(HomeContext ctx, Character_Select_Control control)
    {
        var popup = control.GameObject;
        // The characters and viruses stand on the stage behind the canvas: let them show through.
        if (popup.GetComponent<Image>() is { } shade) shade.Color = Palette.Shade.WithAlpha(0f);
        foreach (var child in popup.Children)
            if (child.Name == "Card") child.SetActive(false);

        var header = Ui.Panel(popup, "Header", new Vector2(0, -80), new Vector2(640, 112), Palette.Paper, new Vector2(0.5f, 1f));
        Ui.Label(header.GameObject, "Title", "Collection", Vector2.Zero, new Vector2(600, 96), 64, Palette.Ink).Bold = true;
        control.Back_But = Ui.Button(popup, "Back_But", new Vector2(110, -95), new Vector2(130, 130), Palette.Secondary,
            icon: "icon.back", anchor: TopLeft).GetComponent<Image>()!;
        var coin = CoinCounter(popup, "coin", new Vector2(-200, -90), TopRight);

        var tabs = Ui.Panel(popup, "Tabs", TabColumnPos, TabColumnSize, Palette.Paper.WithAlpha(0.92f), Left).GameObject;
        control.Character_But = Tab(tabs, "Character_But", TabSpacing, Palette.Primary, "Characters", "icon.girl");
        control.Mask_But = Tab(tabs, "Mask_But", 0, Palette.Purple, "Masks", "icon.mask");
        control.Virus_But = Tab(tabs, "Virus_But", -TabSpacing, Palette.Good, "Viruses", "virus1");
        SkinIcon.Follow(control.Mask_But.GameObject, SkinIcon.Skin.Mask);
        SkinIcon.Follow(control.Virus_But.GameObject, SkinIcon.Skin.Virus);
        control.Girl_But = Dimmable(Ui.Button(popup, "Girl_But", GirlPos, GenderSize, Palette.Bad, "Girls", "icon.girl", Bottom, 40));
        control.Boy_But = Dimmable(Ui.Button(popup, "Boy_But", BoyPos, GenderSize, Palette.Secondary, "Boys", "icon.boy", Bottom, 40));

        control.left = Ui.Button(popup, "left", new Vector2(-ArrowPos.X, ArrowPos.Y), ArrowSize, Palette.Primary, icon: "icon.arrow.left").GetComponent<Image>()!;
        control.right = Ui.Button(popup, "right", ArrowPos, ArrowSize, Palette.Primary, icon: "icon.arrow.right").GetComponent<Image>()!;

        BuildCard(popup);
        var tray = popup.AddComponent<CollectionTabOnly>();
        tray.Control = control;
        tray.Tab = 1;
        tray.Target = BuildOwnedMasks(popup);
        control.Character_Buttons = ActionGroup(popup, "Character_Buttons");
        control.Mask_Buttons = ActionGroup(popup, "Mask_Buttons");
        var virusButtons = ActionGroup(popup, "Virus_Buttons");
        var world = ctx.World;
        if (world.FindByType<Me_Character>() is { } me) UnlockButtons(me, control.Character_Buttons, coin, Me_Character.Count, k => CharacterPrice(k));
        if (world.FindByType<Me_Mask>() is { } mask) UnlockButtons(mask, control.Mask_Buttons, coin, Me_Mask.Count, k => MaskPrices[k - 1]);
        if (world.FindByType<Me_Virus>() is { } virus) UnlockButtons(virus, virusButtons, coin, Me_Virus.Count, k => VirusPrices[k - 1]);
    }

    private static Image Tab(GameObject column, string name, float y, Color color, string caption, string icon) =>
        Dimmable(Ui.Button(column, name, new Vector2(0, y), TabSize, color, caption, icon, fontSize: 46)).GetComponent<Image>()!;

    private static GameObject Dimmable(GameObject button)
    {
        button.AddComponent<DimChildren>();
        return button;
    }

    /// <summary>A coin counter: its first child shows the balance, kept in step by a status bar.</summary>
    public static GameObject CoinCounter(GameObject parent, string name, Vector2 pos, Vector2 anchor)
    {
        var panel = Ui.Panel(parent, name, pos, new Vector2(300, 110), Palette.White, anchor);
        var o = panel.GameObject;
        var label = Ui.Label(o, "Balance", "0", new Vector2(40, 0), new Vector2(190, 80), 54, Palette.Ink, TextAlign.Left);
        label.Bold = true;
        label.GameObject.AddComponent<status_bar>().coin = true;
        Ui.Picture(o, "Icon", "icon.coin", new Vector2(-95, 0), new Vector2(80, 80));
        o.AddComponent<Attention_effect>();
        return o;
    }

    private static void BuildCard(GameObject popup)
    {
        var card = Ui.Panel(popup, "Item_Card", CardPos, CardSize, Palette.Paper, Right).GameObject;
        var caption = card.AddComponent<CollectionCaption>();
        caption.title = Ui.Label(card, "Name", "", new Vector2(0, 130), new Vector2(440, 90), 64, Palette.Ink);
        caption.title.Bold = true;
        caption.subtitle = Ui.Label(card, "Place", "", new Vector2(0, 62), new Vector2(440, 50), 34, Palette.Muted);
        caption.picture = Ui.Picture(card, "Picture", "mask1", new Vector2(0, -30), new Vector2(300, 120));
        caption.badge = Ui.Picture(card, "Badge", "icon.lock", new Vector2(0, -30), new Vector2(100, 100));
        caption.state = Ui.Label(card, "State", "", new Vector2(0, -135), new Vector2(440, 100), 38, Palette.Ink);
        caption.state.Wrap = true;
        caption.CharacterNames = CharacterNames;
        caption.MaskNames = MaskNames;
        caption.VirusNames = VirusNames;
    }

    /// <summary>The first four masks, each shown once it is owned; the tray belongs to the masks tab.</summary>
    private static GameObject BuildOwnedMasks(GameObject popup)
    {
        var strip = Ui.Panel(popup, "Owned_Masks", OwnedMasksPos, OwnedMasksSize, Palette.Paper.WithAlpha(0.92f), new Vector2(0f, 0f)).GameObject;
        Ui.Label(strip, "Caption", "Your masks", new Vector2(0, 35), new Vector2(340, 44), 32, Palette.Muted).Bold = true;
        var prefs = strip.AddComponent<Mask_Prefs>();
        for (int k = 1; k <= 4; k++)
        {
            var mask = Ui.Picture(strip, "Mask" + k, "mask" + k, new Vector2(-135 + (k - 1) * 90, -20), new Vector2(80, 32)).GameObject;
            mask.SetActive(false);
            SceneFields.Set(prefs, "Mask" + k, mask);
        }
        return strip;
    }

    private static GameObject ActionGroup(GameObject popup, string name) => Ui.Rect(popup, name, ActionPos, ActionSize, Right);

    /// <summary>Each item's select button and, unless it is owned from the start, its buy button with the price on it.</summary>
    private static void UnlockButtons(UnlockScreen screen, GameObject group, GameObject coin, int count, Func<int, int> price)
    {
        SceneFields.Set(screen, "coin", coin);
        for (int k = 1; k <= count; k++)
        {
            var select = Ui.Button(group, "select" + k, Vector2.Zero, ActionSize, Palette.Good, "Select", "icon.check", fontSize: 52);
            select.SetActive(false);
            SceneFields.Set(screen, "select" + k, select);
            if (price(k) <= 0) continue;
            var buy = Dimmable(Ui.Button(group, "buy" + k, Vector2.Zero, ActionSize, Palette.Gold, "Unlock " + price(k), "icon.coin", fontSize: 48));
            if (buy.FindDescendant("Caption")?.GetComponent<Text>() is { } text) text.Color = Palette.Ink;
            buy.SetActive(false);
            SceneFields.Set(screen, "buy" + k, buy);
        }
    }
}
