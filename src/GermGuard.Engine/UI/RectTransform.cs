using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// The rectangle of a UI object: anchors on its parent's rectangle (0..1), a pivot (0..1 of its
/// own size), the offset of the pivot from the anchor point (the transform's local x and y, in
/// canvas units) and a size. With both anchors equal the size is <see cref="SizeDelta"/>; with
/// them apart it stretches and SizeDelta is added to the stretched span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Offset of the pivot from the anchor point, in canvas units (the local x, y).</summary>
    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Size in canvas units before scale.</summary>
    public Vector2 Size => ParentRect() is { } p ? p.Size * (AnchorMax - AnchorMin) + SizeDelta : SizeDelta;

    /// <summary>
    /// The rectangle in canvas units (origin bottom left of the canvas), with the scales of this
    /// object and its UI parents applied about their pivots. Rotation is ignored.
    /// </summary>
    public Rect CanvasRect
    {
        get
        {
            var parent = ParentRect() ?? new Rect(0, 0, 0, 0);
            var size = parent.Size * (AnchorMax - AnchorMin) + SizeDelta;
            var anchor = parent.Min + parent.Size * Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
            var pivotPoint = anchor + AnchoredPosition * ParentScale();
            var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y) * ParentScale();
            var scaled = size * scale;
            var min = pivotPoint - scaled * Pivot;
            return new Rect(min.X, min.Y, scaled.X, scaled.Y);
        }
    }

    /// <summary>The rectangle in window pixels (origin bottom left).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            var canvas = GameObject.GetComponentInParent<Canvas>();
            float k = canvas?.ScaleFactor ?? 1f;
            return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
    }

    /// <summary>The spec'd press test: is this screen point inside the on-screen rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    private Rect? ParentRect()
    {
        var parent = GameObject.Parent;
        if (parent is null) return null;
        if (parent.GetComponent<Canvas>() is { } canvas) return new Rect(0, 0, canvas.Width, canvas.Height);
        return parent.GetComponent<RectTransform>()?.CanvasRect ?? parent.GetComponentInParent<RectTransform>()?.CanvasRect
            ?? (parent.GetComponentInParent<Canvas>() is { } c ? new Rect(0, 0, c.Width, c.Height) : null);
    }

    private Vector2 ParentScale()
    {
        var s = Vector2.One;
        for (var p = GameObject.Parent; p is not null && p.GetComponent<Canvas>() is null; p = p.Parent)
            s *= new Vector2(p.Transform.LocalScale.X, p.Transform.LocalScale.Y);
        return s;
    }
}
