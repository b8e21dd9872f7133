/*
 * Feeds raw mouse, touch, key, text and wheel input to a world and checks what InputState reports
 * in the next frame. The setters give the state of a device, and Frame steps the world so that
 * this state turns into phases and edges such as Began or KeyDown. The result depends on the frame
 * before, so the rows and calls within a test build on one another and can't be reordered.
 * Describe puts touches and primary pointer into one text for comparison.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Input;

public class InputStateTests
{
    private static World NewWorld()
    {
        var world = new World(seed: 1);
        world.Hooks.Rethrow = true;
        return world;
    }

    /// <summary>
    /// Input set before this call becomes visible through it; reading without a step shows the
    /// previous frame.
    /// </summary>
    private static void Frame(World world) => world.Step(1f / 60f);

    /// <summary>
    /// Gives for example "0:Moved@25,40 down=False held=True up=False at=25,40". With no touches
    /// the text begins with the space before "down".
    /// </summary>
    private static string Describe(InputState input) =>
        $"{string.Join(",", input.Touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}"))}"
        + $" down={input.PointerDown} held={input.PointerHeld} up={input.PointerUp} at={input.PointerPosition.X},{input.PointerPosition.Y}";

    [Fact]
    public void Mouse_is_reported_as_touch_zero_through_its_whole_press()
    {
        var world = NewWorld();
        var input = world.Input;
        (float X, float Y, bool Held, string Expected)[] frames =
        [
            (10, 10, false, " down=False held=False up=False at=10,10"),
            (20, 30, true, "0:Began@20,30 down=True held=True up=False at=20,30"),
            (20, 30, true, "0:Stationary@20,30 down=False held=True up=False at=20,30"),
            (25, 40, true, "0:Moved@25,40 down=False held=True up=False at=25,40"),
            (50, 60, false, "0:Ended@50,60 down=False held=False up=True at=50,60"),
            (70, 80, false, " down=False held=False up=False at=70,80"),
        ];
        foreach (var (x, y, held, expected) in frames)
        {
            // The button is passed as a state, not an event. Began and Ended come from comparing
            // it with the last frame, and the release reports the new position, 50,60.
            input.SetMouse(new Vector2(x, y), held);
            Frame(world);
            Assert.Equal(expected, Describe(input));
        }
    }

    [Fact]
    public void Moved_touch_carries_its_movement_since_the_last_frame()
    {
        var world = NewWorld();
        world.Input.SetMouse(new Vector2(100, 100), true);
        Frame(world);
        world.Input.SetMouse(new Vector2(130, 90), true);
        Frame(world);
        // 130 - 100 gives 30 and 90 - 100 gives -10; the primary pointer reports the same
        // movement.
        Assert.Equal(new Vector2(30, -10), world.Input.GetTouch(0).DeltaPosition);
        Assert.Equal(new Vector2(30, -10), world.Input.PointerDelta);
    }

    [Fact]
    public void On_a_touch_screen_the_first_finger_down_is_the_primary_pointer_until_it_lifts()
    {
        var world = NewWorld();
        var input = world.Input;
        input.TouchScreenPresent = true;
        input.SetMouse(new Vector2(999, 999), true); // the mouse is no finger on a touch screen
        ((int, float, float)[] Fingers, string Expected)[] frames =
        [
            ([(3, 10, 10)], "3:Began@10,10 down=True held=True up=False at=10,10"),
            ([(3, 10, 10), (5, 50, 50)], "3:Stationary@10,10,5:Began@50,50 down=False held=True up=False at=10,10"),
            ([(3, 12, 10), (5, 50, 50)], "3:Moved@12,10,5:Stationary@50,50 down=False held=True up=False at=12,10"),
            ([(5, 55, 50)], "3:Ended@12,10,5:Moved@55,50 down=False held=False up=True at=12,10"),
            ([(5, 55, 50)], "5:Stationary@55,50 down=False held=False up=False at=12,10"),
            ([(5, 55, 50), (7, 70, 70)], "5:Stationary@55,50,7:Began@70,70 down=True held=True up=False at=70,70"),
            ([], "5:Ended@55,50,7:Ended@70,70 down=False held=False up=True at=70,70"),
        ];
        // Finger 3 is primary until it lifts. Finger 5, still down, doesn't inherit the role, so
        // the pointer stays up at 12,10 until finger 7 makes a new press.
        foreach (var (fingers, expected) in frames)
        {
            // Takes the full set of fingers now down. One left out has lifted and is reported as
            // Ended at its last place.
            input.SetTouches(fingers.Select(f => (f.Item1, new Vector2(f.Item2, f.Item3))));
            Frame(world);
            Assert.Equal(expected, Describe(input));
        }
    }

    [Fact]
    public void A_canceled_contact_ends_as_canceled_and_never_turns_into_a_new_press()
    {
        var world = NewWorld();
        var input = world.Input;
        input.SetMouse(new Vector2(5, 5), true);
        Frame(world);
        input.CancelTouches();
        Frame(world);
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).Phase);
        // A cancel also counts as the pointer going up, so code that must tell the two apart has
        // to check PointerCanceled.
        Assert.True(input.PointerUp);
        Assert.True(input.PointerCanceled);

        Frame(world); // still held: ignored
        // The button is still down, but the canceled contact stays silent until it is let go.
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.PointerDown || input.PointerHeld);

        input.SetMouse(new Vector2(5, 5), false);
        Frame(world);
        Assert.Equal(0, input.TouchCount);
        // Letting go of a canceled contact gives no second up; it just clears the way for the next
        // press.
        Assert.False(input.PointerUp);

        input.SetMouse(new Vector2(6, 6), true);
        Frame(world);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.True(input.PointerDown);
        Assert.False(input.PointerCanceled);
    }

    [Fact]
    public void A_finger_held_across_a_switch_between_mouse_and_touch_screen_is_not_pressed_again()
    {
        var world = NewWorld();
        var input = world.Input;
        var at = new Vector2(40, 40);
        input.SetMouse(at, true);
        Frame(world);

        // The scenario runner switches to the touch screen for a frame, the mouse as finger 0.
        input.TouchScreenPresent = true;
        // Finger 0 takes over the mouse's id and place, so the contact goes on as Stationary and
        // no second Began is seen.
        input.SetTouches([(0, at), (9, new Vector2(300, 300))]);
        Frame(world);
        Assert.Equal("0:Stationary@40,40,9:Began@300,300 down=False held=True up=False at=40,40", Describe(input));

        // SetMouse isn't called again: the button held from before the switch still counts. Finger
        // 9 has no source any more and ends.
        input.TouchScreenPresent = false;
        Frame(world);
        Assert.Equal("0:Stationary@40,40,9:Ended@300,300 down=False held=True up=False at=40,40", Describe(input));

        input.SetMouse(at, false);
        Frame(world);
        Assert.Equal("0:Ended@40,40 down=False held=False up=True at=40,40", Describe(input));
    }

    [Fact]
    public void Keys_give_one_down_edge_one_up_edge_and_a_tap_gives_both_in_one_frame()
    {
        var world = NewWorld();
        var input = world.Input;
        // Gives the down edge, held state and up edge in that order, as in "True/True/False".
        string Keys(Key k) => $"{input.KeyDown(k)}/{input.KeyHeld(k)}/{input.KeyUp(k)}";

        input.SetKey(Key.Space, true);
        Frame(world);
        Assert.Equal("True/True/False", Keys(Key.Space));
        // Without another SetKey the key stays held, but its down edge has passed.
        Frame(world);
        Assert.Equal("False/True/False", Keys(Key.Space));
        input.SetKey(Key.Space, false);
        Frame(world);
        Assert.Equal("False/False/True", Keys(Key.Space));
        Frame(world);
        Assert.Equal("False/False/False", Keys(Key.Space));

        // Press and release arrive together, yet the key counts as held for that one frame, so
        // code that polls KeyHeld sees the tap.
        input.TapKey(Key.Escape);
        Frame(world);
        Assert.Equal("True/True/True", Keys(Key.Escape));
        Frame(world);
        Assert.Equal("False/False/False", Keys(Key.Escape));

        // Every key the game names, the last ones (number pad) included, held alone and with another.
        foreach (var k in Enum.GetValues<Key>())
        {
            input.SetKey(k, true);
            // Holding Space as well shows that one key's state doesn't disturb another's. When k
            // is Space itself, both calls name the same key.
            input.SetKey(Key.Space, true);
            Frame(world);
            Assert.True(Keys(k) == "True/True/False", $"{k} pressed: {Keys(k)}");
            input.SetKey(k, false);
            Frame(world);
            Assert.True(Keys(k) == "False/False/True", $"{k} released: {Keys(k)}");
            input.SetKey(Key.Space, false);
            // Lets the up edges pass, so that the next key starts from a clean state.
            Frame(world);
        }
    }

    [Fact]
    public void Typed_text_and_wheel_movement_last_for_the_frame_after_they_arrived()
    {
        var world = NewWorld();
        var input = world.Input;
        input.AddText("ab");
        // The second text ends in a character that takes two UTF-16 units, which must arrive whole
        // and in order.
        input.AddText("ç👍");
        input.AddScroll(1f);
        input.AddScroll(0.5f);
        // Not a number would spoil the sum if it were added; it is ignored, and 1 + 0.5 gives 1.5.
        input.AddScroll(float.NaN);
        Frame(world);
        Assert.Equal("abç👍", input.TypedText);
        Assert.Equal(1.5f, input.ScrollDelta);
        Frame(world);
        Assert.Equal("", input.TypedText);
        Assert.Equal(0f, input.ScrollDelta);
    }

    [Fact]
    public void Letting_go_of_everything_releases_held_keys_and_cancels_the_press()
    {
        var world = NewWorld();
        var input = world.Input;
        input.SetKey(Key.LeftShift, true);
        input.SetMouse(new Vector2(1, 1), true);
        Frame(world);
        // Nothing reports the key or button as let go here. The key ends with a normal up edge,
        // the press as canceled.
        input.ReleaseAll();
        Frame(world);
        Assert.True(input.KeyUp(Key.LeftShift));
        Assert.True(input.PointerCanceled);
    }
}
