using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Menu;

/// <summary>The main menu's part of "Home": its shared objects, screens and popups.</summary>
public static partial class MenuScene
{
    // The main screen leaves the middle free for the character: buttons stand along the edges.
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f),
        BottomRight = new(1f, 0f), Right = new(1f, 0.5f), Top = new(0.5f, 1f);

    public static readonly Vector2 LogoPos = new(0, -135), LogoSize = new(560, 190);
    public static readonly Vector2 InventoryPos = new(335, -125), InventorySize = new(620, 200);
    public static readonly Vector2 RoundButtonSize = new(130, 130);
    public static readonly Vector2 SettingsPos = new(-95, -95), InfoPos = new(-245, -95);
    public static readonly Vector2 SideButtonSize = new(340, 130);
    /// <summary>The rank badge: inside the ranking button with a 10-unit margin to its top and right edges.</summary>
    public static readonly Vector2 RankBadgeSize = new(124, 50);
    public static readonly Vector2 RankBadgePos = new(SideButtonSize.X / 2 - RankBadgeSize.X / 2 - 10, SideButtonSize.Y / 2 - RankBadgeSize.Y / 2 - 10);
    public const float RankCaptionDrop = -22f;
    /// <summary>The "Offline" word: wider than the place badge, in the same corner.</summary>
    public static readonly Vector2 OfflineBadgeSize = new(180, 50);
    public static readonly Vector2 OfflineBadgePos = new(SideButtonSize.X / 2 - OfflineBadgeSize.X / 2 - 10, RankBadgePos.Y);
    public static readonly Vector2 MePos = new(215, 470), ShopPos = new(215, 320), RankingPos = new(215, 170);
    public static readonly Vector2 StartPos = new(-290, 150), StartSize = new(460, 180);
    public static readonly Vector2 LevelBadgePos = new(-290, 340), LevelBadgeSize = new(300, 120);
    public static readonly Vector2 AdvertPos = new(-150, 60), AdvertSize = new(220, 210);

    // The level screen's own corner: the pause button and the attackers left.
    public static readonly Vector2 PausePos = new(95, -95), AttackersPos = new(330, -95), AttackersSize = new(270, 110);

    /// <summary>Makes the main menu and the shared objects the other builders hang their parts on.</summary>
    public static void Build(HomeContext ctx)
    {
        var world = ctx.World;
        var menuObj = world.CreateObject("MainMenu");
        var menu = menuObj.AddComponent<MainMenu>();
        ctx.Hub.Menu_Control = menu;
        menu.GameHub = ctx.Hub;

        // The sound source stays at volume 1: one-shots carry the sound volume themselves.
        menu.sound = world.CreateObject("Sound", menuObj).AddComponent<AudioSource>();
        menu.music = world.CreateObject("Music", menuObj).AddComponent<AudioSource>();
        menu.music.Clip = menu.background;
        menu.music.Loop = true;

        var c = ctx.Canvas;
        menu.Character_Collection = world.CreateObject("Character_Collection", ctx.Stage);
        menu.Screen_Buttons = Ui.Stretch(c, "Screen_Buttons");
        menu.Level_But = Ui.Stretch(c, "Level_But");
        menu.Level_But.SetActive(false);
        menu.Status_Bar = Ui.Rect(menu.Level_But, "Status_Bar", new Vector2(0, -70), new Vector2(900, 110), new Vector2(0.5f, 1f));
        Ui.Rect(menu.Status_Bar, "Energy", new Vector2(-230, 0), new Vector2(420, 80));
        Ui.Rect(menu.Status_Bar, "Immunity", new Vector2(230, 0), new Vector2(420, 80));

        BuildMainScreen(menu);
        BuildLevelCorner(menu);
    }

    private static void BuildMainScreen(MainMenu menu)
    {
        var screen = menu.Screen_Buttons;
        Ui.Picture(screen, "Logo", "logo", LogoPos, LogoSize, Top);
        BuildInventory(menu, Ui.Panel(screen, "Inventory", InventoryPos, InventorySize, Palette.Paper.WithAlpha(0.92f), TopLeft).GameObject);

        menu.Settings_But = Ui.Button(screen, "Settings_But", SettingsPos, RoundButtonSize, Palette.Secondary, icon: "icon.settings", anchor: TopRight);
        menu.Info_But = Ui.Button(screen, "Info_But", InfoPos, RoundButtonSize, Palette.Purple, caption: "i", anchor: TopRight, fontSize: 72);

        menu.Me_But = Ui.Button(screen, "Me_But", MePos, SideButtonSize, Palette.Purple, "Collection", "icon.collection", BottomLeft, 42);
        menu.Shop_But = Ui.Button(screen, "Shop_But", ShopPos, SideButtonSize, Palette.Primary, "Shop", "icon.shop", BottomLeft, 42);
        menu.Ranking_But = Ui.Button(screen, "Ranking_But", RankingPos, SideButtonSize, Palette.Secondary, "Ranking", "icon.ranking", BottomLeft, 42);
        // The player's place: the text sits in the first child of the button's first child. The
        // badge stands inside the button's top-right corner, the caption below it.
        var rank = Badge(menu.Ranking_But, "Rank", RankBadgePos, RankBadgeSize, Palette.Gold);
        Ui.Label(rank, "ranking", MainMenu.UnknownPlace, Vector2.Zero, RankBadgeSize - new Vector2(16, 8), 34, Palette.Ink).Bold = true;
        var offline = Ui.Panel(menu.Ranking_But, "Ranking_Offline", OfflineBadgePos, OfflineBadgeSize, Palette.Ink.WithAlpha(0.75f), radius: OfflineBadgeSize.Y / 2);
        offline.Shadow = false;
        offline.RaycastTarget = false;
        Ui.Label(offline.GameObject, "Word", "Offline", Vector2.Zero, OfflineBadgeSize - new Vector2(16, 6), 30, Palette.White).Bold = true;
        offline.GameObject.SetActive(false);
        menu.Ranking_Offline = offline.GameObject;
        if (menu.Ranking_But.FindDescendant("Caption")?.RectTransform is { } caption)
            caption.AnchoredPosition += new Vector2(0, RankCaptionDrop);

        var level = Ui.Panel(screen, "Level_Badge", LevelBadgePos, LevelBadgeSize, Palette.Paper.WithAlpha(0.95f), BottomRight).GameObject;
        Ui.Label(level, "Caption", "LEVEL", new Vector2(-60, 0), new Vector2(150, 60), 36, Palette.Muted).Bold = true;
        var number = Ui.Label(level, "level_num", "1", new Vector2(75, 0), new Vector2(130, 90), 64, Palette.Primary);
        number.Bold = true;
        menu.level_num = number.GameObject;
        BuildMeters(screen);
        menu.Start_But = Ui.Button(screen, "Start_But", StartPos, StartSize, Palette.Good, "PLAY", "icon.play", BottomRight, 68);

        BuildAdvertButton(menu, screen);
    }

    public static readonly Vector2 MetersPos = new(-660, 340), MetersSize = new(400, 120);
    public static readonly Vector2 MeterTrack = new(210, 28);
    /// <summary>Over the level badge and the meters, clear of the advert card above them.</summary>
    public static readonly Vector2 MeterHintPos = new(-470, 446), MeterHintSize = new(740, 90);

    /// <summary>Energy and immunity beside the level number, and the hint for a low one.</summary>
    private static void BuildMeters(GameObject screen)
    {
        var card = Ui.Panel(screen, "Meters", MetersPos, MetersSize, Palette.Paper.WithAlpha(0.95f), BottomRight).GameObject;
        var meters = card.AddComponent<MainScreenMeters>();
        (meters.Energy_Fill, meters.Energy_Value) = MeterRow(card, "Energy", "icon.energy", 28, Palette.Energy);
        (meters.Immunity_Fill, meters.Immunity_Value) = MeterRow(card, "Immunity", "icon.immunity", -28, Palette.Immunity);
        var hint = Ui.Panel(screen, "Meter_Hint", MeterHintPos, MeterHintSize, Palette.Paper.WithAlpha(0.95f), BottomRight, 30f);
        meters.Immunity_Hint = HintLine(hint.GameObject, "Immunity_Hint", MainScreenMeters.LowImmunity);
        meters.Energy_Hint = HintLine(hint.GameObject, "Energy_Hint", MainScreenMeters.LowEnergy);
        hint.GameObject.SetActive(false);
        meters.Meter_Hint = hint.GameObject;
    }

    private static Text HintLine(GameObject pill, string name, string text)
    {
        var line = Ui.Label(pill, name, text, Vector2.Zero, new Vector2(MeterHintSize.X - 30, MainScreenMeters.LineGap), 32, Palette.Bad);
        line.Bold = true;
        return line;
    }

    private static (Image Fill, Text Value) MeterRow(GameObject card, string name, string icon, float y, Color color)
    {
        Ui.Picture(card, name + "_Icon", icon, new Vector2(-160, y), new Vector2(48, 48));
        var track = Ui.Panel(card, name + "_Track", new Vector2(-10, y), MeterTrack, Palette.Ink.WithAlpha(0.2f), radius: MeterTrack.Y / 2);
        track.Shadow = false;
        var fill = Ui.Panel(track.GameObject, name + "_Fill", Vector2.Zero, MeterTrack - new Vector2(6, 6), color, radius: MeterTrack.Y / 2 - 3);
        fill.Shadow = false;
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        var value = Ui.Label(card, name + "_Value", "100%", new Vector2(148, y), new Vector2(96, 46), 30, Palette.Ink, TextAlign.Right);
        value.Bold = true;
        return (fill, value);
    }

    /// <summary>Eight cells: the seven supplies in stock and the way into the shop.</summary>
    private static void BuildInventory(MainMenu menu, GameObject card)
    {
        menu.alchocolcount = Chip(card, 0, "icon.alcohol", "alchocolcount");
        menu.vaccinecount = Chip(card, 1, "icon.vaccine", "vaccinecount");
        menu.proteincount = Chip(card, 2, "icon.protein", "proteincount");
        menu.maskcount = Chip(card, 3, "icon.mask", "maskcount");
        menu.spraycount = Chip(card, 4, "icon.spray", "spraycount");
        menu.shieldcount = Chip(card, 5, "icon.shield", "shieldcount");
        menu.lightningcount = Chip(card, 6, "icon.lightning", "lightningcount");
        menu.shop_jump = Ui.Button(card, "shop_jump", Cell(7), new Vector2(110, 72), Palette.Primary, "+", fontSize: 56);
    }

    private static Vector2 Cell(int i) => new(-225 + 150 * (i % 4), i < 4 ? 45 : -45);

    private static Text Chip(GameObject card, int i, string icon, string name)
    {
        var pos = Cell(i);
        var picture = Ui.Picture(card, name + "_icon", icon, pos + new Vector2(-32, 0), new Vector2(64, 64));
        if (icon == "icon.mask") SkinIcon.Follow(picture, SkinIcon.Skin.Mask);
        var label = Ui.Label(card, name, "0", pos + new Vector2(44, 0), new Vector2(76, 56), 40, Palette.Ink, TextAlign.Left);
        label.Bold = true;
        return label;
    }

    /// <summary>A white card so its tint shows readiness; the first child is the "ready" marker.</summary>
    private static void BuildAdvertButton(MainMenu menu, GameObject screen)
    {
        var card = Ui.Panel(screen, "RewardedAd_But", AdvertPos, AdvertSize, Palette.White, Right, 48f);
        var button = card.GameObject;
        button.AddComponent<Button>();
        var ready = Badge(button, "Ready", new Vector2(0, AdvertSize.Y / 2), new Vector2(150, 60), Palette.Good);
        Ui.Label(ready, "Caption", "READY", Vector2.Zero, new Vector2(140, 52), 32, Palette.White).Bold = true;
        Ui.Picture(button, "Icon", "icon.video", new Vector2(0, 20), new Vector2(120, 120)).RaycastTarget = false;
        Ui.Picture(button, "Coin", "icon.coin", new Vector2(-40, -65), new Vector2(54, 54)).RaycastTarget = false;
        Ui.Label(button, "Reward", "+25", new Vector2(30, -65), new Vector2(100, 56), 40, Palette.Ink).Bold = true;
        menu.RewardedAd_But = button;
    }

    /// <summary>A pill placed as the first child of its button.</summary>
    private static GameObject Badge(GameObject button, string name, Vector2 pos, Vector2 size, Color color)
    {
        var badge = Ui.Panel(button, name, pos, size, color, radius: size.Y / 2).GameObject;
        badge.SetParent(button, 0);
        return badge;
    }

    private static void BuildLevelCorner(MainMenu menu)
    {
        var level = menu.Level_But;
        menu.Pause_But = Ui.Button(level, "Pause_But", PausePos, RoundButtonSize, Palette.Secondary, icon: "icon.pause", anchor: TopLeft);
        var attackers = Ui.Panel(level, "Attackers", AttackersPos, AttackersSize, Palette.Paper.WithAlpha(0.92f), TopLeft).GameObject;
        SkinIcon.Follow(Ui.Picture(attackers, "Icon", "virus1", new Vector2(-70, 0), new Vector2(86, 86)), SkinIcon.Skin.Virus);
        menu.attackercount = Ui.Label(attackers, "attackercount", "0", new Vector2(45, 0), new Vector2(140, 70), 52, Palette.Ink);
        menu.attackercount.Bold = true;

        // The level's number, in the same words and count as the main screen's badge.
        var badge = Ui.Panel(level, "Level_Hud_Badge", HudLevelPos, HudLevelSize, Palette.Paper.WithAlpha(0.92f), TopLeft).GameObject;
        Ui.Label(badge, "Caption", "LEVEL", new Vector2(-50, 0), new Vector2(170, 56), 32, Palette.Muted).Bold = true;
        menu.Level_Hud = Ui.Label(badge, "Level_Hud", "1", new Vector2(90, 0), new Vector2(110, 70), 48, Palette.Primary);
        menu.Level_Hud.Bold = true;
    }

    public static readonly Vector2 HudLevelPos = new(195, -222), HudLevelSize = new(330, 84);

    /// <summary>Fills references into other subsystems, once every builder has run.</summary>
    public static void Wire(HomeContext ctx)
    {
        var menu = ctx.Hub.Menu_Control;
        // The level builds the loading bar; until it is there the wash button treats it as hidden.
        menu.progress_bar ??= ctx.World.FindObject("progress_bar")!;
        if (ctx.World.FindByType<Character_Select_Control>() is null) CollectionStandIn(menu);
    }

    /// <summary>
    /// Until the collection screens are in the scene, the collection popup gets a plain way back
    /// so a player who opens it is not stuck.
    /// </summary>
    private static void CollectionStandIn(MainMenu menu)
    {
        var card = menu.ME_popup.Child(0);
        Ui.Label(card, "Title", "Collection", new Vector2(0, 330), new Vector2(900, 100), 72, Palette.Ink).Bold = true;
        var back = Ui.Button(card, "Collection_Back", CornerLeft(card), CornerButton, Palette.Secondary, icon: "icon.back");
        back.GetComponent<Button>()!.OnClick(() =>
        {
            menu.ME_clicked = false;
            menu.ME_popup.SetActive(false);
            menu.Screen_Buttons.SetActive(true);
            menu.popup = false;
        });
    }

    /// <summary>Marks an image as able to pulse and blush for attention.</summary>
    private static GameObject Attention(GameObject o)
    {
        if (o.GetComponent<Attention_effect>() is null) o.AddComponent<Attention_effect>();
        return o;
    }
}
