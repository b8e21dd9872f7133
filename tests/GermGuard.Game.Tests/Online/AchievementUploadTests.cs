/*
 * Checks how earned achievements reach the leaderboard service after a score upload, how the
 * service grants achievements for world places, and how the shares are read and shown. Registered
 * prepares a logged-in player, a fake HTTP answer stands for the board, and Send_User_Info
 * followed by a few frames drives the exchange. Sent then lists what went to the achievements
 * address. Earned achievements live in the prefs under ACH keys, and upload_pending says whether
 * something still has to be sent.
 */
using GermGuard.Game.Achievements;
using GermGuard.Game.Network;
using GermGuard.Game.Online;

namespace GermGuard.Game.Tests.Online;

/// <summary>The achievements the client sends after a score, under the upload's pending mark, and the shares it reads.</summary>
public class AchievementUploadTests
{
    /// <summary>
    /// The token and login are stored before the first frame, so start-up already sees a registered
    /// player. Requests made during that frame do not disturb Sent, which filters by address.
    /// </summary>
    private static OnlineFixture Registered()
    {
        var f = new OnlineFixture();
        f.World.Prefs.SetString("token", "t");
        f.World.Prefs.SetInt("LOGIN", 1);
        f.World.Prefs.SetInt("LEVELNUM", 3);
        f.Frames(1);
        return f;
    }

    /// <summary>
    /// Gives one string per achievements request, taken from the first form field, so that field
    /// has to stay the one holding the id:date list.
    /// </summary>
    private static string[] Sent(OnlineFixture f) =>
        f.Http.Requests.Where(r => r.Url.EndsWith("/user/achievements", StringComparison.Ordinal)).Select(r => r.Form![0].Value).ToArray();

    /// <summary>A board answering the achievements with achievements, and an upload with the given place.</summary>
    private static Func<HttpRequestSpec, HttpReply> Board(string achievements, int place = 250) => r =>
        r.Url.EndsWith("/user/achievements", StringComparison.Ordinal) ? FakeHttp.Status(200, achievements)
        : FakeHttp.Status(200, "{\"username\":\"Zoë\",\"flag\":1,\"score\":3,\"ranking\":" + place + "}");

    [Fact]
    public void An_achievement_earned_offline_goes_after_the_score_when_the_network_returns_and_only_once()
    {
        var f = Registered();
        f.Reach.IsReachable = false;
        f.Http.Answer = _ => HttpReply.Failed("Cannot connect to destination host");
        // The key is ACH plus the id in capitals and the value is the day: ACHFIRST_WIN with
        // 2027-01-03 goes out as first_win:2027-01-03.
        f.World.Prefs.SetString("ACHFIRST_WIN", "2027-01-03");
        f.World.Prefs.SetString("ACHTOP_10", "2027-01-02");   // the board's own: never sent back
        f.Data.Send_User_Info();
        // Thirty frames without a network must neither send the achievements nor drop the pending
        // mark.
        f.Frames(30);
        Assert.True(f.Data.upload_pending);
        Assert.Empty(Sent(f));

        f.Http.Answer = Board("{\"list\":[{\"id\":\"first_win\",\"date\":\"2027-01-03\"}]}");
        f.Reach.IsReachable = true;
        f.Frames(3);
        Assert.Equal(["first_win:2027-01-03"], Sent(f));
        Assert.False(f.Data.upload_pending);

        // The next level's upload has nothing new to tell.
        f.Data.Send_User_Info();
        f.Frames(3);
        Assert.Single(Sent(f));
        f.World.Prefs.SetString("ACHHOUR", "2027-01-04");
        f.Data.Send_User_Info();
        f.Frames(3);
        // A new achievement causes the full list to be sent again, not just the addition: the
        // second request repeats first_win next to hour.
        Assert.Equal(["first_win:2027-01-03", "first_win:2027-01-03,hour:2027-01-04"], Sent(f));
    }

    /// <summary>
    /// The last value is whether the mark should remain. A 200 and a 422 are final answers and
    /// clear it; a 429, a 503 and a failed connection may pass, so the upload stays pending.
    /// </summary>
    public static TheoryData<string, HttpReply, bool> Answers => new()
    {
        { "taken", FakeHttp.Status(200, "{\"list\":[]}"), false },
        { "refused for good", FakeHttp.Status(422, "{\"message\":\"no\",\"errors\":{\"achievements\":[\"An achievement cannot be earned on a day still to come.\"]}}"), false },
        { "limit reached", FakeHttp.Status(429, "{\"message\":\"slow\",\"errors\":{\"rate\":[\"Wait.\"]}}"), true },
        { "board away", FakeHttp.Status(503, ""), true },
        { "no network", HttpReply.Failed("Cannot connect to destination host"), true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_mark_stays_until_the_board_took_or_refused_the_achievements(string what, HttpReply answer, bool pending)
    {
        var f = Registered();
        f.World.Prefs.SetString("ACHFIRST_WIN", "2027-01-03");
        // The score upload itself succeeds in each case, so a mark that stays can come only from
        // the achievements request.
        f.Http.Answer = r => r.Url.EndsWith("/user/achievements", StringComparison.Ordinal) ? answer : FakeHttp.Status(200, "{}");
        f.Data.Send_User_Info();
        f.Frames(3);
        // Comparing inside Assert.True lets the case name appear in the failure message.
        Assert.True(pending == f.Data.upload_pending, what);
        Assert.True(pending == f.Data.upload_mark!.ActiveSelf, what);
    }

    [Fact]
    public void A_world_place_asks_the_board_which_grants_its_own_achievements_once()
    {
        var f = Registered();
        // Place 42 lies within the first hundred, so the board is asked even though the player has
        // earned nothing, which is why the list sent is empty. The reply's date is stored as
        // given, and the unknown id nonsense is dropped.
        f.Http.Answer = Board("{\"list\":[{\"id\":\"top_100\",\"date\":\"2027-01-04\"},{\"id\":\"nonsense\",\"date\":\"2027-01-04\"}]}", place: 42);
        f.Data.Send_User_Info();
        f.Frames(3);
        Assert.Equal([""], Sent(f));
        Assert.Equal("2027-01-04", f.World.Prefs.GetString("ACHTOP_100"));
        Assert.Equal(["top_100"], f.Data.granted.Select(a => a.Id));
        Assert.Contains(f.World.Log.Lines, l => l.Text == "achievement granted: top_100");

        // Held now: place 42 asks nothing more.
        f.Data.Send_User_Info();
        f.Frames(3);
        Assert.Single(Sent(f));
    }

    [Fact]
    public void A_board_that_grants_no_places_is_asked_once_per_better_place_not_at_every_level()
    {
        var f = Registered();
        // Place 1 is reported three times and nothing is granted, so no held achievement can stop
        // the question. The place already asked about has to be remembered, or each upload would
        // ask again.
        f.Http.Answer = Board("{\"list\":[]}", place: 1);
        for (int level = 0; level < 3; level++)
        {
            f.Data.Send_User_Info();
            f.Frames(3);
        }
        Assert.Single(Sent(f));
        Assert.False(f.Data.upload_pending);
    }

    [Fact]
    public void Shares_are_read_by_id_and_an_empty_or_unreadable_answer_shows_none()
    {
        var f = Registered();
        // With zero players no share is kept, although the list names one. In the last reply a
        // share of 0.0 among many players is kept as a real value.
        f.Http.Answer = _ => FakeHttp.Status(200, "{\"players\":0,\"list\":[{\"id\":\"first_win\",\"players\":0,\"share\":0}]}");
        f.Data.Get_Shares();
        f.Frames(2);
        Assert.Empty(f.Data.shares);
        f.Http.Answer = _ => FakeHttp.Status(200, "<html>");
        f.Data.Get_Shares();
        f.Frames(2);
        Assert.Empty(f.Data.shares);

        // Three billion players exceed the int limit of 2,147,483,647, so the counts must be read
        // as a wider type.
        f.Http.Answer = _ => FakeHttp.Status(200, "{\"players\":3000000000,\"list\":[{\"id\":\"first_win\",\"players\":2400000000,\"share\":80.0},{\"id\":\"hour\",\"players\":3,\"share\":0.0}]}");
        f.Data.Get_Shares();
        f.Frames(2);
        Assert.Equal(80.0, f.Data.shares["first_win"]);
        Assert.Equal(0.0, f.Data.shares["hour"]);
        // The version is 1 after three fetches, so neither the empty nor the unreadable answer
        // raised it.
        Assert.Equal(1, f.Data.shares_version);
    }

    /// <summary>
    /// Halves round up: 12.5 gives 13 and 0.5 gives 1, where the default Math.Round would give 12
    /// and 0. Above zero but below one half the text is &lt; 1 %, so a rare achievement does not
    /// read as one nobody has.
    /// </summary>
    [Theory]
    [InlineData(12.4, "12 %")]
    [InlineData(12.5, "13 %")]
    [InlineData(100, "100 %")]
    [InlineData(0.4, "< 1 %")]
    [InlineData(0.5, "1 %")]
    [InlineData(0, "0 %")]
    public void A_share_reads_as_a_whole_percentage_and_a_sliver_as_under_one(double percent, string shown) =>
        Assert.Equal(shown, AchievementsPage.ShareText(percent));
}
