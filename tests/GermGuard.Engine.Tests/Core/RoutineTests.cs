/*
 * Checks when routines resume and what ends them, using a Host that notes the frame number of each
 * thing it does. Make returns a host that has already been through one frame, and the tests then
 * start routines on it and step the world by 1/60 s. Waits finishes after one pause, while Ticker
 * runs until the world ends it.
 */
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Core;

public class RoutineTests
{
    public sealed class Host : Behaviour
    {
        public List<(string What, long Frame)> Seen = new();

        public IEnumerator<Wait> Waits(double seconds, string name)
        {
            Seen.Add((name + ".begin", Time.FrameCount));
            yield return Wait.Seconds(seconds);
            Seen.Add((name + ".end", Time.FrameCount));
        }

        /// <summary>
        /// Has no end of its own, so Done turning true shows that something outside stopped it.
        /// </summary>
        public IEnumerator<Wait> Ticker()
        {
            while (true)
            {
                Seen.Add(("tick", Time.FrameCount));
                yield return Wait.Frame;
            }
        }
    }

    private static (World, Host) Make()
    {
        var world = new World();
        world.Hooks.Rethrow = true;
        var host = world.CreateObject("host").AddComponent<Host>();
        world.Step(1 / 60f);
        return (world, host);
    }

    [Theory]
    [InlineData(0.01, 1)]   // shorter than a frame: the next frame
    [InlineData(1 / 60.0, 1)]
    [InlineData(0.5, 30)]
    [InlineData(1.0, 60)]
    [InlineData(1.6, 96)]
    [InlineData(15.0, 900)]
    public void A_wait_resumes_in_the_first_frame_in_which_that_much_game_time_has_passed(double seconds, int frames)
    {
        var (world, host) = Make();
        host.StartRoutine(host.Waits(seconds, "w"));
        long begun = world.Time.FrameCount;
        Assert.Equal(("w.begin", begun), host.Seen[0]);   // the first step runs at once
        // The five spare frames bound the loop. A late wait fails on its frame number, and one
        // that hasn't ended by then fails on the missing entry.
        for (int i = 0; i < frames + 5 && host.Seen.Count < 2; i++) world.Step(1 / 60f);
        Assert.Equal(("w.end", begun + frames), host.Seen[1]);
    }

    [Fact]
    public void A_pause_stops_waits_from_counting()
    {
        var (world, host) = Make();
        host.StartRoutine(host.Waits(0.5, "w"));
        for (int i = 0; i < 15; i++) world.Step(1 / 60f);
        world.Time.TimeScale = 0;
        for (int i = 0; i < 600; i++) world.Step(1 / 60f);
        Assert.Single(host.Seen);
        world.Time.TimeScale = 1;
        // The 15 frames before the pause count 0.25 s and the 600 paused ones nothing. These 14
        // make 29, and the thirtieth completes the half second.
        for (int i = 0; i < 14; i++) world.Step(1 / 60f);
        Assert.Single(host.Seen);
        world.Step(1 / 60f);
        Assert.Equal(2, host.Seen.Count);
    }

    [Fact]
    public void Routines_end_when_their_object_is_deactivated_or_destroyed_but_not_when_the_behaviour_is_disabled()
    {
        var (world, host) = Make();
        var r = host.StartRoutine(host.Ticker());
        world.Step(1 / 60f);
        host.Enabled = false;
        world.Step(1 / 60f);
        Assert.False(r.Done);
        host.Enabled = true;
        host.GameObject.SetActive(false);
        // Deactivation ends the routine at once, without a frame in between.
        Assert.True(r.Done);
        host.GameObject.SetActive(true);
        int ticks = host.Seen.Count;
        world.Step(1 / 60f);
        // Activating the object again doesn't revive the routine, so the count stays and a new one
        // is started below.
        Assert.Equal(ticks, host.Seen.Count);

        var again = host.StartRoutine(host.Ticker());
        world.Destroy(host.GameObject);
        world.Step(1 / 60f);
        Assert.True(again.Done);
    }

    [Fact]
    public void Several_routines_of_the_same_kind_run_side_by_side()
    {
        var (world, host) = Make();
        host.StartRoutine(host.Waits(0.1, "a"));
        world.Step(1 / 60f);
        host.StartRoutine(host.Waits(0.1, "b"));
        for (int i = 0; i < 10; i++) world.Step(1 / 60f);
        // Two begins and two ends: each wait takes about six frames, and b began one frame after
        // a.
        Assert.Equal(4, host.Seen.Count);
        // Finished routines are taken off the world's list.
        Assert.Equal(0, world.Routines.Count);
    }
}
