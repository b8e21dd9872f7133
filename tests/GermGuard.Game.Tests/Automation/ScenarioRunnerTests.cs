using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Automation;

namespace GermGuard.Game.Tests.Automation;

public class ScenarioRunnerTests
{
    /// <summary>Counts presses on its object's rectangle, the way the game tests presses.</summary>
    public sealed class PressCounter : Behaviour
    {
        public int presses;
        public bool flag;
        public string label = "idle";

        public override void Update()
        {
            if (GermGuard.Game.Profile.Press.Down(Input, GameObject)) { presses++; label = "pressed"; }
        }
    }

    private static World SmallWorld()
    {
        var world = new World(seed: 1);
        world.Hooks.Rethrow = true;
        world.Scenes.Register("Tiny", w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = GermGuard.Game.Scenes.Ui.Rect(canvas, "Start_But", new Vector2(100, 0), new Vector2(200, 100));
            button.AddComponent<PressCounter>();
            var panel = GermGuard.Game.Scenes.Ui.Rect(canvas, "Panel", Vector2.Zero, new Vector2(400, 400));
            GermGuard.Game.Scenes.Ui.Label(panel, "Title", "Hello", Vector2.Zero, new Vector2(300, 80), 40);
            var hidden = w.CreateObject("Hidden", canvas);
            hidden.SetActive(false);
            w.CreateObject("Tagged").Tag = "Coin";
        });
        return world;
    }

    private static (int Code, List<string> Output) Run(string script, World? world = null)
    {
        world ??= SmallWorld();
        var runner = ScenarioRunner.Parse(script);
        var output = new List<string>();
        runner.Output = output.Add;
        int code = ScenarioHost.RunHeadless(world, runner, "Tiny", maxFrames: 100_000);
        return (code, output);
    }

    [Theory]
    [InlineData("jump 3", 1, "unknown command 'jump'")]
    [InlineData("# comment\n\nframes x", 3, "'x' is not a whole number")]
    [InlineData("wait -1", 1, "'-1' is not a duration")]
    [InlineData("expect text Title == \"unclosed", 1, "a quoted text is not closed")]
    [InlineData("expect size Title == 3", 1, "unknown condition 'size'")]
    [InlineData("until active Title within", 1, "expected `active NAME`")]
    [InlineData("frames 1\nkey NoSuchKey", 2, "unknown key 'NoSuchKey'")]
    [InlineData("key 27", 1, "unknown key '27'")]
    [InlineData("pad Q", 1, "unknown pad button 'Q' (A, B, X, Y, LB, RB, LT, RT, Start, Back, Up, Down, Left, Right)")]
    [InlineData("pad 3", 1, "unknown pad button '3' (A, B, X, Y, LB, RB, LT, RT, Start, Back, Up, Down, Left, Right)")]
    [InlineData("stick 0", 1, "expected `stick X Y`")]
    [InlineData("stick 1.5 0", 1, "stick axis '1.5' is outside -1..1")]
    [InlineData("expect profile COIN ~ 3", 1, "unknown comparison '~'")]
    public void Bad_lines_fail_before_anything_runs_with_their_line_number(string script, int line, string reason)
    {
        var e = Assert.Throws<ScenarioParseException>(() => ScenarioRunner.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_click_goes_through_the_real_press_path_and_fields_can_be_read()
    {
        var (code, output) = Run("""
            profile COIN int 250
            click Start_But
            expect field PressCounter.presses == 1
            expect field PressCounter.label == "pressed"
            expect field PressCounter.flag == false
            expect profile COIN == 250
            expect profile COIN >= 249
            expect text Panel/Title == "Hello"
            expect active @PressCounter
            """);
        Assert.True(code == 0, string.Join("\n", output));
        Assert.Equal("scenario passed", output[^1]);
    }

    [Theory]
    [InlineData("click Nobody", "line 1: no object named 'Nobody'")]
    [InlineData("frames 2\nexpect active Hidden", "line 2: expected active Hidden, found inactive")]
    [InlineData("expect profile COIN == 5", "line 1: expected profile COIN == 5, found 0")]
    [InlineData("expect count tag Coin == 2", "line 1: expected count tag Coin == 2, found 1")]
    [InlineData("expect log \"never said\"", "line 1: expected log \"never said\", found not logged")]
    [InlineData("expect field NoSuch.x == 1", "line 1: no behaviour of type NoSuch")]
    [InlineData("click Canvas[7]", "line 1: 'Canvas' has 3 children, no child [7] (in Canvas[7])")]
    public void A_failing_line_stops_the_scenario_with_what_was_expected_and_found(string script, string failure)
    {
        var (code, output) = Run(script);
        Assert.Equal(1, code);
        Assert.Equal("FAIL " + failure, output[^1]);
    }

    [Fact]
    public void Until_is_bounded_by_frame_time_even_when_game_time_stands_still()
    {
        var world = SmallWorld();
        var (code, output) = Run("frames 1\nuntil active Hidden within 2", world);
        Assert.Equal(1, code);
        Assert.StartsWith("FAIL line 2: active Hidden did not hold within 2 s", output[^1]);
        Assert.InRange(world.Time.FrameCount, 120, 125);
    }

    [Fact]
    public void Wait_counts_game_time_and_fails_instead_of_hanging_in_a_pause()
    {
        var world = SmallWorld();
        Assert.Equal(0, Run("wait 0.5", world).Code);
        Assert.Equal(30, world.Time.FrameCount);

        var paused = SmallWorld();
        paused.Time.TimeScale = 0;
        var (code, output) = Run("wait 1", paused);
        Assert.Equal(1, code);
        Assert.Contains("did not pass within", output[^1]);
    }

    [Fact]
    public void Log_condition_sees_only_lines_logged_since_the_scenario_began()
    {
        var world = SmallWorld();
        world.Log.Info("before");
        var (code, _) = Run("expect log \"before\"", world);
        Assert.Equal(1, code);
    }

    [Fact]
    public void Until_waits_for_an_object_that_a_later_frame_creates()
    {
        var world = SmallWorld();
        var (code, output) = Run("until active Later within 1\nexpect active Later", world);
        Assert.Equal(1, code);
        Assert.Equal("FAIL line 1: active Later did not hold within 1 s (found no object named 'Later')", output[^1]);

        var growing = SmallWorld();
        growing.Scenes.Register("Tiny", w => w.CreateObject("Spawner").AddComponent<CreatesLater>());
        Assert.Equal(0, Run("until active Later within 1\nexpect active Later", growing).Code);
    }

    public sealed class CreatesLater : Behaviour
    {
        public override void Update()
        {
            if (Time.FrameCount == 10) World.CreateObject("Later");
        }
    }
}
