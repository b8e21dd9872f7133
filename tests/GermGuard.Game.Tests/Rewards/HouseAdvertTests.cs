/*
 * Checks the house adverts through a small stage: a world with one scene, a canvas if wanted, and
 * a recorder listening to the placement side. A test starts the network, steps frames past the
 * load time, asks for a show and compares the recorded calls with the state of the card. Times are
 * counted in frames of 1/60 s, so waits are chosen to fall clearly before or after the short
 * durations set here.
 */
using GermGuard.Engine;
using GermGuard.Game.Advertising;

namespace GermGuard.Game.Tests.Rewards;

/// <summary>Our house adverts standing in for the networks: the events they report and the card they show.</summary>
public sealed class HouseAdvertTests
{
    /// <summary>
    /// Short times keep the frame counts low: loading takes 30 frames and a rewarded view 120.
    /// </summary>
    private static readonly HouseAdvertOptions Quick = new() { LoadSeconds = 0.5f, RewardedSeconds = 2f, InterstitialSeconds = 1f };

    /// <summary>Writes down every call in order, with the frame it came in.</summary>
    private sealed class Recorder(World world) : IPlacementListener
    {
        /// <summary>
        /// Error text and the finished placement's id are dropped, so the comparisons rest on the
        /// kind and order of the calls.
        /// </summary>
        public readonly List<(long Frame, string Call)> Calls = new();
        public void OnAdsReady(string placementId) => Calls.Add((world.Time.FrameCount, "ready " + placementId));
        public void OnAdsDidError(string message) => Calls.Add((world.Time.FrameCount, "error"));
        public void OnAdsDidStart(string placementId) => Calls.Add((world.Time.FrameCount, "start " + placementId));
        public void OnAdsDidFinish(string placementId, ShowResult showResult) => Calls.Add((world.Time.FrameCount, "finish " + showResult));
        /// <summary>
        /// Evaluated anew at each use, so it includes calls recorded since the last look.
        /// </summary>
        public IEnumerable<string> Names => Calls.Select(static c => c.Call);
    }

    private sealed class Stage
    {
        public readonly World World = new(seed: 3);
        public readonly HouseAdverts House;
        public readonly Recorder Heard;

        public Stage(bool canvas = true, HouseAdvertOptions? options = null)
        {
            World.Hooks.Rethrow = true;
            House = Adverts.UseHouse(World, options ?? Quick);
            Heard = new Recorder(World);
            // The canvas is made inside the scene's builder because it belongs to the scene, while
            // the adverts and the recorder are set up once for the world.
            World.Scenes.Register("S", w =>
            {
                if (canvas) w.CreateObject("Canvas").AddComponent<Canvas>();
            });
            World.Scenes.LoadNow("S");
            House.Placement.AddListener(Heard);
        }

        public void Step(int n = 1)
        {
            for (int i = 0; i < n; i++) World.Step(1f / 60);
        }

        /// <summary>
        /// Rounds up to whole frames, so at least the asked time passes: 1.5 s gives 90 steps.
        /// </summary>
        public void Run(double s) => Step((int)Math.Ceiling(s * 60));

        /// <summary>
        /// Also finds the button while it is inactive, so a test can tell a hidden button from a
        /// missing card, which gives null.
        /// </summary>
        public GameObject? Close => World.FindObject("Advert_Close");

        /// <summary>
        /// Press and release need a frame each, or the input would not see the button go down and
        /// up; a click therefore costs two frames.
        /// </summary>
        public void Click(GameObject o)
        {
            var at = o.GetComponent<RectTransform>()!.ScreenRect.Center;
            World.Input.SetMouse(at, true);
            Step();
            World.Input.SetMouse(at, false);
            Step();
        }
    }

    [Fact]
    public void A_placement_is_ready_a_moment_after_the_network_starts_and_listeners_hear_it()
    {
        var s = new Stage();
        Assert.False(s.House.Placement.IsReady("p"));
        s.House.Placement.Initialize("game", testMode: false);
        // One frame is about 0.017 s, well short of the 0.5 s load.
        s.Step();
        Assert.False(s.House.Placement.IsReady("p"));

        s.Run(0.6);

        Assert.True(s.House.Placement.IsReady("p"));
        Assert.Equal(["ready p"], s.Heard.Names);
        Assert.Equal("game", s.House.Placement.GameId);
    }

    [Fact]
    public void A_show_before_anything_is_ready_fails_in_a_later_frame()
    {
        var s = new Stage();
        s.House.Placement.Initialize("game", false);
        long asked = s.World.Time.FrameCount;

        s.House.Placement.Show("p");
        // Nothing may be reported from inside Show itself, so a caller can finish its own work
        // before the failure reaches it.
        Assert.Empty(s.Heard.Calls);
        s.Step();

        Assert.Equal(["error", "finish Failed"], s.Heard.Names);
        Assert.All(s.Heard.Calls, c => Assert.True(c.Frame > asked));
        Assert.Null(s.World.FindObject("House_Advert"));
    }

    [Fact]
    public void A_show_runs_its_countdown_then_only_closing_it_completes_the_view()
    {
        var s = new Stage();
        s.House.Placement.Initialize("game", false);
        s.Run(0.6);
        s.House.Placement.Show("p");
        s.Step();
        // No ready call comes first: this placement was not named to the network before Show,
        // whereas the first test asks IsReady before starting.
        Assert.Equal(["start p"], s.Heard.Names);
        Assert.False(s.House.Placement.IsReady("p"));
        var card = s.World.FindByType<HouseAdvertCard>()!;
        Assert.Equal("Reward in 2", card.Countdown.Value);
        // Drawn over everything else on the canvas.
        Assert.Same(card.GameObject, s.World.Canvas!.GameObject.Children[^1]);

        // With the step above this makes 91 frames, below the 120 of the countdown; the next 36
        // bring it to 127 and past the end.
        s.Run(1.5);
        Assert.False(s.Close!.ActiveSelf);
        s.Run(0.6);
        Assert.True(s.Close!.ActiveSelf);
        Assert.Equal("Reward earned!", card.Countdown.Value);
        // The countdown running out only reveals the close button; a listener that pays on finish
        // must still wait for the click.
        Assert.DoesNotContain("finish Finished", s.Heard.Names);

        s.Click(s.Close);
        s.Step();
        Assert.Equal(["start p", "finish Finished"], s.Heard.Names);
        Assert.Null(s.World.FindObject("House_Advert"));
        // Closing the view starts a new load, so readiness returns after another 0.5 s.
        s.Run(0.6);
        Assert.True(s.House.Placement.IsReady("p"));
        Assert.Equal("ready p", s.Heard.Names.Last());
    }

    [Fact]
    public void A_scene_load_that_takes_the_card_away_ends_the_view_skipped()
    {
        var s = new Stage();
        s.House.Placement.Initialize("game", false);
        s.Run(0.6);
        s.House.Placement.Show("p");
        // This passes the 2 s countdown on purpose: even an earned view counts as skipped if the
        // card goes without being closed.
        s.Run(2.5);

        s.World.Scenes.Reload();
        s.Step(2);

        Assert.Equal("finish Skipped", s.Heard.Names.Last());
    }

    [Fact]
    public void With_no_canvas_to_draw_on_a_show_fails()
    {
        var s = new Stage(canvas: false);
        s.House.Placement.Initialize("game", false);
        s.Run(0.6);

        s.House.Placement.Show("p");
        s.Step();

        Assert.Equal("finish Failed", s.Heard.Names.Last());
        // The failed show did not use up the loaded advert, unlike a view that starts.
        Assert.True(s.House.Placement.IsReady("p"));
    }

    [Fact]
    public void The_card_plays_on_over_a_paused_game()
    {
        var s = new Stage();
        s.House.Placement.Initialize("game", false);
        s.Run(0.6);
        s.House.Placement.Show("p");
        // Zero time scale stops game time, so the countdown must run on unscaled time; otherwise a
        // paused game would never show the close button.
        s.World.Time.TimeScale = 0f;

        s.Run(2.2);

        Assert.True(s.Close!.ActiveSelf);
    }

    [Fact]
    public void With_nothing_to_fill_a_placement_never_becomes_ready()
    {
        var s = new Stage(options: Quick with { NoFill = true });
        s.House.Placement.Initialize("game", false);
        // Twice the load time, and still one error.
        s.Run(1);

        Assert.False(s.House.Placement.IsReady("p"));
        Assert.Equal(["error"], s.Heard.Names);
    }

    [Fact]
    public void A_second_show_while_one_is_up_fails_and_leaves_the_first_running()
    {
        var s = new Stage();
        s.House.Placement.Initialize("game", false);
        s.Run(0.6);
        s.House.Placement.Show("p");
        // Asked in the same frame, before the first show has reported its start. The refused call
        // gets its own error and finish, which carry no sign of which show they belong to.
        s.House.Placement.Show("p");
        s.Step();

        Assert.Equal(["start p", "error", "finish Failed"], s.Heard.Names);
        Assert.Single(s.World.FindAllByType<HouseAdvertCard>());
    }
}
