/*
 * Checks a ScrollView by wheel, drag, direct assignment and clipping. Leaderboard builds the same
 * ten-row list for each test, whose input goes through the fixture in canvas units, one frame per
 * call. At the default window the viewport covers x 660 to 1260 and y 340 to 740. Scroll is how
 * far the content has moved up from its top position, from 0 to content height minus viewport
 * height.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.UI;

public class ScrollViewTests
{
    private sealed record List(UiFixture Ui, ScrollView View, RectTransform Content, Button[] Rows, Button Behind);

    /// <summary>
    /// A 600 x 400 viewport in the middle of the canvas, under a parent of the given scale, with
    /// ten 100-unit rows on a content anchored to its top; a button drawn before it lies behind.
    /// </summary>
    private static List Leaderboard(int w = 1920, int h = 1080, float parentScale = 1f)
    {
        var ui = new UiFixture(w, h);
        // Created first so that it is drawn below the list. It is larger than the viewport and so
        // catches presses that the list lets through beyond its edges.
        var behind = ui.Button(null, "behind", Vector2.Zero, new(1400, 1000));
        var popup = ui.Rect(null, "RANKING_popup", Vector2.Zero, new(1000, 900));
        popup.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
        var viewport = ui.Rect(popup.GameObject, "Viewport", Vector2.Zero, new(600, 400));
        var view = viewport.GameObject.AddComponent<ScrollView>();
        var content = ui.Rect(viewport.GameObject, "Content", Vector2.Zero, new(600, 1000), anchor: new(0.5f, 1), pivot: new(0.5f, 1));
        view.Content = content;
        var rows = new Button[10];
        for (int i = 0; i < rows.Length; i++)
        {
            // Row i hangs 100 * i below the content's top, so at scroll 0 rows 0 to 3 fill the
            // viewport and the rest lie below it.
            var row = ui.Rect(content.GameObject, $"Row{i}", new(0, -100 * i), new(600, 100), anchor: new(0.5f, 1), pivot: new(0.5f, 1));
            row.GameObject.AddComponent<Image>();
            rows[i] = row.GameObject.AddComponent<Button>();
        }
        ui.Frame();
        return new List(ui, view, content, rows, behind);
    }

    /// <summary>
    /// The viewport is centred, so this point is inside it at any window shape and parent scale
    /// used here.
    /// </summary>
    private static Vector2 Mid(List l) => new(l.Ui.Canvas.Width / 2f, l.Ui.Canvas.Height / 2f);

    [Fact]
    public void The_wheel_moves_the_content_and_stops_at_both_ends()
    {
        var l = Leaderboard();
        // 1000 units of content minus 400 of viewport.
        Assert.Equal(600f, l.View.ScrollRange, 3);
        l.Ui.Wheel(Mid(l), -1f);
        // One notch moves the content 90 units, and its top edge goes from 740 to 830. A negative
        // notch scrolls towards the end of the list.
        Assert.Equal(90f, l.View.Scroll, 3);
        Assert.Equal(830f, l.Content.CanvasRect.YMax, 3);
        l.Ui.Wheel(Mid(l), -100f);
        Assert.Equal((600f, 1f), (MathF.Round(l.View.Scroll, 3), l.View.NormalizedPosition));
        l.Ui.Wheel(Mid(l), 100f);
        Assert.Equal((0f, 0f), (MathF.Round(l.View.Scroll, 3), l.View.NormalizedPosition));
        l.Ui.Wheel(new(100, 100), -1f); // the wheel outside the list leaves it
        Assert.Equal(0f, l.View.Scroll, 3);
    }

    /// <summary>
    /// With a parent scale of 0.5 the content must move 240 of its own units for the rows to travel
    /// 120 canvas units with the pointer.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1024, 768, 0.5f)]
    [InlineData(2560, 1080, 0.5f)]
    public void A_drag_carries_the_rows_with_the_pointer_and_clicks_nothing(int w, int h, float parentScale)
    {
        var l = Leaderboard(w, h, parentScale);
        var start = Mid(l);
        var row = l.Rows[1].Rect!;
        float before = row.CanvasRect.Y;
        l.Ui.Down(start);
        l.Ui.Move(start + new Vector2(0, 5)); // inside the threshold: the list holds still
        Assert.Equal(before, row.CanvasRect.Y, 3);
        l.Ui.Move(start + new Vector2(0, 20));
        l.Ui.Move(start + new Vector2(0, 120));
        // The full 120 counts from the press, so the distance spent inside the threshold is not
        // lost.
        Assert.Equal(before + 120f, row.CanvasRect.Y, 2);
        l.Ui.Up(start + new Vector2(0, 120));
        // Once the press has become a drag, the row under it gives it up: it is no longer pressed
        // and the release clicks nothing.
        Assert.All(l.Rows, r => Assert.Equal(0, r.ClickCount));
        Assert.False(l.Rows[2].IsPressed);
    }

    [Fact]
    public void A_short_press_on_a_row_still_clicks_it()
    {
        var l = Leaderboard();
        var at = UiFixture.CentreOf(l.Rows[2]);
        l.Ui.Down(at);
        // About 6.7 units of travel stays inside the drag threshold, so the press remains a click
        // and the list does not move.
        l.Ui.Move(at + new Vector2(3, 6));
        l.Ui.Up(at + new Vector2(3, 6));
        Assert.Equal(1, l.Rows[2].ClickCount);
        Assert.Equal(0f, l.View.Scroll, 3);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_for_presses()
    {
        var l = Leaderboard();
        var hidden = UiFixture.CentreOf(l.Rows[5]); // below the viewport's bottom edge
        // Row 5 is centred at y 190, below the viewport's edge at 340. The rectangle test alone
        // knows nothing of clipping and still says yes; the click shows that the press goes to the
        // button behind.
        Assert.True(l.Rows[5].Rect!.ContainsScreenPoint(l.Ui.ToScreen(hidden)));
        l.Ui.Click(hidden);
        Assert.Equal((0, 1), (l.Rows[5].ClickCount, l.Behind.ClickCount));

        l.View.Scroll = 300f; // row 5 is now in view
        // The centre is read again because the row has moved up by 300, from y 190 to 490.
        l.Ui.Click(UiFixture.CentreOf(l.Rows[5]));
        Assert.Equal((1, 1), (l.Rows[5].ClickCount, l.Behind.ClickCount));
    }

    [Fact]
    public void Content_that_shrinks_or_fits_is_brought_back_within_its_ends()
    {
        var l = Leaderboard();
        l.View.Scroll = 600f;
        l.Content.SizeDelta = new Vector2(600, 500);
        l.Ui.Frame();
        // The range has shrunk to 500 - 400 = 100, and the old position of 600 is pulled back to
        // it.
        Assert.Equal(100f, l.View.Scroll, 3);
        l.Content.SizeDelta = new Vector2(600, 300);
        l.Ui.Frame();
        Assert.Equal(0f, l.View.Scroll, 3);
        l.Ui.Wheel(Mid(l), -3f);
        Assert.Equal(0f, l.View.Scroll, 3);
        // Content shorter than the viewport has a range of 0. The position must then read 0 and
        // not the outcome of dividing by that range.
        Assert.Equal(0f, l.View.NormalizedPosition);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Everything_below_the_viewport_is_drawn_with_its_clip(int w, int h)
    {
        var l = Leaderboard(w, h);
        var viewport = l.View.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(viewport.ScreenRect, l.View.ClipRect);
        var nodes = new List<UiNode>();
        l.Ui.Ui.Walk(l.Ui.Canvas, nodes);
        // Names are the keys, so each object in the scene needs its own; a duplicate would throw
        // here.
        var clips = nodes.ToDictionary(n => n.Object.Name, n => n.Clip);
        // The clip applies to what lies below the viewport, not to the viewport itself. Row 9 is
        // listed with its clip even though it is out of view.
        Assert.Null(clips["Viewport"]);
        Assert.Null(clips["behind"]);
        Assert.Equal(l.View.ClipRect, clips["Content"]);
        Assert.Equal(l.View.ClipRect, clips["Row9"]);
    }
}
