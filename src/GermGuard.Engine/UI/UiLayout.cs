using System.Numerics;

namespace GermGuard.Engine;

/// <summary>Maps an object's own unscaled frame (origin at its pivot) into canvas units.</summary>
internal readonly record struct UiFrame(Vector2 Offset, Vector2 Scale)
{
    public static readonly UiFrame Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 p) => Offset + Scale * p;

    /// <summary>A rectangle of the frame in canvas units; a mirrored scale still covers the same area.</summary>
    public Rect Apply(Rect r)
    {
        var a = Apply(r.Min);
        var b = Apply(r.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}

/// <summary>
/// The rectangle arithmetic shared by <see cref="RectTransform"/> and the walks of the event
/// system: a child's rectangle is placed on its parent's unscaled rectangle by anchors, pivot,
/// offset and size, then the chain of scales maps it into canvas units. An object under the
/// canvas without a rectangle of its own fills its parent, moved by its local x, y and scaled.
/// </summary>
internal static class UiLayout
{
    /// <summary>The canvas's own frame: the whole window in canvas units.</summary>
    public static Rect CanvasLocal(Canvas canvas) => new(0f, 0f, canvas.Width, canvas.Height);

    /// <summary>Places one child on its parent's rectangle.</summary>
    public static void Child(in Rect parentLocal, in UiFrame parentFrame, GameObject child, out Rect local, out UiFrame frame)
    {
        var t = child.Transform;
        var offset = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        Vector2 size, pivot, anchorPoint;
        if (child.RectTransform is { } rt)
        {
            // A size that would come out negative (an inset larger than the span) draws and hits nothing.
            size = Vector2.Max(Vector2.Zero, parentLocal.Size * (rt.AnchorMax - rt.AnchorMin) + rt.SizeDelta);
            pivot = rt.Pivot;
            anchorPoint = parentLocal.Min + parentLocal.Size * PortableMath.Lerp(rt.AnchorMin, rt.AnchorMax, pivot);
        }
        else
        {
            size = parentLocal.Size;
            pivot = new Vector2(0.5f, 0.5f);
            anchorPoint = parentLocal.Center;
        }
        frame = new UiFrame(parentFrame.Apply(anchorPoint + offset), parentFrame.Scale * scale);
        local = new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
    }

    /// <summary>The object's own rectangle and frame, walking up to its canvas (or the root).</summary>
    public static void Of(GameObject o, out Rect local, out UiFrame frame) => Of(o, out local, out frame, out _);

    /// <summary>As above, with the canvas the walk ended at (the nearest one up the chain), if any.</summary>
    public static void Of(GameObject o, out Rect local, out UiFrame frame, out Canvas? canvas)
    {
        if (o.Canvas is { } own)
        {
            local = CanvasLocal(own);
            frame = UiFrame.Identity;
            canvas = own;
            return;
        }
        Rect parentLocal = default;
        var parentFrame = UiFrame.Identity;
        canvas = null;
        if (o.Parent is { } parent) Of(parent, out parentLocal, out parentFrame, out canvas);
        Child(parentLocal, parentFrame, o, out local, out frame);
    }
}
