/*
 * Checks how a drop-down opens its list, places and scrolls the rows, and turns a press into a
 * chosen option. Countries builds the usual setup, and RowCentre finds where to press for a given
 * option. The tests then click, drag or turn the wheel through the UiFixture and read back the
 * value, scroll offset and row rectangles. Canvas y grows upwards, so a list below the box has
 * smaller y values. At most one list is open at a time, and the interface holds it in
 * OpenDropdown.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.UI;

public class DropdownTests
{
    /// <summary>
    /// The options argument counts the prompt at index 0, so "Country i" sits at index i. With 30
    /// options and 5 visible rows the scroll offset runs from 0 to 25.
    /// </summary>
    private static (UiFixture, Dropdown) Countries(Vector2 pos, int options = 30, int w = 1920, int h = 1080)
    {
        var ui = new UiFixture(w, h);
        var drop = ui.Element<Dropdown>(null, "Country", pos, new(400, 80));
        drop.Options.Add(new DropdownOption("Choose a country"));
        for (int i = 1; i < options; i++) drop.Options.Add(new DropdownOption($"Country {i}", $"flag.{i}"));
        drop.VisibleRows = 5;
        drop.RowHeight = 60f;
        return (ui, drop);
    }

    /// <summary>
    /// Dividing screen pixels by the scale factor gives the canvas units the fixture's pointer
    /// calls take. The row must be showing, because the rectangle is null for a closed list or a
    /// row scrolled out of view.
    /// </summary>
    private static Vector2 RowCentre(UiFixture ui, Dropdown d, int option) => d.RowScreenRect(option)!.Value.Center / ui.Canvas.ScaleFactor;

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void A_press_opens_the_list_below_and_a_row_chooses_its_option(int w, int h)
    {
        var (ui, drop) = Countries(new(0, 200), w: w, h: h);
        var chosen = new List<int>();
        drop.OnValueChanged(chosen.Add);
        ui.Click(drop);
        Assert.True(drop.Expanded);
        Assert.Same(drop, ui.Ui.OpenDropdown);
        Assert.False(drop.OpensAbove);

        // Rows stack down from the drop-down's bottom edge, as wide as it, one row height each.
        var box = drop.Rect!.CanvasRect;
        for (int i = 0; i < 5; i++)
        {
            var row = drop.RowRect(i)!.Value;
            // Row i has its lower edge (i + 1) * 60 under the box: 60 for the first, 300 for the
            // fifth. Rounding absorbs float error from the different screen scales.
            Assert.Equal((MathF.Round(box.X, 2), MathF.Round(box.Y - (i + 1) * 60f, 2), 400f, 60f),
                (MathF.Round(row.X, 2), MathF.Round(row.Y, 2), MathF.Round(row.Width, 2), MathF.Round(row.Height, 2)));
            Assert.Equal(row.Scaled(ui.Canvas.ScaleFactor), drop.RowScreenRect(i));
        }
        Assert.Null(drop.RowRect(5));

        ui.Click(RowCentre(ui, drop, 3));
        Assert.Equal(3, drop.Value);
        Assert.False(drop.Expanded);
        Assert.Null(drop.RowScreenRect(3));
        // One entry shows that the choice was reported once, and that opening the list reported
        // nothing.
        Assert.Equal([3], chosen);
        Assert.Equal(("Country 3", "flag.3"), (drop.CaptionText, drop.CaptionPicture));
    }

    [Fact]
    public void Without_room_below_the_list_opens_above()
    {
        // The box is centred at y 540 - 460 = 80 and 80 high, so just 40 units remain below it for
        // a list of 300.
        var (ui, drop) = Countries(new(0, -460));
        drop.Expanded = true;
        Assert.True(drop.OpensAbove);
        var box = drop.Rect!.CanvasRect;
        Assert.Equal(box.YMax, drop.ListRect!.Value.Y, 3);
        Assert.Equal(box.YMax + 240f, drop.RowRect(0)!.Value.Y, 3); // the first option still on top
        ui.Click(RowCentre(ui, drop, 4));
        Assert.Equal(4, drop.Value);
    }

    /// <summary>
    /// The button lies below the list's lowest row, so the first press on it is truly outside. That
    /// press is used up by closing the list, leaves the value alone, and the button needs a second
    /// one.
    /// </summary>
    [Fact]
    public void A_press_elsewhere_closes_the_list_and_goes_no_further()
    {
        var (ui, drop) = Countries(new(0, 200));
        var below = ui.Button(null, "Enter", new(0, -300), new(300, 100));
        drop.SetValueWithoutNotify(2);
        ui.Click(drop);
        ui.Click(below);
        Assert.False(drop.Expanded);
        Assert.Equal(2, drop.Value);
        Assert.Equal(0, below.ClickCount);
        ui.Click(below);
        Assert.Equal(1, below.ClickCount);

        ui.Click(drop);
        ui.Click(drop); // pressing the drop-down again closes it too
        Assert.False(drop.Expanded);
    }

    [Fact]
    public void The_open_list_lies_over_what_is_drawn_after_the_drop_down()
    {
        var (ui, drop) = Countries(new(0, 200));
        // Spans y 480 to 680, while the list spans 400 to 700. The row pressed below is centred at
        // y 550, where both lie, yet the box above 700 stays free to be clicked open.
        var later = ui.Button(null, "later", new(0, 40), new(600, 200));
        ui.Click(drop);
        Assert.True(ui.Ui.PointerOverUi);
        ui.Click(RowCentre(ui, drop, 2));
        Assert.Equal(2, drop.Value);
        Assert.Equal(0, later.ClickCount);
    }

    [Fact]
    public void The_wheel_scrolls_a_long_list_within_its_ends()
    {
        var (ui, drop) = Countries(new(0, 200));
        ui.Click(drop);
        var inList = RowCentre(ui, drop, 2);
        // Turning the wheel by -2 moves the list two rows on, so options 2 to 6 are showing.
        ui.Wheel(inList, -2f);
        Assert.Equal(2, drop.ScrollOffset);
        Assert.Null(drop.RowRect(1));
        Assert.NotNull(drop.RowRect(6));
        ui.Wheel(inList, -100f);
        Assert.Equal(25, drop.ScrollOffset);
        Assert.Equal(25, drop.MaxScrollOffset);
        // Half a notch is not lost: two of them add up to one row, from 25 back to 24.
        ui.Wheel(inList, 0.5f);
        ui.Wheel(inList, 0.5f);
        Assert.Equal(24, drop.ScrollOffset);
        ui.Wheel(new(100, 100), 3f); // outside the list: nothing
        Assert.Equal(24, drop.ScrollOffset);

        ui.Click(RowCentre(ui, drop, 26));
        Assert.Equal(26, drop.Value);
    }

    /// <summary>
    /// The rows follow the pointer: dragging up by 185 moves on 185 / 60, or 3 whole rows. Having
    /// scrolled, the release neither chooses the row under it nor closes the list.
    /// </summary>
    [Fact]
    public void A_drag_on_the_list_scrolls_it_and_chooses_nothing()
    {
        var (ui, drop) = Countries(new(0, 200));
        ui.Click(drop);
        var start = RowCentre(ui, drop, 4);
        ui.Down(start);
        ui.Move(start + new Vector2(0, 100));
        ui.Move(start + new Vector2(0, 185)); // three rows of 60 and a bit
        Assert.Equal(3, drop.ScrollOffset);
        ui.Up(start + new Vector2(0, 185));
        Assert.True(drop.Expanded);
        Assert.Equal(0, drop.Value);

        ui.Down(start);
        // Dragging down by 500 would go back more than eight rows from offset 3, so it stops at 0.
        ui.Move(start - new Vector2(0, 500));
        Assert.Equal(0, drop.ScrollOffset);
        ui.Up(start - new Vector2(0, 500));
    }

    /// <summary>
    /// Option 20 lies far beyond the first five rows, so opening has to scroll to it. Offsets set
    /// from code are clamped to the same 0 to 25 as the wheel.
    /// </summary>
    [Fact]
    public void Opening_shows_the_chosen_option_and_a_set_scroll_offset_is_kept_in_range()
    {
        var (ui, drop) = Countries(new(0, 200));
        drop.SetValueWithoutNotify(20);
        ui.Click(drop);
        Assert.NotNull(drop.RowRect(20));
        drop.ScrollOffset = 99;
        Assert.Equal(25, drop.ScrollOffset);
        drop.ScrollOffset = -3;
        Assert.Equal(0, drop.ScrollOffset);
    }

    [Fact]
    public void A_short_list_shows_every_option_and_does_not_scroll()
    {
        var (ui, drop) = Countries(new(0, 200), options: 3);
        ui.Click(drop);
        // The list shrinks to its three options instead of leaving blank rows: 3 * 60 = 180 high.
        // With nothing out of view, the wheel has no effect.
        Assert.Equal(3, drop.ShownRows);
        Assert.Equal(180f, drop.ListRect!.Value.Height, 3);
        ui.Wheel(RowCentre(ui, drop, 1), -3f);
        Assert.Equal(0, drop.ScrollOffset);
    }

    [Fact]
    public void One_list_is_open_at_a_time_and_hiding_the_drop_down_closes_it()
    {
        var (ui, first) = Countries(new(-400, 200));
        var second = ui.Element<Dropdown>(null, "Second", new(400, 200), new(300, 80));
        second.Options.Add(new DropdownOption("a"));
        first.Expanded = true;
        second.Expanded = true;
        Assert.False(first.Expanded);
        Assert.Same(second, ui.Ui.OpenDropdown);
        // No frame runs before the checks, so hiding must close the list at once.
        second.GameObject.SetActive(false);
        Assert.False(second.Expanded);
        Assert.Null(ui.Ui.OpenDropdown);
        second.Expanded = true; // a hidden drop-down cannot open
        Assert.False(second.Expanded);
    }

    [Fact]
    public void A_drop_down_that_is_not_interactable_does_not_open()
    {
        var (ui, drop) = Countries(new(0, 200));
        drop.Interactable = false;
        ui.Click(drop);
        Assert.False(drop.Expanded);
    }
}
