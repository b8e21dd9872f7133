/*
 * Checks the screen that plays a recorded run over the home scene, its translations, and the
 * ranking popup's Watch button. ReplayWatchTests shows a CountingRun, which only counts the frames
 * it is stepped, so speeds and pauses can be read off as numbers. The ranking tests go further out
 * and fetch the run through a fake HTTP service, either answering at once or holding the reply
 * until the test releases it.
 */
using GermGuard.Engine;
using GermGuard.Game.Menu;
using GermGuard.Game.Online;

namespace GermGuard.Game.Tests.Menu;

/// <summary>A run that counts the recorded frames it is asked to play, in a world of its own.</summary>
internal sealed class CountingRun(int frames, double rate = 60) : IReplayRun
{
    public World World { get; } = new(seed: 1);
    public int Frame { get; private set; }
    public int Frames => frames;
    /// <summary>
    /// Both times follow from the recorded rate: 30 frames of a run at 60 are 0.5 seconds.
    /// </summary>
    public double Seconds => Frame / rate;
    public double TotalSeconds => frames / rate;
    public bool Finished => Frame >= frames;
    public string Outcome => "Level 3 won";

    public void StepFrame()
    {
        // Throwing makes a watcher that plays beyond the last frame fail the test, where a silent
        // return would hide it.
        if (Finished) throw new InvalidOperationException("stepped past the end");
        World.Step((float)(1 / rate));
        Frame++;
    }
}

/// <summary>The watching screen over the real home scene: speeds, pause, the end, and the way back.</summary>
public class ReplayWatchTests
{
    private static (World World, ReplayWatch Watch, CountingRun Run) Watching(int frames = 1000, string more = "", double rate = 60)
    {
        // The network counts as reachable only when an extra script is given, as the one that
        // opens the ranking popup is.
        var world = HomeAtMainScreen.Play(more, reachable: more.Length > 0);
        var watch = ReplayWatch.Of(world)!;
        var run = new CountingRun(frames, rate);
        watch.Show(run, "Level 3: Won");
        return (world, watch, run);
    }

    private static void Frames(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(1 / 60f);
    }

    // Each key is pressed in the first of ten shown frames; the screen reads it before it plays.
    [Theory]
    [InlineData(null, 10)]
    [InlineData(Key.Two, 20)]
    [InlineData(Key.Four, 40)]
    [InlineData(Key.Kp4, 40)]
    [InlineData(Key.Space, 0)]
    [InlineData(Key.P, 0)]
    public void Each_shown_frame_plays_as_many_recorded_frames_as_the_speed_says_and_a_pause_none(Key? key, int played)
    {
        var (world, _, run) = Watching();
        // With no key the run plays at 1x, one recorded frame for each shown one.
        if (key is { } k) world.Input.TapKey(k);
        Frames(world, 10);
        Assert.Equal(played, run.Frame);
    }

    // A second of window time at 60 frames plays a second of the run at 1x, whatever rate it
    // was recorded at, and two at 2x; a hitch catches up a quarter of a second at most.
    [Theory]
    [InlineData(30, null, 60, 1 / 60f, 30)]
    [InlineData(144, null, 60, 1 / 60f, 144)]
    [InlineData(144, Key.Two, 60, 1 / 60f, 288)]
    [InlineData(60, null, 144, 1 / 144f, 60)]
    [InlineData(60, null, 1, 2f, 15)]
    public void A_run_plays_in_the_time_it_was_lived_at_any_recorded_and_shown_rate(double rate, Key? key, int shown, float frameTime, int played)
    {
        // The run is far longer than any row needs, so reaching its end cannot cut the count
        // short.
        var (world, _, run) = Watching(frames: 100_000, rate: rate);
        if (key is { } k) world.Input.TapKey(k);
        for (int i = 0; i < shown; i++) world.Step(frameTime);
        // One frame either way is allowed, since summed fractions of a second may land just before
        // or after a frame. In the last row a 2 second frame is cut to 0.25 seconds, which at 60
        // is 15 frames.
        Assert.InRange(run.Frame, played - 1, played + 1);
    }

    [Fact]
    public void Left_and_right_step_the_speed_through_its_buttons_and_a_second_pause_plays_on()
    {
        var (world, watch, run) = Watching();
        world.Input.TapKey(Key.Right);
        Frames(world, 3);
        // speed is the index of a speed button, not a factor: it starts at 0 for 1x, and 1 means
        // 2x.
        Assert.Equal(1, watch.speed);
        world.Input.TapKey(Key.Right);
        Frames(world, 3);
        world.Input.TapKey(Key.Right);
        Frames(world, 3);
        // The third press to the right changes nothing, because the index stops at the last
        // button.
        Assert.Equal(2, watch.speed);
        world.Input.TapKey(Key.Left);
        Frames(world, 3);
        Assert.Equal(1, watch.speed);

        world.Input.TapKey(Key.Space);
        Frames(world, 5);
        int at = run.Frame;
        Frames(world, 5);
        Assert.Equal(at, run.Frame);
        world.Input.TapKey(Key.Space);
        Frames(world, 5);
        // Playing on keeps the chosen speed: five shown frames at index 1, which is 2x, give 10
        // recorded ones, the frame of the key press included.
        Assert.Equal(at + 10, run.Frame);
    }

    // The pad: Start pauses, Y skips to the end, right is faster, B comes back (right and B press
    // their buttons through the ring, a frame later).
    [Theory]
    [InlineData(PadButton.Start, 0, false, 0, true)]
    [InlineData(PadButton.Y, 1000, true, 0, true)]
    [InlineData(PadButton.DpadRight, 19, false, 1, true)]
    [InlineData(PadButton.B, 1, false, 0, false)]
    public void The_pad_pauses_skips_sets_the_speed_and_comes_back(PadButton button, int played, bool finished, int speed, bool watching)
    {
        var (world, watch, run) = Watching();
        world.Input.SetPadConnected(true);
        // One frame with the pad connected passes before the button is tapped. The run already
        // plays in it, which is why the count so far is kept in before.
        Frames(world, 1);
        int before = run.Frame;
        world.Input.TapPad(button);
        Frames(world, 10);
        // A finished run is compared by its whole length, the others by what they played since the
        // tap. Right gives 19 because the first frame still plays at 1x and the nine after it at
        // 2x: 1 + 18. B gives 1 because the screen closes a frame after the press.
        Assert.Equal((played, finished, speed, watching), (run.Frame - (finished ? 0 : before), run.Finished, watch.speed, watch.Watching));
    }

    [Fact]
    public void End_plays_the_rest_at_once_and_the_end_says_what_the_run_came_to()
    {
        var (world, watch, run) = Watching(frames: 5000);
        Assert.False(watch.Replay_End_Note.ActiveSelf);
        world.Input.TapKey(Key.End);
        // A single shown frame has to play all 5000 recorded ones, past the limit that holds back
        // a slow frame.
        Frames(world, 1);
        Assert.True(run.Finished);
        Assert.True(watch.Replay_End_Note.ActiveSelf);
        Assert.Equal("Level 3 won", watch.Replay_Outcome.Value);
        // 5000 / 60 is 83.3 seconds, shown as 1:23 with the fraction dropped.
        Assert.Equal("1:23 / 1:23", watch.Replay_Time.Value);
        Assert.Equal(1, watch.Ended);
        Assert.Contains(world.Log.Lines, l => l.Text == "replay ended: Level 3 won");
        Frames(world, 30);
        // The end is a state the screen stays in, so thirty more frames must not count or report
        // it again.
        Assert.Equal(1, watch.Ended);
        Assert.True(watch.Watching, "the last frame stays until the player comes back");
    }

    [Fact]
    public void Watch_over_the_ranking_popup_comes_back_to_it_as_it_was_and_its_keys_wait_meanwhile()
    {
        var (world, watch, run) = Watching(more: "click MainMenu.Ranking_But\nuntil active MainMenu.RANKING_popup within 5\n");
        var board = world.FindByType<Leaderboard>()!;
        var menu = world.FindByType<MainMenu>()!;
        Assert.True(watch.Watching);
        // Right is the replay's faster key now, not the popup's next tab.
        world.Input.TapKey(Key.Right);
        Frames(world, 3);
        Assert.Equal(1, watch.speed);
        // The popup is still open beneath the replay, so an unchanged tab shows that it did not
        // also act on the key.
        Assert.Equal(Get_user_data.TabWorld, board.tab);

        world.Input.TapKey(Key.Escape);
        Frames(world, 3);
        Assert.False(watch.Watching);
        Assert.False(watch.Replay_Screen.ActiveSelf);
        // Escape must close the replay alone. The popup and the menu's popup flag stay on, or the
        // main screen behind would start answering.
        Assert.True(menu.RANKING_popup.ActiveSelf);
        Assert.True(menu.popup);
        Assert.Equal(Get_user_data.TabWorld, board.tab);
        int at = run.Frame;
        Frames(world, 10);
        // A closed screen must let go of its run; otherwise it would go on playing unseen.
        Assert.Equal(at, run.Frame);
        Assert.Contains(world.Log.Lines, l => l.Text == "replay closed");
    }

    [Fact]
    public void A_file_that_cannot_be_played_is_told_in_plain_words_and_nothing_is_shown()
    {
        var world = HomeAtMainScreen.Play();
        var watch = ReplayWatch.Of(world)!;
        // Open is replaced, so the bytes passed below do not matter. The exception's message goes
        // to the log only, while the player gets the fixed sentence.
        watch.Open = _ => throw new InvalidDataException("the file ends inside frame 12");
        Assert.False(watch.Watch([1, 2, 3], "x", out var problem));
        Assert.Equal(ReplayWatch.CannotPlay, problem);
        Assert.False(watch.Watching);
        Assert.False(watch.Replay_Screen.ActiveSelf);
        Assert.Contains(world.Log.Lines, l => l.Text == "replay not played: the file ends inside frame 12");
    }

    /// <summary>
    /// The clock cuts off fractions instead of rounding, so 59.99 stays at 0:59 and never reads
    /// 0:60.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59.99, "0:59")]
    [InlineData(65, "1:05")]
    [InlineData(600, "10:00")]
    public void The_clock_reads_minutes_and_seconds(double seconds, string text) => Assert.Equal(text, ReplayWatch.Clock(seconds));
}

/// <summary>Every word of the watching screen and the Replays list is in each language's table.</summary>
public class ReplayScreensTranslatedTests
{
    [Theory]
    [InlineData(GermGuard.Game.Localization.Language.Spanish)]
    [InlineData(GermGuard.Game.Localization.Language.German)]
    public void The_watching_screen_and_the_list_read_in_the_players_language(GermGuard.Game.Localization.Language language)
    {
        var world = HomeAtMainScreen.Play();
        var watch = ReplayWatch.Of(world)!;
        var run = new CountingRun(10);
        watch.Show(run, "Level 3: Won");
        // Skipping to the end brings up the end note with its outcome, so those texts are filled
        // in before they are collected.
        world.Input.TapKey(Key.End);
        world.Step(1 / 60f);
        var list = world.FindByType<ReplaysList>()!;
        // The list is filled by hand because this test never opens its popup.
        list.Fill();
        var words = new GermGuard.Game.Localization.Localizer { Language = language };
        // Texts with Localize off, such as player names, are left out since they are not meant to
        // be translated. The phrases added at the end belong to states this scene is not in, so a
        // new message has to be added there by hand.
        var texts = new[] { watch.Replay_Screen, list.REPLAYS_popup }
            .SelectMany(o => o.SelfAndDescendants())
            .Select(o => o.GetComponent<Text>())
            .OfType<Text>()
            .Where(t => t.Localize && t.Value.Length > 0)
            .Select(t => t.Value)
            .Concat(["Level 3 won", "Level 7 lost", "Level 2 left", "Won", "Lost", "Left", ReplaysList.Empty, ReplaysList.Unreadable,
                ReplayWatch.CannotPlay, ReplayWatch.NotHere, Leaderboard.WatchLoading, Leaderboard.WatchFailed, "Watch"])
            .ToList();
        // Display is called only for its side effect: a phrase missing from the language's table
        // is noted in Misses.
        foreach (var t in texts) words.Display(t);
        Assert.Empty(words.Misses);
        // Guards the scan itself, since an empty collection of texts would leave no misses and
        // pass.
        Assert.Contains("Level 3: Won", texts);
    }
}

/// <summary>Watch on a verified row of the ranking popup, against a service that answers from a table.</summary>
public class RankingWatchTests
{
    /// <summary>
    /// Lazy, so the level is recorded once and only when a test asks for it.
    /// </summary>
    private static readonly Lazy<byte[]> Win = new(() => GermGuard.Game.Replays.ReplayMaker.Level(1));

    /// <summary>
    /// Brings a world to the point where Watch has been pressed in the ranking popup. The caller
    /// decides only the reply to the replay request; the list and the player's own place are fixed.
    /// A script that fails stops the test here with its last output lines.
    /// </summary>
    private static (World World, GermGuard.Game.Tests.Online.FakeHttp Http, Leaderboard Board, ReplayWatch Watch) Ranking(Func<string, GermGuard.Game.Network.HttpReply> replay)
    {
        var http = new GermGuard.Game.Tests.Online.FakeHttp();
        // The replay address is tested first, then the list; any other request gets the player's
        // place. Only the first row is verified, so the script's Watch_But can only belong to Bo
        // Ng.
        http.Answer = r =>
            r.Url.Contains("/replay?", StringComparison.Ordinal) ? replay(r.Url)
            : r.Url.EndsWith("/top/100", StringComparison.Ordinal)
                ? GermGuard.Game.Tests.Online.FakeHttp.Status(200, """{"list":[{"username":"Bo Ng","flag":1,"score":30,"verified":true},{"username":"Cy","flag":1,"score":20}]}""")
                : GermGuard.Game.Tests.Online.FakeHttp.Status(200, """{"ranking":2}""");
        var world = new World(seed: 5);
        world.Hooks.Rethrow = true;
        world.Services.Set<GermGuard.Game.Network.IReachability>(new GermGuard.Game.Network.FixedReachability(true));
        world.Services.Set(new NetworkMainClass(http, world.Prefs, world.Log) { url = "http://svc/leaderboard/api" });
        GermGuard.Game.Scenes.GameSetup.Register(world);
        var runner = GermGuard.Game.Automation.ScenarioRunner.Parse("""
            profile LOGIN int 1
            profile token text t
            until active MainMenu.Screen_Buttons within 30
            click MainMenu.Ranking_But
            until active Watch_But within 5
            click Watch_But
            frames 3
            """);
        var output = new List<string>();
        runner.Output = output.Add;
        Assert.True(GermGuard.Game.Automation.ScenarioHost.RunHeadless(world, runner, maxFrames: 60_000) == 0, string.Join("\n", output.TakeLast(8)));
        return (world, http, world.FindByType<Leaderboard>()!, ReplayWatch.Of(world)!);
    }

    [Fact]
    public void Watch_fetches_that_players_verified_run_plays_it_over_the_popup_and_comes_back_to_it()
    {
        var (world, http, board, watch) = Ranking(_ => new GermGuard.Game.Network.HttpReply(200, "", Win.Value, null));
        // The name travels in the query, so its space must be escaped as %20.
        Assert.Contains(http.Requests, r => r.Url == "http://svc/leaderboard/api/replay?name=Bo%20Ng");
        Assert.True(watch.Watching);
        Assert.Equal("Bo Ng", watch.Replay_Title.Value);
        // A player's name is shown as written and must not be looked up as a phrase to translate.
        Assert.False(watch.Replay_Title.Localize);
        Assert.False(board.Watch_Note!.ActiveSelf);

        world.Input.TapKey(Key.Escape);
        for (int i = 0; i < 3; i++) world.Step(1 / 60f);
        Assert.False(watch.Watching);
        Assert.True(world.FindByType<MainMenu>()!.RANKING_popup.ActiveSelf);
        // Both rows of the list are still there, so coming back did not empty or rebuild it
        // wrongly.
        Assert.Equal(2, board.Content.Children.Count(c => c.ActiveSelf));
    }

    /// <summary>
    /// Both rows send the same bytes, so the status alone decides the first message. With 200 the
    /// bytes reach the player, which cannot open them, and the second message appears.
    /// </summary>
    [Theory]
    [InlineData(404, Leaderboard.WatchFailed)]
    [InlineData(200, ReplayWatch.CannotPlay)]
    public void A_run_that_cannot_be_fetched_or_played_is_said_under_the_list_and_nothing_else_changes(int status, string said)
    {
        var (world, _, board, watch) = Ranking(_ => new GermGuard.Game.Network.HttpReply(status, "{}", "GGRP"u8.ToArray(), null));
        Assert.False(watch.Watching);
        Assert.True(board.Watch_Note!.ActiveSelf);
        Assert.Equal(said, board.Watch_Note.Child(0).GetComponent<Text>()!.Value);
        Assert.False(board.Scroll_Cue!.ActiveSelf);
        // Runs for the note's time at 60 frames a second, plus five frames of slack, after which
        // the note must have gone by itself.
        for (int i = 0; i < 60 * (int)Leaderboard.WatchNoteTime + 5; i++) world.Step(1 / 60f);
        Assert.False(board.Watch_Note.ActiveSelf);
        Assert.True(world.FindByType<MainMenu>()!.RANKING_popup.ActiveSelf);
    }
}

/// <summary>Watch's fetch when the popup closes before the reply.</summary>
public class RankingWatchClosedTests
{
    [Fact]
    public void A_popup_closed_while_a_run_is_fetched_plays_nothing_and_the_next_Watch_fetches_afresh()
    {
        var f = new GermGuard.Game.Tests.Online.OnlineFixture();
        // Each replay request leaves its unfinished reply here, so the test chooses when it
        // arrives and can count the requests sent.
        var pending = new List<TaskCompletionSource<GermGuard.Game.Network.HttpReply>>();
        f.Http.AnswerLater = r =>
        {
            // Other requests are answered at once; only the replay is held back.
            if (!r.Url.Contains("/replay?", StringComparison.Ordinal)) return Task.FromResult(GermGuard.Game.Tests.Online.FakeHttp.Status(200, "{}"));
            var t = new TaskCompletionSource<GermGuard.Game.Network.HttpReply>();
            pending.Add(t);
            return t.Task;
        };
        f.Board.Watcher = f.World.CreateObject("Watch").AddComponent<ReplayWatch>();
        f.Board.Watch("Bo");
        f.Frames(2);
        Assert.True(f.Board.fetching);
        f.Menu.RANKING_popup.SetActive(false);
        f.Frames(2);
        // The reply arrives when the popup is already closed. It must still end the fetch, or
        // fetching would stay true and block the next Watch.
        pending[0].SetResult(new GermGuard.Game.Network.HttpReply(200, "", [1], null));
        f.Frames(2);
        Assert.False(f.Board.fetching);

        f.Menu.RANKING_popup.SetActive(true);
        f.Frames(1);
        f.Board.Watch("Bo");
        f.Frames(1);
        // A second entry proves that a new request went out. It is never answered, so the note
        // must still say that the run is loading.
        Assert.Equal(2, pending.Count);
        Assert.Equal(Leaderboard.WatchLoading, f.Board.Watch_Note!.Child(0).GetComponent<Text>()!.Value);
    }
}
