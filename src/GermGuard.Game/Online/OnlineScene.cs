using System.Numerics;
using Countries = GermGuard.Art.Countries;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Scenes;
using GermGuard.Game.Platform;

namespace GermGuard.Game.Online;

/// <summary>The leaderboard's part of "Home": the list holder, registration and the ranking list.</summary>
public static class OnlineScene
{
    /// <summary>Canvas units per unit of the leaderboard's row pitch: rows stand 90 units apart.</summary>
    public const float RowScale = 3f;

    public static void Build(HomeContext ctx)
    {
        var world = ctx.World;
        world.CreateObject("Get_user_data").AddComponent<Get_user_data>();
        world.CreateObject("Ranking").AddComponent<Ranking>();
        if (world.Services.Get<DeveloperOptions>() is { DeveloperMode: true })
        {
            var diagnostics = world.CreateObject("Diagnostics");
            diagnostics.AddComponent<Test_Server>();
            diagnostics.AddComponent<Test>();
        }
    }

    /// <summary>The popups are made by the menu; their contents are filled in here.</summary>
    public static void Wire(HomeContext ctx)
    {
        var menu = ctx.Hub.Menu_Control;
        var ranking = ctx.World.FindByType<Ranking>()!;
        if (menu.LOGIN_popup is { } login) BuildRegistration(ranking, login);
        if (menu.RANKING_popup is { } list) BuildList(ctx.World, list);
        if (ctx.World.FindByType<Leaderboard>() is { } board) board.Watcher = ctx.World.FindByType<Menu.ReplayWatch>();
        if (menu.Ranking_But?.FindDescendant("Rank") is { } badge) BuildUploadMark(ctx.World.FindByType<Get_user_data>()!, badge);
    }

    /// <summary>Size of the rank badge's "not uploaded yet" mark, a small round arrow on its top right corner.</summary>
    public static readonly Vector2 UploadMarkSize = new(46, 46);

    // Its own child of the badge, last, so the badge's label stays its first child.
    private static void BuildUploadMark(Get_user_data data, GameObject badge)
    {
        var mark = Ui.Panel(badge, "Upload_Pending", new Vector2(-4, -4), UploadMarkSize, Palette.Bad, new Vector2(1, 1), UploadMarkSize.Y / 2).GameObject;
        Ui.Picture(mark, "Icon", "icon.upload", Vector2.Zero, UploadMarkSize * 0.72f).RaycastTarget = false;
        mark.GetComponent<Image>()!.RaycastTarget = false;
        mark.SetActive(data.upload_pending);
        data.upload_mark = mark;
    }

    private static GameObject CardOf(GameObject popup) => popup.FindDescendant("Card") ?? popup;

    public static readonly Vector2 RegistrationCardSize = new(1300, 700);
    public static readonly Vector2 ActionSize = new(380, 120), LaterPos = new(-210, -185), EnterPos = new(210, -185);
    public static readonly Vector2 SpinnerSize = new(72, 72);

    /// <summary>A white ring, three quarters drawn, that turns on a button of the given colour; hidden until a request is out.</summary>
    private static GameObject BuildSpinner(GameObject button, Color face)
    {
        var arc = Ui.Panel(button, "Spinner", Vector2.Zero, SpinnerSize, Palette.White, radius: SpinnerSize.X / 2);
        arc.Shadow = false;
        arc.RaycastTarget = false;
        arc.Filled = true;
        arc.FillMethod = FillMethod.Radial;
        arc.FillAmount = 0.75f;
        var hole = Ui.Panel(arc.GameObject, "Hole", Vector2.Zero, SpinnerSize - new Vector2(20, 20), face, radius: SpinnerSize.X / 2 - 10);
        hole.Shadow = false;
        hole.RaycastTarget = false;
        arc.GameObject.AddComponent<Spinner>();
        arc.GameObject.SetActive(false);
        return arc.GameObject;
    }

    private static void BuildRegistration(Ranking ranking, GameObject popup)
    {
        var card = CardOf(popup);
        // The card holds the form and the line for the service's answer under the button, and no more.
        if (card.RectTransform is { } cardRect) cardRect.SizeDelta = RegistrationCardSize;
        ranking.Ranking_Popup = popup;
        Ui.Label(card, "Title", "Join the leaderboard", new Vector2(0, 265), new Vector2(1100, 90), 64).Bold = true;
        Ui.Label(card, "Hint", "Pick a name and your country to see your place among all players.",
            new Vector2(0, 190), new Vector2(1100, 60), 32, Palette.Muted);

        Ui.Label(card, "NameCaption", "Name", new Vector2(-420, 80), new Vector2(260, 70), 40, Palette.Ink, TextAlign.Right);
        var nameBox = Ui.Panel(card, "Username", new Vector2(120, 80), new Vector2(760, 100), Palette.White, radius: 24).GameObject;
        nameBox.GetComponent<Image>()!.Outline = Palette.Muted;
        var field = nameBox.AddComponent<InputField>();
        field.Placeholder = "Your name";
        field.CharacterLimit = 24;
        field.FontSize = 44;
        field.TextColor = Palette.Ink;
        ranking.Username = nameBox;
        var count = Ui.Label(nameBox, "Name_Count", "", new Vector2(315, 0), new Vector2(110, 60), 30, Palette.Muted, TextAlign.Right);
        count.Localize = false;
        count.RaycastTarget = false;
        var counter = nameBox.AddComponent<NameCounter>();
        (counter.Field, counter.Count) = (field, count);

        var flagCaption = Ui.Label(card, "Flag_Name", "Country", new Vector2(-420, -45), new Vector2(260, 70), 40, Palette.Ink, TextAlign.Right);
        ranking.Flag_Name = flagCaption.GameObject;
        var countryBox = Ui.Panel(card, "Country", new Vector2(120, -45), new Vector2(760, 100), Palette.White, radius: 24).GameObject;
        countryBox.GetComponent<Image>()!.Outline = Palette.Muted;
        var drop = countryBox.AddComponent<Dropdown>();
        for (int i = 0; i < Countries.Count; i++)
            drop.Options.Add(new DropdownOption(Countries.Name(i), i == 0 ? "" : "flag." + i));
        drop.RowHeight = 72;
        drop.VisibleRows = 7;
        ranking.Country = countryBox;

        var enter = Ui.Button(card, "Enter", EnterPos, ActionSize, Palette.Good, "Enter");
        var button = enter.GetComponent<Button>()!;
        button.Interactable = false;
        button.OnClick(ranking.Enter_User_Data);
        ranking.Enter = enter;
        ranking.Enter_Spinner = BuildSpinner(enter, Palette.Good);
        ranking.Enter_Caption = enter.FindDescendant("Caption");

        // Play first, register when there is a network (or the wish): Esc means the same.
        var later = Ui.Button(card, "Later", LaterPos, ActionSize, Palette.Secondary, "Later");
        later.GetComponent<Button>()!.OnClick(ranking.Register_Later);
        ranking.Later = later;
        (popup.GetComponent<FocusScope>() ?? popup.AddComponent<FocusScope>()).Close = later;

        // Two lines' room: a message that says what to do next runs long in some languages.
        var resp = Ui.Label(card, "resp", "", new Vector2(0, -293), new Vector2(1160, 96), 36, Palette.Bad);
        resp.Wrap = true;
        ranking.resp = resp.GameObject;
    }

    /// <summary>The ranking card: taller than the other popups' to hold the tabs and the headings.</summary>
    public static readonly Vector2 ListCardSize = new(1300, 940);

    /// <summary>Rows shown at once: the list's window is exactly this many row slots high.</summary>
    public const int VisibleRows = 5;

    /// <summary>
    /// The list's window onto its rows, whole slots high; as rows stand in the middle of their
    /// slots and move by whole slots (keys, wheel), a list at rest cuts none.
    /// </summary>
    public const float ViewportHeight = VisibleRows * Leaderboard.RowPitch * RowScale;

    private static void BuildList(World world, GameObject popup)
    {
        var card = CardOf(popup);
        var board = world.CreateObject("Leaderboard", card).AddComponent<Leaderboard>();
        Ui.Label(card, "Title", "Leaderboard", new Vector2(0, 405), new Vector2(900, 90), 64).Bold = true;

        // Tabs: the world list of old, then the boards beside it.
        var tabs = new GameObject[Leaderboard.TabNames.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            int index = i;
            tabs[i] = Ui.Button(card, "Tab_" + Leaderboard.TabNames[i].Replace(" ", ""), new Vector2(-435 + 290 * i, 315),
                new Vector2(270, 72), Palette.White, Leaderboard.TabNames[i], fontSize: 36);
            tabs[i].GetComponent<Image>()!.Outline = Palette.Muted;
            tabs[i].GetComponent<Button>()!.OnClick(() => board.Select_Tab(index));
        }
        board.Tabs = tabs;

        // Headings over the columns of a row.
        const float headY = 245;
        Ui.Label(card, "Head_Place", "Place", new Vector2(-500, headY), new Vector2(130, 44), 30, Palette.Muted).Bold = true;
        Ui.Label(card, "Head_Name", "Name", new Vector2(-20, headY), new Vector2(620, 44), 30, Palette.Muted, TextAlign.Left).Bold = true;
        Ui.Label(card, "Head_Level", "Level", new Vector2(440, headY), new Vector2(180, 44), 30, Palette.Muted, TextAlign.Right).Bold = true;

        const float top = 215;
        var viewport = Ui.Panel(card, "Viewport", new Vector2(0, top - ViewportHeight / 2), new Vector2(1180, ViewportHeight), Palette.White, radius: 24).GameObject;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.WheelStep = Leaderboard.RowPitch * RowScale;
        board.List_View = scroll;
        var contents = new GameObject[tabs.Length];
        for (int i = 0; i < contents.Length; i++)
        {
            var content = Ui.Rect(viewport, i == 0 ? "Content" : "Content_" + Leaderboard.TabNames[i].Replace(" ", ""), Vector2.Zero, new Vector2(0, 0), new Vector2(0.5f, 1f));
            var contentRect = content.RectTransform!;
            contentRect.AnchorMin = new Vector2(0, 1);
            contentRect.AnchorMax = new Vector2(1, 1);
            contentRect.Pivot = new Vector2(0.5f, 1f);
            contentRect.SizeDelta = new Vector2(20, 0);
            content.SetActive(i == 0);
            contents[i] = content;
        }
        scroll.Content = contents[0].RectTransform;
        board.Content = contents[0];
        board.Contents = contents;
        board.Scale = RowScale;

        board.Rank_Item.Add(RowTemplate(contents[0]));
        var message = Ui.Label(viewport, "Board_Message", "", Vector2.Zero, new Vector2(1000, 200), 38, Palette.Muted);
        message.Wrap = true;
        board.Board_Message = message.GameObject;

        // Below the list: how many rows are still hidden under its bottom edge.
        float cueY = top - ViewportHeight - 30;
        var cue = Ui.Panel(card, "Scroll_Cue", new Vector2(0, cueY), new Vector2(560, 44), Palette.Secondary.WithAlpha(0.18f), radius: 22).GameObject;
        Ui.Label(cue, "Text", "", Vector2.Zero, new Vector2(540, 40), 28, Palette.Ink);
        cue.SetActive(false);
        board.Scroll_Cue = cue;
        var note = Ui.Panel(card, "Watch_Note", new Vector2(0, cueY), new Vector2(900, 44), Palette.Primary.WithAlpha(0.2f), radius: 22).GameObject;
        Ui.Label(note, "Text", "", Vector2.Zero, new Vector2(880, 40), 28, Palette.Ink);
        note.SetActive(false);
        board.Watch_Note = note;

        var you = Ui.Panel(card, "You", new Vector2(0, -385), new Vector2(1180, 110), Palette.Secondary, radius: 24).GameObject;
        var ownFlag = Ui.Picture(you, "Flag", "", new Vector2(-500, 0), new Vector2(96, 64));
        var own = ownFlag.GameObject.AddComponent<Get_Flag>();
        own.Local = true;
        own.Flags = FlagNames();
        var ownName = Ui.Label(you, "username_static", "", new Vector2(-120, 0), new Vector2(620, 80), 44, Palette.White, TextAlign.Left);
        ownName.Localize = false;
        board.username_static = ownName.GameObject;
        Ui.Label(you, "PlaceCaption", "Your place", new Vector2(330, 0), new Vector2(260, 70), 36, Palette.White, TextAlign.Right);
        board.ranking_static = Ui.Label(you, "ranking_static", "0", new Vector2(510, 0), new Vector2(120, 80), 48, Palette.White).GameObject;
        board.ranking_board = Ui.Label(you, "ranking_board", "", new Vector2(510, 0), new Vector2(120, 80), 48, Palette.White).GameObject;
        board.ranking_board.SetActive(false);
        for (int i = 0; i < tabs.Length; i++) TabLook.Apply(tabs[i], i == 0);
    }

    /// <summary>A row: 0 name, 1 score, 2 flag (server mode), 3 place, 4 medal (hidden), 5 verified mark and 6 Watch (on verified rows).</summary>
    private static GameObject RowTemplate(GameObject content)
    {
        float h = Leaderboard.RowPitch * RowScale;
        var row = Ui.Rect(content, "Rank_Item", Vector2.Zero, new Vector2(1100, h - 8), new Vector2(0.5f, 0f));
        // The row's position is 20 units of row pitch below the top of its slot (the list's own
        // layout); the pivot puts the row's middle in the middle of the slot, 4 units clear each side.
        row.RectTransform!.Pivot = new Vector2(0.5f, (h / 2 - 4 - (20f * RowScale - h / 2)) / (h - 8));
        // Players' own names are drawn as they wrote them.
        Ui.Label(row, "Name", "", new Vector2(-100, 0), new Vector2(460, h - 20), 40, Palette.Ink, TextAlign.Left).Localize = false;
        Ui.Label(row, "Score", "", new Vector2(440, 0), new Vector2(180, h - 20), 40, Palette.Ink, TextAlign.Right);
        var flag = Ui.Picture(row, "Flag", "", new Vector2(-400, 0), new Vector2(84, 56));
        var rowFlag = flag.GameObject.AddComponent<Get_Flag>();
        rowFlag.Server = true;
        rowFlag.Flags = FlagNames();
        Ui.Label(row, "Place", "", new Vector2(-500, 0), new Vector2(90, h - 20), 40, Palette.Muted);
        var medal = Ui.Picture(row, "Medal", "medal.1", new Vector2(-500, 0), new Vector2(72, 72));
        medal.GameObject.SetActive(false);
        // A verified best: a green tick beside the level, and Watch to see the run that reached it.
        var mark = Ui.Picture(row, "Verified", "icon.check", new Vector2(318, 0), new Vector2(60, 60));
        mark.RaycastTarget = false;
        mark.GameObject.SetActive(false);
        var watch = Ui.Button(row, "Watch_But", new Vector2(212, 0), new Vector2(140, h - 30), Palette.Secondary, "Watch", fontSize: 30);
        watch.SetActive(false);
        row.SetActive(false);
        return row;
    }

    private static string[] FlagNames()
    {
        var names = new string[Countries.Count - 1];
        for (int n = 1; n < Countries.Count; n++) names[n - 1] = "flag." + n;
        return names;
    }
}
