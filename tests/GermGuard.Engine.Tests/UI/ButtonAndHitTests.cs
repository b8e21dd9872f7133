/*
 * Checks which object a pointer hits and when a press and release become a button click. The tests
 * build a small interface in a UiFixture, drive it with Down, Move, Up or Click at canvas
 * positions, then read click counts, the pressed button or the hit object. Positions are in canvas
 * units, where 1920 by 1080 has its middle at (960, 540), so the same numbers work on a 1280 by
 * 720 screen. Drawing order decides hits: later siblings and later canvases lie on top.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.UI;

public class ButtonAndHitTests
{
    private static readonly Vector2 Centre = new(960, 540);

    /// <summary>
    /// The lower button spans x 810 to 1110 and the upper one 860 to 1160. They share the centre,
    /// while x 820 belongs to the lower one alone.
    /// </summary>
    [Fact]
    public void Of_overlapping_buttons_the_one_drawn_last_takes_the_click()
    {
        var ui = new UiFixture(1280, 720);
        var under = ui.Button(null, "under", Vector2.Zero, new(300, 200));
        var over = ui.Button(null, "over", new(50, 0), new(300, 200));
        ui.Click(Centre);
        Assert.Equal((0, 1), (under.ClickCount, over.ClickCount));

        // Sibling order is drawing order, so this brings the button to the front and the same
        // point now hits it.
        under.GameObject.SetAsLastSibling();
        ui.Click(Centre);
        Assert.Equal((1, 1), (under.ClickCount, over.ClickCount));

        ui.Click(new Vector2(960 - 140, 540)); // only the lower one reaches there
        Assert.Equal((2, 1), (under.ClickCount, over.ClickCount));
    }

    [Theory]
    [InlineData("catches presses", 0)]
    [InlineData("lets presses through", 1)]
    [InlineData("hidden", 1)]
    [InlineData("parent hidden", 1)]
    [InlineData("disabled", 1)]
    [InlineData("drawn below", 1)]
    public void An_image_above_a_button_blocks_it_only_while_it_is_live_and_catches_presses(string cover, int clicks)
    {
        var ui = new UiFixture();
        var button = ui.Button(null, "button", Vector2.Zero, new(300, 200));
        // The holder covers the button as well but has no picture. The cases that let the press
        // through also show that a bare rectangle blocks nothing.
        var holder = ui.Rect(null, "holder", Vector2.Zero, new(1000, 1000));
        var image = ui.Image(holder.GameObject, "cover", Vector2.Zero, new(800, 800));
        // The case "catches presses" has no branch because it is the untouched starting state.
        switch (cover)
        {
            case "lets presses through": image.RaycastTarget = false; break;
            case "hidden": image.GameObject.SetActive(false); break;
            case "parent hidden": holder.GameObject.SetActive(false); break;
            case "disabled": image.Enabled = false; break;
            case "drawn below": button.GameObject.SetAsLastSibling(); break;
        }
        ui.Click(Centre);
        Assert.Equal(clicks, button.ClickCount);
        // When the click is blocked, the hit must be the cover itself, and otherwise it must not
        // be. This rules out a click lost for some other reason.
        Assert.Equal(clicks == 0, ui.Ui.PointerOverUi && ui.Ui.HitTest(ui.ToScreen(Centre)) == image.GameObject);
    }

    /// <summary>
    /// The two clicks land on the centres of the icon (960 - 100 = 860) and the caption (960 + 60 =
    /// 1020). Neither child handles clicks, so the press passes up to the button.
    /// </summary>
    [Fact]
    public void A_press_on_a_child_picture_goes_to_the_button_around_it()
    {
        var ui = new UiFixture();
        var button = ui.Button(null, "button", Vector2.Zero, new(400, 200));
        ui.Image(button.GameObject, "icon", new(-100, 0), new(120, 120));
        var caption = ui.Rect(button.GameObject, "caption", new(60, 0), new(200, 100)).GameObject.AddComponent<Text>();
        caption.Value = "Enter";
        ui.Click(new Vector2(860, 540));
        ui.Click(new Vector2(1020, 540));
        Assert.Equal(2, button.ClickCount);
    }

    /// <summary>
    /// Both buttons fill the same rectangle. The dead one still takes the hit, so the press ends
    /// there without reaching the one below.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_ignores_presses_and_still_blocks_what_lies_below()
    {
        var ui = new UiFixture();
        var below = ui.Button(null, "below", Vector2.Zero, new(300, 200));
        var dead = ui.Button(null, "dead", Vector2.Zero, new(300, 200));
        dead.Interactable = false;
        ui.Down(Centre);
        Assert.False(dead.IsPressed);
        Assert.Null(ui.Ui.Pressed);
        ui.Up(Centre);
        Assert.Equal((0, 0), (dead.ClickCount, below.ClickCount));

        dead.Interactable = true;
        ui.Click(Centre);
        Assert.Equal((1, 0), (dead.ClickCount, below.ClickCount));
    }

    public static TheoryData<string, float[], int> Gestures() => new()
    {
        // x positions of press, moves while held, and release, all at y 540; the button spans x 810..1110.
        { "press and release inside", [960, 960], 1 },
        { "release after sliding within", [900, 1000, 1100], 1 },
        { "slide out and release outside", [960, 1200, 1300], 0 },
        { "slide out and back in", [960, 1300, 1000], 1 },
        { "press outside, release inside", [700, 960], 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_needs_the_press_and_the_release_on_the_button(string gesture, float[] xs, int clicks)
    {
        var ui = new UiFixture(1280, 720);
        var button = ui.Button(null, "button", Vector2.Zero, new(300, 200));
        ui.Down(new(xs[0], 540));
        // Only the middle entries are moves. An array of two has none and goes straight from press
        // to release.
        for (int i = 1; i < xs.Length - 1; i++) ui.Move(new(xs[i], 540));
        // Judged by the press position alone: after sliding out to 1200 the button still counts as
        // pressed, and the place of release decides the click.
        Assert.Equal(xs[0] is >= 810 and <= 1110, button.IsPressed);
        ui.Up(new(xs[^1], 540));
        Assert.False(button.IsPressed);
        // Passes the gesture's name as the message so that a failure tells which case broke.
        Assert.True(clicks == button.ClickCount, gesture);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("made not interactable")]
    [InlineData("covered")]
    [InlineData("destroyed")]
    public void A_button_that_goes_away_while_held_is_not_clicked(string change)
    {
        var ui = new UiFixture();
        var button = ui.Button(null, "button", Vector2.Zero, new(300, 200));
        ui.Down(Centre);
        Assert.Same(button, ui.Ui.Pressed);
        switch (change)
        {
            case "hidden": button.GameObject.SetActive(false); break;
            case "made not interactable": button.Interactable = false; break;
            case "covered": ui.Image(null, "popup", Vector2.Zero, new(1000, 800)); break;
            case "destroyed": ui.World.Destroy(button.GameObject); break;
        }
        // Gives the interface a chance to notice the change while the pointer is still held down.
        ui.Move(Centre);
        // A popup does not end the press, since the button itself is still live. The click is
        // refused at the release, when the popup is what the pointer hits.
        if (change != "covered") Assert.Null(ui.Ui.Pressed);
        ui.Up(Centre);
        Assert.Equal(0, button.ClickCount);
        Assert.Null(ui.Ui.Pressed);
    }

    [Fact]
    public void A_canceled_press_does_not_click()
    {
        var ui = new UiFixture();
        var button = ui.Button(null, "button", Vector2.Zero, new(300, 200));
        ui.Down(Centre);
        ui.World.Input.CancelTouches();
        // The cancel must be seen by a frame before the release arrives.
        ui.Frame();
        ui.Up(Centre);
        Assert.Equal(0, button.ClickCount);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Click_actions_run_once_per_click_in_the_frame_of_the_release()
    {
        var ui = new UiFixture();
        var button = ui.Button(null, "button", Vector2.Zero, new(300, 200));
        var frames = new List<long>();
        button.OnClick(() => frames.Add(ui.World.Time.FrameCount));
        ui.Down(Centre);
        ui.Up(Centre);
        // Down and Up run one frame each, so the release falls in frame 2. An action put off to a
        // later frame would leave the list empty, and one run twice would give two entries.
        Assert.Equal([2L], frames);
    }

    [Fact]
    public void A_later_canvas_lies_over_an_earlier_one()
    {
        var ui = new UiFixture();
        var button = ui.Button(null, "button", Vector2.Zero, new(300, 200));
        var overlay = ui.World.CreateObject("Overlay").AddComponent<Canvas>();
        var shade = ui.World.CreateObject("shade", overlay.GameObject).AddComponent<RectTransform>();
        // Anchors at opposite corners with no size difference stretch the shade over its whole
        // canvas.
        shade.AnchorMin = Vector2.Zero;
        shade.AnchorMax = Vector2.One;
        shade.SizeDelta = Vector2.Zero;
        shade.GameObject.AddComponent<Image>();
        ui.Click(Centre);
        Assert.Equal(0, button.ClickCount);
        overlay.GameObject.SetActive(false);
        ui.Click(Centre);
        Assert.Equal(1, button.ClickCount);
    }

    /// <summary>
    /// Parents come before their children, and depth counts levels below the canvas. A hidden
    /// object is left out with everything under it, though its child was never switched off itself.
    /// </summary>
    [Fact]
    public void The_walk_lists_live_objects_in_drawing_order_with_their_screen_rectangles()
    {
        var ui = new UiFixture(1280, 720);
        var a = ui.Rect(null, "a", Vector2.Zero, new(300, 300));
        ui.Rect(a.GameObject, "a1", Vector2.Zero, new(30, 30));
        var hidden = ui.Rect(a.GameObject, "hidden", Vector2.Zero, new(30, 30));
        ui.Rect(hidden.GameObject, "under hidden", Vector2.Zero, new(30, 30));
        hidden.GameObject.SetActive(false);
        ui.Rect(null, "b", Vector2.Zero, new(30, 30));
        var nodes = new List<UiNode>();
        ui.Ui.Walk(ui.Canvas, nodes);
        Assert.Equal("Canvas:0 a:1 a1:2 b:1", string.Join(" ", nodes.Select(n => $"{n.Object.Name}:{n.Depth}")));
        Assert.Equal(a.ScreenRect, nodes[1].ScreenRect);
        // Rectangles are in screen pixels, so the canvas measures 1280 by 720 here and not its
        // 1920 by 1080 units.
        Assert.Equal(new Rect(0, 0, 1280, 720), nodes[0].ScreenRect);
    }
}
