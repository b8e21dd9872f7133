using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// The rectangle of a UI object: anchors on its parent's rectangle (0..1), a pivot (0..1 of its
/// own size), the offset of the pivot from the anchor point (the transform's local x and y, in
/// canvas units, y up) and a size. With both anchors equal the size is <see cref="SizeDelta"/>;
/// with them apart it stretches and SizeDelta is added to the stretched span. The object's
/// local scale (and every parent's) scales the rectangle about its pivot; rotation is ignored.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Offset of the pivot from the anchor point, in the parent's canvas units (the local x, y).</summary>
    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Width and height in the object's own units, before any scale (never negative).</summary>
    public Vector2 Size
    {
        get
        {
            UiLayout.Of(GameObject, out var local, out _);
            return local.Size;
        }
    }

    /// <summary>
    /// The rectangle in canvas units (origin bottom left of the canvas), with the scales of this
    /// object and its parents applied about their pivots.
    /// </summary>
    public Rect CanvasRect
    {
        get
        {
            UiLayout.Of(GameObject, out var local, out var frame);
            return frame.Apply(local);
        }
    }

    /// <summary>The rectangle in window pixels (origin bottom left).</summary>
    public Rect ScreenRect
    {
        get
        {
            // One walk up finds the rectangle and the canvas whose scale maps it to pixels.
            UiLayout.Of(GameObject, out var local, out var frame, out var canvas);
            return frame.Apply(local).Scaled(canvas?.ScaleFactor ?? 1f);
        }
    }

    /// <summary>
    /// The game's press test: is this window point (pixels, bottom-left origin) inside the
    /// on-screen rectangle. Activity plays no part: a hidden element still answers.
    /// </summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>Canvas units per own unit along y (the product of the scales above and of this object).</summary>
    internal float VerticalScale
    {
        get
        {
            UiLayout.Of(GameObject, out _, out var frame);
            return MathF.Abs(frame.Scale.Y);
        }
    }

    /// <summary>Canvas units per unit of the local offset along y: the parents' scales.</summary>
    internal float ParentVerticalScale
    {
        get
        {
            if (GameObject.Parent is not { } parent) return 1f;
            UiLayout.Of(parent, out _, out var frame);
            return frame.Scale.Y;
        }
    }
}
