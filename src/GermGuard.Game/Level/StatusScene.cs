using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Platform;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Level;

/// <summary>
/// The level's backdrop with its colour cycle, the developer's level panel, the settings' notifications
/// switch, and the status bars that keep meters and coin labels in step with the profile.
/// </summary>
public static class StatusScene
{
    /// <summary>Depth of the backdrop: far behind the stage, 40 units from the camera.</summary>
    public const float BackdropDepth = 30f;
    /// <summary>Covers the view at that depth (46.2 units high) up to a 2.1 : 1 window.</summary>
    public static readonly Vector2 BackdropSize = new(100f, 56.25f);
    // Placed between the level's top bar and its inventory at the bottom, for the camera's height.
    public static readonly Vector3 BackgroundVirusPos = new(-28f, 9f, BackdropDepth - 0.5f);
    public static readonly Vector3 CloudTopPos = new(14f, 11f, BackdropDepth - 0.6f);
    public static readonly Vector3 CloudBottomPos = new(-20f, -6f, BackdropDepth - 0.7f);
    public static readonly Vector2 CloudSize = new(14f, 7f);
    public const float BackgroundVirusSize = 6f;
    public const float NotificationsRowY = -240f;
    public static readonly Vector2 CoinBadgePos = new(-495, -95);
    public const string CoinBadgeName = "Coin_Balance";

    /// <summary>Makes the backdrop and the developer panel.</summary>
    public static void Build(HomeContext ctx)
    {
        var world = ctx.World;
        var backdrop = world.CreateObject("Level_Background", ctx.Stage);
        var colours = backdrop.AddComponent<Bacground_Color>();
        colours.background = Sprite(backdrop, "background", "bg.level", new Vector3(0, HomeScene_.CameraHeight, BackdropDepth), BackdropSize, -100);
        colours.virus = Sprite(backdrop, "virus", "bg.virus", BackgroundVirusPos, new Vector2(BackgroundVirusSize, BackgroundVirusSize), -99);
        colours.cloud_top = Sprite(backdrop, "cloud_top", "bg.cloud", CloudTopPos, CloudSize, -98);
        colours.cloud_bottom = Sprite(backdrop, "cloud_bottom", "bg.cloud", CloudBottomPos, CloudSize, -97);
        // The near park keeps its own colours in front of the tinted sky, clouds and far hills,
        // so every block of levels still has its own colour without the park going flat.
        var near = Sprite(backdrop, "near_park", "bg.level.near", new Vector3(0, HomeScene_.CameraHeight, BackdropDepth), BackdropSize, -96);
        foreach (var layer in new[] { colours.background, near })
            layer.AddComponent<CoverView>().Picture = layer.GetComponent<SpriteRenderer>()!;

        BuildTestPanel(ctx);
        if (ctx.Hub.Menu_Control?.Screen_Buttons is { } screen) BuildCoinBadge(screen);
    }

    /// <summary>The coin balance on the main screen, between the title and the round buttons.</summary>
    private static void BuildCoinBadge(GameObject screen)
    {
        var badge = Ui.Panel(screen, CoinBadgeName, CoinBadgePos, new Vector2(280, 100), Palette.Paper.WithAlpha(0.95f), new Vector2(1f, 1f)).GameObject;
        Ui.Picture(badge, "Icon", "icon.coin", new Vector2(-88, 0), new Vector2(72, 72));
        var label = Ui.Label(badge, "Balance", "0", new Vector2(38, 0), new Vector2(180, 70), 50, Palette.Ink, TextAlign.Left);
        label.Bold = true;
        label.GameObject.AddComponent<status_bar>().coin = true;
    }

    /// <summary>Puts the notifications switch into the settings and status bars on the level's meters.</summary>
    public static void Wire(HomeContext ctx)
    {
        var menu = ctx.Hub.Menu_Control;
        if (menu.SETTING_popup is { } settings) BuildNotifications(ctx, settings);
        if (ctx.Hub.GamePlay?.energy_level is { } energy) Bar(energy.GameObject).energy = true;
        if (ctx.Hub.GamePlay?.immunitet_level is { } immunity) Bar(immunity.GameObject).immunitet = true;
    }

    private static status_bar Bar(GameObject o) => o.GetComponent<status_bar>() ?? o.AddComponent<status_bar>();

    private static GameObject Sprite(GameObject parent, string name, string picture, Vector3 pos, Vector2 size, int order)
    {
        var o = parent.World.CreateObject(name, parent);
        o.Transform.LocalPosition = pos;
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Picture = picture;
        sprite.Size = size;
        sprite.SortingOrder = order;
        return o;
    }

    /// <summary>The developer's view of the level's end flags and the immunity's sign; hidden in play.</summary>
    private static void BuildTestPanel(HomeContext ctx)
    {
        var panel = Ui.Panel(ctx.Canvas, "Test_Panel", new Vector2(190, -330), new Vector2(340, 230), Palette.Muted.WithAlpha(0.9f), new Vector2(0f, 1f)).GameObject;
        var test = panel.AddComponent<Test_Panel>();
        test.over = Ui.Label(panel, "over", "gameover", new Vector2(0, 70), new Vector2(300, 56), 38);
        test.up = Ui.Label(panel, "up", "levelup", new Vector2(0, 0), new Vector2(300, 56), 38);
        test.immun = Ui.Label(panel, "immun", "immunity", new Vector2(0, -70), new Vector2(300, 56), 38);
        foreach (var label in new[] { test.over, test.up, test.immun }) label.Bold = true;
        panel.SetActive(ctx.World.Services.Get<DeveloperOptions>()?.DeveloperMode == true);
    }

    private static void BuildNotifications(HomeContext ctx, GameObject settings)
    {
        GameObject card = settings;
        foreach (var child in settings.Children)
            if (child.Name == "Card") card = child;
        // Under the menu's volume rows, lined up with their icons and captions.
        var row = Ui.Rect(card, "Notifications", new Vector2(Menu.MenuScene.SoundColumnX + 60, NotificationsRowY + Menu.MenuScene.SettingsColumnsLift), new Vector2(880, 90));
        var control = row.AddComponent<Notification_Controller>();
        control.GameHub = ctx.Hub;
        Ui.Picture(row, "Icon", "icon.bell", new Vector2(-390, 0), new Vector2(96, 96));
        Ui.Label(row, "Label", "Notifications", new Vector2(-160, 0), new Vector2(340, 64), 44, Palette.Ink, TextAlign.Left).Bold = true;
        control.OFF_Area = Ui.Panel(row, "OFF_Area", new Vector2(170, 0), new Vector2(150, 70), Palette.Secondary, radius: 35f);
        control.Notif_Toggle = Ui.Panel(control.OFF_Area.GameObject, "Notif_Toggle", new Vector2(-Notification_Controller.KnobOffset, 0), new Vector2(58, 58), Palette.White, radius: 29f);
        control.status = Ui.Label(row, "status", "OFF", new Vector2(320, 0), new Vector2(120, 70), 44, Palette.Ink);
        control.status.Bold = true;
    }
}
