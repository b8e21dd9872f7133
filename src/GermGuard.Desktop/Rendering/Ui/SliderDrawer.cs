/*
 * Paints a slider from its current value and pressed state, keeping nothing between calls; later
 * shapes cover earlier ones, so the order is track, fill, shadow, knob, centre dot.
 */
using System.Numerics;
using GermGuard.Engine;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace GermGuard.Desktop.Rendering.Ui;

/// <summary>A horizontal slider: a rounded track, the filled part up to the value, and a round knob.</summary>
internal static class SliderDrawer
{
    private static readonly Engine.Color Track = Engine.Color.FromBytes(222, 226, 238);
    private static readonly Engine.Color Accent = Engine.Color.FromBytes(255, 138, 76);

    public static void Draw(Slider s, UiContext ctx, Rectangle r, Tint tint)
    {
        float h = MathF.Min(r.Height, r.Width);
        float trackH = MathF.Max(4f, h * 0.32f);
        float knobR = MathF.Max(6f, h * 0.45f);
        // Insetting both ends by the knob's radius keeps the knob inside the rectangle: a 200 by
        // 40 box gives radius 18, so its centre travels from 18 to 182.
        float x0 = r.X + knobR, x1 = r.X + r.Width - knobR;
        float cy = r.Y + r.Height / 2f;
        var track = new Rectangle(x0 - trackH / 2f, cy - trackH / 2f, x1 - x0 + trackH, trackH);
        ctx.Shapes.RoundedRect(track, trackH / 2f, Colors.ToRaylib(Track, tint));

        var accent = Accent;
        float kx = x0 + (x1 - x0) * s.Normalized;
        // The added trackH makes room for both rounded ends; at value 0 the fill is a dot one
        // track height wide, within the knob's circle.
        var fill = new Rectangle(track.X, track.Y, kx - x0 + trackH, trackH);
        ctx.Shapes.RoundedRect(fill, trackH / 2f, Colors.ToRaylib(accent, tint));

        var knob = new Vector2(kx, cy);
        var shade = Colors.ToRaylib(Engine.Color.FromBytes(20, 24, 44, 60), tint);
        ctx.Shapes.Circle(knob + new Vector2(0, knobR * 0.14f), knobR * 1.06f, shade);
        ctx.Shapes.Circle(knob, knobR, Colors.ToRaylib(Engine.Color.White, tint));
        float pressed = s.IsPressed ? 0.55f : 0.42f;
        ctx.Shapes.Circle(knob, knobR * pressed, Colors.ToRaylib(accent, tint));
    }
}
