/*
 * Checks how the client fetches the top list and the player's own place, and how the board turns
 * them into rows. The fake HTTP layer answers by address, Get_List starts the two requests, and a
 * few frames let the replies arrive and the rows be built. Results are read both from the data
 * object (root, rank, loaded) and from the row objects under the board's Content. List and place
 * arrive independently, so either can be late or fail without the other.
 */
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Network;

namespace GermGuard.Game.Tests.Online;

public class LeaderboardListTests
{
    /// <summary>
    /// Scores fall from 99 in steps of one, so the rows come out already sorted and without ties: a
    /// list of 5 has scores 99 to 95.
    /// </summary>
    private static string List(int n, int flag = 3) =>
        "{\"list\":[" + string.Join(",", Enumerable.Range(1, n).Select(i => $"{{\"username\":\"p{i}\",\"flag\":{flag},\"score\":{100 - i},\"game_data\":\"\"}}")) + "]}";

    /// <summary>
    /// An address ending in /top/100 gets the list and any other gets the place, 7 unless given.
    /// The three frames after Get_List let both replies be handled before a test looks.
    /// </summary>
    private static OnlineFixture Loaded(string top, string rank = "{\"ranking\":7}")
    {
        var f = new OnlineFixture();
        f.Http.Answer = r => FakeHttp.Status(200, r.Url.EndsWith("/top/100", StringComparison.Ordinal) ? top : rank);
        f.Data.Get_List();
        f.Frames(3);
        return f;
    }

    private static List<GameObject> Rows(OnlineFixture f) =>
        f.Board.Content.Children.Where(c => c.ActiveSelf).ToList();

    [Fact]
    public void A_registered_player_has_the_lists_and_the_place_fetched_at_start()
    {
        var f = new OnlineFixture();
        // The login is set before the first frame and Get_List is not called here, so the requests
        // can come only from start-up.
        f.World.Prefs.SetInt(GermGuard.Game.Profile.ProfileKeys.LOGIN, 1);
        f.Http.Answer = r => FakeHttp.Status(200, r.Url.EndsWith("/top/100", StringComparison.Ordinal) ? List(2) : "{\"ranking\":4}");
        f.Frames(3);
        Assert.Contains(f.Http.Requests, r => r.Url.EndsWith("/top/100", StringComparison.Ordinal));
        Assert.Equal(4, f.Data.rank.ranking);
    }

    [Fact]
    public void An_unregistered_player_fetches_nothing_at_start()
    {
        var f = new OnlineFixture();
        f.Frames(3);
        Assert.Empty(f.Http.Requests);
    }

    [Fact]
    public void Rows_follow_the_reply_with_medals_on_the_first_three_and_places_after()
    {
        var f = Loaded(List(5));
        var rows = Rows(f);
        Assert.Equal(5, rows.Count);
        // Row parts are found by child position: 0 name, 1 level, 2 flag, 3 place number, 4 medal.
        // Reordering the row's children breaks these checks.
        Assert.Equal(["p1", "p2", "p3", "p4", "p5"], rows.Select(r => r.Child(0).GetComponent<Text>()!.Value));
        // A score of 99 levels won is a player on level 100, as their own main screen says.
        Assert.Equal("100", rows[0].Child(1).GetComponent<Text>()!.Value);
        Assert.Equal(["medal.1", "medal.2", "medal.3"], rows.Take(3).Select(r => r.Child(4).GetComponent<Image>()!.Picture));
        Assert.True(rows[2].Child(4).ActiveSelf);
        Assert.False(rows[3].Child(4).ActiveSelf);
        Assert.Equal("4", rows[3].Child(3).GetComponent<Text>()!.Value);
        Assert.Equal(3, rows[0].Child(2).GetComponent<Get_Flag>()!.flag_num);
        Assert.Equal("flag.3", rows[0].Child(2).GetComponent<Image>()!.Picture);
        // Each row must lie strictly lower than the one before it, which also rules out two rows
        // at the same height.
        var ys = rows.Select(r => r.Transform.LocalPosition.Y).ToList();
        Assert.True(ys.Zip(ys.Skip(1)).All(p => p.First > p.Second), "top row first");
        Assert.Equal("7", f.Board.ranking_static.GetComponent<Text>()!.Value);
        Assert.True(f.Data.rank_load);
    }

    [Fact]
    public void Players_on_one_level_share_a_place_and_the_next_level_counts_them_all()
    {
        // A place is one more than the number of players with a higher score. The two 9s share
        // place 1, the 8 is third, the three 5s share place 4 and the 4 is seventh. Medals go by
        // place and not by row, so medal.2 is not used here.
        int[] scores = [9, 9, 8, 5, 5, 5, 4];
        var f = Loaded("{\"list\":[" + string.Join(",", scores.Select((s, i) => $"{{\"username\":\"p{i}\",\"flag\":1,\"score\":{s},\"game_data\":\"\"}}")) + "]}");
        var rows = Rows(f);
        Assert.Equal([true, true, true, false, false, false, false], rows.Select(r => r.Child(4).ActiveSelf));
        Assert.Equal(["medal.1", "medal.1", "medal.3"], rows.Take(3).Select(r => r.Child(4).GetComponent<Image>()!.Picture));
        Assert.Equal(["", "", "", "4", "4", "4", "7"], rows.Select(r => r.Child(3).GetComponent<Text>()!.Value));
    }

    [Fact]
    public void An_empty_list_builds_no_rows_and_a_later_list_replaces_them()
    {
        var f = Loaded("{\"list\":[]}");
        Assert.Empty(Rows(f));
        // An empty list still counts as a finished load, and the content height falls to 0 so that
        // nothing is left to scroll.
        Assert.True(f.Board.finishload);
        Assert.Equal(0, f.Board.Content.GetComponent<RectTransform>()!.SizeDelta.Y);
        f.Http.Answer = r => FakeHttp.Status(200, List(3));
        f.Data.Get_List();
        f.Frames(3);
        // The popup's fresh list may hold the player's newest level: it is shown, not the old one.
        Assert.Equal(3, Rows(f).Count);
        Assert.Equal(3, f.Data.root.list.Length);
    }

    [Fact]
    public void A_failed_or_unreadable_fetch_keeps_what_was_held()
    {
        var f = Loaded(List(2));
        // The list request fails with a 500, while the place request succeeds with an array where
        // an object is expected. Both kinds of failure must leave the two rows and place 7 from
        // the first load in memory.
        f.Http.Answer = r => r.Url.EndsWith("/top/100", StringComparison.Ordinal) ? FakeHttp.Status(500, "down") : FakeHttp.Status(200, "[1,2]");
        f.Data.Get_List();
        f.Frames(3);
        // The loaded flag drops although the old list is still held, so it tells of the latest
        // fetch and not of whether there is data.
        Assert.False(f.Data.loaded);
        Assert.Equal(7, f.Data.rank.ranking);
        Assert.Contains(f.World.Log.Lines, l => l.Text == "Error getting leaderboard data: <color=red>Error:</color>http://svc/leaderboard/api/top/100  down");
        Assert.Equal(2, f.Data.root.list.Length);
    }

    [Fact]
    public void A_place_that_comes_after_its_list_is_shown_when_it_comes_and_a_later_fetch_shows_the_newer_list_and_place()
    {
        var f = new OnlineFixture();
        TaskCompletionSource<HttpReply>? place = null;
        f.Http.AnswerLater = r =>
        {
            if (r.Url.EndsWith("/top/100", StringComparison.Ordinal)) return Task.FromResult(FakeHttp.Status(200, List(2)));
            // The place reply is held back until the test completes it, while the list is answered
            // at once. The variable stays null until the request is made, so SetResult below also
            // depends on the client having asked.
            place = new TaskCompletionSource<HttpReply>();
            return place.Task;
        };
        f.Data.Get_List();
        f.Frames(3);
        var label = f.Board.ranking_static.GetComponent<Text>()!;
        Assert.True(f.Board.finishload);
        // The rows do not wait for the place: the load is finished while the label still shows 0.
        Assert.Equal("0", label.Value);

        place!.SetResult(FakeHttp.Status(200, "{\"ranking\":7}"));
        f.Frames(3);
        Assert.Equal("7", label.Value);

        // The delayed answer is cleared so that the plain Answer set on the next line serves the
        // second fetch.
        f.Http.AnswerLater = null;
        f.Http.Answer = r => FakeHttp.Status(200, r.Url.EndsWith("/top/100", StringComparison.Ordinal) ? List(3) : "{\"ranking\":9}");
        f.Data.Get_List();
        f.Frames(3);
        Assert.Equal(9, f.Data.rank.ranking);
        Assert.Equal("9", label.Value);
        Assert.Equal(3, Rows(f).Count);
    }
}
