using System.Globalization;
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Online;

// The popup's tabs (World, My country, Around me, This week), the scroll cue and the keys. The
// world tab is the list above, built again for each top list read; the other tabs build their rows again at
// every reply, each row's place taken from the board.
public sealed partial class Leaderboard
{
    public static readonly string[] TabNames = ["World", "My country", "Around me", "This week"];

    /// <summary>The tab shown: 0 world, 1 my country, 2 around me, 3 this week.</summary>
    public int tab;
    /// <summary>The tab buttons, in the order of <see cref="TabNames"/>.</summary>
    public GameObject[] Tabs = [];
    /// <summary>The rows of each tab; entry 0 is <see cref="Content"/>.</summary>
    public GameObject[] Contents = [];
    /// <summary>"N more below": shown while rows are hidden under the bottom of the list.</summary>
    public GameObject? Scroll_Cue;
    /// <summary>Said in place of rows: loading, empty, no country, a failed request.</summary>
    public GameObject? Board_Message;
    /// <summary>The player's place on the tab's board, shown in place of <see cref="ranking_static"/> on tabs 1 to 3.</summary>
    public GameObject? ranking_board;
    public ScrollView? List_View;

    private readonly int[] _built = [-1, -1, -1, -1];

    /// <summary>Shows tab <paramref name="index"/>, from its first row, and fetches its board afresh.</summary>
    public void Select_Tab(int index)
    {
        if (index < 0 || index >= Contents.Length) return;
        tab = index;
        for (int i = 0; i < Contents.Length; i++) Contents[i].SetActive(i == index);
        for (int i = 0; i < Tabs.Length; i++) TabLook.Apply(Tabs[i], i == index);
        if (List_View is { } view)
        {
            view.Content = Contents[index].RectTransform;
            view.Scroll = 0f;
        }
        if (index != Get_user_data.TabWorld) Data_From_Server?.Get_Board(index);
    }

    private void UpdateTabs()
    {
        if (Data_From_Server is null || Contents.Length == 0) return;
        if (tab != Get_user_data.TabWorld && Data_From_Server.boards[tab] is { } board && _built[tab] != board.version)
        {
            _built[tab] = board.version;
            int own = Fill(Contents[tab], board.message.Length > 0 ? [] : board.root.list);
            // Around me opens on the player's own row, two rows from the top.
            if (tab == Get_user_data.TabAround && own >= 0 && List_View is { } view)
                view.Scroll = (own - 2) * RowPitch * Scale;
        }
        Keys();
        ShowPlace();
        ShowMessage();
        ShowNote();
        ShowCue();
    }

    /// <summary>Rows of a ranked board, laid out as the world list's, each with its board's place; gives the player's own row, or -1.</summary>
    private int Fill(GameObject content, LeaderboardUser[] rows)
    {
        int ownRow = -1;
        foreach (var old in content.Children.ToList()) Destroy(old);
        var template = Rank_Item[0];
        int n = rows.Length;
        if (content.RectTransform is { } rect) rect.SizeDelta = new Vector2(20f, RowPitch * n * Scale);
        var own = Prefs.GetString(ProfileKeys.USERNAME);
        for (int i = 0; i < n; i++)
        {
            var row = Instantiate(template, content);
            row.SetActive(true);
            row.Transform.LocalPosition = new Vector3(template.Transform.LocalPosition.X, (RowPitch * (n - i) - 20f) * Scale, 0);
            row.Transform.LocalScale = template.Transform.LocalScale;
            FillRow(row, rows[i]);
            ShowPlace(row, rows[i].ranking);
            if (string.Equals(rows[i].username, own, StringComparison.OrdinalIgnoreCase)
                && row.Child(0).GetComponent<Text>() is { } name)
            {
                name.Color = Palette.Primary;
                name.Bold = true;
                ownRow = i;
            }
        }
        return ownRow;
    }

    private string MedalOf(int place) => medal[place - 1];

    // Up and down move one row, Home and End to the ends; left and right change tab.
    private void Keys()
    {
        // A replay watched over the popup has the keys.
        if (World.Ui.Focused is not null || Watcher is { Watching: true }) return;
        if (List_View is { } view)
        {
            float row = RowPitch * Scale;
            if (Input.KeyDown(Key.Down)) view.ScrollBy(row);
            if (Input.KeyDown(Key.Up)) view.ScrollBy(-row);
            if (Input.KeyDown(Key.Home)) view.Scroll = 0f;
            if (Input.KeyDown(Key.End)) view.Scroll = view.ScrollRange;
        }
        if (Input.KeyDown(Key.Right)) Select_Tab((tab + 1) % Contents.Length);
        if (Input.KeyDown(Key.Left)) Select_Tab((tab + Contents.Length - 1) % Contents.Length);
    }

    private void ShowPlace()
    {
        ranking_static?.SetActive(tab == Get_user_data.TabWorld);
        if (ranking_board is null) return;
        ranking_board.SetActive(tab != Get_user_data.TabWorld);
        if (tab == Get_user_data.TabWorld) return;
        int place = Data_From_Server.boards[tab].rank.ranking;
        SetLabel(ranking_board, place >= 1 ? place.ToString(CultureInfo.InvariantCulture) : Menu.MainMenu.UnknownPlace);
    }

    private void ShowMessage()
    {
        if (Board_Message is null) return;
        string text;
        if (tab == Get_user_data.TabWorld)
            text = !finishload ? "Loading..." : Data_From_Server.root.list.Length == 0 && Content.Children.All(c => !c.ActiveSelf) ? "Nobody is on the board yet." : "";
        else
        {
            var board = Data_From_Server.boards[tab];
            text = board.message.Length > 0 ? board.message
                : !board.loaded ? "Loading..."
                : board.root.list.Length == 0 ? "Nobody is on this board yet." : "";
        }
        Board_Message.SetActive(text.Length > 0);
        SetLabel(Board_Message, text);
    }

    private void ShowCue()
    {
        if (Scroll_Cue is null || List_View is not { } view) return;
        float hidden = view.ScrollRange - view.Scroll;
        // A word about Watch stands in the cue's place while it shows.
        int below = Watch_Note is { ActiveSelf: true } ? 0 : (int)MathF.Ceiling((hidden - 1f) / (RowPitch * Scale));
        Scroll_Cue.SetActive(below > 0);
        if (below > 0)
            SetLabel(Scroll_Cue.Child(0), below.ToString(CultureInfo.InvariantCulture) + " more below: scroll or drag");
    }
}

/// <summary>How a tab button looks chosen and not.</summary>
internal static class TabLook
{
    public static void Apply(GameObject tab, bool chosen)
    {
        if (tab.GetComponent<Image>() is { } image) image.Color = chosen ? Palette.Primary : Palette.White;
        if (tab.FindDescendant("Caption")?.GetComponent<Text>() is { } caption) caption.Color = chosen ? Palette.White : Palette.Ink;
    }
}
