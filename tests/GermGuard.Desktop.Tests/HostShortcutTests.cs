/*
 * Drives the host's keys and focus handling against a real world with a pause service that only
 * counts requests. Each simulated frame sets input or focus, steps the world, then calls
 * AfterFrame, which looks at what that step saw. The tests check that a press or a loss of focus
 * acts once, however many frames it lasts.
 */
using GermGuard.Desktop.Hosting;
using GermGuard.Engine;
using GermGuard.Game.Platform;

namespace GermGuard.Desktop.Tests;

public class HostShortcutTests
{
    private sealed class CountingPause : IPauseControl
    {
        public int Requests;
        public void RequestPause() => Requests++;
    }

    /// <summary>
    /// The toggle count comes back as a function because the callback goes on changing the captured
    /// local; a plain int would stay at 0.
    /// </summary>
    private static (World, CountingPause, HostShortcuts, Func<int>) Setup()
    {
        var world = new World(1);
        var pause = new CountingPause();
        world.Services.Set<IPauseControl>(pause);
        int toggles = 0;
        var keys = new HostShortcuts(() => toggles++);
        return (world, pause, keys, () => toggles);
    }

    [Fact]
    public void Escape_asks_for_a_pause_and_does_nothing_else()
    {
        var (world, pause, keys, toggles) = Setup();
        world.Input.TapKey(Key.Escape);
        world.Step(1 / 60f);
        keys.AfterFrame(world);
        Assert.Equal(1, pause.Requests);
        Assert.Equal(0, toggles());
        // Held down over several frames it is one press.
        world.Input.SetKey(Key.Escape, true);
        for (int i = 0; i < 5; i++) { world.Step(1 / 60f); keys.AfterFrame(world); }
        // One request from the tap and one from the five held frames; acting on the key's state
        // instead of its press would give 6.
        Assert.Equal(2, pause.Requests);
    }

    [Fact]
    public void F11_toggles_full_screen_once_a_press()
    {
        var (world, pause, keys, toggles) = Setup();
        world.Input.SetKey(Key.F11, true);
        world.Step(1 / 60f); keys.AfterFrame(world);
        world.Step(1 / 60f); keys.AfterFrame(world);
        world.Input.SetKey(Key.F11, false);
        world.Step(1 / 60f); keys.AfterFrame(world);
        Assert.Equal(1, toggles());
        Assert.Equal(0, pause.Requests);
    }

    [Fact]
    public void Losing_focus_pauses_once_and_getting_it_back_does_not()
    {
        var (world, pause, keys, _) = Setup();
        world.Step(1 / 60f); keys.AfterFrame(world);
        world.HasFocus = false;
        // Three frames without focus and then its return must add up to one request: only the
        // change from focused to unfocused counts.
        for (int i = 0; i < 3; i++) { world.Step(1 / 60f); keys.AfterFrame(world); }
        world.HasFocus = true;
        world.Step(1 / 60f); keys.AfterFrame(world);
        Assert.Equal(1, pause.Requests);
    }

    [Fact]
    public void A_window_that_starts_without_focus_has_not_lost_it()
    {
        var (world, pause, keys, _) = Setup();
        // Focus is taken away before the first AfterFrame, so no change from focused to unfocused
        // is ever seen.
        world.HasFocus = false;
        world.Step(1 / 60f); keys.AfterFrame(world);
        world.Step(1 / 60f); keys.AfterFrame(world);
        Assert.Equal(0, pause.Requests);
        world.HasFocus = true;
        world.Step(1 / 60f); keys.AfterFrame(world);
        // Now that focus has been held for a frame, losing it counts as usual.
        world.HasFocus = false;
        world.Step(1 / 60f); keys.AfterFrame(world);
        Assert.Equal(1, pause.Requests);
    }

    [Fact]
    public void Without_a_pause_service_the_keys_are_harmless()
    {
        var world = new World(1);
        var keys = new HostShortcuts(() => { });
        world.Input.TapKey(Key.Escape);
        world.HasFocus = false;
        world.Step(1 / 60f);
        // No assertion follows: the test passes if neither the key nor the missing focus makes
        // this throw.
        keys.AfterFrame(world);
    }
}
