using System.Numerics;
using System.Runtime.CompilerServices;
using GermGuard.Desktop.Fonts;
using GermGuard.Engine;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace GermGuard.Desktop.Rendering;

/// <summary>
/// Draws text in a box: alignment, wrapping, shrink-to-fit, never under 12 px. Layouts are kept
/// per label and redone only when the text, size or box changes, so a steady screen measures nothing.
/// </summary>
internal sealed class TextDrawer(GameFont font)
{
    private sealed class Entry
    {
        public TextRequest Request;
        public TextBlock Block = null!;
        public ShapedLine[] Lines = [];
        public float[] Widths = [];
    }

    private readonly ConditionalWeakTable<object, Dictionary<int, Entry>> _cache = new();

    /// <summary>
    /// Lays out (or reuses) and draws value in box. The layout is kept for the owner (a label, a
    /// drop-down...) and slot (one owner may have several texts, such as a list's rows).
    /// </summary>
    public void Draw(object owner, string value, float sizePx, Rectangle box, TextAlign align, bool wrap, bool shrink, bool bold, RlColor color, int slot = 0)
    {
        if (value.Length == 0 || color.A == 0 || box.Width <= 0) return;
        var e = Layout(owner, slot, value, sizePx, box.Width, box.Height, wrap, shrink);
        var b = e.Block;
        float top = box.Y + (box.Height - b.Height) / 2f;
        float pad = (b.LineHeight - b.SizePx) / 2f;
        for (int i = 0; i < e.Lines.Length; i++)
        {
            float w = e.Widths[i];
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - w,
                _ => box.X + (box.Width - w) / 2f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * b.LineHeight + pad));
            font.Draw(e.Lines[i], at, b.SizePx, color);
            // Heavier strokes for bold labels: the same line again, a hair to the right.
            if (bold) font.Draw(e.Lines[i], at + new Vector2(MathF.Max(0.6f, b.SizePx * 0.03f), 0), b.SizePx, color);
        }
    }

    /// <summary>The layout a label gets in a box (cached per owner).</summary>
    public TextBlock Measure(object owner, string value, float sizePx, float width, float height, bool wrap, bool shrink, int slot = 0) =>
        Layout(owner, slot, value, sizePx, width, height, wrap, shrink).Block;

    private Entry Layout(object owner, int slot, string value, float sizePx, float width, float height, bool wrap, bool shrink)
    {
        var req = new TextRequest(value, Quantise(sizePx), Quantise(width), Quantise(height), wrap, shrink, UiContext.MinTextPx);
        var slots = _cache.GetOrCreateValue(owner);
        if (slots.TryGetValue(slot, out var e) && e.Request == req) return e;
        if (e is null) { e = new Entry(); slots[slot] = e; }
        e.Request = req;
        e.Block = TextLayout.Layout(font, req);
        e.Lines = new ShapedLine[e.Block.Lines.Length];
        e.Widths = new float[e.Block.Lines.Length];
        for (int i = 0; i < e.Block.Lines.Length; i++)
        {
            e.Lines[i] = font.Shape(e.Block.Lines[i]);
            e.Widths[i] = font.Width(e.Lines[i], e.Block.SizePx);
        }
        return e;
    }

    // A box that breathes by a fraction of a pixel (a scale effect) should not redo the layout every frame.
    private static float Quantise(float v) => MathF.Round(v * 4f) / 4f;
}
