using System.Numerics;

namespace GermGuard.Engine;

// Where the open list sits; the renderer and the event system both read these, so what is drawn
// is exactly what is hit.
public sealed partial class Dropdown
{
    /// <summary>True when the open list had no room below and opened above the drop-down.</summary>
    public bool OpensAbove => ListLayout(out _, out _, out bool above) && above;

    /// <summary>The whole open list in canvas units, or null when closed.</summary>
    public Rect? ListRect => ListLayout(out var list, out _, out _) ? list : null;

    /// <summary>The whole open list in window pixels, or null when closed.</summary>
    public Rect? ListScreenRect => ListRect?.Scaled(CanvasScale);

    /// <summary>
    /// Canvas rectangle of option i in the open list, or null when the list is closed or the row
    /// is scrolled out of view. Options run top to bottom from <see cref="ScrollOffset"/>.
    /// </summary>
    public Rect? RowRect(int i)
    {
        if (!ListLayout(out var list, out float rowH, out _)) return null;
        int row = i - ScrollOffset;
        if (i < 0 || i >= Options.Count || row < 0 || row >= ShownRows) return null;
        return new Rect(list.X, list.YMax - (row + 1) * rowH, list.Width, rowH);
    }

    /// <summary>Window rectangle (pixels, bottom-left origin) of option i in the open list, or null as for <see cref="RowRect"/>.</summary>
    public Rect? RowScreenRect(int i) => RowRect(i)?.Scaled(CanvasScale);

    /// <summary>The option whose shown row holds the window point, or -1.</summary>
    public int RowAtScreenPoint(Vector2 screen)
    {
        if (!ListLayout(out var list, out float rowH, out _) || rowH <= 0f) return -1;
        var p = screen / CanvasScale;
        if (!list.Contains(p)) return -1;
        int row = Math.Clamp((int)((list.YMax - p.Y) / rowH), 0, ShownRows - 1);
        int i = ScrollOffset + row;
        return i < Options.Count ? i : -1;
    }

    /// <summary>Height of one row in window pixels.</summary>
    internal float RowScreenHeight => Rect is { } rt ? RowHeight * rt.VerticalScale * CanvasScale : 0f;

    private float CanvasScale => GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    private bool ListLayout(out Rect list, out float rowH, out bool above)
    {
        list = default;
        rowH = 0f;
        above = false;
        if (!_expanded || Rect is not { } rt) return false;
        var r = rt.CanvasRect;
        rowH = RowHeight * rt.VerticalScale;
        float h = ShownRows * rowH;
        float y;
        if (GameObject.GetComponentInParent<Canvas>() is not { } canvas || r.Y - h >= 0f) y = r.Y - h;
        else if (r.YMax + h <= canvas.Height) { y = r.YMax; above = true; }
        // Room on neither side: keep as much of the list on screen as the canvas allows.
        else y = Math.Clamp(r.Y - h, 0f, MathF.Max(0f, canvas.Height - h));
        list = new Rect(r.X, y, r.Width, h);
        return true;
    }
}
