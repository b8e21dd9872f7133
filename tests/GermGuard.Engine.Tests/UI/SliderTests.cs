/*
 * Checks that a Slider follows the pointer along x while held, and that its value stays within Min
 * and Max. Settings builds the slider with a handle on top, and the tests press, drag or assign
 * Value and read the result.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.UI;

public class SliderTests
{
    // The slider spans canvas x 660..1260 at y 540 (600 units wide).
    private static (UiFixture, Slider) Settings(int w = 1280, int h = 720, float min = 0f, float max = 1f)
    {
        var ui = new UiFixture(w, h);
        var slider = ui.Element<Slider>(null, "sound_level", Vector2.Zero, new(600, 60));
        slider.Min = min;
        slider.Max = max;
        ui.Image(slider.GameObject, "Handle", Vector2.Zero, new(60, 60)); // child parts pass presses to it
        return (ui, slider);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void A_press_jumps_the_value_to_the_pointer_and_a_drag_carries_it(int w, int h)
    {
        var (ui, slider) = Settings(w, h);
        // The canvas size changes with the window, so the slider's left edge and height are worked
        // out from its centre. A press 150 units in gives 150 / 600 = 0.25.
        float left = ui.Canvas.Width / 2f - 300f, y = ui.Canvas.Height / 2f;
        var heard = new List<float>();
        slider.OnValueChanged(heard.Add);
        ui.Down(new(left + 150, y));
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.True(slider.IsPressed);
        ui.Move(new(left + 450, y + 200)); // off its height: still follows x
        Assert.Equal(0.75f, slider.Value, 3);
        ui.Move(new(left + 900, y));
        Assert.Equal(1f, slider.Value);
        ui.Move(new(left - 50, y));
        Assert.Equal(0f, slider.Value);
        ui.Up(new(left - 50, y));
        ui.Hover(new(left + 300, y)); // not held: nothing moves it
        Assert.Equal(0f, slider.Value);
        // One report for each of 0.25, 0.75, 1 and 0; the release and the hover change nothing and
        // so report nothing.
        Assert.Equal(4, heard.Count);
    }

    [Fact]
    public void The_value_spans_the_range_and_stays_in_it()
    {
        var (ui, slider) = Settings(min: 2f, max: 10f);
        ui.Down(new(660 + 300, 540));
        // Halfway along the track is 2 + 0.5 * (10 - 2).
        Assert.Equal(6f, slider.Value, 3);
        Assert.Equal(0.5f, slider.Normalized, 3);
        slider.Value = 50f;
        Assert.Equal(10f, slider.Value);
        // NaN compares false with both bounds and would slip through a plain clamp, so it has to
        // be turned into Min.
        slider.Value = float.NaN;
        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void A_range_set_the_wrong_way_round_does_not_throw()
    {
        // Math.Clamp throws when its minimum exceeds its maximum. Here the value settles on Min
        // and the normalized value on 0.
        var (_, slider) = Settings(min: 1f, max: 0f);
        slider.Value = 0.5f;
        Assert.Equal(1f, slider.Value);
        Assert.Equal(0f, slider.Normalized);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_does_not_move()
    {
        var (ui, slider) = Settings();
        // The start value differs from what either pointer position would give (about 0.07 and
        // 0.9), so any movement would show.
        slider.SetWithoutNotify(0.5f);
        slider.Interactable = false;
        ui.Down(new(700, 540));
        ui.Move(new(1200, 540));
        Assert.Equal(0.5f, slider.Value);
    }
}
