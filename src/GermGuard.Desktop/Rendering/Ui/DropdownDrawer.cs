using System.Numerics;
using GermGuard.Engine;
using Raylib_cs;
using Image = GermGuard.Engine.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace GermGuard.Desktop.Rendering.Ui;

/// <summary>
/// A drop-down: the box with the chosen option and an arrow; the open list is drawn after the
/// whole canvas so it lies on top of everything, exactly where the drop-down says its rows are
/// (below it, or above when there is no room below), so what is seen is what is hit.
/// </summary>
internal static class DropdownDrawer
{
    private static readonly Engine.Color Chosen = Engine.Color.FromBytes(255, 138, 76, 60);
    private static readonly Engine.Color Hover = Engine.Color.FromBytes(86, 160, 255, 40);

    public static void DrawBox(Dropdown d, UiContext ctx, Rectangle r, Tint tint, float scale)
    {
        float radius = MathF.Min(r.Height * 0.3f, 24f * ctx.Scale * scale);
        if (d.GameObject.GetComponent<Image>() is null)
        {
            float line = MathF.Max(1.5f, 2f * ctx.Scale);
            Chrome.EdgedBox(ctx, r, radius, line, Colors.ToRaylib(Chrome.Line, tint), tint);
        }
        float pad = r.Height * 0.3f;
        float arrow = r.Height * 0.28f;
        float x = r.X + pad;
        var chosen = d.Value >= 0 && d.Value < d.Options.Count ? d.Options[d.Value] : default;
        if (chosen.Picture is { Length: > 0 } pic)
        {
            float ph = r.Height * 0.6f;
            var dest = ImageDrawer.FitInside(new Rectangle(x, r.Y + (r.Height - ph) / 2f, ph * 1.5f, ph), ctx.Pictures.NativeSize(pic));
            ctx.Pictures.Draw(pic, dest, Vector2.Zero, 0f, Colors.ToRaylib(Engine.Color.White, tint));
            x += ph * 1.5f + pad * 0.6f;
        }
        var text = new Rectangle(x, r.Y, r.X + r.Width - pad - arrow * 1.6f - x, r.Height);
        ctx.Text.Draw(d, ctx.Words(d.CaptionText), r.Height * 0.45f * ctx.Options.TextScale, text, TextAlign.Left, false, true, false, Colors.ToRaylib(Chrome.Ink, tint));

        // Pointing down when closed; towards the list when open.
        float ax = r.X + r.Width - pad - arrow / 2f, ay = r.Y + r.Height / 2f;
        float s = d.Expanded && !d.OpensAbove ? -1f : 1f;
        var tip = new Vector2(ax, ay + s * arrow / 3f);
        var left = new Vector2(ax - arrow / 2f, ay - s * arrow / 4f);
        var right = new Vector2(ax + arrow / 2f, ay - s * arrow / 4f);
        var c = Colors.ToRaylib(Chrome.Ink, tint);
        // The library drops a triangle whose corners run the wrong way round; give it both ways.
        Raylib.DrawTriangle(left, tip, right, c);
        Raylib.DrawTriangle(right, tip, left, c);
    }

    /// <summary>The open list, on top of the canvas.</summary>
    public static void DrawList(Dropdown d, UiContext ctx, Tint tint)
    {
        if (d.ListScreenRect is not { } list || list.IsEmpty) return;
        var area = ctx.ToWindow(list);
        float rowH = 0f;
        for (int i = d.ScrollOffset; i < d.Options.Count; i++)
            if (d.RowScreenRect(i) is { } first) { rowH = first.Height; break; }
        if (rowH <= 0f) return;
        float radius = MathF.Min(16f * ctx.Scale, rowH * 0.3f);
        ctx.Shapes.Shadow(area, radius, ctx.Scale, 200);
        ctx.Shapes.RoundedRect(area, radius, Colors.ToRaylib(Chrome.Box, tint));
        ctx.Clip.Push(area);
        for (int i = Math.Max(0, d.ScrollOffset); i < d.Options.Count; i++)
        {
            if (d.RowScreenRect(i) is not { } row) break;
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
            ctx.Text.Draw(d, ctx.Words(opt.Text), rowH * 0.5f * ctx.Options.TextScale, label, TextAlign.Left, false, true, false, Colors.ToRaylib(Chrome.Ink, tint), slot: i + 1);
        }
        ctx.Clip.Pop();
        int shown = Math.Max(1, (int)MathF.Round(list.Height / rowH));
        if (d.Options.Count > shown)
        {
            // Where the shown rows sit in the whole list.
            float k = MathF.Max(1f, ctx.Scale);
            float track = area.Height - 8f;
            float thumb = MathF.Max(12f, track * shown / d.Options.Count);
            float at = (track - thumb) * Math.Clamp(d.ScrollOffset, 0, d.Options.Count - shown) / Math.Max(1, d.Options.Count - shown);
            var bar = new Rectangle(area.X + area.Width - 8f * k, area.Y + 4f + at, 5f * k, thumb);
            ctx.Shapes.RoundedRect(bar, bar.Width / 2f, Colors.ToRaylib(Chrome.Line, tint));
        }
    }
}
