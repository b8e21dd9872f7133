using GermGuard.Desktop.Fonts;
using GermGuard.Engine;
using Rectangle = Raylib_cs.Rectangle;

namespace GermGuard.Desktop.Rendering.Ui;

/// <summary>
/// The size and lines a label is drawn with. At a larger text size its box grows into the free
/// room around it; a caption too long for one line is set on two before its letters are made
/// smaller; and the captions of one group (the same caption on buttons side by side, a column of a
/// table) share the size of the one that needs the smallest, so none stands out from its
/// neighbours.
/// </summary>
internal static class LabelFit
{
    /// <summary>The box a label draws in, the text laid out there (the label's, or it on two lines) and its layout.</summary>
    public readonly record struct Fit(Rectangle Box, string Text, TextBlock Block);

    /// <summary>Lays out a request for a label; slot tells apart the tries one label makes.</summary>
    public delegate TextBlock Layout(Text owner, int slot, TextRequest request);

    /// <summary>Where a label is on screen: its box and its parent's, in window pixels.</summary>
    public delegate (Rectangle Box, Rectangle Parent)? Place(Text label);

    // Cache slots of the tries: alone at the wanted size, and again at the group's size.
    private const int OneLine = 0, SharedOneLine = 4;

    /// <summary>The label's own fit, then its group's size when that is smaller.</summary>
    public static Fit Of(Text t, string shown, float px, Rectangle box, Rectangle parent, float k, int screenHeight,
        ITextMeasurer m, Layout layout, Place place, Func<Text, string> words)
    {
        // Filled anew for each label drawn: no list is made per label per frame.
        var group = GroupBuffer;
        Group(t, group);
        bool inGroup = group.Count >= 2;
        var own = Alone(t, shown, px, box, parent, k, screenHeight, m, layout, inGroup);
        if (!inGroup) return own;
        float shared = float.MaxValue;
        foreach (var member in group)
        {
            if (member == t) { shared = MathF.Min(shared, own.Block.SizePx); continue; }
            if (place(member) is not { } at) continue;
            float memberPx = member.FontSize * px / t.FontSize;
            shared = MathF.Min(shared, Alone(member, words(member), memberPx, at.Box, at.Parent, k, screenHeight, m, layout, true).Block.SizePx);
        }
        if (shared >= own.Block.SizePx - 0.25f) return own;
        // Fitted again at the shared size: a caption that took two lines to stay large may fit on one now.
        return Alone(t, shown, shared, box, parent, k, screenHeight, m, layout, true, SharedOneLine);
    }

    /// <summary>
    /// The label alone: grown at a larger text size, on two lines where that keeps it larger than
    /// one. A label of a group keeps its aligned edge where it was designed, so a column stays in line.
    /// </summary>
    public static Fit Alone(Text t, string shown, float px, Rectangle box, Rectangle parent, float k, int screenHeight, ITextMeasurer m, Layout layout,
        bool keepEdge = false, int slot = OneLine)
    {
        Rectangle Grown(string text)
        {
            if (k <= 1f) return box;
            var g = LabelDrawer.Box(t, m, text, px, box, parent, k, screenHeight);
            if (!keepEdge) return g;
            if (t.Align == TextAlign.Left && g.X < box.X) return new Rectangle(box.X, g.Y, MathF.Max(box.Width, g.X + g.Width - box.X), g.Height);
            if (t.Align == TextAlign.Right && g.X + g.Width > box.X + box.Width)
                return new Rectangle(MathF.Min(g.X, box.X), g.Y, box.X + box.Width - MathF.Min(g.X, box.X), g.Height);
            return g;
        }
        var grown = Grown(shown);
        var one = layout(t, slot, new TextRequest(shown, px, grown.Width, grown.Height, t.Wrap, t.ShrinkToFit, UiContext.MinTextPx));
        if (t.Wrap || !t.ShrinkToFit || one.SizePx >= px - 0.25f || shown.Contains('\n') || OnTwoLines(t, m, shown, px) is not { } two)
            return new(grown, shown, one);
        var grownTwo = Grown(two);
        var block = layout(t, slot + 1, new TextRequest(two, px, grownTwo.Width, grownTwo.Height, false, true, UiContext.MinTextPx));
        return block.SizePx > one.SizePx + 0.5f && !block.Overflow ? new(grownTwo, two, block) : new(grown, shown, one);
    }

    private sealed class Split2 { public string Shown = ""; public float Px; public string? Two; }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, Split2> _splits = new();

    // The two-line text is kept per label, so a steady screen makes no new strings each frame.
    private static string? OnTwoLines(Text t, ITextMeasurer m, string shown, float px)
    {
        var memo = _splits.GetOrCreateValue(t);
        if (memo.Shown != shown || memo.Px != px)
            (memo.Shown, memo.Px, memo.Two) = (shown, px, Split(m, shown, px));
        return memo.Two;
    }

    /// <summary>The text broken at the space that makes its two lines the most even; null for one word.</summary>
    internal static string? Split(ITextMeasurer m, string text, float px)
    {
        string? best = null;
        float widest = float.MaxValue;
        for (int i = text.IndexOf(' '); i > 0; i = text.IndexOf(' ', i + 1))
        {
            string a = text[..i].TrimEnd(), b = text[(i + 1)..].TrimStart();
            if (a.Length == 0 || b.Length == 0) continue;
            float w = MathF.Max(m.Width(a, px), m.Width(b, px));
            if (w < widest) { widest = w; best = a + "\n" + b; }
        }
        return best;
    }

    /// <summary>
    /// The labels that share a size with this one: of the same name, size and box, either under
    /// the same parent (a table's column) or each on one of a row of buttons under one parent.
    /// </summary>
    public static List<Text> Group(Text t)
    {
        var result = new List<Text>();
        Group(t, result);
        return result;
    }

    // One per thread: the tests lay out screens side by side.
    [ThreadStatic] private static List<Text>? _groupOfThread;
    private static List<Text> GroupBuffer => _groupOfThread ??= new();

    /// <summary>As <see cref="Group(Text)"/>, into a list of the caller's (cleared first).</summary>
    private static void Group(Text t, List<Text> result)
    {
        result.Clear();
        if (!t.Localize || t.GameObject.Parent is not { } parent) return;
        var size = t.GameObject.GetComponent<RectTransform>()?.SizeDelta;
        bool onButton = parent.GetComponent<Selectable>() is not null;
        var holder = onButton ? parent.Parent : parent;
        if (holder is null) return;
        foreach (var child in holder.Children)
        {
            if (!child.ActiveSelf) continue;
            if (onButton)
            {
                if (child.GetComponent<Selectable>() is null) continue;
                foreach (var grandchild in child.Children) Add(grandchild);
            }
            else Add(child);
        }

        void Add(GameObject o)
        {
            if (o.ActiveSelf && o.Name == t.GameObject.Name && o.GetComponent<Text>() is { } other && other.Localize && other.Value.Length > 0
                && other.FontSize == t.FontSize && other.Wrap == t.Wrap && o.GetComponent<RectTransform>()?.SizeDelta == size)
                result.Add(other);
        }
    }
}
