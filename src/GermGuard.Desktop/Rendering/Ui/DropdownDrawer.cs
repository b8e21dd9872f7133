using System.Numerics;
using GermGuard.Engine;
using Raylib_cs;
using Image = GermGuard.Engine.Image;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace GermGuard.Desktop.Rendering.Ui;

/// <summary>
/// A drop-down: the box with the chosen option and an arrow; the open list is drawn after the
/// whole canvas so it lies on top of everything.
/// </summary>
internal static class DropdownDrawer
{
    private static readonly Engine.Color Box = Engine.Color.FromBytes(255, 255, 255);
    private static readonly Engine.Color Ink = Engine.Color.FromBytes(45, 52, 78);
    private static readonly Engine.Color Line = Engine.Color.FromBytes(200, 205, 220);
    private static readonly Engine.Color Chosen = Engine.Color.FromBytes(255, 138, 76, 60);
    private static readonly Engine.Color Hover = Engine.Color.FromBytes(86, 160, 255, 40);

    /// <summary>
    /// Option i's row in the open list (pixels, bottom-left origin), or null when it is not shown:
    /// rows of <see cref="Dropdown.RowHeight"/> canvas units hang below the box, from the scroll offset.
    /// </summary>
    public static Rect? Row(Dropdown d, Rect box, float scale, int i)
    {
        if (!d.Expanded || i < d.ScrollOffset || i >= d.ScrollOffset + d.VisibleRows || i >= d.Options.Count) return null;
        float h = d.RowHeight * scale;
        return new Rect(box.X, box.Y - (i - d.ScrollOffset + 1) * h, box.Width, h);
    }

    public static void DrawBox(Dropdown d, UiContext ctx, Rectangle r, Tint tint, float scale)
    {
        float radius = MathF.Min(r.Height * 0.3f, 24f * ctx.Scale * scale);
        if (d.GameObject.GetComponent<Image>() is null)
        {
            float line = MathF.Max(1.5f, 2f * ctx.Scale);
            ctx.Shapes.RoundedRect(r, radius, Colors.ToRaylib(Line, tint));
            ctx.Shapes.RoundedRect(new Rectangle(r.X + line, r.Y + line, r.Width - 2 * line, r.Height - 2 * line), radius - line, Colors.ToRaylib(Box, tint));
        }
        float pad = r.Height * 0.3f;
        float arrow = r.Height * 0.28f;
        var text = new Rectangle(r.X + pad, r.Y, r.Width - 2 * pad - arrow * 1.6f, r.Height);
        float px = r.Height * 0.45f;
        ctx.Text.Draw(d, d.CaptionText, px, text, TextAlign.Left, false, true, false, Colors.ToRaylib(Ink, tint));
        float ax = r.X + r.Width - pad - arrow / 2f, ay = r.Y + r.Height / 2f;
        var c = Colors.ToRaylib(Ink, tint);
        // Pointing down when closed, up when open.
        float s = d.Expanded ? -1f : 1f;
        Raylib.DrawTriangle(new Vector2(ax - arrow / 2f, ay - s * arrow / 4f), new Vector2(ax, ay + s * arrow / 3f), new Vector2(ax + arrow / 2f, ay - s * arrow / 4f), c);
        Raylib.DrawTriangle(new Vector2(ax + arrow / 2f, ay - s * arrow / 4f), new Vector2(ax, ay + s * arrow / 3f), new Vector2(ax - arrow / 2f, ay - s * arrow / 4f), c);
    }

    /// <summary>The open list, on top of the canvas.</summary>
    public static void DrawList(Dropdown d, UiContext ctx, Rect box, Tint tint)
    {
        int first = Math.Max(0, d.ScrollOffset);
        int shown = Math.Min(d.VisibleRows, d.Options.Count - first);
        if (!d.Expanded || shown <= 0) return;
        float rowH = d.RowHeight * ctx.Scale;
        var area = ctx.ToWindow(new Rect(box.X, box.Y - shown * rowH, box.Width, shown * rowH));
        float radius = MathF.Min(16f * ctx.Scale, rowH * 0.3f);
        ctx.Shapes.Shadow(area, radius, ctx.Scale, 200);
        ctx.Shapes.RoundedRect(area, radius, Colors.ToRaylib(Box, tint));
        ctx.Clip.Push(area);
        for (int i = first; i < first + shown; i++)
        {
            if (Row(d, box, ctx.Scale, i) is not { } row) continue;
            var rr = ctx.ToWindow(row);
            if (i == d.Value) Raylib.DrawRectangleRec(rr, Colors.ToRaylib(Chosen, tint));
            else if (row.Contains(ctx.Pointer)) Raylib.DrawRectangleRec(rr, Colors.ToRaylib(Hover, tint));
            var opt = d.Options[i];
            float pad = rowH * 0.25f;
            float x = rr.X + pad;
            if (opt.Picture.Length > 0)
            {
                float ph = rowH * 0.7f;
                var pic = ImageDrawer.FitInside(new Rectangle(x, rr.Y + (rowH - ph) / 2f, ph * 1.5f, ph), ctx.Pictures.NativeSize(opt.Picture));
                ctx.Pictures.Draw(opt.Picture, pic, Vector2.Zero, 0f, Colors.ToRaylib(Engine.Color.White, tint));
                x += ph * 1.5f + pad;
            }
            var label = new Rectangle(x, rr.Y, rr.X + rr.Width - pad - x, rowH);
            ctx.Text.Draw(d, opt.Text, rowH * 0.5f, label, TextAlign.Left, false, true, false, Colors.ToRaylib(Ink, tint), slot: i + 1);
        }
        ctx.Clip.Pop();
        if (d.Options.Count > d.VisibleRows)
        {
            // Where the shown rows sit in the whole list.
            float track = area.Height - 8f;
            float thumb = MathF.Max(12f, track * d.VisibleRows / d.Options.Count);
            float at = (track - thumb) * first / Math.Max(1, d.Options.Count - d.VisibleRows);
            var bar = new Rectangle(area.X + area.Width - 8f * MathF.Max(1f, ctx.Scale), area.Y + 4f + at, 5f * MathF.Max(1f, ctx.Scale), thumb);
            ctx.Shapes.RoundedRect(bar, bar.Width / 2f, Colors.ToRaylib(Line, tint));
        }
    }
}
