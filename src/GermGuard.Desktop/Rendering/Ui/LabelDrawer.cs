using GermGuard.Desktop.Fonts;
using GermGuard.Engine;
using Rectangle = Raylib_cs.Rectangle;

namespace GermGuard.Desktop.Rendering.Ui;

/// <summary>A text label in its rectangle; its size follows the canvas scale and the object's scale.</summary>
internal static class LabelDrawer
{
    public static void Draw(Text t, UiContext ctx, Rectangle r, Rectangle parent, Tint tint, float scale)
    {
        if (t.Value.Length == 0) return;
        var fit = Fitted(t, ctx, r, parent, scale);
        ctx.Text.Draw(t, fit.Text, fit.Block.SizePx, fit.Box, t.Align, t.Wrap, t.ShrinkToFit, t.Bold, Colors.ToRaylib(t.Color, tint), slot: Drawn);
    }

    // The cache slot of the layout drawn; the tries of the fitting have their own (0 to 5).
    private const int Drawn = 8;

    /// <summary>How the label is fitted in its box at the player's text size (<see cref="LabelFit"/>).</summary>
    private static LabelFit.Fit Fitted(Text t, UiContext ctx, Rectangle r, Rectangle parent, float scale)
    {
        float k = ctx.Options.TextScale;
        float px = t.FontSize * ctx.Scale * scale * k;
        var shown = t.Localize ? ctx.Words(t.Value) : t.Value;
        var h = Helpers.For(ctx);
        return LabelFit.Of(t, shown, px, r, parent, k, ctx.ScreenHeight, ctx.Font, h.Layout, h.Place, h.Words);
    }

    /// <summary>The fitting's questions about the screen, made once per drawing context rather than per label and frame.</summary>
    private sealed class Helpers
    {
        public readonly LabelFit.Layout Layout;
        public readonly LabelFit.Place Place;
        public readonly Func<Text, string> Words;
        private readonly UiContext _ctx;
        private static Helpers? _last;

        private Helpers(UiContext ctx)
        {
            _ctx = ctx;
            Layout = (owner, slot, q) => ctx.Text.Measure(owner, q.Text, q.SizePx, q.BoxWidth, q.BoxHeight, q.Wrap, q.Shrink, slot);
            Place = label => LabelDrawer.Place(label, ctx);
            Words = label => label.Localize ? ctx.Words(label.Value) : label.Value;
        }

        public static Helpers For(UiContext ctx) => _last is { } h && h._ctx == ctx ? h : _last = new Helpers(ctx);
    }

    /// <summary>A label's box and its parent's, in window pixels.</summary>
    private static (Rectangle, Rectangle)? Place(Text label, UiContext ctx)
    {
        if (label.GameObject.GetComponent<Engine.RectTransform>() is not { } rt) return null;
        var box = ctx.ToWindow(rt.ScreenRect);
        var parent = label.GameObject.Parent?.GetComponent<Engine.RectTransform>() is { } prt ? ctx.ToWindow(prt.ScreenRect) : box;
        return (box, parent);
    }

    /// <summary>
    /// Where a picture that stands before a label goes: its own size, vertically centred on the
    /// label, its right edge a gap before the label's first letter as drawn.
    /// </summary>
    public static Rectangle BeforeText(Image icon, Text label, UiContext ctx, Rectangle iconBox)
    {
        if (Place(label, ctx) is not var (labelBox, parent)) return iconBox;
        var (box, _, block) = Fitted(label, ctx, labelBox, parent, 1f);
        float w = block.Lines.Length == 0 ? 0f : block.Lines.Max(l => ctx.Font.Width(l, block.SizePx));
        float textLeft = label.Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - w,
            _ => box.X + (box.Width - w) / 2f,
        };
        float gap = icon.BesideGap * ctx.Scale;
        return new Rectangle(textLeft - gap - iconBox.Width, box.Y + (box.Height - iconBox.Height) / 2f, iconBox.Width, iconBox.Height);
    }

    /// <summary>The box a label gets at a larger text size: grown to its text, inside its parent.</summary>
    public static Rectangle Box(Text t, ITextMeasurer font, string shown, float px, Rectangle r, Rectangle parent, float k, int screenHeight)
    {
        // A paragraph reflows inside its own box: growing it would run it into what is above and below.
        if (t.Wrap) return r;
        float widest = 0f;
        int lines = 0;
        foreach (var line in shown.Split('\n')) { widest = MathF.Max(widest, font.Width(line, px)); lines++; }
        return LabelBox.Grow(r, parent, widest + 2f, lines * font.LineHeight(px), k, t.Align, Neighbours(t, screenHeight));
    }

    private static readonly List<Rectangle> _neighbours = new();

    /// <summary>Window rectangles of what is shown beside the label under the same parent.</summary>
    private static List<Rectangle> Neighbours(Text t, int screenHeight)
    {
        _neighbours.Clear();
        if (t.GameObject.Parent is not { } parent) return _neighbours;
        foreach (var sibling in parent.Children)
        {
            if (sibling == t.GameObject || !sibling.ActiveSelf) continue;
            if (sibling.GetComponent<Engine.RectTransform>() is not { } rt) continue;
            if (!Shows(sibling)) continue;
            var s = rt.ScreenRect;
            _neighbours.Add(new Rectangle(s.X, screenHeight - s.YMax, s.Width, s.Height));
        }
        return _neighbours;
    }

    private static bool Shows(Engine.GameObject o)
    {
        foreach (var c in o.Components)
            if (c is Engine.Graphic or Engine.Selectable) return true;
        foreach (var child in o.Children)
            if (child.ActiveSelf && Shows(child)) return true;
        return false;
    }
}
