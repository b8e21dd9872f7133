/*
 * Feeds made-up taps, strokes, mouse moves and pad changes into a world's input and checks what
 * the following frames report. What a test sets shows up only after the next World.Step, so the
 * tests alternate between setting input and stepping. Edges such as PointerDown, PadUp and PadLost
 * belong to a single frame, which makes the number of steps between two assertions part of what is
 * tested.
 */
using System.Numerics;

namespace GermGuard.Engine.Tests.Input;

/// <summary>Taps made for keys and pad buttons, and the pad's own edges.</summary>
public sealed class TapsAndPadTests
{
    /// <summary>
    /// Rethrow makes a fault raised inside a step fail the test.
    /// </summary>
    private static World NewWorld()
    {
        var world = new World(seed: 1);
        world.Hooks.Rethrow = true;
        return world;
    }

    [Fact]
    public void A_tap_begins_in_the_next_frame_and_ends_in_the_one_after_as_the_primary_pointer()
    {
        var world = NewWorld();
        var input = world.Input;
        // The mouse settles in a frame of its own before the tap. Its position is what the pointer
        // must return to at the end, and the Enter key that follows is then the last device heard,
        // which the tap must not replace.
        input.SetMouse(new Vector2(5, 5), false);
        world.Step(1f / 60);
        input.TapKey(Key.Enter);
        input.TapAt(new Vector2(300, 200));
        Assert.False(input.PointerDown);

        world.Step(1f / 60);
        var began = Assert.Single(input.Touches);
        Assert.Equal((TouchPhase.Began, new Vector2(300, 200)), (began.Phase, began.Position));
        Assert.True(input.PointerDown && input.PointerIsTap);
        Assert.Equal(new Vector2(300, 200), input.PointerPosition);

        world.Step(1f / 60);
        var ended = Assert.Single(input.Touches);
        Assert.Equal((TouchPhase.Ended, new Vector2(300, 200)), (ended.Phase, ended.Position));
        Assert.True(input.PointerUp && !input.PointerCanceled);

        // Then the mouse points again, and a tap never counts as the pointer device.
        world.Step(1f / 60);
        Assert.Empty(input.Touches);
        Assert.Equal(new Vector2(5, 5), input.PointerPosition);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
    }

    [Fact]
    public void A_stroke_begins_at_its_first_point_moves_a_point_a_frame_and_lifts_at_its_last()
    {
        var world = NewWorld();
        var input = world.Input;
        input.StrokeAt([new Vector2(10, 10), new Vector2(20, 15), new Vector2(30, 20)]);
        Assert.True(input.Stroking);
        var seen = new List<(TouchPhase, Vector2)>();
        // Three points take four frames, because the lift repeats the last point in a frame of its
        // own. The fifth frame must add nothing to the list.
        for (int i = 0; i < 5; i++)
        {
            world.Step(1f / 60);
            foreach (var t in input.Touches) seen.Add((t.Phase, t.Position));
        }
        Assert.Equal(
        [
            (TouchPhase.Began, new Vector2(10, 10)), (TouchPhase.Moved, new Vector2(20, 15)),
            (TouchPhase.Moved, new Vector2(30, 20)), (TouchPhase.Ended, new Vector2(30, 20)),
        ], seen);
        Assert.False(input.Stroking);
        Assert.True(input.PointerIsTap || !input.PointerHeld);
        // No key was pressed, yet the device is Keyboard: a made stroke does not count as use of
        // the pointer.
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
    }

    [Fact]
    public void A_tap_while_a_finger_is_down_is_one_more_touch_and_leaves_the_primary_alone()
    {
        var world = NewWorld();
        var input = world.Input;
        // The held mouse is reported as a touch too. It needs this frame to itself so that it has
        // already begun, and reads Stationary, when the tap arrives.
        input.SetMouse(new Vector2(50, 50), true);
        world.Step(1f / 60);
        input.TapAt(new Vector2(400, 400));
        world.Step(1f / 60);
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Began], input.Touches.Select(t => t.Phase));
        Assert.False(input.PointerDown);
        Assert.Equal(new Vector2(50, 50), input.PointerPosition);
    }

    [Fact]
    public void Pad_buttons_have_edges_the_stick_a_dead_zone_and_a_lost_pad_lets_go()
    {
        var world = NewWorld();
        var input = world.Input;
        input.SetPadConnected(true);
        input.SetPadButton(PadButton.A, true);
        // This stick is about 0.141 long, which lies inside the dead zone and so reads as exactly
        // zero.
        input.SetStick(new Vector2(0.1f, 0.1f));
        world.Step(1f / 60);
        Assert.True(input.PadConnected && input.PadDown(PadButton.A) && input.PadHeld(PadButton.A));
        Assert.Equal(Vector2.Zero, input.Stick);
        Assert.Equal(InputDevice.Pad, input.LastDevice);

        // A push beyond full travel is cut to length 1, so (3, 0) reads as (1, 0). Button A is not
        // touched again, so its down edge ends while the hold goes on.
        input.SetStick(new Vector2(3, 0));
        world.Step(1f / 60);
        Assert.False(input.PadDown(PadButton.A));
        Assert.True(input.PadHeld(PadButton.A));
        Assert.Equal(new Vector2(1, 0), input.Stick);

        // Only the connection drops here: A is still pressed and the stick still pushed. The up
        // edge and the centred stick must therefore come from the loss itself.
        input.SetPadConnected(false);
        world.Step(1f / 60);
        Assert.True(input.PadLost && !input.PadConnected);
        Assert.True(input.PadUp(PadButton.A));
        Assert.Equal(Vector2.Zero, input.Stick);
        world.Step(1f / 60);
        Assert.False(input.PadLost);

        input.TapKey(Key.Tab);
        world.Step(1f / 60);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        // A move with no button held is enough to make the pointer the last device.
        input.SetMouse(new Vector2(200, 200), false);
        world.Step(1f / 60);
        Assert.Equal(InputDevice.Pointer, input.LastDevice);

        // Every button: a tap is down, held and up in one frame, and gone in the next.
        input.SetPadConnected(true);
        foreach (var b in Enum.GetValues<PadButton>())
        {
            input.TapPad(b);
            world.Step(1f / 60);
            // The message names the button, since the loop would otherwise hide which one failed.
            Assert.True(input.PadDown(b) && input.PadHeld(b) && input.PadUp(b), $"{b} tapped");
            world.Step(1f / 60);
            Assert.False(input.PadDown(b) || input.PadHeld(b) || input.PadUp(b), $"{b} a frame after its tap");
        }
    }
}
