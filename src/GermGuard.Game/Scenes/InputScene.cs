using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Level;
using GermGuard.Game.Menu;
using GermGuard.Game.Options;
using GermGuard.Game.Rewards;

namespace GermGuard.Game.Scenes;

/// <summary>
/// Keys and the pad in "Home": the level's key and pad bindings with their hints and the pad's
/// cursor, the popups the focus ring keeps to (and the button Esc presses in each), and the key
/// table of How to play.
/// </summary>
public static class InputScene
{
    public static readonly Vector2 CursorSize = new(52, 52);
    public static readonly Vector2 HintSize = new(64, 44);

    /// <summary>The rows of How to play's key table: what, keys, pad.</summary>
    public static readonly (string What, string Keys, string Pad)[] KeyTable =
    [
        ("Smash a virus", "click or tap it", "left stick aims, A smashes"),
        ("Smash with keys", "arrows aim, Enter smashes", ""),
        ("Put the new mask on", "M (or drag it)", "RT"),
        ("Vaccine, protein, spray, shield, lightning", "1, 2, 3, 4, 5", "X, Y, LB, RB, B"),
        ("Pause", "P, Space or Esc", "Start"),
        ("Move between buttons", "Tab, Shift+Tab, arrows", "d-pad"),
        ("Press the button", "Enter or Space", "A"),
        ("Back, close", "Esc", "B"),
        ("Full screen", "F11", ""),
    ];

    public static void Build(HomeContext ctx)
    {
        var menu = ctx.Hub.Menu_Control;
        var input = ctx.World.CreateObject("LevelInput").AddComponent<LevelInput>();
        input.GameHub = ctx.Hub;

        // A small white disc with a dark rim and a dark centre: it reads on every background.
        var cursor = Ui.Panel(ctx.Canvas, "Pad_Cursor", Vector2.Zero, CursorSize, Palette.White.WithAlpha(0.9f), Vector2.Zero, CursorSize.X / 2f);
        cursor.Outline = Palette.Ink;
        // Never in the way of the tap it makes.
        cursor.RaycastTarget = false;
        var dot = Ui.Panel(cursor.GameObject, "Dot", Vector2.Zero, new Vector2(14, 14), Palette.Ink, radius: 7f);
        dot.Shadow = false;
        dot.RaycastTarget = false;
        cursor.GameObject.SetActive(false);
        input.Pad_Cursor = cursor.GameObject;

        input.Pause_Hint = Hint(menu.Pause_But);
        if (menu.INFO_popup is { } info) AddKeyTable(info.Child(0));
    }

    public static void Wire(HomeContext ctx)
    {
        var world = ctx.World;
        var menu = ctx.Hub.Menu_Control;
        var gp = ctx.Hub.GamePlay;
        var input = world.FindByType<LevelInput>()!;
        input.Supply_Hints = LevelInput.SupplyButtons(gp).Select(b => Hint(b)!).ToArray();
        // On the mask's slot, clear of the tray's two lines of text.
        input.Mask_Hint = Hint(gp.Mask_Slider?.FindDescendant("Slot") ?? gp.Mask_Slider);

        // Each popup names its main actions, most wanted first: the ring starts there.
        Scope(menu.SETTING_popup, menu.set_close);
        Scope(menu.INFO_popup, menu.Back_But);
        var shop = world.FindByType<Shop>();
        Scope(menu.SHOP_popup, menu.shop_close, shop?.pack1, shop?.pack2, shop?.pack3);
        Scope(menu.RANKING_popup, menu.Rank_close);
        Scope(menu.WashHands_popup, menu.back_wash, menu.washhand_But, ctx.Hub.Progressing_Level?.start_level_but);
        Scope(gp.Level_Up, gp.LevelUp_Close, gp.LevelUp_Close);
        // The leave-level question has two answers and no way out: "keep playing" would end the
        // pause at once, so Esc leaves it to the player's choice.
        Scope(menu.PAUSE_popup, null, menu.Resume_But);
        Scope(menu.Never_Stop_popup, null, menu.Sure_But);
        Scope(menu.Game_Over_popup, null, gp.Gameover_Rest);
        if (world.FindByType<DailyRewardPopup>() is { } daily)
            Scope(daily.Daily_popup, daily.Daily_close, daily.Reward?.timerButton);

        // Switches the game polls itself carry no button; one of their own puts them on the ring.
        var switches = new List<Image?>();
        if (world.FindByType<Display_Settings>() is { } display)
            switches.AddRange([.. display.Language_Chips, .. display.TextSize_Chips, display.Flash_Area, .. display.Window_Chips, display.FullScreen_Area]);
        if (world.FindByType<Notification_Controller>() is { } notifications) switches.Add(notifications.OFF_Area);
        foreach (var image in switches)
            if (image is not null && image.GameObject.GetComponent<Selectable>() is null) image.GameObject.AddComponent<Button>();
        if (ctx.Hub.Character_Control is { } collection)
        {
            // The action under the card (unlock or select the item on show) is what the collection is for.
            var actions = new[] { collection.Character_Buttons, collection.Mask_Buttons, menu.ME_popup?.FindDescendant("Virus_Buttons") }
                .Where(g => g is not null).SelectMany(g => g!.Children).ToArray();
            var scope = Scope(menu.ME_popup, collection.Back_But?.GameObject, actions);
            if (scope is not null)
            {
                scope.Previous = collection.left?.GameObject;
                scope.Next = collection.right?.GameObject;
            }
        }
    }

    private static FocusScope? Scope(GameObject? popup, GameObject? close, params GameObject?[] main)
    {
        if (popup is null) return null;
        var scope = popup.GetComponent<FocusScope>() ?? popup.AddComponent<FocusScope>();
        scope.Close = close;
        scope.Main = main;
        return scope;
    }

    /// <summary>A small badge in the button's bottom-left corner that names its key (the count sits top right).</summary>
    private static Text? Hint(GameObject? button)
    {
        if (button?.RectTransform is not { } rt) return null;
        var corner = -rt.SizeDelta / 2f + HintSize / 2f - new Vector2(14, 14);
        var badge = Ui.Panel(button, "Key_Hint", corner, HintSize, Palette.Ink.WithAlpha(0.85f), radius: 14f);
        badge.Shadow = false;
        badge.RaycastTarget = false;
        var label = Ui.Label(badge.GameObject, "Key", "", Vector2.Zero, HintSize - new Vector2(8, 4), 30, Palette.White);
        label.Bold = true;
        return label;
    }

    /// <summary>How to play: the story moves up and the key table goes under it.</summary>
    private static void AddKeyTable(GameObject card)
    {
        float width = MenuScene.InfoCardSize.X - 80;
        if (card.Children.FirstOrDefault(c => c.Name == "Text")?.RectTransform is { } body)
        {
            body.AnchoredPosition = new Vector2(0, 100);
            body.SizeDelta = new Vector2(width - 80, 340);
        }
        // Three columns: what, keys, pad; at 30 units a row is 15 px in the smallest window. The
        // rows share the room under the story, so a longer table packs its rows closer.
        const float size = 30f, gap = 20f, top = -85f, room = 300f;
        float rowHeight = MathF.Min(40f, room / KeyTable.Length);
        var table = Ui.Rect(card, "Key_Table", new Vector2(0, top - rowHeight * KeyTable.Length / 2f), new Vector2(width, rowHeight * KeyTable.Length));
        float[] columns = [width * 0.42f, width * 0.28f, width * 0.30f];
        float left = -width / 2f;
        for (int i = 0; i < KeyTable.Length; i++)
        {
            var (what, keys, pad) = KeyTable[i];
            float y = rowHeight * KeyTable.Length / 2f - rowHeight / 2 - i * rowHeight;
            float x = left;
            string[] cells = [what, keys, pad];
            string[] names = ["What", "Keys", "Pad"];
            for (int c = 0; c < cells.Length; c++)
            {
                var label = Ui.Label(table, names[c], cells[c], new Vector2(x + columns[c] / 2f, y), new Vector2(columns[c] - gap, rowHeight), size, Palette.Ink, TextAlign.Left);
                label.Bold = c > 0;
                x += columns[c];
            }
        }
    }
}
