using GermGuard.Engine;
using Rectangle = Raylib_cs.Rectangle;

namespace GermGuard.Desktop.Rendering.Ui;

/// <summary>A text label in its rectangle; its size follows the canvas scale and the object's scale.</summary>
internal static class LabelDrawer
{
    public static void Draw(Text t, UiContext ctx, Rectangle r, Tint tint, float scale)
    {
        if (t.Value.Length == 0) return;
        float px = t.FontSize * ctx.Scale * scale * ctx.Options.TextScale;
        var shown = t.Localize ? ctx.Words(t.Value) : t.Value;
        ctx.Text.Draw(t, shown, px, r, t.Align, t.Wrap, t.ShrinkToFit, t.Bold, Colors.ToRaylib(t.Color, tint));
    }
}
