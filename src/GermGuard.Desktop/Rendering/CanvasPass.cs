using System.Numerics;
using GermGuard.Desktop.Rendering.Ui;
using GermGuard.Engine;
using Raylib_cs;
using Image = GermGuard.Engine.Image;

namespace GermGuard.Desktop.Rendering;

/// <summary>
/// Draws the canvas in hierarchy order: each object before its children, inactive subtrees
/// skipped. An object's z rotation and a held button's press turn and scale everything below
/// it about its pivot; a button that cannot be pressed dims everything on it. Open drop-down
/// lists are drawn last, over the whole canvas.
/// </summary>
internal sealed class CanvasPass(UiContext ctx)
{
    private readonly List<(Dropdown Dropdown, Tint Tint)> _openLists = new();

    /// <summary>Objects drawn in the last frame (for the statistics).</summary>
    public int DrawnObjects { get; private set; }

    public void Draw(World world, Canvas canvas)
    {
        ctx.Scale = canvas.ScaleFactor;
        ctx.ScreenHeight = world.ScreenHeight;
        _openLists.Clear();
        DrawnObjects = 0;
        var whole = new Engine.Rect(0, 0, world.ScreenWidth, world.ScreenHeight);
        DrawNode(canvas.GameObject, whole, Tint.None);
        foreach (var (d, tint) in _openLists) DropdownDrawer.DrawList(d, ctx, tint);
        DrawFocusRing(world.Ui.Ring);
    }

    /// <summary>
    /// Draws one shown subtree of the canvas again, over what was drawn since (a hint over a video,
    /// the watching screen over a replay), with the focus ring when it is on that subtree.
    /// </summary>
    public void DrawOver(World world, Canvas canvas, GameObject node, bool ring = false)
    {
        if (!Reaches(node)) return;
        ctx.Scale = canvas.ScaleFactor;
        ctx.ScreenHeight = world.ScreenHeight;
        var parent = node.Parent?.RectTransform?.ScreenRect ?? new Engine.Rect(0, 0, world.ScreenWidth, world.ScreenHeight);
        DrawNode(node, parent, Tint.None);
        if (ring) DrawFocusRing(world.Ui.Ring);
    }

    /// <summary>The keyboard and pad focus: a two-tone ring just outside the focused element, over everything.</summary>
    private void DrawFocusRing(FocusRing ring)
    {
        if (!ring.Visible || ring.Current is null || ring.CurrentRect.IsEmpty) return;
        float k = ctx.Scale;
        float pad = 12f * k, line = MathF.Max(4f, 9f * k);
        var (x, y, w, h) = Input.ScreenCoords.ToWindow(ring.CurrentRect, ctx.ScreenHeight);
        var r = new Rectangle(x - pad, y - pad, w + 2 * pad, h + 2 * pad);
        float radius = MathF.Min(r.Width, r.Height) * 0.3f;
        // Dark outside, white inside: it reads on every background of the game.
        Shapes.Outline(r, radius, line, new Raylib_cs.Color(45, 52, 78, 255));
        Shapes.Outline(new Rectangle(r.X + line, r.Y + line, r.Width - 2 * line, r.Height - 2 * line), MathF.Max(0, radius - line), line * 0.6f,
            new Raylib_cs.Color(255, 255, 255, 255));
    }

    /// <summary>Whether an object (and so everything below it) is drawn at all, given its parents are.</summary>
    public static bool Shows(GameObject o) => o.ActiveSelf && !o.IsDestroyed;

    /// <summary>Whether the pass reaches an object: it and every parent up to the canvas show.</summary>
    public static bool Reaches(GameObject o)
    {
        for (var at = o; at is not null; at = at.Parent)
            if (!Shows(at)) return false;
        return true;
    }

    private void DrawNode(GameObject o, Engine.Rect parentRect, Tint tint)
    {
        if (!Shows(o)) return;
        DrawnObjects++;
        var rt = o.RectTransform;
        var screen = rt?.ScreenRect ?? parentRect;
        float scale = ObjectScale(rt, screen);

        Selectable? sel = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.Enabled) { sel = s; break; }
        if (sel is not null) tint = tint.Times(ButtonLook.TintFor(sel));

        float press = sel is not null ? ButtonLook.ScaleFor(sel) : 1f;
        float turn = rt is not null && o.Transform.LocalRotation != Quaternion.Identity ? ZDegrees(o.Transform.LocalRotation) : 0f;
        bool transformed = rt is not null && (turn != 0f || press != 1f);
        if (transformed)
        {
            var pivot = new Vector2(screen.X + screen.Width * rt!.Pivot.X, ctx.ScreenHeight - (screen.Y + screen.Height * rt.Pivot.Y));
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0f);
            // y points down in the window, so a counter-clockwise turn in the game is a negative one here.
            if (turn != 0f) Rlgl.Rotatef(-turn, 0f, 0f, 1f);
            if (press != 1f) Rlgl.Scalef(press, press, 1f);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
        }

        var r = ctx.ToWindow(screen);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case Image img:
                    ImageDrawer.Draw(img, ctx, img.Beside is { } title ? LabelDrawer.BeforeText(img, title, ctx, r) : r, tint, scale);
                    break;
                case Engine.Text text: LabelDrawer.Draw(text, ctx, r, ctx.ToWindow(parentRect), tint, scale); break;
                case Slider slider: SliderDrawer.Draw(slider, ctx, r, tint); break;
                case Dropdown drop:
                    DropdownDrawer.DrawBox(drop, ctx, r, tint, scale);
                    if (drop.Expanded) _openLists.Add((drop, tint));
                    break;
                case InputField field: InputFieldDrawer.Draw(field, ctx, r, tint, scale); break;
            }
        }

        // A scroll view shows its rows only inside its viewport.
        var view = o.GetComponent<ScrollView>();
        bool clipped = view is { Enabled: true };
        if (clipped) ctx.Clip.Push(ctx.ToWindow(view!.ClipRect));
        var children = o.Children;
        if (!clipped || !ctx.Clip.Empty)
            for (int i = 0; i < children.Count; i++) DrawNode(children[i], screen, tint);
        if (clipped) ctx.Clip.Pop();

        if (transformed) Rlgl.PopMatrix();
    }

    /// <summary>How much the object and its parents scale it, from its drawn height against its own.</summary>
    private float ObjectScale(RectTransform? rt, Engine.Rect screen)
    {
        if (rt is null) return 1f;
        var size = rt.Size;
        if (size.Y > 0.01f) return screen.Height / (size.Y * ctx.Scale);
        if (size.X > 0.01f) return screen.Width / (size.X * ctx.Scale);
        return 1f;
    }

    /// <summary>The turn about z in degrees, -180..180.</summary>
    public static float ZDegrees(Quaternion q)
    {
        float z = Engine.Transform.ToEuler(q).Z;
        return z > 180f ? z - 360f : z;
    }
}
