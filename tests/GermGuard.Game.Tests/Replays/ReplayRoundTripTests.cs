using GermGuard.Game.Replays;

namespace GermGuard.Game.Tests.Replays;

public sealed class ReplayRoundTripTests
{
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
        for (int i = 1; i < file.Frames.Count; i++)
            if (file.Frames[i].Events.Any(static e => e.Kind == Engine.InputEventKind.Touches && e.Points!.Count > 0)) return i;
        throw new InvalidOperationException("no smash recorded");
    }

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
                frames[at + 1] = frames[at + 1] with { Events = [.. f.Events, .. frames[at + 1].Events] };
            }
            return frames;
        });

        var same = ReplaySimulation.Run(Won);
        var other = ReplaySimulation.Run(ReplayFile.Parse(moved.ToBytes()));

        Assert.True(same.Matches, same.Summary);
        Assert.False(other.Matches, other.Summary);
        Assert.NotNull(other.FirstDivergentSecond);
    }
}
