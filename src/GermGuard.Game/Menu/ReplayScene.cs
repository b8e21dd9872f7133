using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Menu;

/// <summary>
/// The Replays button on the main screen (left of the trophy), its list, and the watching
/// screen: a banner at the top and a bar of controls above the level's supplies, over the run.
/// </summary>
public static class ReplayScene
{
    public static readonly Vector2 ButtonPos = Achievements.AchievementsScene.ButtonPos + new Vector2(-150, 0);
    public static readonly Vector2 CardSize = new(1300, 940);
    public const float RowPitch = 96f;
    public const int VisibleRows = 6;

    /// <summary>The bar of controls, in canvas units from the bottom edge: above the level's supply row.</summary>
    public const float BarY = 290f;

    /// <summary>At the run's end the bar drops below the level's own end card and its buttons.</summary>
    public const float EndBarY = 72f;

    // Columns of a row, left to right: the best mark, date, level, outcome, length, Watch.
    private const float BestX = -545, DateX = -365, LevelX = -110, OutcomeX = 80, LengthX = 270, WatchX = 450;

    public static void Build(HomeContext ctx)
    {
        var menu = ctx.Hub.Menu_Control;
        var world = ctx.World;
        var list = world.CreateObject("ReplaysList").AddComponent<ReplaysList>();
        list.GameHub = ctx.Hub;
        list.Replays_But = Ui.Button(menu.Screen_Buttons, "Replays_But", ButtonPos, MenuScene.RoundButtonSize, Palette.Purple,
            icon: "icon.replay", anchor: new Vector2(1f, 1f));

        var popup = MenuScene.Popup(ctx.Canvas, "REPLAYS_popup", CardSize);
        var card = popup.Child(0);
        float top = CardSize.Y / 2 - 80;
        Ui.Label(card, "Title", "Replays", new Vector2(0, top), new Vector2(800, 100), 64).Bold = true;
        list.Replays_close = Ui.Button(card, "Replays_close", new Vector2(CardSize.X / 2 - 30, CardSize.Y / 2 - 30), MenuScene.CornerButton, Palette.Bad, icon: "icon.close");

        const float headY = 300;
        Heading(card, "Head_Date", "Date", DateX, 300, TextAlign.Left, headY);
        Heading(card, "Head_Level", "Level", LevelX, 150, TextAlign.Center, headY);
        Heading(card, "Head_Outcome", "Outcome", OutcomeX, 220, TextAlign.Center, headY);
        Heading(card, "Head_Length", "Length", LengthX, 150, TextAlign.Center, headY);

        float height = VisibleRows * RowPitch;
        var viewport = Ui.Panel(card, "Replays_Viewport", new Vector2(0, headY - 40 - height / 2), new Vector2(1180, height), Palette.White, radius: 24).GameObject;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.WheelStep = RowPitch;
        list.Replays_View = scroll;
        var content = Ui.Rect(viewport, "Replays_Content", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
        var rect = content.RectTransform!;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(20, 0);
        scroll.Content = rect;
        list.Replays_Content = content;
        list.Replay_Row = Row(content);
        var message = Ui.Label(viewport, "Replays_Message", "", Vector2.Zero, new Vector2(1000, 240), 38, Palette.Muted);
        message.Wrap = true;
        list.Replays_Message = message.GameObject;
        Ui.Label(card, "Replays_Note", "The last 20 levels and your best level are kept.", new Vector2(0, -CardSize.Y / 2 + 60), new Vector2(1160, 50), 30, Palette.Muted);

        list.REPLAYS_popup = popup;
        popup.AddComponent<FocusScope>().Close = list.Replays_close;
        list.Watcher = BuildWatch(ctx);
    }

    private static void Heading(GameObject card, string name, string text, float x, float width, TextAlign align, float y) =>
        Ui.Label(card, name, text, new Vector2(x, y), new Vector2(width, 44), 30, Palette.Muted, align).Bold = true;

    /// <summary>A row: the best mark, the date, level, outcome and length, and Watch.</summary>
    private static GameObject Row(GameObject content)
    {
        var row = Ui.Rect(content, "Replay_Row", Vector2.Zero, new Vector2(1140, RowPitch - 10), new Vector2(0.5f, 1f));
        var best = Ui.Picture(row, "Best", "icon.star", new Vector2(BestX, 0), new Vector2(52, 52));
        best.RaycastTarget = false;
        Ui.Label(row, "Date", "", new Vector2(DateX, 0), new Vector2(300, 60), 34, Palette.Ink, TextAlign.Left);
        Ui.Label(row, "Level", "", new Vector2(LevelX, 0), new Vector2(150, 60), 38, Palette.Ink).Bold = true;
        Ui.Label(row, "Outcome", "", new Vector2(OutcomeX, 0), new Vector2(220, 60), 34, Palette.Ink).Bold = true;
        Ui.Label(row, "Length", "", new Vector2(LengthX, 0), new Vector2(150, 60), 34, Palette.Ink);
        Ui.Button(row, "Replay_Watch_But", new Vector2(WatchX, 0), new Vector2(190, RowPitch - 26), Palette.Secondary, "Watch", "icon.play", fontSize: 32);
        row.SetActive(false);
        return row;
    }

    /// <summary>The watching screen, over everything: built after every popup and the toast.</summary>
    private static ReplayWatch BuildWatch(HomeContext ctx)
    {
        var watch = ctx.World.CreateObject("ReplayWatch").AddComponent<ReplayWatch>();
        watch.Open = static bytes => Replays.ReplayPlayback.Open(bytes);
        var screen = Ui.Stretch(ctx.Canvas, "Replay_Screen");
        // Takes every press: nothing behind the run is pressed while it is watched.
        var catcher = screen.AddComponent<Image>();
        catcher.Kind = ImageKind.Panel;
        catcher.Color = Color.Clear;
        catcher.CornerRadius = 0;
        watch.Replay_Screen = screen;
        // The banner and the bar stand on the run's picture, which keeps the shape it was
        // recorded in: this frame is fitted to it every frame.
        var frame = Ui.Stretch(screen, "Replay_Frame");
        watch.Replay_Frame = frame;

        var top = new Vector2(0.5f, 1f);
        var banner = Ui.Panel(frame, "Replay_Banner", new Vector2(0, -170), new Vector2(700, 96), Palette.Bad, top, radius: 48).GameObject;
        var icon = Ui.Picture(banner, "Icon", "icon.replay", new Vector2(-300, 0), new Vector2(72, 72));
        icon.RaycastTarget = false;
        var word = Ui.Label(banner, "Word", "Replay", new Vector2(-150, 0), new Vector2(220, 76), 48, Palette.White, TextAlign.Left);
        word.Bold = true;
        watch.Replay_Title = Ui.Label(banner, "Replay_Title", "", new Vector2(150, 0), new Vector2(380, 70), 34, Palette.White, TextAlign.Right);
        watch.Replay_Banner = banner;

        var bottom = new Vector2(0.5f, 0f);
        // Dark, so it reads over the bright stage and over the level's own popups alike.
        var bar = Ui.Panel(frame, "Replay_Bar", new Vector2(0, BarY), new Vector2(1240, 130), Palette.Ink.WithAlpha(0.86f), bottom, radius: 40).GameObject;
        watch.Replay_Bar = bar;
        var size = new Vector2(104, 104);
        watch.Replay_Back_But = Ui.Button(bar, "Replay_Back_But", new Vector2(-550, 0), size, Palette.Bad, icon: "icon.back");
        watch.Replay_Pause_But = Ui.Button(bar, "Replay_Pause_But", new Vector2(-420, 0), size, Palette.Good, icon: "icon.pause");
        var speeds = new GameObject[ReplayWatch.Speeds.Length];
        for (int i = 0; i < speeds.Length; i++)
        {
            string caption = ReplayWatch.Speeds[i] + "x";
            speeds[i] = Ui.Button(bar, "Replay_Speed" + ReplayWatch.Speeds[i] + "_But", new Vector2(-250 + 130 * i, 0), new Vector2(116, 88), Palette.White, caption, fontSize: 40);
            speeds[i].GetComponent<Image>()!.Outline = Palette.Muted;
        }
        watch.Replay_Speed_Buts = speeds;
        watch.Replay_End_But = Ui.Button(bar, "Replay_End_But", new Vector2(240, 0), new Vector2(220, 88), Palette.Secondary, "End", "icon.arrow.right", fontSize: 38);
        watch.Replay_Time = Ui.Label(bar, "Replay_Time", "0:00 / 0:00", new Vector2(480, 0), new Vector2(230, 70), 38, Palette.White);
        watch.Replay_Time.Bold = true;

        // At the end the speeds and End give way to what the run came to.
        var note = Ui.Rect(bar, "Replay_End_Note", new Vector2(0, 0), new Vector2(620, 100));
        watch.Replay_Outcome = Ui.Label(note, "Replay_Outcome", "", Vector2.Zero, new Vector2(620, 80), 46, Palette.Gold);
        watch.Replay_Outcome.Bold = true;
        note.SetActive(false);
        watch.Replay_End_Note = note;

        var scope = screen.AddComponent<FocusScope>();
        scope.Close = watch.Replay_Back_But;
        scope.Main = [watch.Replay_Pause_But];
        scope.OwnsSpace = true;
        screen.SetActive(false);
        return watch;
    }
}
