/*
 * Turns the pointer's state into presses, drags, picks and scrolling. Process calls Wheel, Drag,
 * Release and Press in that order, so a frame holding both an up and a down ends the old press
 * before starting the new one. Press decides who owns the gesture: the open list through
 * _listPress, otherwise the element in Pressed and the scroll view in _dragView. Drag and Release
 * look at _listPress first, and Closed clears it when a list folds mid-gesture.
 */
using System.Numerics;

namespace GermGuard.Engine;

// Press, drag, release and wheel of the primary pointer.
public sealed partial class EventSystem
{
    private Vector2 _pressPoint;
    private Vector2 _lastPoint;
    private ScrollView? _dragView;
    private bool _dragging;
    private bool _listPress;
    private bool _listDragged;
    /// <summary>
    /// Part of a row dragged but not yet scrolled, signed like the travel; positive heads for later
    /// options.
    /// </summary>
    private float _listAccum;
    private float _wheelAccum;

    private void Press(Vector2 p)
    {
        _pressPoint = _lastPoint = p;
        _dragView = null;
        _dragging = false;
        if (OpenDropdown is { } open)
        {
            if (open.ListScreenRect is { } list && list.Contains(p))
            {
                _listPress = true;
                _listDragged = false;
                _listAccum = 0f;
                return;
            }
            // The open list stands over the whole screen: a press anywhere else only closes it.
            open.Expanded = false;
            return;
        }

        var hit = HitTest(p);
        var target = hit?.GetComponentInParent<Selectable>();
        // Runs before the interactivity check, so a press on empty space or a dead element also
        // ends the edit.
        if (Focused is { } field && target != field) Focus(null);
        if (hit is not null) _dragView = ScrollViewOf(hit);
        if (target is null || !target.IsInteractive) return;

        Pressed = target;
        target.IsPressed = true;
        switch (target)
        {
            case Slider slider:
                slider.SetFromScreenX(p.X);
                break;
            case Dropdown dropdown:
                // Otherwise moving the pointer after opening the list would scroll the view behind
                // it.
                _dragView = null;
                dropdown.Expanded = true;
                _wheelAccum = 0f;
                break;
            case InputField input:
                Focus(input);
                break;
        }
    }

    private void Drag(Vector2 p)
    {
        var delta = p - _lastPoint;
        _lastPoint = p;
        if (_listPress)
        {
            if (OpenDropdown is { } d) DragList(d, p, delta);
            else _listPress = false;
            return;
        }
        if (Pressed is Slider slider)
        {
            slider.SetFromScreenX(p.X);
            return;
        }
        if (_dragView is not { IsLive: true } view) return;
        float k = ScaleOf(view.GameObject);
        if (!_dragging)
        {
            if (Vector2.Distance(p, _pressPoint) / k <= DragThreshold) return;
            // The press turns into a drag of the list: whatever was pressed in it is let go,
            // unclicked, and the rows catch up with the finger so the one under it stays under it.
            _dragging = true;
            // With Pressed empty, Release finds nothing to click.
            if (Pressed is { } held) { held.IsPressed = false; Pressed = null; }
            // Measured from the press point so the threshold travel is not lost: at scale 0.5 and
            // threshold 12, a pointer 8 pixels up has passed the 6 pixel limit and scrolls 16
            // units at once.
            delta = p - _pressPoint;
        }
        view.ScrollBy(delta.Y / k);
    }

    private void DragList(Dropdown d, Vector2 p, Vector2 delta)
    {
        // Stays set until the next press on a list, so returning to the starting row does not
        // choose it.
        if (!_listDragged && Vector2.Distance(p, _pressPoint) / ScaleOf(d.GameObject) > DragThreshold) _listDragged = true;
        float rowPx = d.RowScreenHeight;
        if (!_listDragged || rowPx <= 0f) return;
        // Moving the finger up brings later options into view, a row per row height of travel.
        _listAccum += delta.Y / rowPx;
        // The cast drops the fraction toward zero and the remainder is carried: 2.5 rows of travel
        // scroll 2 and leave 0.5, -2.5 scroll -2 and leave -0.5.
        int steps = (int)_listAccum;
        if (steps != 0)
        {
            d.ScrollRows(steps);
            _listAccum -= steps;
        }
        // Travel past either end is discarded, so reversing direction need not first undo it.
        if ((d.ScrollOffset == 0 && _listAccum < 0f) || (d.ScrollOffset == d.MaxScrollOffset && _listAccum > 0f)) _listAccum = 0f;
    }

    private void Release(Vector2 p, bool canceled)
    {
        _dragView = null;
        _dragging = false;
        if (_listPress)
        {
            _listPress = false;
            if (canceled || _listDragged || OpenDropdown is not { } d) return;
            int option = d.RowAtScreenPoint(p);
            if (option < 0) return;
            // Folded before the value is set, so listeners run with this list already closed.
            d.Expanded = false;
            d.Value = option;
            return;
        }
        if (Pressed is not { } s) return;
        // Let go before the click, so the click actions run with nothing pressed.
        s.IsPressed = false;
        Pressed = null;
        if (canceled || s is not Button button || !button.IsInteractive) return;
        // A click needs the release over the same button, with nothing come between.
        if (HitTest(p)?.GetComponentInParent<Selectable>() == button) button.Click();
    }

    private void Wheel(Vector2 p, float notches)
    {
        if (OpenDropdown is { } d)
        {
            // While a list is open, the wheel outside it scrolls nothing.
            if (d.ListScreenRect is not { } list || !list.Contains(p)) return;
            // Fractions add up: three turns of -0.4 reach 1.2, which scrolls one row later and
            // keeps 0.2.
            _wheelAccum -= notches;
            int steps = (int)_wheelAccum;
            if (steps == 0) return;
            d.ScrollRows(steps);
            _wheelAccum -= steps;
            return;
        }
        if (HitTest(p) is { } hit && ScrollViewOf(hit) is { } view)
            view.ScrollBy(-notches * view.WheelStep);
    }

    private static ScrollView? ScrollViewOf(GameObject hit)
    {
        // The nearest live view wins; one that is not live is passed over for one further out.
        for (var o = hit; o is not null; o = o.Parent)
            if (o.GetComponent<ScrollView>() is { IsLive: true } view) return view;
        return null;
    }

    private static float ScaleOf(GameObject o) => o.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
}
