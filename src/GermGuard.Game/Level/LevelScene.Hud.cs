/*
 * Builds the level's canvas in code and hands the controls that change later to GamePlay_Control
 * or Progress_Level, which drive them from then on. BuildHud expects the menu's Level_But and a
 * Status_Bar with two children to exist, and must have filled the controller's fields before its
 * first Update, which writes to those texts and meters. Each booster gets a cooldown beside its
 * button and a guard on top of it, both made by Dial. The level-up popup and the loading bar are
 * returned to the caller, while the game-over popup is passed in and only furnished here.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Level;

// The level's canvas: meters, coin counter, inventory, and the level's popups and loading bar.
public static partial class LevelScene
{
    /// <summary>
    /// The spacing is measured between button centres, so 172 leaves 22 units between two buttons
    /// of 150. A count badge reaches 15 units past its button, which leaves 7 before the next one;
    /// a spacing below 165 would make them overlap.
    /// </summary>
    public const float InventoryButtonSize = 150f, InventorySpacing = 172f;
    public static readonly Vector2 InventoryBarPos = new(-430, 115), InventoryBarSize = new(380, 190);
    /// <summary>
    /// Three buttons at -172, 0 and 172 reach 247 units either way, inside the tray's half width of
    /// 275. A fourth booster needs a wider tray.
    /// </summary>
    public static readonly Vector2 BoosterTrayPos = new(260, 115), BoosterTraySize = new(550, 190);
    public static readonly Vector2 MiniBarPos = new(150, 115), MiniBarSize = new(230, 150);
    /// <summary>
    /// Offset from the top right corner, hence both values are negative.
    /// </summary>
    public static readonly Vector2 CoinCounterPos = new(-190, -70), CoinCounterSize = new(300, 96);
    public static readonly Vector2 MeterTrackSize = new(310, 40);

    private static void BuildHud(HomeContext ctx, GamePlay_Control gp)
    {
        var menu = ctx.Hub.Menu_Control;
        var level = menu.Level_But;

        // The first slot of the status bar takes energy and the second immunity. Each meter brings
        // its own icon and colour, so swapping the two indexes only swaps their places.
        gp.energy_level = Meter(menu.Status_Bar.Child(0), "energy_level", "icon.energy", Palette.Energy);
        gp.immunitet_level = Meter(menu.Status_Bar.Child(1), "immunitet_level", "icon.immunity", Palette.Immunity);

        var coins = Ui.Panel(level, "Coin_Counter", CoinCounterPos, CoinCounterSize, Palette.Paper, new Vector2(1f, 1f)).GameObject;
        Ui.Picture(coins, "Icon", "icon.coin", new Vector2(-100, 0), new Vector2(70, 70));
        // Left-aligned beside the icon, so a longer number grows away from it.
        gp.coin_text_cont = Ui.Label(coins, "coin_text_cont", "0", new Vector2(35, 0), new Vector2(180, 70), 48, Palette.Ink, TextAlign.Left);
        gp.coin_text_cont.Bold = true;

        // Vaccine and protein sit on the inventory panel. The boosters get a tray of their own that
        // is only a picture: a press on a blocked or hidden booster is a plain tap and costs energy.
        var bar = Ui.Panel(level, "inventory_bar", InventoryBarPos, InventoryBarSize, Palette.Paper.WithAlpha(0.85f), new Vector2(0.5f, 0f));
        gp.inventory_bar = bar.GameObject;
        // Two buttons sit half a spacing either side of the middle, at -86 and 86. The out
        // argument puts the badge's text straight into the controller's field.
        gp.vaccine_but = InventoryButton(bar.GameObject, "vaccine_but", "icon.vaccine", -InventorySpacing / 2, out gp.vaccine_text_count);
        gp.protein_but = InventoryButton(bar.GameObject, "protein_but", "icon.protein", InventorySpacing / 2, out gp.protein_text_count);
        var tray = Ui.Panel(level, "Booster_Tray", BoosterTrayPos, BoosterTraySize, Palette.Paper.WithAlpha(0.85f), new Vector2(0.5f, 0f)).GameObject;
        gp.spray_but = InventoryButton(tray, "spray_but", "icon.spray", -InventorySpacing, out gp.spray_text_count);
        gp.shield_but = InventoryButton(tray, "shield_but", "icon.shield", 0, out gp.shield_text_count);
        gp.lightning_but = InventoryButton(tray, "lightning_but", "icon.lightning", InventorySpacing, out gp.lightning_text_count);
        // GamePlay_Control looks for an Attention_effect on protein_but to wiggle it at zero
        // energy. The vaccine button is left out of this list.
        foreach (var b in new[] { gp.protein_but, gp.spray_but, gp.shield_but, gp.lightning_but }) Attention(b);
        // Runs after the buttons are built, because both helpers copy a button's size and derive
        // their names from its name.
        foreach (var (b, icon) in new[] { (gp.spray_but, "icon.spray"), (gp.shield_but, "icon.shield"), (gp.lightning_but, "icon.lightning") })
        {
            CooldownInPlaceOf(b, icon);
            GuardOver(gp, b);
        }

        // The small panel shows the masks left for the mask tray.
        var mini = Ui.Panel(level, "inventory_bar_mini", MiniBarPos, MiniBarSize, Palette.Paper.WithAlpha(0.85f), new Vector2(0f, 0f));
        gp.inventory_bar_mini = mini.GameObject;
        // Follows the mask skin, so the icon is not tied to the picture given here.
        SkinIcon.Follow(Ui.Picture(mini.GameObject, "Icon", "icon.mask", new Vector2(-45, 0), new Vector2(100, 100)), SkinIcon.Skin.Mask);
        // Stays at 0 until a level is in play, since ShowLevelCounts is what writes it.
        gp.mask_text_count = Ui.Label(mini.GameObject, "mask_text_count", "0", new Vector2(60, 0), new Vector2(90, 70), 48, Palette.Ink);
        gp.mask_text_count.Bold = true;
    }

    /// <summary>A meter inside a status-bar slot: icon, track and the filled bar.</summary>
    private static Image Meter(GameObject slot, string name, string icon, Color color)
    {
        Attention(slot);
        Ui.Picture(slot, "Icon", icon, new Vector2(-165, 0), new Vector2(72, 72));
        // Spans -125 to 185 in the slot, which leaves 4 units to the icon's right edge at -129.
        var track = Ui.Panel(slot, "Track", new Vector2(30, 0), MeterTrackSize, Palette.Ink.WithAlpha(0.25f), radius: 20f);
        track.Shadow = false;
        // Four units smaller on each side, with the radius also 4 less than the track's, so the
        // rim keeps an even width round the corners.
        var fill = Ui.Panel(track.GameObject, name, Vector2.Zero, MeterTrackSize - new Vector2(8, 8), color, radius: 16f);
        fill.Shadow = false;
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        // Full only until the controller's first Update writes the stored value.
        fill.FillAmount = 1f;
        return fill;
    }

    /// <summary>The dimmed booster, its seconds and a bar running out, shown in the button's place while it cools down.</summary>
    private static void CooldownInPlaceOf(GameObject button, string icon)
    {
        var rt = button.RectTransform!;
        // A sibling of the button and not its child, because it has to show while the button is
        // hidden. "spray_but" gives the name "spray_cooldown".
        var holder = Ui.Rect(button.Parent!, button.Name.Replace("_but", "_cooldown"), rt.AnchoredPosition, rt.SizeDelta);
        // drawn under the button, which hides it anyway while it is shown
        holder.SetParent(button.Parent, button.SiblingIndex);
        var cooldown = Dial<BoosterCooldown>(holder, rt.SizeDelta, Palette.Ink.WithAlpha(0.18f));
        cooldown.Button = button;
        // Raised by 22 to make room for the seconds at -30 and the bar at -58.
        var face = Ui.Picture(cooldown.Look, "Icon", icon, new Vector2(0, 22), new Vector2(80, 80));
        face.Color = Palette.White.WithAlpha(0.4f);
        face.RaycastTarget = false;
    }

    /// <summary>The veil a booster's button wears while another booster's guard holds it back.</summary>
    private static void GuardOver(GamePlay_Control gp, GameObject button)
    {
        var size = button.RectTransform!.SizeDelta;
        // A child of the button, unlike the cooldown, so it moves and hides with it. Added after
        // the icon and the badge, it is drawn over them.
        var holder = Ui.Rect(button, button.Name.Replace("_but", "_guard"), Vector2.Zero, size);
        Dial<BoosterGuard>(holder, size, Palette.White.WithAlpha(0.72f)).GamePlay = gp;
    }

    /// <summary>A booster's dial on the holder: a rounded look in the veil's colour with the seconds left and a bar that runs out, hidden.</summary>
    private static T Dial<T>(GameObject holder, Vector2 size, Color veil) where T : BoosterDial, new()
    {
        // The radius follows the button size: 150 * 0.3 gives 45.
        var look = Ui.Panel(holder, "Look", Vector2.Zero, size, veil, radius: InventoryButtonSize * 0.3f);
        look.Shadow = false;
        // Off for each piece of the dial, so that a press goes past the veil to what lies below.
        // Anything added to the look needs the same setting.
        look.RaycastTarget = false;
        var seconds = Ui.Label(look.GameObject, "Seconds", "", new Vector2(0, -30), new Vector2(130, 40), 34, Palette.Ink.WithAlpha(0.8f));
        seconds.Bold = true;
        seconds.RaycastTarget = false;
        var track = Ui.Panel(look.GameObject, "Track", new Vector2(0, -58), new Vector2(110, 12), Palette.Ink.WithAlpha(0.2f), radius: 6f);
        track.Shadow = false;
        track.RaycastTarget = false;
        var bar = Ui.Panel(track.GameObject, "Bar", Vector2.Zero, new Vector2(110, 12), Palette.Primary, radius: 6f);
        bar.Shadow = false;
        bar.RaycastTarget = false;
        bar.Filled = true;
        bar.FillMethod = FillMethod.Horizontal;
        var dial = holder.AddComponent<T>();
        dial.Look = look.GameObject;
        dial.Seconds = seconds;
        dial.Bar = bar;
        // Only the look is hidden. The component sits on the holder, which stays active and can
        // show the look again.
        look.GameObject.SetActive(false);
        return dial;
    }

    // The five are white tiles alike (the attention effect holds four of them white anyway): a
    // coloured one would look chosen.
    private static GameObject InventoryButton(GameObject bar, string name, string icon, float x, out Text count)
    {
        var button = Ui.Button(bar, name, new Vector2(x, 0), new Vector2(InventoryButtonSize, InventoryButtonSize), Palette.White, icon: icon);
        // A radius of half the size makes the badge a circle. Its centre at 58, 58 lets it stick
        // out over the button's top right corner.
        var badge = Ui.Panel(button, "Badge", new Vector2(58, 58), new Vector2(64, 64), Palette.Primary, radius: 32f);
        count = Ui.Label(badge.GameObject, name.Replace("_but", "_text_count"), "0", Vector2.Zero, new Vector2(60, 56), 34, Palette.White);
        count.Bold = true;
        return button;
    }

    /// <summary>
    /// Sets level_num and LevelUp_Close on the controller but not Level_Up; the popup is returned
    /// for the caller to place.
    /// </summary>
    private static GameObject BuildLevelUp(HomeContext ctx, GamePlay_Control gp)
    {
        var popup = Menu.MenuScene.Popup(ctx.Canvas, "Level_Up");
        Ui.Picture(popup, "Trophy", "icon.trophy", new Vector2(0, 250), new Vector2(200, 200));
        var title = Ui.Label(popup, "Title", "Level complete!", new Vector2(0, 100), new Vector2(1000, 100), 80, Palette.Ink);
        title.Bold = true;
        // The number is the level now reached; its caption says so, as on the main screen's badge.
        Ui.Label(popup, "Level_Caption", "LEVEL", new Vector2(-110, -10), new Vector2(220, 80), 44, Palette.Muted, TextAlign.Right).Bold = true;
        // The caption is right-aligned and ends at 0, the number left-aligned and starts at 10, so
        // the two stay together however many digits the level has.
        var num = Ui.Label(popup, "level_num", "0", new Vector2(90, -10), new Vector2(160, 110), 96, Palette.Primary, TextAlign.Left);
        num.Bold = true;
        gp.level_num = num.GameObject;
        Ui.Picture(popup, "Coin", "icon.coin", new Vector2(-50, -130), new Vector2(80, 80));
        // Fixed text, not read from the payout: a change to the reward has to be made here too.
        Ui.Label(popup, "Reward", "+10", new Vector2(50, -130), new Vector2(140, 80), 56, Palette.Ink);
        gp.LevelUp_Close = Ui.Button(popup, "LevelUp_Close", new Vector2(0, -280), new Vector2(460, 120), Palette.Good,
            "Next level", "icon.arrow.right");
        return popup;
    }

    private static void BuildGameOver(GamePlay_Control gp, GameObject popup)
    {
        // The controller keeps the tap error silent while this popup is active.
        gp.GameOver_Popup = popup;
        var title = Ui.Label(popup, "Title", "Game over", new Vector2(0, 230), new Vector2(1000, 110), 90, Palette.Bad);
        title.Bold = true;
        SkinIcon.Follow(Ui.Picture(popup, "Virus", "virus1", new Vector2(0, 60), new Vector2(190, 190)), SkinIcon.Skin.Virus);
        Ui.Label(popup, "Reason", "Your immunity ran out", new Vector2(0, -90), new Vector2(1000, 70), 48, Palette.Ink);
        // Neither button gets a click handler here; the controller receives the objects. At -240
        // and 240 with a width of 420, they stand 60 units apart.
        gp.Gameover_Rest = Ui.Button(popup, "Gameover_Rest", new Vector2(-240, -260), new Vector2(420, 120), Palette.Good, "Restart", "icon.restart");
        gp.Gameover_Back = Ui.Button(popup, "Gameover_Back", new Vector2(240, -260), new Vector2(420, 120), Palette.Secondary, "Home", "icon.home");
    }

    /// <summary>The loading bar: shown in place of the wash button once the hands are washed.</summary>
    private static Progress_Level BuildLoadingBar(HomeContext ctx, GameObject washPopup)
    {
        var panel = Ui.Rect(washPopup, "progress_bar", new Vector2(0, -190), new Vector2(900, 320));
        // The component lives on the panel itself, so hiding the panel deactivates the object that
        // carries it.
        var progress = panel.AddComponent<Progress_Level>();
        progress.Menu_Control = ctx.Hub.Menu_Control;
        progress.GameHub = ctx.Hub;
        progress.loaded_info = Ui.Label(panel, "loaded_info", "LOADING... 0%", new Vector2(0, 115), new Vector2(700, 64), 44, Palette.Ink);
        var track = Ui.Panel(panel, "Track", new Vector2(0, 40), new Vector2(820, 64), Palette.Ink.WithAlpha(0.2f), radius: 30f);
        track.Shadow = false;
        var fill = Ui.Panel(track.GameObject, "load_bar", Vector2.Zero, new Vector2(804, 48), Palette.Good, radius: 24f);
        fill.Shadow = false;
        fill.Filled = true;
        // Starts empty, in step with the label's 0%.
        fill.FillAmount = 0f;
        progress.load_bar = fill.GameObject;
        progress.start_level_but = Ui.Button(panel, "start_level_but", new Vector2(0, -85), new Vector2(420, 120), Palette.Primary, "Start", "icon.play");
        var button = progress.start_level_but.GetComponent<Button>()!;
        // Locked from the start so that a click cannot begin the level early. The handler is
        // attached now but has no effect until the button is made interactable.
        button.Interactable = false;
        button.OnClick(progress.Start_Level_But_Process);
        // Hidden last, once all is wired; whoever receives the component has to show the panel.
        panel.SetActive(false);
        return progress;
    }
}
