using GermGuard.Engine;
using Rectangle = Raylib_cs.Rectangle;

namespace GermGuard.Desktop.Rendering.Ui;

/// <summary>A text label in its rectangle; its size follows the canvas scale and the object's scale.</summary>
internal static class LabelDrawer
{
    public static void Draw(Text t, UiContext ctx, Rectangle r, Tint tint, float scale)
    {
        if (t.Value.Length == 0) return;
        float k = ctx.Scale * scale;
        float px = t.FontSize * k;
        var color = Colors.ToRaylib(t.Color, tint);
        if (t.Icon.Length == 0)
        {
            ctx.Text.Draw(t, t.Value, px, r, t.Align, t.Wrap, t.ShrinkToFit, t.Bold, color);
            return;
        }
        float icon = (t.IconSize > 0 ? t.IconSize : t.FontSize * 1.25f) * k;
        float gap = Text.IconGap * k;
        // Measured in a slot of its own, so the drawing's layout below is not redone every frame.
        var block = ctx.Text.Measure(t, t.Value, px, MathF.Max(1f, r.Width - icon - gap), r.Height, t.Wrap, t.ShrinkToFit, slot: 1);
        float textWidth = 0f;
        foreach (var line in block.Lines) textWidth = MathF.Max(textWidth, ctx.Font.Width(line, block.SizePx));
        var (iconBox, textBox) = IconAndText(r, t.Align, icon, gap, textWidth);
        var fit = ImageDrawer.FitInside(iconBox, ctx.Pictures.NativeSize(t.Icon));
        ctx.Pictures.Draw(t.Icon, fit, System.Numerics.Vector2.Zero, 0f, Colors.ToRaylib(Engine.Color.White, tint));
        ctx.Text.Draw(t, t.Value, px, textBox, TextAlign.Left, t.Wrap, t.ShrinkToFit, t.Bold, color);
    }

    /// <summary>
    /// Where an icon and a text of the given width go in a label's box: side by side, the gap
    /// between them, the pair placed in the box as the label's alignment says.
    /// </summary>
    public static (Rectangle Icon, Rectangle Text) IconAndText(Rectangle r, TextAlign align, float icon, float gap, float textWidth)
    {
        float group = MathF.Min(r.Width, icon + gap + textWidth);
        float left = align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - group,
            _ => r.X + (r.Width - group) / 2f,
        };
        var iconBox = new Rectangle(left, r.Y + (r.Height - icon) / 2f, icon, icon);
        float textLeft = left + icon + gap;
        return (iconBox, new Rectangle(textLeft, r.Y, r.X + r.Width - textLeft, r.Height));
    }
}
