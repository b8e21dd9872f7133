using GermGuard.Engine;
using Rectangle = Raylib_cs.Rectangle;

namespace GermGuard.Desktop.Rendering.Ui;

/// <summary>
/// Where a label draws when the player has asked for larger text: its box grows to what the
/// text needs at that size (never more than the size factor, never less than the designed box),
/// from the side its alignment keeps, and stays inside its parent. What still does not fit is
/// then shrunk as usual, so text never spills out of the element that holds it. It grows only
/// into free room: never over a neighbour (an icon, a slider) that the designed box kept clear of.
/// </summary>
internal static class LabelBox
{
    /// <summary>Most of a parent's inner padding a growing box keeps, in pixels.</summary>
    public const float Breathing = 16f;

    public static Rectangle Grow(Rectangle box, Rectangle parent, float needW, float needH, float factor, TextAlign align,
        IReadOnlyList<Rectangle>? neighbours = null)
    {
        if (factor <= 1f) return box;
        float w = MathF.Max(box.Width, MathF.Min(needW, box.Width * factor));
        float h = MathF.Max(box.Height, MathF.Min(needH, box.Height * factor));
        float x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - w,
            _ => box.X + (box.Width - w) / 2f,
        };
        float y = box.Y + (box.Height - h) / 2f;
        // Inside the parent: slide back in first, then cut what is wider than the parent itself.
        // A box that already lay outside its parent by design keeps its own size.
        const float slack = 0.5f;
        if (box.X < parent.X - slack || box.Y < parent.Y - slack
            || box.X + box.Width > parent.X + parent.Width + slack || box.Y + box.Height > parent.Y + parent.Height + slack)
            return box;
        // The designed padding between the box and its parent's edges stays (up to a breathing
        // space), so a caption never grows right up to its button's edge.
        float padL = MathF.Min(box.X - parent.X, Breathing), padR = MathF.Min(parent.X + parent.Width - (box.X + box.Width), Breathing);
        float padT = MathF.Min(box.Y - parent.Y, Breathing), padB = MathF.Min(parent.Y + parent.Height - (box.Y + box.Height), Breathing);
        var room = new Rectangle(parent.X + padL, parent.Y + padT, parent.Width - padL - padR, parent.Height - padT - padB);
        w = MathF.Max(box.Width, MathF.Min(w, room.Width));
        h = MathF.Max(box.Height, MathF.Min(h, room.Height));
        x = MathF.Max(room.X, MathF.Min(x, room.X + room.Width - w));
        y = MathF.Max(room.Y, MathF.Min(y, room.Y + room.Height - h));
        var grown = new Rectangle(x, y, w, h);
        if (neighbours is not null)
            foreach (var n in neighbours)
                if (Overlaps(n, grown)) grown = Overlaps(n, box) ? Hold(grown, box, n) : Clear(grown, box, n);
        return grown;
    }

    // A neighbour that already touches the designed box (a badge on a button's corner): the box
    // does not grow any further towards it.
    private static Rectangle Hold(Rectangle grown, Rectangle box, Rectangle n)
    {
        float dx = (n.X + n.Width / 2f) - (box.X + box.Width / 2f), dy = (n.Y + n.Height / 2f) - (box.Y + box.Height / 2f);
        float left = grown.X, right = grown.X + grown.Width, top = grown.Y, bottom = grown.Y + grown.Height;
        if (dx > 0) right = MathF.Min(right, box.X + box.Width); else left = MathF.Max(left, box.X);
        if (dy > 0) bottom = MathF.Min(bottom, box.Y + box.Height); else top = MathF.Max(top, box.Y);
        return new Rectangle(left, top, right - left, bottom - top);
    }

    private static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    // Gives back the room on the side where the neighbour stands, down to the designed box.
    private static Rectangle Clear(Rectangle grown, Rectangle box, Rectangle n)
    {
        float left = grown.X, right = grown.X + grown.Width, top = grown.Y, bottom = grown.Y + grown.Height;
        if (n.X + n.Width <= box.X) left = MathF.Max(left, n.X + n.Width);
        else if (n.X >= box.X + box.Width) right = MathF.Min(right, n.X);
        else if (n.Y + n.Height <= box.Y) top = MathF.Max(top, n.Y + n.Height);
        else if (n.Y >= box.Y + box.Height) bottom = MathF.Min(bottom, n.Y);
        return new Rectangle(left, top, MathF.Max(box.Width, right - left), MathF.Max(box.Height, bottom - top));
    }
}
