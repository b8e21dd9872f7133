namespace GermGuard.Engine;

/// <summary>
/// A vertical scrolling list: this object's rectangle is the viewport, and <see cref="Content"/>
/// (a child rectangle, taller than the viewport) moves up and down under it by drag and wheel,
/// never further than its ends. Everything below the viewport is clipped to
/// <see cref="ClipRect"/>, for drawing and for presses alike.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>The rectangle that moves; its rows are its children.</summary>
    public RectTransform? Content;

    /// <summary>Canvas units the content moves for one notch of the wheel.</summary>
    public float WheelStep = 90f;

    /// <summary>The viewport in canvas units.</summary>
    public Rect ViewportRect
    {
        get
        {
            UiLayout.Of(GameObject, out var local, out var frame);
            return frame.Apply(local);
        }
    }

    /// <summary>The viewport in window pixels: the renderer's scissor for everything below this object.</summary>
    public Rect ClipRect => ViewportRect.Scaled(GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f);

    /// <summary>How far the content can move: its height beyond the viewport's, in canvas units (0 when it fits).</summary>
    public float ScrollRange => Content is { } c ? MathF.Max(0f, c.CanvasRect.Height - ViewportRect.Height) : 0f;

    /// <summary>
    /// How far the content's top is above the viewport's top, in canvas units: 0 shows the first
    /// rows, <see cref="ScrollRange"/> the last. Setting it moves the content, kept within range.
    /// </summary>
    public float Scroll
    {
        get => Content is { } c ? c.CanvasRect.YMax - ViewportRect.YMax : 0f;
        set
        {
            if (Content is not { } c) return;
            float k = c.ParentVerticalScale;
            if (MathF.Abs(k) < 1e-6f) return;
            float current = c.CanvasRect.YMax - ViewportRect.YMax;
            float target = float.IsFinite(value) ? Math.Clamp(value, 0f, ScrollRange) : 0f;
            float d = target - current;
            if (MathF.Abs(d) < 1e-4f) return;
            c.AnchoredPosition += new System.Numerics.Vector2(0f, d / k);
        }
    }

    /// <summary>0 at the top of the content, 1 at the bottom (for a scroll bar).</summary>
    public float NormalizedPosition
    {
        get => ScrollRange > 0f ? Math.Clamp(Scroll / ScrollRange, 0f, 1f) : 0f;
        set => Scroll = (float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f) * ScrollRange;
    }

    /// <summary>Moves the content up (positive) or down by canvas units, kept within its ends.</summary>
    public void ScrollBy(float canvasUnits) => Scroll = Scroll + canvasUnits;

    /// <summary>Puts the content back within its ends after its size changed.</summary>
    internal void Clamp()
    {
        // Setting the place it holds moves the content back within the new range.
        float held = Scroll;
        Scroll = held;
    }

    internal override void OnAttached() => World.Ui.Register(this);

    internal override void OnDetached() => World.Ui.Unregister(this);
}
