/*
 * Records levels, parses the bytes and plays them again with ReplaySimulation.Run, whose Matches
 * tells whether the new run agrees with the recorded one. The first class varies the frame pace,
 * the second moves a single smash to show that a small change is noticed, the third plays
 * scenarios with other endings and kinds of input, and the last replays files on several threads
 * at once.
 */
using GermGuard.Game.Replays;

namespace GermGuard.Game.Tests.Replays;

public sealed class ReplayRoundTripTests
{
    /// <summary>
    /// Pairs of frames a second and jitter: 0 is an even pace, 0.4 lets frame times stray by two
    /// fifths.
    /// </summary>
    public static TheoryData<float, float> Paces => new()
    {
        { 30f, 0f }, { 60f, 0f }, { 144f, 0f }, { 60f, 0.4f }, { 144f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void A_level_won_at_any_pace_plays_again_digest_for_digest(float fps, float jitter)
    {
        var bytes = ReplayMaker.Level(1, win: true, new FramePace(fps, jitter, Seed: 5));
        var file = ReplayFile.Parse(bytes);
        Assert.Equal(ReplayOutcome.Won, file.End.Outcome);
        Assert.Equal(1, file.End.LevelReached);

        var again = ReplaySimulation.Run(file);

        Assert.True(again.Matches, again.Summary);
        Assert.Equal(file.End.SecondDigests, again.SecondDigests);
        Assert.Equal(file.Frames.Count, again.Frames);
    }
}

public sealed class ReplayDivergenceTests
{
    private static readonly ReplayFile Won = ReplayFile.Parse(ReplayMaker.Level(1, win: true, new FramePace(60f, 0.2f, Seed: 9)));

    // The first frame after the press whose input touches the screen: a smash.
    private static int FirstTouchFrame(ReplayFile file)
    {
        // The search starts at 1 to leave out the press in frame 0, and passes over Touches events
        // that carry no points.
        for (int i = 1; i < file.Frames.Count; i++)
            if (file.Frames[i].Events.Any(static e => e.Kind == Engine.InputEventKind.Touches && e.Points!.Count > 0)) return i;
        throw new InvalidOperationException("no smash recorded");
    }

    /// <summary>
    /// ToList gives the change a list of its own, so the shared Won stays as recorded and can serve
    /// as the control run.
    /// </summary>
    private static ReplayFile WithFrames(ReplayFile file, Func<List<ReplayFrame>, List<ReplayFrame>> change) =>
        file with { Frames = change(file.Frames.ToList()) };

    public static TheoryData<string> Changes => new() { "one pixel", "one frame later" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_smash_moved_a_little_is_another_run(string change)
    {
        int at = FirstTouchFrame(Won);
        var moved = WithFrames(Won, frames =>
        {
            var f = frames[at];
            if (change == "one pixel")
            {
                frames[at] = f with
                {
                    Events = f.Events.Select(e => e.Kind == Engine.InputEventKind.Touches
                        ? e with { Points = e.Points!.Select(static p => p + new System.Numerics.Vector2(0f, 1f)).ToArray() }
                        : e).ToArray(),
                };
            }
            else
            {
                frames[at] = f with { Events = [] };
                // The moved events go before those already in the next frame, which keeps their
                // order. Frame times are not touched, so only the moment of the input changes. The
                // smash must not be in the last frame, or there is no next one to take it.
                frames[at + 1] = frames[at + 1] with { Events = [.. f.Events, .. frames[at + 1].Events] };
            }
            return frames;
        });

        var same = ReplaySimulation.Run(Won);
        // Writing and parsing first shows that the altered run is still a valid file. It keeps the
        // old digests, and the replay is measured against them.
        var other = ReplaySimulation.Run(ReplayFile.Parse(moved.ToBytes()));

        Assert.True(same.Matches, same.Summary);
        Assert.False(other.Matches, other.Summary);
        Assert.NotNull(other.FirstDivergentSecond);
    }
}

/// <summary>Levels played by scenarios, every way a level ends and every kind of input, recorded and played again.</summary>
public sealed class ReplayScenarioTests
{
    /// <summary>
    /// Each run is a name, the level to go to, the scenario played there and the expected outcome.
    /// "lost" gives no input and only waits for the game to be over.
    /// </summary>
    public static TheoryData<string, int, string, ReplayOutcome> Runs => new()
    {
        {
            "left from the pause", 1, """
            smash-on
            wait 4
            smash-off
            key Escape
            until active MainMenu.PAUSE_popup within 5
            wait-real 0.5
            click MainMenu.Exit_But
            click MainMenu.Sorry_But
            frames 3
            """, ReplayOutcome.Left
        },
        { "lost", 30, "until field GamePlay_Control.gameover == true within 300", ReplayOutcome.Lost },
        {
            "keys, pad, stick, cursor and mask", 1, """
            smash-on
            wait 2
            key Three
            wait 1
            pad connect
            pad RB
            wait 1
            stick 0.6 0.3
            frames 20
            stick 0 0
            pad A
            key Left
            key Enter
            key M
            wait 1
            key Five
            wait 1
            key Escape
            wait-real 1
            click MainMenu.Resume_But
            until profile LEVELNUM == 1 within 200
            smash-off
            """, ReplayOutcome.Won
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_level_played_so_plays_again_digest_for_digest(string name, int level, string play, ReplayOutcome outcome)
    {
        // The seed is the length of the name, 4 for "lost", so each run has a pace of its own that
        // is the same every time.
        var made = ReplayMaker.Scenario(ReplayMaker.ToTheLevel(level) + "\n" + play, new FramePace(60f, 0.25f, Seed: name.Length));
        var file = ReplayFile.Parse(Assert.Single(made));
        Assert.Equal(outcome, file.End.Outcome);

        var again = ReplaySimulation.Run(file);

        Assert.True(again.Matches, again.Summary);
    }

    [Fact]
    public void Five_levels_in_a_row_each_play_again_from_where_the_last_left_the_game()
    {
        string script = File.ReadAllText(Path.Combine(Automation.ScenarioFilesTests.RepoRoot(), "bench", "scenarios", "levels100-104.scenario"));
        // The scenario's proteins are timed for the headless host's frames.
        var made = ReplayMaker.Scenario(script, new FramePace(60f));

        Assert.Equal(5, made.Count);
        for (int i = 0; i < made.Count; i++)
        {
            var file = ReplayFile.Parse(made[i]);
            // The index runs from 0 to 4, so the levels reached are 101 to 105 in the order
            // played.
            Assert.Equal(101 + i, file.End.LevelReached);
            var again = ReplaySimulation.Run(file);
            Assert.True(again.Matches, $"level {101 + i}: {again.Summary}");
        }
    }
}

public sealed class ReplayParallelTests
{
    [Fact]
    public void Replays_played_again_on_many_threads_at_once_all_match()
    {
        // Levels 1, 21 and 41 with seeds 0, 1 and 2, recorded before the threads start.
        var files = Enumerable.Range(0, 3).Select(static i => ReplayFile.Parse(ReplayMaker.Level(1 + 20 * i, pace: new FramePace(60f, 0.2f, Seed: i)))).ToArray();
        var results = new ReplayResult[12];
        // Twelve runs share three parsed files, so each file is played four times, possibly on
        // several threads at once; state shared between simulations could break a match. Each run
        // writes only its own slot in results, so no lock is needed.
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => results[i] = ReplaySimulation.Run(files[i % files.Length]));
        Assert.All(results, static r => Assert.True(r.Matches, r.Summary));
    }
}
