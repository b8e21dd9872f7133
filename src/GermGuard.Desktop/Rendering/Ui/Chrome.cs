using Raylib_cs;

namespace GermGuard.Desktop.Rendering.Ui;

/// <summary>The colours the renderer gives the controls' own parts (boxes, edges, lists), in one place.</summary>
internal static class Chrome
{
    public static readonly Engine.Color Box = Engine.Color.FromBytes(255, 255, 255);
    public static readonly Engine.Color Line = Engine.Color.FromBytes(200, 205, 220);
    public static readonly Engine.Color Ink = Engine.Color.FromBytes(45, 52, 78);
    public static readonly Engine.Color Focus = Engine.Color.FromBytes(86, 160, 255);

    /// <summary>A white box with a rounded edge of the given width and colour: the edge shows round a slightly smaller box.</summary>
    public static void EdgedBox(UiContext ctx, Rectangle r, float radius, float line, Raylib_cs.Color edge, Tint tint)
    {
        ctx.Shapes.RoundedRect(r, radius, edge);
        ctx.Shapes.RoundedRect(new Rectangle(r.X + line, r.Y + line, r.Width - 2 * line, r.Height - 2 * line), radius - line, Colors.ToRaylib(Box, tint));
    }
}
