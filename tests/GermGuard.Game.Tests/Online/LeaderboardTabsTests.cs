/*
 * Covers the leaderboard's tabs for a registered player: what each tab requests, how its rows and
 * place are shown, the messages for a missing country or a refusal, and scrolling by keys.
 * Registered sets the profile, routes requests to a function from path to status and body, and
 * runs the first frames so the world list is loaded. Tests then pick a tab, run frames for its
 * fetch, and read the board's objects.
 */
using GermGuard.Engine;
using GermGuard.Game.Menu;
using GermGuard.Game.Online;

namespace GermGuard.Game.Tests.Online;

public class LeaderboardTabsTests
{
    /// <summary>
    /// These entries carry their own ranking, unlike the world entries below, so a test can give
    /// ties and gaps that differ from the row order.
    /// </summary>
    private static string Ranked(params (string Name, int Ranking, int Score)[] rows) =>
        "{\"list\":[" + string.Join(",", rows.Select(r => $"{{\"ranking\":{r.Ranking},\"username\":\"{r.Name}\",\"flag\":5,\"score\":{r.Score},\"game_data\":\"\"}}")) + "]}";

    private static string World(int n) =>
        "{\"list\":[" + string.Join(",", Enumerable.Range(1, n).Select(i => $"{{\"username\":\"w{i}\",\"flag\":3,\"score\":{100 - i},\"game_data\":\"\"}}")) + "]}";

    /// <summary>
    /// The profile and the answers must be in place before the frames run, because the fetch at
    /// start uses them.
    /// </summary>
    private static OnlineFixture Registered(Func<string, (int Status, string Body)> answer, int flag = 5)
    {
        var f = new OnlineFixture();
        f.World.Prefs.SetInt("LOGIN", 1);
        f.World.Prefs.SetInt("FLAG", flag);
        f.World.Prefs.SetString("USERNAME", "Ana");
        f.Http.Answer = r =>
        {
            // Keeps what follows "/api", which is four characters long: an address ending in
            // /api/week/top/100 is matched as /week/top/100.
            var (status, body) = answer(r.Url[(r.Url.IndexOf("/api", StringComparison.Ordinal) + 4)..]);
            return FakeHttp.Status(status, body);
        };
        f.Frames(3);
        return f;
    }

    /// <summary>
    /// A destroyed row may still be among the children, so it is left out along with the inactive
    /// ones.
    /// </summary>
    private static List<GameObject> Rows(GameObject content) => content.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();

    private static string TextOf(GameObject o) => o.GetComponent<Text>()!.Value;

    /// <summary>
    /// Tab 2 has no separate place request. Its expected place 3 can only come from Ana's own entry
    /// in the list, since other paths answer with a world list.
    /// </summary>
    [Theory]
    [InlineData(1, "/country/5/top/100", "/user/country-ranking")]
    [InlineData(2, "/user/around?n=10", null)]
    [InlineData(3, "/week/top/100", "/user/week-ranking")]
    public void Each_tab_fetches_its_board_and_shows_the_boards_places_with_medals_and_the_players_row(int tab, string list, string? place)
    {
        // Bo and Cy share place 1, so the next place is 3. Medals taken from the row number would
        // wrongly give Cy the second one.
        var f = Registered(path => path == list ? (200, Ranked(("Bo", 1, 9), ("Cy", 1, 9), ("Ana", 3, 7), ("Di", 4, 2)))
            : path == place ? (200, "{\"ranking\":3}") : (200, World(2)));
        f.Board.Select_Tab(tab);
        f.Frames(3);

        var asked = f.Http.Requests.Select(r => r.Url[(r.Url.IndexOf("/api", StringComparison.Ordinal) + 4)..]).ToList();
        Assert.Contains(list, asked);
        if (place is not null) Assert.Contains(place, asked);
        var rows = Rows(f.Board.Contents[tab]);
        Assert.Equal(["Bo", "Cy", "Ana", "Di"], rows.Select(r => TextOf(r.Child(0))));
        Assert.Equal([true, true, true, false], rows.Select(r => r.Child(4).ActiveSelf)); // tied first places both gold
        Assert.Equal(["medal.1", "medal.1", "medal.3"], rows.Take(3).Select(r => r.Child(4).GetComponent<Image>()!.Picture));
        Assert.Equal("4", TextOf(rows[3].Child(3)));
        // Ana is the USERNAME stored by Registered, which is how the board knows her row.
        Assert.True(rows[2].Child(0).GetComponent<Text>()!.Bold, "the player's own row stands out");
        Assert.Equal("3", TextOf(f.Board.ranking_board!));
        // The world tab has its own place label; the other tabs hide it and use ranking_board.
        Assert.False(f.Board.ranking_static.ActiveSelf);
        // Only the chosen tab's rows show; the world list is kept as first built.
        Assert.All(f.Board.Contents.Where((_, i) => i != tab), c => Assert.False(c.ActiveSelf));
        f.Board.Select_Tab(0);
        f.Frames(1);
        // Rank_Item[0] is taken out so that only rows built from the reply are compared.
        Assert.Equal(["w1", "w2"], Rows(f.Board.Content).Skip(0).Where(r => r != f.Board.Rank_Item[0]).Select(r => TextOf(r.Child(0))));
        Assert.True(f.Board.ranking_static.ActiveSelf);
    }

    [Fact]
    public void A_player_without_a_country_is_told_so_and_a_refused_board_shows_the_services_words()
    {
        // The refusal carries both a general message and a detailed error for the week; the board
        // must show the detailed one.
        var f = Registered(path => path.StartsWith("/week/top", StringComparison.Ordinal)
            ? (404, "{\"message\":\"Not on this board.\",\"errors\":{\"week\":[\"Only this week and the four before it are kept.\"]}}")
            : (200, World(1)), flag: 0);
        f.Board.Select_Tab(Get_user_data.TabCountry);
        f.Frames(2);
        // With flag 0 there is no country to ask for, so the tab shows its message without sending
        // a request.
        Assert.DoesNotContain(f.Http.Requests, r => r.Url.Contains("/country/"));
        Assert.True(f.Board.Board_Message!.ActiveSelf);
        Assert.Equal(Get_user_data.NoCountry, TextOf(f.Board.Board_Message));

        f.Board.Select_Tab(Get_user_data.TabWeek);
        f.Frames(3);
        Assert.Equal("Only this week and the four before it are kept.", TextOf(f.Board.Board_Message));
        // A refused board gives no place either, so the label falls back to the unknown mark and
        // no rows are built.
        Assert.Equal(MainMenu.UnknownPlace, TextOf(f.Board.ranking_board!));
        Assert.Empty(Rows(f.Board.Contents[Get_user_data.TabWeek]));
    }

    [Fact]
    public void The_list_shows_whole_rows_says_how_many_are_below_and_moves_by_keys()
    {
        var f = Registered(path => path == "/top/100" ? (200, World(12)) : (200, "{\"ranking\":1}"));
        var view = f.Board.List_View!;
        var cue = f.Board.Scroll_Cue!;

        // A row must lie wholly inside the viewport or wholly outside it, give or take half a
        // unit. With a viewport from 100 to 400, a row from 380 to 440 is neither and fails.
        void AssertWholeRows()
        {
            var port = view.ViewportRect;
            foreach (var row in Rows(f.Board.Content).Where(r => r != f.Board.Rank_Item[0]))
            {
                var r = row.GetComponent<RectTransform>()!.CanvasRect;
                bool inside = r.Y >= port.Y - 0.5f && r.YMax <= port.YMax + 0.5f;
                bool outside = r.YMax <= port.Y + 0.5f || r.Y >= port.YMax - 0.5f;
                Assert.True(inside || outside, $"row {TextOf(row.Child(0))} at {r} is cut by the list's edge {port}");
            }
        }

        AssertWholeRows();
        Assert.True(cue.ActiveSelf);
        // Of 12 rows, 7 below means 5 fit in the view; one step down leaves 6.
        Assert.Equal("7 more below: scroll or drag", TextOf(cue.Child(0)));

        f.World.Input.TapKey(Key.Down);
        f.Frames(2);
        // One key press moves exactly one row as drawn, the pitch times the scale, which keeps
        // rows whole after scrolling.
        Assert.Equal(Leaderboard.RowPitch * OnlineScene.RowScale, view.Scroll, 2);
        AssertWholeRows();
        Assert.Equal("6 more below: scroll or drag", TextOf(cue.Child(0)));

        f.World.Input.TapKey(Key.End);
        f.Frames(2);
        Assert.Equal(view.ScrollRange, view.Scroll, 2);
        AssertWholeRows();
        // At the end of the range nothing is left below, so the cue disappears.
        Assert.False(cue.ActiveSelf);

        // Left and right change the tab while up and down scroll; from the world tab, right leads
        // to the country tab.
        f.World.Input.TapKey(Key.Right);
        f.Frames(2);
        Assert.Equal(Get_user_data.TabCountry, f.Board.tab);
    }

    [Fact]
    public void The_list_has_headings_for_place_name_and_level()
    {
        var f = Registered(_ => (200, World(1)));
        var card = f.Menu.RANKING_popup.Child(0);
        // Each heading is looked up by object name, so a renamed object fails here even if its
        // text is right.
        Assert.Equal(["Place", "Name", "Level"], new[] { "Head_Place", "Head_Name", "Head_Level" }.Select(n => TextOf(card.FindDescendant(n)!)));
    }
}
