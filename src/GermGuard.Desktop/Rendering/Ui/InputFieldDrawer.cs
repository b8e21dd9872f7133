/*
 * Paints a field back to front: box or focus ring, then text or placeholder, then caret, the last
 * two clipped to the padded inner area. The scroll shift is worked out afresh from the caret on
 * each call and used for both text and caret, which keeps them aligned. No state is held here;
 * TextDrawer caches the layouts under the field, slot 0 for text and slot 1 for the placeholder.
 */
using System.Numerics;
using GermGuard.Engine;
using Raylib_cs;
using Image = GermGuard.Engine.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace GermGuard.Desktop.Rendering.Ui;

/// <summary>A one-line text input: its box, the text or the grey placeholder, and a blinking caret while focused.</summary>
internal static class InputFieldDrawer
{
    public static void Draw(InputField f, UiContext ctx, Rectangle r, Tint tint, float scale)
    {
        float k = ctx.Scale * scale;
        float radius = MathF.Min(r.Height * 0.3f, 20f * k);
        float line = MathF.Max(1.5f, (f.Focused ? 4f : 2f) * k);
        var edge = Colors.ToRaylib(f.Focused ? Chrome.Focus : Chrome.Line, tint);
        // A field with its own Image gets only the focus ring, since the white box would cover
        // that picture.
        if (f.GameObject.GetComponent<Image>() is null)
        {
            Chrome.EdgedBox(ctx, r, radius, line, edge, tint);
        }
        else if (f.Focused) Shapes.Outline(r, radius, line, edge);

        float pad = MathF.Max(6f, r.Height * 0.25f);
        var inner = new Rectangle(r.X + pad, r.Y, MathF.Max(0, r.Width - 2 * pad), r.Height);
        // The minimum size is applied last, so it wins over the 70% height cap in a very low box.
        float px = MathF.Max(UiContext.MinTextPx, MathF.Min(f.FontSize * k, r.Height * 0.7f));
        bool empty = f.ShowsPlaceholder;

        ctx.Clip.Push(inner);
        float shift = 0f;
        if (!empty)
        {
            // Keep the caret in view: long names scroll left as they are typed.
            float caretX = ctx.Font.Width(f.Text[..Math.Clamp(f.Caret, 0, f.Text.Length)], px);
            // With an inner width of 200, a caret at 250 gives a shift of 52 and lands at 198,
            // leaving 2 px for its stroke.
            shift = MathF.Max(0f, caretX - inner.Width + 2f);
            var box = new Rectangle(inner.X - shift, inner.Y, ctx.Font.Width(f.Text, px) + 4f + shift + inner.Width, inner.Height);
            ctx.Text.Draw(f, f.Text, px, box, TextAlign.Left, false, false, false, Colors.ToRaylib(f.TextColor, tint));
        }
        else if (!f.Focused && f.Placeholder.Length > 0)
            ctx.Text.Draw(f, ctx.Words(f.Placeholder), px, inner, TextAlign.Left, false, true, false, Colors.ToRaylib(f.PlaceholderColor, tint), slot: 1);

        if (f.Focused && Blink(ctx.RealTime))
        {
            float x = inner.X - shift + (empty ? 0f : ctx.Font.Width(f.Text[..Math.Clamp(f.Caret, 0, f.Text.Length)], px));
            float h = px * 1.1f;
            Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x), r.Y + (r.Height - h) / 2f, MathF.Max(2f, px * 0.08f), h), Colors.ToRaylib(f.TextColor, tint));
        }
        ctx.Clip.Pop();
    }

    /// <summary>The caret shows for the first half of every second.</summary>
    public static bool Blink(double seconds) => seconds - Math.Floor(seconds) < 0.5;
}
