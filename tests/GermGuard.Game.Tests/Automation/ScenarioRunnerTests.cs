/*
 * Tests the scenario language from its text to its verdict: parse errors, comments, object names,
 * conditions, waiting and the messages of failing lines. Most tests go through Run, which parses a
 * script, plays it without a window in the scene "Tiny" and returns the exit code with the output
 * lines. Code 0 is a pass and 1 a failure, and the last output line states the result. SmallWorld
 * builds that scene, and many expected messages quote its names, positions and child counts, so a
 * change there shows up in tests far below. StripComment and NameResolver.Parse are also tested
 * directly.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Automation;

namespace GermGuard.Game.Tests.Automation;

public class ScenarioRunnerTests
{
    /// <summary>Counts presses on its object's rectangle, the way the game tests presses.</summary>
    public sealed class PressCounter : Behaviour
    {
        /// <summary>
        /// The scripts read these fields by name, as in PressCounter.presses, so renaming one
        /// breaks scripts and not the build. Between them they cover a number, a flag, a text and a
        /// vector.
        /// </summary>
        public int presses;
        public bool flag;
        public string label = "idle";
        /// <summary>
        /// A vector of two parts with a negative one; the vector tests below compare against
        /// exactly -35 and 0.
        /// </summary>
        public Vector2 offset = new(-35, 0);

        public override void Update()
        {
            // Counts the frame in which the press begins on this rectangle. One scripted click
            // must therefore give presses == 1, and the label changes with it.
            if (GermGuard.Game.Profile.Press.Down(Input, GameObject)) { presses++; label = "pressed"; }
        }
    }

    /// <summary>Destroys its own object in its third frame.</summary>
    public sealed class Doomed : Behaviour
    {
        private int _frames;

        public override void Update()
        {
            // The counter is raised before the comparison, so the object lives through two updates
            // and is destroyed in the third. That gives `until absent Doomed` something that is
            // present at first.
            if (++_frames == 3) Destroy(GameObject);
        }
    }

    private static World SmallWorld()
    {
        var world = new World(seed: 1);
        world.Hooks.Rethrow = true;
        // The builder runs when the scene is opened, not here. A test can therefore register
        // another builder under "Tiny" before calling Run.
        world.Scenes.Register("Tiny", w =>
        {
            // The order of creation fixes the child steps: Start_But is Canvas[0], Panel is
            // Canvas[1] and Hidden is Canvas[2]. A failure message below quotes these 3 children,
            // so adding one here changes it.
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = GermGuard.Game.Scenes.Ui.Rect(canvas, "Start_But", new Vector2(100, 0), new Vector2(200, 100));
            button.AddComponent<PressCounter>();
            var panel = GermGuard.Game.Scenes.Ui.Rect(canvas, "Panel", Vector2.Zero, new Vector2(400, 400));
            GermGuard.Game.Scenes.Ui.Label(panel, "Title", "Hello", Vector2.Zero, new Vector2(300, 80), 40);
            var hidden = w.CreateObject("Hidden", canvas);
            hidden.SetActive(false);
            // Created without a parent, so it is no child of the canvas. Its tag, position and
            // scale are quoted by the tests: `#Coin` finds it, its position reads "3 4 0" and its
            // x scale is 2.
            var tagged = w.CreateObject("Tagged");
            tagged.Tag = "Coin";
            tagged.Transform.LocalPosition = new Vector3(3, 4, 0);
            tagged.Transform.LocalScale = new Vector3(2, 2, 1);
            GermGuard.Game.Scenes.Ui.Picture(panel, "Badge", "medal.1", Vector2.Zero, new Vector2(40, 40));
            w.CreateObject("Doomed").AddComponent<Doomed>();
        });
        return world;
    }

    /// <summary>
    /// Pass a world when the test has to prepare it or read it afterwards, for example its frame
    /// count; otherwise a fresh one is built. A script that does not parse throws from here and
    /// gives no exit code.
    /// </summary>
    private static (int Code, List<string> Output) Run(string script, World? world = null)
    {
        world ??= SmallWorld();
        var runner = ScenarioRunner.Parse(script);
        var output = new List<string>();
        runner.Output = output.Add;
        // The frame limit is a backstop far above what these scripts need: waiting half a second
        // takes 30 frames, so 100,000 frames are over 1,600 seconds.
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
        // Only Parse is called and no world exists, so the error has to come from reading the text
        // alone.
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
        // The joined output becomes the assertion's message, so a failure shows which script line
        // stopped the run.
        Assert.True(code == 0, string.Join("\n", output));
        Assert.Equal("scenario passed", output[^1]);
    }

    /// <summary>
    /// A hash opens a comment when it is the first character on the line after any spaces, or when
    /// it stands as a word by itself. "#Coin" inside a command stays a tag name, "C#" stays text,
    /// and a hash in quotes is kept. The space before a removed comment remains, as in "click
    /// Start_But ".
    /// </summary>
    [Theory]
    [InlineData("# a comment line", "")]
    [InlineData("   #an indented comment", "")]
    [InlineData("#", "")]
    [InlineData("click Start_But # after a command", "click Start_But ")]
    [InlineData("click Start_But #", "click Start_But ")]
    [InlineData("drag @MouseDrag to #MaskTarget", "drag @MouseDrag to #MaskTarget")]
    [InlineData("expect active #Coin # the coin", "expect active #Coin ")]
    [InlineData("expect text Title == \"a # b\"", "expect text Title == \"a # b\"")]
    [InlineData("type Ranking.Username C# fan", "type Ranking.Username C# fan")]
    public void A_comment_is_a_hash_line_or_a_hash_word_and_a_tag_name_works_anywhere(string line, string kept)
    {
        Assert.Equal(kept, ScenarioRunner.StripComment(line));
    }

    [Fact]
    public void Absent_positions_scales_and_pictures_can_be_checked()
    {
        // Doomed needs `until` because it goes only after a few frames. Field names are accepted
        // as position or Position, and a single part can be read with .x or .y. Asking Panel for
        // its picture gives the one on its child Badge.
        var (code, output) = Run("""
            expect active #Coin # tagged
            expect absent Nobody
            expect absent Panel/Nobody
            until absent Doomed within 1
            expect field Transform.position at #Coin == "3 4 0"
            expect field Transform.Position at Tagged != "3 4 1"
            expect field Transform.localScale.x at Tagged == 2
            expect field Transform.LocalPosition.y at Tagged > 3.5
            expect picture Panel/Badge == "medal.1"
            expect picture Panel == "medal.1"
            expect field Image.Picture at Badge == "medal.1"
            """);
        Assert.True(code == 0, string.Join("\n", output));
    }

    // A vector is written "X Y", or as it prints itself, "<X, Y>" (the form older scenarios hold).
    [Theory]
    [InlineData("PressCounter.offset", "-35 0", true)]
    [InlineData("PressCounter.offset", "<-35, 0>", true)]
    [InlineData("PressCounter.offset", "<-35,0>", true)]
    [InlineData("PressCounter.offset", "< -35 , 0 >", true)]
    [InlineData("PressCounter.offset", "  -35   0 ", true)]
    [InlineData("PressCounter.offset", "-35, 0", true)]
    [InlineData("PressCounter.offset", "<-35.00001, 0>", true)]
    [InlineData("PressCounter.offset", "<-35, 1>", false)]
    [InlineData("PressCounter.offset", "35 0", false)]
    [InlineData("Transform.position at Tagged", "<3, 4, 0>", true)]
    [InlineData("Transform.position at Tagged", "3,4,0", true)]
    [InlineData("Transform.position at Tagged", "<3, 4, 1>", false)]
    public void A_vector_compares_in_either_written_form(string field, string written, bool same)
    {
        // Both operators run because an exit code of 1 can also mean that the text was not
        // understood. In each row exactly one of the two must pass, which shows that a real
        // comparison took place. The row with -35.00001 shows that a tiny difference still counts
        // as equal.
        var (eq, _) = Run($"expect field {field} == \"{written}\"");
        var (ne, _) = Run($"expect field {field} != \"{written}\"");
        Assert.Equal((same ? 0 : 1, same ? 1 : 0), (eq, ne));
    }

    /// <summary>
    /// These texts parse as script lines and fail only when the field is compared. One pair of
    /// brackets is taken off, so "&lt;&lt;-35, 0&gt;&gt;" leaves "&lt;-35" as its first part.
    /// "-35;0" has no separator that splits it and gets the same message as a vector of three
    /// parts.
    /// </summary>
    [Theory]
    [InlineData("<-35 0", "'<-35 0' is not a vector: write \"X Y\" or \"<X, Y>\"")]
    [InlineData("-35, 0>", "'-35, 0>' is not a vector: write \"X Y\" or \"<X, Y>\"")]
    [InlineData("<", "'<' is not a vector: write \"X Y\" or \"<X, Y>\"")]
    [InlineData("<<-35, 0>>", "'<-35' is not a number")]
    [InlineData("(-35, 0)", "'(-35' is not a number")]
    [InlineData("-35;0", "the field is a vector of 2; compare with \"x y\"")]
    [InlineData("<-35, 0, 0>", "the field is a vector of 2; compare with \"x y\"")]
    [InlineData("-35,,0", "'-35,,0' is not a vector: a part is missing")]
    [InlineData("<, 0>", "'<, 0>' is not a vector: a part is missing")]
    [InlineData("<>", "'<>' is not a vector: a part is missing")]
    [InlineData("", "'' is not a vector: a part is missing")]
    public void A_vector_written_in_neither_form_is_a_mistake(string written, string failure)
    {
        var (code, output) = Run($"expect field PressCounter.offset == \"{written}\"");
        Assert.Equal(1, code);
        Assert.Equal("FAIL line 1: " + failure, output[^1]);
    }

    /// <summary>
    /// The expected text is the exact last line after "FAIL ", with the script's line number in it.
    /// Canvas[7] is a child step and reports how many children there are, while Canvas[99999999999]
    /// does not fit a whole number and is looked up as a plain name. For `until` the missing object
    /// is reported only once the time is up, inside the "did not hold" message.
    /// </summary>
    [Theory]
    [InlineData("click Nobody", "line 1: no object named 'Nobody'")]
    [InlineData("expect absent Tagged", "line 1: expected absent Tagged, found present, active")]
    [InlineData("expect absent Hidden", "line 1: expected absent Hidden, found present, inactive")]
    [InlineData("expect field Transform.position at Tagged == \"3 5 0\"", "line 1: expected field Transform.position at Tagged == \"3 5 0\", found \"3 4 0\"")]
    [InlineData("expect field Transform.position at Tagged < 1", "line 1: a vector takes == or !=, not <; compare one part with .x, .y or .z")]
    [InlineData("expect field Transform.position.w at Tagged == 1", "line 1: position.w: a vector has x, y, z, not 'w'")]
    [InlineData("expect field Transform.position == 1", "line 1: a Transform is read on one object: `field Transform.FIELD at NAME`")]
    [InlineData("expect picture Panel/Badge == \"medal.2\"", "line 1: expected picture Panel/Badge == \"medal.2\", found \"medal.1\"")]
    [InlineData("expect picture Tagged == \"x\"", "line 1: 'Tagged' shows no picture")]
    [InlineData("frames 2\nexpect active Hidden", "line 2: expected active Hidden, found inactive")]
    [InlineData("expect profile COIN == 5", "line 1: expected profile COIN == 5, found 0")]
    [InlineData("expect count tag Coin == 2", "line 1: expected count tag Coin == 2, found 1")]
    [InlineData("expect log \"never said\"", "line 1: expected log \"never said\", found not logged")]
    [InlineData("expect field NoSuch.x == 1", "line 1: no behaviour of type NoSuch")]
    [InlineData("click Canvas[7]", "line 1: 'Canvas' has 3 children, no child [7] (in Canvas[7])")]
    [InlineData("click Canvas[99999999999]", "line 1: no object named 'Canvas[99999999999]'")]
    [InlineData("expect active Nobody", "line 1: no object named 'Nobody'")]
    [InlineData("expect text Nowhere/Badge == \"x\"", "line 1: no object named 'Nowhere'")]
    // A waiting line says what it found only when its time is up: the same words as ever.
    [InlineData("until text Nowhere/Badge == \"x\" within 0.1", "line 1: text Nowhere/Badge == \"x\" did not hold within 0.1 s (found no object named 'Nowhere')")]
    [InlineData("until inactive Tagged within 0.1", "line 1: inactive Tagged did not hold within 0.1 s (found active)")]
    [InlineData("until profile COIN == 5 within 0.1", "line 1: profile COIN == 5 did not hold within 0.1 s (found 0)")]
    [InlineData("until picture Panel/Badge == \"medal.2\" within 0.1", "line 1: picture Panel/Badge == \"medal.2\" did not hold within 0.1 s (found \"medal.1\")")]
    [InlineData("until field Transform.position.x at Nobody == 1 within 0.1", "line 1: field Transform.position.x at Nobody == 1 did not hold within 0.1 s (found no object named 'Nobody')")]
    public void A_failing_line_stops_the_scenario_with_what_was_expected_and_found(string script, string failure)
    {
        var (code, output) = Run(script);
        Assert.Equal(1, code);
        Assert.Equal("FAIL " + failure, output[^1]);
    }

    /// <summary>
    /// Steps are taken from the end for as long as they are whole numbers from 0 up, and are
    /// returned in reading order: "Canvas[0][2]" gives 0, then 2. The first bracket that does not
    /// qualify stays in the name with everything before it, so "A[x][1]" gives the head "A[x]" and
    /// the step 1.
    /// </summary>
    [Theory]
    [InlineData("Start_But", "Start_But", new int[0])]
    [InlineData("Canvas[0][2]", "Canvas", new[] { 0, 2 })]
    [InlineData("Panel/Badge[1]", "Panel/Badge", new[] { 1 })]
    [InlineData("MainMenu.Screen_Buttons[3]", "MainMenu.Screen_Buttons", new[] { 3 })]
    [InlineData("A[x][1]", "A[x]", new[] { 1 })]
    [InlineData("A[]", "A[]", new int[0])]
    [InlineData("A[-1]", "A[-1]", new int[0])]
    [InlineData("A[99999999999]", "A[99999999999]", new int[0])]
    public void Child_steps_are_split_off_the_end_of_a_name(string name, string head, int[] steps)
    {
        var parsed = NameResolver.Parse(name);
        Assert.Equal(head, parsed.Head);
        Assert.Equal(steps, parsed.Steps);
    }

    [Fact]
    public void Until_is_bounded_by_frame_time_even_when_game_time_stands_still()
    {
        var world = SmallWorld();
        var (code, output) = Run("frames 1\nuntil active Hidden within 2", world);
        Assert.Equal(1, code);
        Assert.StartsWith("FAIL line 2: active Hidden did not hold within 2 s", output[^1]);
        // One frame for the first line and 120 for 2 seconds at 60 frames a second make about 121;
        // the range leaves a few frames for starting and ending the run.
        Assert.InRange(world.Time.FrameCount, 120, 125);
    }

    [Fact]
    public void Wait_counts_game_time_and_fails_instead_of_hanging_in_a_pause()
    {
        var world = SmallWorld();
        Assert.Equal(0, Run("wait 0.5", world).Code);
        // Half a second of game time at 60 frames a second is exactly 30 frames.
        Assert.Equal(30, world.Time.FrameCount);

        var paused = SmallWorld();
        // With a time scale of 0 no game time passes, so the wait could never be over. It has to
        // end by a limit of its own, with a failure that says so.
        paused.Time.TimeScale = 0;
        var (code, output) = Run("wait 1", paused);
        Assert.Equal(1, code);
        Assert.Contains("did not pass within", output[^1]);
    }

    [Fact]
    public void Log_condition_sees_only_lines_logged_since_the_scenario_began()
    {
        var world = SmallWorld();
        // Logged before Run starts the scenario, so the text is in the world's log but must not
        // satisfy the condition.
        world.Log.Info("before");
        var (code, _) = Run("expect log \"before\"", world);
        Assert.Equal(1, code);
    }

    [Fact]
    public void Until_waits_for_an_object_that_a_later_frame_creates()
    {
        // Nothing in this world ever creates Later, so the line fails after its full second with
        // the reason from the lookup.
        var world = SmallWorld();
        var (code, output) = Run("until active Later within 1\nexpect active Later", world);
        Assert.Equal(1, code);
        Assert.Equal("FAIL line 1: active Later did not hold within 1 s (found no object named 'Later')", output[^1]);

        var growing = SmallWorld();
        // Registering "Tiny" again replaces the usual scene with a lone spawner. Later appears at
        // frame 10, well inside the 60 frames of one second, so a missing name must not end the
        // wait early.
        growing.Scenes.Register("Tiny", w => w.CreateObject("Spawner").AddComponent<CreatesLater>());
        Assert.Equal(0, Run("until active Later within 1\nexpect active Later", growing).Code);
    }

    public sealed class CreatesLater : Behaviour
    {
        public override void Update()
        {
            // The exact comparison makes it create a single object; with >= there would be another
            // one each frame.
            if (Time.FrameCount == 10) World.CreateObject("Later");
        }
    }
}
