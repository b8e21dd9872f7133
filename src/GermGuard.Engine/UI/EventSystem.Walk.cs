using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// One live object of a canvas as it is drawn: its rectangle in window pixels (bottom-left
/// origin), the clip rectangle of the scroll views around it (null when none), and its depth
/// below the canvas.
/// </summary>
public readonly record struct UiNode(GameObject Object, Rect ScreenRect, Rect? Clip, int Depth);

// What lies under a point, and the drawing order the renderer shares with it.
public sealed partial class EventSystem
{
    /// <summary>
    /// Appends the canvas and every object below it that is active in hierarchy, in drawing
    /// order (parents before children, earlier siblings first; later is on top), with each
    /// one's screen rectangle and clip. A canvas nested below is left to its own walk.
    /// </summary>
    public void Walk(Canvas canvas, List<UiNode> into)
    {
        var collect = new Collect(into);
        Walk(canvas, ref collect);
    }

    /// <summary>
    /// The topmost live object under a window point that catches presses (an enabled graphic
    /// with <see cref="Graphic.RaycastTarget"/>, or an enabled selectable or scroll view),
    /// outside any clip that hides it; null when there is none. Canvases later in creation order lie on top.
    /// An open drop-down list is not part of this: it is checked before.
    /// </summary>
    public GameObject? HitTest(Vector2 screen)
    {
        // The last node hit in drawing order is on top; no list of the nodes is made (each tap asks twice).
        var hit = new TopHit(screen);
        foreach (var c in _world.Tracked<Canvas>()) Walk((Canvas)c, ref hit);
        return hit.Top;
    }

    /// <summary>What a walk does with each node, in drawing order.</summary>
    private interface INodeVisitor
    {
        void Node(GameObject o, Rect screen, Rect? clip, int depth);
    }

    private readonly struct Collect(List<UiNode> into) : INodeVisitor
    {
        public void Node(GameObject o, Rect screen, Rect? clip, int depth) => into.Add(new UiNode(o, screen, clip, depth));
    }

    private struct TopHit(Vector2 point) : INodeVisitor
    {
        public GameObject? Top;

        public void Node(GameObject o, Rect screen, Rect? clip, int depth)
        {
            if ((clip is not { } shown || shown.Contains(point)) && screen.Contains(point) && CatchesPresses(o)) Top = o;
        }
    }

    private static void Walk<T>(Canvas canvas, ref T visitor) where T : struct, INodeVisitor
    {
        if (!canvas.IsLive) return;
        Visit(canvas.GameObject, UiLayout.CanvasLocal(canvas), UiFrame.Identity, null, 0, canvas.ScaleFactor, ref visitor);
    }

    private static void Visit<T>(GameObject o, Rect local, UiFrame frame, Rect? clip, int depth, float k, ref T visitor)
        where T : struct, INodeVisitor
    {
        var screen = frame.Apply(local).Scaled(k);
        visitor.Node(o, screen, clip, depth);
        if (o.GetComponent<ScrollView>() is { IsLive: true }) clip = clip is { } outer ? outer.Intersect(screen) : screen;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed || child.Canvas is not null) continue;
            UiLayout.Child(local, frame, child, out var childLocal, out var childFrame);
            Visit(child, childLocal, childFrame, clip, depth + 1, k, ref visitor);
        }
    }

    /// <summary>
    /// True when a press at the pointer would be taken by the UI: the pointer is over a live
    /// element that catches presses, or a drop-down list is open (it takes every press).
    /// </summary>
    public bool PointerOverUi => OpenDropdown is not null || HitTest(_world.Input.PointerPosition) is not null;

    private static bool CatchesPresses(GameObject o)
    {
        foreach (var c in o.Components)
        {
            if (!c.Enabled) continue;
            if (c is Graphic { RaycastTarget: true } or Selectable or ScrollView) return true;
        }
        return false;
    }
}
