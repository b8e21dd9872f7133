using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Menu;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Achievements;

/// <summary>
/// The trophy button on the main screen, left of Quit, and its page: the achievements (earned
/// first) and the statistics, on two tabs. Also builds the keeper and the toast.
/// </summary>
public static class AchievementsScene
{
    public static readonly Vector2 ButtonPos = QuitScene.QuitPos + new Vector2(-150, 0);
    public static readonly Vector2 CardSize = new(1800, 860);
    public const int Columns = 6;
    public static readonly Vector2 CellSize = new(290, 180);

    // The share sits right of the badge (88 wide at the cell's centre), inside the cell.
    private const float ShareWidth = 92, ShareX = 44 + 6 + ShareWidth / 2;

    public static void Build(HomeContext ctx)
    {
        var menu = ctx.Hub.Menu_Control;
        var page = ctx.World.CreateObject("AchievementsPage").AddComponent<AchievementsPage>();
        page.GameHub = ctx.Hub;
        page.Open_But = Ui.Button(menu.Screen_Buttons, "Achievements_But", ButtonPos, MenuScene.RoundButtonSize, Palette.Gold,
            icon: "icon.trophy", anchor: new Vector2(1f, 1f));

        var popup = MenuScene.Popup(ctx.Canvas, "ACHIEVEMENTS_popup", CardSize);
        var card = popup.Child(0);
        // The tabs stay below the strip at the top where a toast may show.
        float top = CardSize.Y / 2 - 70;
        page.Tab_Achievements = Ui.Button(card, "Tab_Achievements", new Vector2(-260, top), new Vector2(480, 100), Palette.Secondary, "Achievements", "icon.trophy", fontSize: 40);
        page.Tab_Statistics = Ui.Button(card, "Tab_Statistics", new Vector2(260, top), new Vector2(480, 100), Palette.Muted, "Statistics", "icon.ranking", fontSize: 40);
        page.Close = Ui.Button(card, "Achievements_close", new Vector2(CardSize.X / 2 - 30, CardSize.Y / 2 - 30), MenuScene.CornerButton, Palette.Bad, icon: "icon.close");

        page.List = Ui.Rect(card, "List", new Vector2(0, -60), new Vector2(Columns * CellSize.X, 4 * CellSize.Y));
        int rows = (AchievementList.All.Length + Columns - 1) / Columns;
        page.Cells = new AchievementCell[AchievementList.All.Length];
        for (int i = 0; i < page.Cells.Length; i++)
        {
            int col = i % Columns, row = i / Columns;
            var pos = new Vector2((col - (Columns - 1) / 2f) * CellSize.X, ((rows - 1) / 2f - row) * CellSize.Y);
            page.Cells[i] = Cell(page.List, $"Cell{i}", pos);
        }

        page.Figures = Ui.Rect(card, "Figures", new Vector2(0, -60), new Vector2(1600, 700));
        var rowsOfFigures = AchievementsPage.Figures_.Length;
        int perColumn = (rowsOfFigures + 1) / 2;
        page.Values = new Text[rowsOfFigures];
        for (int i = 0; i < rowsOfFigures; i++)
        {
            float x = i < perColumn ? -400 : 400, y = 290 - (i % perColumn) * 64;
            Ui.Label(page.Figures, $"Figure{i}", AchievementsPage.Figures_[i].Label, new Vector2(x - 90, y), new Vector2(560, 60), 34, Palette.Ink, TextAlign.Left);
            page.Values[i] = Ui.Label(page.Figures, $"Value{i}", "0", new Vector2(x + 290, y), new Vector2(200, 60), 34, Palette.Ink, TextAlign.Right);
            page.Values[i].Bold = true;
        }
        page.Figures.SetActive(false);
        page.Popup = popup;
        popup.AddComponent<FocusScope>().Close = page.Close;
    }

    /// <summary>The keeper and the toast: after every popup, so the toast draws over them.</summary>
    public static void BuildToast(HomeContext ctx)
    {
        var toast = AchievementToast.Build(ctx);
        var keeper = ctx.World.CreateObject("AchievementKeeper").AddComponent<AchievementKeeper>();
        keeper.GameHub = ctx.Hub;
        keeper.Toast = toast;
        toast.Keeper = keeper;
    }

    private static AchievementCell Cell(GameObject list, string name, Vector2 pos)
    {
        var o = Ui.Rect(list, name, pos, CellSize);
        var cell = new AchievementCell
        {
            Badge = Ui.Picture(o, "Badge", "badge.locked", new Vector2(0, 50), new Vector2(88, 88)),
            Icon = Ui.Picture(o, "Icon", "icon.star", new Vector2(0, 54), new Vector2(50, 50)),
            Name = Ui.Label(o, "Name", "", new Vector2(0, -12), new Vector2(CellSize.X - 16, 34), 26, Palette.Ink),
            Line = Ui.Label(o, "Line", "", new Vector2(0, -44), new Vector2(CellSize.X - 12, 30), 18, Palette.Muted),
            Status = Ui.Label(o, "Status", "", new Vector2(0, -72), new Vector2(CellSize.X - 16, 26), 20, Palette.Good),
            // Beside the badge: how many players hold it, once the board has said.
            Share = Ui.Label(o, "Share", "", new Vector2(ShareX, 66), new Vector2(ShareWidth, 30), 24, Palette.Secondary),
            ShareOf = Ui.Label(o, "ShareOf", "of players", new Vector2(ShareX, 42), new Vector2(ShareWidth, 22), 14, Palette.Muted),
        };
        cell.Name.Bold = true;
        cell.Share.Bold = true;
        cell.Share.GameObject.SetActive(false);
        cell.ShareOf.GameObject.SetActive(false);
        return cell;
    }
}

/// <summary>The parts of one achievement's place on the page.</summary>
public sealed class AchievementCell
{
    public Image Badge = null!, Icon = null!;
    public Text Name = null!, Line = null!, Status = null!;

    /// <summary>"12 %" and "of players" under it; hidden while the board has not answered.</summary>
    public Text Share = null!, ShareOf = null!;
}
