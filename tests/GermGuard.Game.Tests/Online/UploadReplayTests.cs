/*
 * Checks which recorded run goes along with a level upload, and when it is held back, sent again
 * or dropped. Tests give a WinReplays a real win, through Finished or through a shelf of kept
 * files, and register it as a service of the fixture's world. Send_User_Info then starts the
 * upload, and the recorded form is compared with the bytes of the win. The win is shared by the
 * tests, so none may change it.
 */
using System.Buffers.Text;
using GermGuard.Game.Menu;
using GermGuard.Game.Online;
using GermGuard.Game.Replays;

namespace GermGuard.Game.Tests.Online;

/// <summary>The level upload carries the recorded run of the win that reached it, kept until sent.</summary>
public class UploadReplayTests
{
    // One real win of level 1 (levels won after it: 1), made once for the class.
    private static readonly Lazy<(byte[] Bytes, ReplayFile File)> Win = new(() =>
    {
        // The bytes are kept beside the parsed file because uploads are compared with the exact
        // bytes.
        var bytes = ReplayMaker.Level(1);
        return (bytes, ReplayFile.Parse(bytes));
    });

    /// <summary>
    /// Serves kept files from memory; a name not in the table throws, as reading a deleted file
    /// would.
    /// </summary>
    private sealed class Shelf(Dictionary<string, byte[]> files) : IReplayShelf
    {
        public IReadOnlyList<ReplayShelfItem> List() => [];
        public byte[] Read(string file) => files.TryGetValue(file, out var b) ? b : throw new IOException("the file is gone");
    }

    /// <summary>
    /// The login, level and replays are in place before the first frame, so the components see a
    /// registered player from their first step.
    /// </summary>
    private static OnlineFixture Registered(int level, WinReplays replays)
    {
        var f = new OnlineFixture();
        f.World.Prefs.SetString("token", "t");
        f.World.Prefs.SetInt("LOGIN", 1);
        f.World.Prefs.SetInt("LEVELNUM", level);
        f.World.Services.Set(replays);
        f.Frames(1);
        return f;
    }

    private static List<IReadOnlyList<KeyValuePair<string, string>>> Uploads(OnlineFixture f) =>
        f.Http.Requests.Where(r => r.Url.EndsWith("/user/update", StringComparison.Ordinal)).Select(r => r.Form!).ToList();

    /// <summary>
    /// With no such field the default pair is returned, whose value is null, so null means that no
    /// run was sent.
    /// </summary>
    private static string? ReplayOf(IReadOnlyList<KeyValuePair<string, string>> form) =>
        form.FirstOrDefault(p => p.Key == "replay").Value;

    [Theory]
    [InlineData(1, true)]    // the win that reached level 1's upload
    [InlineData(2, false)]   // an upload of another level carries no run
    public void An_upload_carries_the_replay_of_the_win_that_reached_its_level_and_no_other(int level, bool carried)
    {
        var replays = new WinReplays();
        replays.Finished(Win.Value.File, loggedError: false);
        var f = Registered(level, replays);
        f.Data.Send_User_Info();
        f.Frames(3);
        var form = Assert.Single(Uploads(f));
        // The score is the first field of the form.
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), form[0].Value);
        // The run travels as URL-safe Base64 text of the file's bytes.
        Assert.Equal(carried ? Base64Url.EncodeToString(Win.Value.Bytes) : null, ReplayOf(form));
    }

    [Fact]
    public void The_upload_waits_for_the_recorder_to_hand_over_the_level_just_won()
    {
        // The lambda reads this local at each call, so setting it to false later is seen by the
        // same WinReplays.
        bool recording = true;
        var replays = new WinReplays(recording: () => recording);
        var f = Registered(1, replays);
        f.Data.Send_User_Info();
        f.Frames(2);
        Assert.Empty(Uploads(f));
        // The run is handed over before recording ends; in the other order an upload could leave
        // without it.
        replays.Finished(Win.Value.File, loggedError: false);
        recording = false;
        f.Frames(3);
        var form = Assert.Single(Uploads(f));
        Assert.Equal(Win.Value.Bytes, Base64Url.DecodeFromChars(ReplayOf(form)));
    }

    [Fact]
    public void A_pending_upload_after_a_restart_takes_its_run_from_the_kept_best_replay_and_keeps_it_until_sent()
    {
        // Nothing is passed to Finished here, so the run can come from the shelf alone, as after a
        // restart.
        var shelf = new Shelf(new() { [ReplayKeeper.BestName] = Win.Value.Bytes });
        var f = Registered(1, new WinReplays(shelf));
        f.Http.Answer = _ => FakeHttp.Status(503, "");
        f.Data.Send_User_Info();
        f.Frames(3);
        Assert.True(f.Data.upload_pending);

        f.Http.Answer = _ => FakeHttp.Status(200, "{}");
        // Losing the network for one frame and getting it back sets off the second upload without
        // waiting for the retry time.
        f.Reach.IsReachable = false;
        f.Frames(1);
        f.Reach.IsReachable = true;
        f.Frames(3);
        var uploads = Uploads(f);
        Assert.Equal(2, uploads.Count);
        // The failed first try must not use up the run: both uploads carry the same bytes.
        Assert.All(uploads, u => Assert.Equal(Base64Url.EncodeToString(Win.Value.Bytes), ReplayOf(u)));
        Assert.False(f.Data.upload_pending);
    }

    /// <summary>
    /// What decides is the field named under errors, not the status, which is 422 in all three
    /// rows. An error on replay drops the run and sends the score again at once; an error on score,
    /// or no errors at all, leaves the upload pending after one try.
    /// </summary>
    [Theory]
    [InlineData("""{"message":"The score was refused.","errors":{"replay":["The replay does not play again as it was recorded."]}}""", true)]
    [InlineData("""{"message":"Too many requests."}""", false)]
    [InlineData("""{"message":"The score was refused.","errors":{"score":["Too fast."]}}""", false)]
    public void A_run_the_board_refuses_goes_again_at_once_without_it_and_other_refusals_keep_it(string refusal, bool droppedAtOnce)
    {
        var replays = new WinReplays();
        replays.Finished(Win.Value.File, loggedError: false);
        var f = Registered(1, replays);
        // Refuses a form with a replay and accepts one without, so the second try can succeed.
        f.Http.Answer = r => r.Form!.Any(p => p.Key == "replay") ? FakeHttp.Status(422, refusal) : FakeHttp.Status(200, "{}");
        f.Data.Send_User_Info();
        f.Frames(4);
        var uploads = Uploads(f);
        Assert.NotNull(ReplayOf(uploads[0]));
        Assert.Equal(droppedAtOnce ? 2 : 1, uploads.Count);
        Assert.Equal(!droppedAtOnce, f.Data.upload_pending);
        if (droppedAtOnce) Assert.Null(ReplayOf(uploads[1]));
    }

    [Theory]
    [InlineData(ReplayOutcome.Lost)]
    [InlineData(ReplayOutcome.Left)]
    public void A_level_lost_or_left_is_never_uploaded_as_a_run(ReplayOutcome outcome)
    {
        var file = Win.Value.File;
        // The with expressions make changed copies, so the shared win keeps its outcome.
        var ended = file with { End = file.End with { Outcome = outcome } };
        // The ended run is offered both ways, on the shelf and through Finished, so a check
        // missing from either would show.
        var replays = new WinReplays(new Shelf(new() { [ReplayKeeper.BestName] = ended.ToBytes() }));
        replays.Finished(ended, loggedError: false);
        Assert.False(replays.Holds(file.End.LevelReached));
        Assert.Null(replays.For(file.End.LevelReached));
    }
}
