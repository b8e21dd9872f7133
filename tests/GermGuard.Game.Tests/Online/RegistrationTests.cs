/*
 * Checks the registration popup from typing a name to being logged in, and what the player sees
 * when that fails. Tests set the name and country, call Enter_User_Data directly and step frames
 * until the faked reply has been handled. They then compare the sent requests, the stored prefs
 * and the popup's state. Several tests hold a reply back to look at the time in between, and the
 * last one plays a script through the home screen instead of using the fixture.
 */
using GermGuard.Engine;
using GermGuard.Game.Network;

namespace GermGuard.Game.Tests.Online;

public class RegistrationTests
{
    /// <summary>
    /// Joins the form fields in the order they were sent and without URL encoding, so a name with a
    /// space or an accent compares as typed. The request must have a form.
    /// </summary>
    private static string Body(HttpRequestSpec r) => string.Join("&", r.Form!.Select(f => f.Key + "=" + f.Value));

    [Fact]
    public void Enter_needs_a_country_and_a_name_and_stays_on_once_enabled()
    {
        var f = new OnlineFixture();
        f.NameField.Text = "Ana";
        // A name without a country leaves Enter off, however many frames pass here.
        f.Frames(2);
        Assert.False(f.EnterButton.Interactable);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), f.Ranking.Flag_Name.GetComponent<Text>()!.Color);
        f.CountryList.Value = 5;
        f.Frames(1);
        Assert.True(f.EnterButton.Interactable);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), f.Ranking.Flag_Name.GetComponent<Text>()!.Color);
        // Waking Enter goes one way: emptying the name afterwards does not switch it off, so
        // sending has to check the name for itself.
        f.NameField.Text = "";
        f.Frames(1);
        Assert.True(f.EnterButton.Interactable);
    }

    /// <summary>
    /// One visible character is enough to make a name count: U+2800 alone is refused, U+2800
    /// followed by A is accepted. The rows mix several kinds of blanks and fillers because a plain
    /// whitespace trim does not remove them all.
    /// </summary>
    [Theory]
    [InlineData("\u2800", false)]
    [InlineData("\u2800\u2800\u2800", false)]
    [InlineData("\u3164", false)]
    [InlineData("\u115F\u1160", false)]
    [InlineData("\uFFA0 \u3164", false)]
    [InlineData("\u200B\u2060", false)]
    [InlineData("\u3000\u2800", false)]
    [InlineData("\u034F\uFE0F", false)]
    [InlineData("   ", false)]
    [InlineData("\u2800A", true)]
    [InlineData("\u3164\u00B7", true)]
    [InlineData("\u674E", true)]
    [InlineData("7", true)]
    public void A_name_of_fillers_and_blanks_alone_neither_wakes_Enter_nor_is_sent(string name, bool seen)
    {
        var f = new OnlineFixture();
        f.NameField.Text = name;
        f.CountryList.Value = 2;
        f.Frames(1);
        Assert.Equal(seen, f.EnterButton.Interactable);
        // Called directly, past the disabled button, so this proves the check inside the method
        // and not just the button's state.
        f.Ranking.Enter_User_Data();
        f.Frames(2);
        Assert.Equal(seen, f.Http.Requests.Count > 0);
        if (!seen)
        {
            Assert.Equal(GermGuard.Game.Online.Ranking.InvisibleName, f.Response);
            // The refused press must not stay marked as clicked, or the player could be held up
            // after correcting the name.
            Assert.False(f.Ranking.clicked_enter);
        }
    }

    [Fact]
    public void A_successful_registration_stores_the_token_logs_in_fetches_the_lists_and_closes_the_popup()
    {
        var f = new OnlineFixture();
        f.World.Prefs.SetInt("LEVELNUM", 0);
        // The reply is picked by the end of the URL: creating a user gives a token, and the list
        // requests get an empty object.
        f.Http.Answer = r => r.Url.EndsWith("/user/create", StringComparison.Ordinal) ? FakeHttp.Status(200, "{\"token\":\"tok-123\"}") : FakeHttp.Status(200, "{}");
        // The scene has run (and started its behaviours) before anyone can register.
        f.Frames(1);
        f.NameField.Text = "Ana Lí";
        f.CountryList.Value = 5;
        f.Ranking.Enter_User_Data();
        f.Frames(3);

        Assert.Equal("username=Ana Lí&flag=5&score=0", Body(f.Http.Requests[0]));
        Assert.Equal("tok-123", f.World.Prefs.GetString("token"));
        Assert.Equal(1, f.World.Prefs.GetInt("LOGIN"));
        Assert.Equal(5, f.World.Prefs.GetInt("FLAG"));
        Assert.Equal("Ana Lí", f.World.Prefs.GetString("USERNAME"));
        Assert.False(f.Menu.LOGIN_popup.ActiveSelf);
        Assert.False(f.Menu.popup);
        // Cuts the address down to its path: from "/api/user/create" the first four characters go,
        // leaving "/user/create". The exact list also shows the order, and that level 0 causes no
        // separate upload.
        Assert.Equal(["/user/create", "/top/100", "/user/ranking"], f.Http.Requests.Select(r => r.Url[r.Url.IndexOf("/api", StringComparison.Ordinal)..][4..]));
        // The list request already carries the new token, so the token must be stored before the
        // lists are fetched.
        Assert.Equal("tok-123", f.Http.Requests[1].BearerToken);
        // The token is a login secret and must not show up in the log.
        Assert.DoesNotContain(f.World.Log.Lines, l => l.Text.Contains("tok-123"));
    }

    /// <summary>
    /// The server's own words are shown when the reply has an error list for the username. A reply
    /// that is not JSON, has errors in another shape, or has a token that is missing or not a JSON
    /// string gives the general message. Status 200 alone is therefore not a login: {"token":
    /// 12345} is refused like a broken page.
    /// </summary>
    [Theory]
    [InlineData(422, "{\"message\":\"x\",\"errors\":{\"username\":[\"The user name is already taken.\"]}}", "The user name is already taken.")]
    [InlineData(500, "<html>oops</html>", "The server gave no answer we understand. Please try again.")]
    [InlineData(422, "{\"errors\":[]}", "The server gave no answer we understand. Please try again.")]
    [InlineData(200, "not json", "The server gave no answer we understand. Please try again.")]
    [InlineData(200, "{\"name\":\"no token\"}", "The server gave no answer we understand. Please try again.")]
    [InlineData(200, "{\"token\": 12345}", "The server gave no answer we understand. Please try again.")]
    [InlineData(200, "{\"token\": true}", "The server gave no answer we understand. Please try again.")]
    [InlineData(200, "{\"token\": {\"v\": \"x\"}}", "The server gave no answer we understand. Please try again.")]
    [InlineData(200, "{\"token\": null}", "The server gave no answer we understand. Please try again.")]
    public void A_refused_or_garbled_registration_keeps_the_popup_open_and_stores_no_login(int status, string body, string shown)
    {
        var f = new OnlineFixture();
        f.Http.Answer = _ => FakeHttp.Status(status, body);
        f.NameField.Text = "Ana";
        f.CountryList.Value = 1;
        f.Ranking.Enter_User_Data();
        f.Frames(3);
        Assert.Equal(0, f.World.Prefs.GetInt("LOGIN"));
        Assert.Equal("", f.World.Prefs.GetString("token"));
        Assert.True(f.Menu.LOGIN_popup.ActiveSelf);
        Assert.Equal(shown, f.Response);
    }

    /// <summary>
    /// Level 12 takes three requests: create with score=12 is refused on the score field, create
    /// with score=0 is accepted, and an update then sends score=12. Without the last step the
    /// player would stand at level 0 on the board.
    /// </summary>
    [Fact]
    public void A_board_that_takes_no_levels_at_registration_gets_level_0_and_then_the_level_as_an_upload()
    {
        var f = new OnlineFixture();
        f.World.Prefs.SetInt("LEVELNUM", 12);
        // The order of the conditions matters: the first catches the create with score=12, so the
        // second sees just the repeated one.
        f.Http.Answer = r => r.Url.EndsWith("/user/create", StringComparison.Ordinal) && Body(r).EndsWith("score=12", StringComparison.Ordinal)
            ? FakeHttp.Status(422, "{\"message\":\"The registration was refused.\",\"errors\":{\"score\":[\"A new player starts at level 0 here.\"]}}")
            : r.Url.EndsWith("/user/create", StringComparison.Ordinal) ? FakeHttp.Status(200, "{\"token\":\"tok\",\"username\":\"Ana\",\"flag\":1,\"score\":0,\"ranking\":9}")
            : FakeHttp.Status(200, "{}");
        f.NameField.Text = "Ana";
        f.CountryList.Value = 1;
        f.Ranking.Enter_User_Data();
        // More frames than in the simpler tests, because several replies have to be handled one
        // after another.
        f.Frames(4);
        var creates = f.Http.Requests.Where(r => r.Url.EndsWith("/user/create", StringComparison.Ordinal)).Select(Body).ToList();
        Assert.Equal(["username=Ana&flag=1&score=12", "username=Ana&flag=1&score=0"], creates);
        Assert.Equal(1, f.World.Prefs.GetInt("LOGIN"));
        Assert.Equal("score=12", Body(f.Http.Requests.Single(r => r.Url.EndsWith("/user/update", StringComparison.Ordinal))));
        Assert.False(f.Menu.LOGIN_popup.ActiveSelf);
    }

    [Fact]
    public void Registering_offline_says_so_and_Enter_can_be_pressed_again()
    {
        var f = new OnlineFixture();
        f.Http.Answer = _ => HttpReply.Failed("Cannot connect to destination host");
        // The failed reply and the lost reachability go together here. With reachability left on,
        // a failed reply leads to the NotReached message instead, as the Refused case further down
        // shows.
        f.Reach.IsReachable = false;
        f.NameField.Text = "Ana";
        f.CountryList.Value = 1;
        f.Ranking.Enter_User_Data();
        f.Frames(2);
        var lines = f.World.Log.Lines.Select(l => l.Text).ToList();
        Assert.Contains("<color=red>NETWORK ERROR::Cannot connect to destination host</color>", lines);
        Assert.Contains("enter clicked and there is no internet", lines);
        Assert.Equal("No Network Connection", f.Response);
        // With the flag cleared, another press can start a new request.
        Assert.False(f.Ranking.clicked_enter);
    }

    [Fact]
    public void A_level_up_upload_sends_the_raised_level_number()
    {
        var f = new OnlineFixture();
        f.Frames(1);
        // The login is set after the first frame, and the count below covers all requests, so the
        // upload has to be the single thing sent.
        f.World.Prefs.SetString("token", "t");
        f.World.Prefs.SetInt("LOGIN", 1);
        f.World.Prefs.SetInt("LEVELNUM", 1);
        f.Data.Send_User_Info();
        f.Frames(1);
        var r = Assert.Single(f.Http.Requests);
        Assert.EndsWith("/user/update", r.Url);
        Assert.Equal("score=1", Body(r));
    }

    /// <summary>
    /// Gives a fixture with a valid name and country, stepped one frame so that Enter has had its
    /// chance to wake.
    /// </summary>
    private static OnlineFixture Filled()
    {
        var f = new OnlineFixture();
        f.NameField.Text = "Ana";
        f.CountryList.Value = 1;
        f.Frames(1);
        return f;
    }

    [Fact]
    public void Enter_shows_the_spinner_while_the_request_is_out_and_a_second_press_sends_nothing()
    {
        var f = Filled();
        // The test owns this task, so the request stays out until SetResult is called.
        var reply = new TaskCompletionSource<HttpReply>();
        f.Http.AnswerLater = _ => reply.Task;
        f.Ranking.Enter_User_Data();
        f.Frames(2);
        Assert.True(f.Ranking.sending);
        Assert.True(f.Ranking.Enter_Spinner.ActiveSelf);
        Assert.False(f.Ranking.Enter.FindDescendant("Caption")!.ActiveSelf);
        // The first request is still out, so this press must be ignored; the count on the next
        // line would otherwise be two.
        f.Ranking.Enter_User_Data();
        Assert.Single(f.Http.Requests);

        // A refusal ends the sending too: the spinner goes, the caption returns and the reason is
        // shown.
        reply.SetResult(FakeHttp.Status(422, "{\"errors\":{\"username\":[\"The user name is already taken.\"]}}"));
        f.Frames(2);
        Assert.False(f.Ranking.sending);
        Assert.False(f.Ranking.Enter_Spinner.ActiveSelf);
        Assert.True(f.Ranking.Enter.FindDescendant("Caption")!.ActiveSelf);
        Assert.Equal("The user name is already taken.", f.Response);
    }

    /// <summary>
    /// The two ways a service can be silent: the reply task never completes, or it completes at
    /// once as a failed connection.
    /// </summary>
    public enum Silence { NeverAnswers, Refused }

    [Theory]
    [InlineData(Silence.NeverAnswers, GermGuard.Game.Online.Ranking.NoAnswer)]
    [InlineData(Silence.Refused, GermGuard.Game.Online.Ranking.NotReached)]
    public void A_service_that_cannot_be_reached_or_does_not_answer_ends_the_wait_with_a_message_before_ten_seconds(Silence how, string said)
    {
        var f = Filled();
        // Handed out in the NeverAnswers case alone. In the Refused case no request holds this
        // task, so completing it later has no effect there.
        var never = new TaskCompletionSource<HttpReply>();
        if (how == Silence.NeverAnswers) f.Http.AnswerLater = _ => never.Task;
        else f.Http.Answer = _ => HttpReply.Failed("Connection refused (127.0.0.1:9)");
        f.Ranking.Enter_User_Data();
        // Time is the world's own, moved on by the frames in the loop. The cap of 20 seconds makes
        // an endless wait fail at the assert below instead of hanging the test run.
        double start = f.World.Time.RealTime;
        while (f.Ranking.sending && f.World.Time.RealTime - start < 20) f.Frames(1);
        Assert.True(f.World.Time.RealTime - start < 10, $"ended after {f.World.Time.RealTime - start:0.0} s");
        Assert.Equal(said, f.Response);
        // The spinner gets one more frame to follow the sending flag.
        f.Frames(1);
        Assert.False(f.Ranking.Enter_Spinner.ActiveSelf);

        // A reply that comes after the popup gave up changes nothing behind its message.
        never.TrySetResult(FakeHttp.Status(200, "{\"token\":\"late\"}"));
        // The late token would log the player in if the reply were still listened to; LOGIN
        // staying 0 and the open popup show that it was dropped.
        f.Frames(3);
        Assert.Equal(0, f.World.Prefs.GetInt("LOGIN"));
        Assert.True(f.Menu.LOGIN_popup.ActiveSelf);
        // The popup stays usable: Enter sends again.
        f.Http.AnswerLater = null;
        // With AnswerLater set back to null, the fake answers from this function again.
        f.Http.Answer = r => r.Url.EndsWith("/user/create", StringComparison.Ordinal) ? FakeHttp.Status(200, "{\"token\":\"tok\"}") : FakeHttp.Status(200, "{}");
        f.Ranking.Enter_User_Data();
        f.Frames(2);
        Assert.Equal(1, f.World.Prefs.GetInt("LOGIN"));
    }

    /// <summary>
    /// The first create, with score=3, is refused at once and a second one goes out that is not
    /// answered. The end of the first must not clear the spinner or the sending flag, since the
    /// second still needs them.
    /// </summary>
    [Fact]
    public void A_registration_sent_again_at_level_0_keeps_the_spinner_until_its_own_end()
    {
        var f = Filled();
        f.World.Prefs.SetInt("LEVELNUM", 3);
        var second = new TaskCompletionSource<HttpReply>();
        f.Http.AnswerLater = r => Body(r).EndsWith("score=3", StringComparison.Ordinal)
            ? Task.FromResult(FakeHttp.Status(422, "{\"errors\":{\"score\":[\"A new player starts at level 0 here.\"]}}"))
            : second.Task;
        f.Ranking.Enter_User_Data();
        f.Frames(3);
        Assert.Equal(2, f.Http.Requests.Count);
        Assert.True(f.Ranking.sending);
        Assert.True(f.Ranking.Enter_Spinner.ActiveSelf);
        // The refusal on the score is handled by sending again, so its text must not reach the
        // player.
        Assert.Equal("", f.Response);
        // Turns the wait from seconds into frames and adds five to get past its edge.
        f.Frames((int)(GermGuard.Game.Online.Ranking.AnswerWait * 60) + 5);
        Assert.False(f.Ranking.sending);
        Assert.Equal(GermGuard.Game.Online.Ranking.NoAnswer, f.Response);
    }

    [Fact]
    public void Later_closes_the_popup_for_the_run_and_lets_a_request_still_out_go()
    {
        var f = Filled();
        // Each request gets a fresh task that nothing completes, so it is still out when the popup
        // is closed.
        f.Http.AnswerLater = _ => new TaskCompletionSource<HttpReply>().Task;
        f.Ranking.Enter_User_Data();
        f.Frames(1);
        f.Ranking.Register_Later();
        Assert.False(f.Menu.LOGIN_popup.ActiveSelf);
        Assert.False(f.Menu.popup);
        Assert.False(f.Ranking.sending);
        // Putting registration off is remembered in the world, while LOGIN stays 0: the player is
        // not taken for registered.
        Assert.True(GermGuard.Game.Online.RegistrationLater.IsChosen(f.World));
        Assert.Equal(0, f.World.Prefs.GetInt("LOGIN"));
    }

    [Fact]
    public void A_level_won_before_registering_waits_under_the_pending_mark_and_is_sent_once_registered()
    {
        var f = Filled();
        f.Http.Answer = r => r.Url.EndsWith("/user/create", StringComparison.Ordinal) ? FakeHttp.Status(200, "{\"token\":\"tok\"}") : FakeHttp.Status(200, "{}");
        f.World.Prefs.SetInt("LEVELNUM", 2);
        f.Data.Send_User_Info();
        // Two seconds of frames without a login: the upload is kept as pending and nothing is
        // sent.
        f.Frames(120);
        Assert.Empty(f.Http.Requests);
        Assert.True(f.Data.upload_pending);

        f.Ranking.Enter_User_Data();
        f.Frames(3);
        // The create already carried score=2, yet the pending mark still brings one update. Single
        // also shows that it is not sent twice.
        var update = Assert.Single(f.Http.Requests, r => r.Url.EndsWith("/user/update", StringComparison.Ordinal));
        Assert.Equal("score=2", Body(update));
        // The upload uses the token that this registration has just received.
        Assert.Equal("tok", update.BearerToken);
        Assert.False(f.Data.upload_pending);
    }

    /// <summary>
    /// The second text is added to the first. "Ana Lí" takes 6 places, the emoji 1 and " is a name
    /// of thi" 17, which makes 24. The emoji is two UTF-16 units, so a limit counted in string
    /// length would cut one letter earlier.
    /// </summary>
    [Fact]
    public void The_name_box_counts_its_room_and_a_longer_name_stops_at_the_limit_in_red()
    {
        // The script walks the real way from the start button to the popup, and the world it
        // returns is inspected afterwards.
        var world = HomePlay.Passed("""
            until active MainMenu.Screen_Buttons within 30
            click MainMenu.Start_But
            until active MainMenu.LOGIN_popup within 5
            type Ranking.Username Ana Lí
            frames 1
            expect text Username/Name_Count == "6/24"
            type Ranking.Username 🦠 is a name of thirty-one chars
            frames 1
            expect text Username/Name_Count == "24/24"
            """);
        var field = world.FindObject("Username")!.GetComponent<GermGuard.Engine.InputField>()!;
        Assert.Equal("Ana Lí🦠 is a name of thi", field.Text);
        Assert.Equal(GermGuard.Game.Scenes.Palette.Bad, world.FindObject("Name_Count")!.GetComponent<GermGuard.Engine.Text>()!.Color);
    }
}
