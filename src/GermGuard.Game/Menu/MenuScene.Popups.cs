using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Menu;

// The popups: cards on a shade, drawn above everything else, inactive until opened.
public static partial class MenuScene
{
    public static readonly Vector2 CardSize = new(1300, 820), SmallCardSize = new(1000, 620);
    /// <summary>Two columns, sound on the left and display on the right, over the window row.</summary>
    public static readonly Vector2 SettingsCardSize = new(1760, 800);
    /// <summary>How to play: wide, so the key table's rows read on one line at a size legible in the smallest window.</summary>
    public static readonly Vector2 InfoCardSize = new(1700, 820);
    /// <summary>Centre of the settings' sound column.</summary>
    public const float SoundColumnX = -430f;
    /// <summary>How far the settings' two columns stand above the card's centre, leaving the window row room below.</summary>
    public const float SettingsColumnsLift = 70f;
    public const float SettingsCardDrop = 50f;
    public static readonly Vector2 CornerButton = new(110, 110);
    public static readonly Vector2 WideButton = new(500, 130);
    private static readonly Vector2 PauseButton = new(400, 130);

    // The washing-hands stock row: an icon and its count for each supply.
    private const float StockIcon = 88f, StockSpacing = 230f;
    private static readonly string[] StockNames = ["alcohol_stock", "vksin", "msk", "protein"];

    public const string InfoText =
        "Viruses fly in from both sides. Tap them to smash them before they reach your friend.\n" +
        "Every tap costs energy: protein brings it back. Every hit costs immunity: a vaccine brings it back.\n" +
        "A sneeze blows the mask off: drag a new one onto the face.\n" +
        "Spray, shield and lightning clear the viruses for a few seconds.\n" +
        "Wash your hands before every level, and win levels to earn coins!";

    /// <summary>Makes the popups, drawn above everything else.</summary>
    public static void BuildPopups(HomeContext ctx)
    {
        var menu = ctx.Hub.Menu_Control;
        var c = ctx.Canvas;

        menu.SETTING_popup = BuildSettings(menu, c);
        menu.INFO_popup = BuildInfo(menu, c);
        menu.SHOP_popup = Titled(c, "SHOP_popup", "Shop", "icon.shop", out var shop);
        menu.shop_close = CloseButton(shop, "shop_close");
        // The leaderboard fills the ranking card with its list and title.
        menu.RANKING_popup = Popup(c, "RANKING_popup", Online.OnlineScene.ListCardSize);
        menu.Rank_close = CloseButton(menu.RANKING_popup.Child(0), "Rank_close");
        menu.ME_popup = Popup(c, "ME_popup");
        menu.WashHands_popup = BuildWashHands(menu, c);
        menu.PAUSE_popup = BuildPause(menu, c);
        menu.Never_Stop_popup = BuildLeaveLevel(menu, c);
        menu.Game_Over_popup = Popup(c, "Game_Over_popup");
        menu.LOGIN_popup = Popup(c, "LOGIN_popup");
    }

    /// <summary>A full-screen shade with a centred card; inactive until opened.</summary>
    public static GameObject Popup(GameObject canvas, string name) => Popup(canvas, name, CardSize);

    /// <summary>A full-screen shade with a centred card of the given size; inactive until opened.</summary>
    public static GameObject Popup(GameObject canvas, string name, Vector2 cardSize)
    {
        var shade = Ui.Stretch(canvas, name);
        var img = shade.AddComponent<Image>();
        img.Kind = ImageKind.Panel;
        img.Color = Palette.Shade;
        img.CornerRadius = 0;
        var card = Ui.Panel(shade, "Card", Vector2.Zero, cardSize, Palette.Paper).GameObject;
        shade.AddComponent<PopupFit>().Card = card;
        shade.SetActive(false);
        return shade;
    }

    private static GameObject Titled(GameObject canvas, string name, string title, string icon, out GameObject card, Vector2? size = null)
    {
        var popup = Popup(canvas, name, size ?? CardSize);
        card = popup.Child(0);
        float top = (size ?? CardSize).Y / 2 - 90;
        // The title is centred; its icon stands just before its first letter, in every language.
        var picture = icon.Length > 0 ? Ui.Picture(card, "Icon", icon, new Vector2(-(title.Length * 16 + 60), top), new Vector2(90, 90)) : null;
        var label = Ui.Label(card, "Title", title, new Vector2(0, top), new Vector2(800, 100), 72, Palette.Ink);
        label.Bold = true;
        if (picture is not null) picture.Beside = label;
        return popup;
    }

    private static Vector2 CornerRight(GameObject card) => Corner(card, 1);
    private static Vector2 CornerLeft(GameObject card) => Corner(card, -1);

    /// <summary>A corner button sits on the card's top corner, half out, clear of what the card holds.</summary>
    private static Vector2 Corner(GameObject card, int side)
    {
        var size = card.RectTransform!.SizeDelta;
        return new Vector2(side * (size.X / 2 - 30), size.Y / 2 - 30);
    }

    private static GameObject CloseButton(GameObject card, string name) =>
        Ui.Button(card, name, CornerRight(card), CornerButton, Palette.Bad, icon: "icon.close");

    private static GameObject BuildSettings(MainMenu menu, GameObject canvas)
    {
        var popup = Titled(canvas, "SETTING_popup", "Settings", "icon.settings", out var card, SettingsCardSize);
        // A little below the middle: its close button stays clear of the settings button it covers.
        card.RectTransform!.AnchoredPosition = new Vector2(0, -SettingsCardDrop);
        menu.set_close = CloseButton(card, "set_close");
        menu.music_level = VolumeRow(card, "music_level", "icon.music", "Music", 50 + SettingsColumnsLift);
        menu.sound_level = VolumeRow(card, "sound_level", "icon.sound", "Sound", -100 + SettingsColumnsLift);
        return popup;
    }

    private static GameObject VolumeRow(GameObject card, string name, string icon, string caption, float y)
    {
        const float x = SoundColumnX;
        Ui.Picture(card, name + "_icon", icon, new Vector2(x - 330, y), new Vector2(96, 96));
        Ui.Label(card, name + "_caption", caption, new Vector2(x - 170, y), new Vector2(200, 64), 44, Palette.Ink, TextAlign.Left).Bold = true;
        var row = Ui.Rect(card, name, new Vector2(x + 170, y), new Vector2(420, 80));
        var slider = row.AddComponent<Slider>();
        slider.Min = 0f;
        slider.Max = 1f;
        return row;
    }

    private static GameObject BuildInfo(MainMenu menu, GameObject canvas)
    {
        var popup = Titled(canvas, "INFO_popup", "How to play", "icon.star", out var card, InfoCardSize);
        menu.Back_But = Ui.Button(card, "Back_But", CornerLeft(card), CornerButton, Palette.Secondary, icon: "icon.back");
        var body = Ui.Label(card, "Text", InfoText, new Vector2(0, -50), new Vector2(InfoCardSize.X - 160, 560), 40, Palette.Ink, TextAlign.Left);
        body.Wrap = true;
        return popup;
    }

    /// <summary>
    /// The wash button's icon is the alcohol hint; the vaccine and mask hints sit in the stock row
    /// above it, each supply with its count, and a missing supply is named with a way to the shop.
    /// </summary>
    private static GameObject BuildWashHands(MainMenu menu, GameObject canvas)
    {
        var popup = Titled(canvas, "WashHands_popup", "Wash your hands!", "", out var card);
        menu.back_wash = Ui.Button(card, "back_wash", CornerLeft(card), CornerButton, Palette.Secondary, icon: "icon.back");
        Ui.Picture(card, "Hands", "hands", new Vector2(-120, 170), new Vector2(280, 230));
        Ui.Picture(card, "Soap", "soap", new Vector2(150, 140), new Vector2(170, 170));

        Ui.Label(card, "Needs", "In stock:", new Vector2(-470, 0), new Vector2(220, 60), 40, Palette.Muted, TextAlign.Right);
        var counts = new Text[WashHandsSupplies.Needs.Length];
        string[] icons = ["icon.alcohol", "icon.vaccine", "icon.mask", "icon.protein"];
        GameObject[] pictures = new GameObject[icons.Length];
        for (int i = 0; i < icons.Length; i++)
        {
            float x = -250 + i * StockSpacing;
            pictures[i] = Ui.Picture(card, StockNames[i], icons[i], new Vector2(x, 0), new Vector2(StockIcon, StockIcon)).GameObject;
            counts[i] = Ui.Label(card, StockNames[i] + "_count", "0", new Vector2(x + StockIcon / 2 + Ui.IconGap + 50, 0), new Vector2(100, 60), 44,
                Palette.Ink, TextAlign.Left);
            counts[i].Bold = true;
        }
        SkinIcon.Follow(pictures[2].GetComponent<Image>()!, SkinIcon.Skin.Mask);
        menu.vksin = Attention(pictures[1]);
        menu.msk = Attention(pictures[2]);

        var missing = Ui.Label(card, "Missing", "", new Vector2(0, -85), new Vector2(1100, 60), 40, Palette.Bad);
        missing.Bold = true;
        menu.washhand_But = Ui.Button(card, "washhand_But", new Vector2(0, -200), WideButton, Palette.Good, "Wash hands", "icon.alcohol");
        Attention(menu.washhand_But.Child(0));
        var offer = Ui.Button(card, "Shop_Offer", new Vector2(WideButton.X / 2 + 40 + 140, -200), new Vector2(280, WideButton.Y), Palette.Secondary,
            "Shop", "icon.shop");

        var supplies = canvas.World.CreateObject("WashHands_Supplies").AddComponent<WashHandsSupplies>();
        supplies.Menu = menu;
        supplies.Counts = counts;
        supplies.Missing = missing;
        supplies.Shop_Offer = offer;
        return popup;
    }

    private static GameObject BuildPause(MainMenu menu, GameObject canvas)
    {
        // The title over one row of two answers, and the card's margin: no empty band. The row
        // stays above the leave-level answers that open over this card, so one press is one answer.
        var popup = Titled(canvas, "PAUSE_popup", "Paused", "icon.pause", out var card, new Vector2(900, 400));
        menu.Resume_But = Ui.Button(card, "Resume_But", new Vector2(-210, -40), PauseButton, Palette.Good, "Resume", "icon.play");
        menu.Exit_But = Ui.Button(card, "Exit_But", new Vector2(210, -40), PauseButton, Palette.Bad, "Leave level", "icon.home");
        return popup;
    }

    private static GameObject BuildLeaveLevel(MainMenu menu, GameObject canvas)
    {
        var popup = Titled(canvas, "Never_Stop_popup", "Leave the level?", "", out var card, new Vector2(1100, 620));
        var note = Ui.Label(card, "Text", "The viruses are still coming. If you leave now, this level starts over next time.",
            new Vector2(0, 60), new Vector2(900, 140), 40, Palette.Ink);
        note.Wrap = true;
        menu.Sure_But = Ui.Button(card, "Sure_But", new Vector2(-250, -215), new Vector2(440, 120), Palette.Good, "Keep playing", "icon.play", fontSize: 40);
        menu.Sorry_But = Ui.Button(card, "Sorry_But", new Vector2(250, -215), new Vector2(440, 120), Palette.Bad, "Leave", "icon.home");
        return popup;
    }
}
