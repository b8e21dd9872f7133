/*
 * Checks that a level upload which fails is not lost: it stays pending and goes again at the next
 * level-up, when the network returns, after a growing wait or at the next scene start. Tests log a
 * player in, set LEVELNUM, call Send_User_Info and step frames, then read the scores sent from the
 * recorded requests. The pending mark lives in the prefs, which lets one test set it before
 * loading the scene again.
 */
using GermGuard.Game.Network;
using GermGuard.Game.Online;

namespace GermGuard.Game.Tests.Online;

public class UploadRetryTests
{
    private static OnlineFixture Registered(int level)
    {
        var f = new OnlineFixture();
        f.World.Prefs.SetString("token", "t");
        f.World.Prefs.SetInt("LOGIN", 1);
        f.World.Prefs.SetInt("LEVELNUM", level);
        f.Frames(1);   // the scene has started before any level-up
        return f;
    }

    /// <summary>
    /// Lists the uploaded levels in sending order, taken from the first form field; other requests
    /// are left out.
    /// </summary>
    private static string[] Scores(OnlineFixture f) =>
        f.Http.Requests.Where(r => r.Url.EndsWith("/user/update", StringComparison.Ordinal)).Select(r => r.Form![0].Value).ToArray();

    /// <summary>
    /// The text names the case in the assert messages. The replies range from no connection to
    /// refusals and server errors, and all must leave the upload pending.
    /// </summary>
    public static TheoryData<string, HttpReply> Failures => new()
    {
        { "no network", HttpReply.Failed("Cannot connect to destination host") },
        { "401", FakeHttp.Status(401, "{\"message\":\"bad token\"}") },
        { "429", FakeHttp.Status(429, "{\"message\":\"slow down\"}") },
        { "500", FakeHttp.Status(500, "<html>oops</html>") },
        { "503", FakeHttp.Status(503, "") },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_upload_stays_pending_with_the_mark_shown_until_the_next_level_up_gets_through(string what, HttpReply failure)
    {
        var f = Registered(4);
        f.Http.Answer = _ => failure;
        f.Data.Send_User_Info();
        f.Frames(2);
        Assert.True(f.Data.upload_pending, what);
        Assert.True(f.Data.upload_mark!.ActiveSelf, what);

        f.Http.Answer = _ => FakeHttp.Status(200, "{}");
        // The next level replaces the one that failed: 4 was tried once, and the new upload
        // carries 5 and clears the mark.
        f.World.Prefs.SetInt("LEVELNUM", 5);
        f.Data.Send_User_Info();
        f.Frames(2);
        Assert.Equal(["4", "5"], Scores(f));
        Assert.False(f.Data.upload_pending);
        Assert.False(f.Data.upload_mark!.ActiveSelf);
    }

    [Fact]
    public void A_pending_score_goes_again_when_the_network_comes_back()
    {
        var f = Registered(7);
        f.Reach.IsReachable = false;
        f.Http.Answer = _ => HttpReply.Failed("Cannot connect to destination host");
        f.Data.Send_User_Info();
        // Half a second offline brings no further try.
        f.Frames(30);
        Assert.Single(Scores(f));

        f.Http.Answer = _ => FakeHttp.Status(200, "{}");
        // The change back to reachable sends the score within two frames.
        f.Reach.IsReachable = true;
        f.Frames(2);
        Assert.Equal(["7", "7"], Scores(f));
        Assert.False(f.Data.upload_pending);
    }

    [Fact]
    public void A_pending_score_goes_again_after_a_wait_that_grows_with_each_failure()
    {
        var f = Registered(3);
        f.Http.Answer = _ => FakeHttp.Status(503, "");
        f.Data.Send_User_Info();
        int first = (int)(Get_user_data.FirstRetryWait * 60);
        // Stops ten frames short of the first wait, so there is still one upload; the next twenty
        // frames cross the edge and bring the second.
        f.Frames(first - 10);
        Assert.Single(Scores(f));
        f.Frames(20);
        Assert.Equal(2, Scores(f).Length);
        // The second wait is twice the first.
        f.Frames(first + 10);
        // About ten frames had passed since the second try, so this is near first + 20, short of
        // the doubled wait. Another first + 10 frames goes beyond 2 × first, and the third try is
        // out.
        Assert.Equal(2, Scores(f).Length);
        f.Frames(first + 10);
        Assert.Equal(3, Scores(f).Length);
        Assert.True(f.Data.upload_pending);
    }

    [Fact]
    public void A_pending_score_is_sent_at_the_next_start_and_never_for_a_player_not_registered()
    {
        var again = new OnlineFixture();
        again.World.Prefs.SetString("token", "t");
        again.World.Prefs.SetInt("LOGIN", 1);
        again.World.Prefs.SetInt("LEVELNUM", 9);
        // Set before the scene is loaded again, which stands for a new start with an upload left
        // over.
        again.World.Prefs.SetInt(Get_user_data.UploadPendingKey, 1);
        again.World.Scenes.LoadNow("T");
        again.Frames(2);
        Assert.Contains("9", Scores(again));
        Assert.False(again.Data.upload_pending);

        var stranger = new OnlineFixture();
        stranger.World.Prefs.SetInt(Get_user_data.UploadPendingKey, 1);
        stranger.World.Scenes.LoadNow("T");
        // Forty seconds of frames, time for a retry to show itself; without a login the mark alone
        // sends nothing.
        stranger.Frames(60 * 40);
        Assert.Empty(Scores(stranger));
    }

    [Fact]
    public void At_most_one_upload_is_in_flight_and_the_latest_level_follows_it()
    {
        var f = Registered(1);
        var replies = new List<TaskCompletionSource<HttpReply>>();
        // Each request gets its own task, kept in sending order, so the test decides when each
        // upload ends.
        f.Http.AnswerLater = _ =>
        {
            var tcs = new TaskCompletionSource<HttpReply>();
            replies.Add(tcs);
            return tcs.Task;
        };
        f.Data.Send_User_Info();
        f.Frames(2);
        f.World.Prefs.SetInt("LEVELNUM", 2);
        f.Data.Send_User_Info();
        f.World.Prefs.SetInt("LEVELNUM", 3);
        f.Data.Send_User_Info();
        f.Frames(5);
        // Levels 2 and 3 were reached while the first upload was out, and neither may start a
        // second one beside it.
        Assert.Equal(["1"], Scores(f));

        replies[0].SetResult(FakeHttp.Status(200, "{}"));
        f.Frames(2);
        // Level 2 is skipped: one upload follows, with the level that is current by then.
        Assert.Equal(["1", "3"], Scores(f));
        // The first success must not clear the mark while the newer level is still on its way.
        Assert.True(f.Data.upload_pending);
        replies[1].SetResult(FakeHttp.Status(200, "{}"));
        f.Frames(2);
        Assert.False(f.Data.upload_pending);
        Assert.Equal(2, Scores(f).Length);
    }
}
