using System.Numerics;
using GermGuard.Engine;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace GermGuard.Desktop.Rendering.Ui;

/// <summary>An image: a picture from the catalogue (stretched or fitted) or a rounded panel, with its fill.</summary>
internal static class ImageDrawer
{
    /// <summary>What an image comes out as: nothing (clear, empty fill, no area), a panel, or its picture.</summary>
    public enum Look { Nothing, Panel, Picture }

    public static Look LookOf(Image img, Tint tint, Rectangle r)
    {
        if (Colors.ToRaylib(img.Color, tint).A == 0 || r.Width <= 0 || r.Height <= 0) return Look.Nothing;
        if (img.Filled && Math.Clamp(img.FillAmount, 0f, 1f) <= 0f) return Look.Nothing;
        return img.Kind == ImageKind.Panel || img.Picture.Length == 0 ? Look.Panel : Look.Picture;
    }

    public static void Draw(Image img, UiContext ctx, Rectangle r, Tint tint, float scale)
    {
        var look = LookOf(img, tint, r);
        if (look == Look.Nothing) return;
        var color = Colors.ToRaylib(img.Color, tint);
        float fill = img.Filled ? Math.Clamp(img.FillAmount, 0f, 1f) : 1f;

        if (look == Look.Panel)
        {
            float radius = img.Kind == ImageKind.Panel ? img.CornerRadius * ctx.Scale * scale : 0f;
            Panel(img, ctx, r, radius, color, fill, scale);
            return;
        }

        var dest = img.Kind == ImageKind.Fit ? FitInside(r, ctx.Pictures.NativeSize(img.Picture)) : r;
        if (img.Shadow) ctx.Shapes.Shadow(Inset(dest, 0.08f), MathF.Min(dest.Width, dest.Height) * 0.3f, ctx.Scale * scale, (byte)(color.A * 0.5f));
        if (!img.Filled || fill >= 1f) { ctx.Pictures.Draw(img.Picture, dest, Vector2.Zero, 0f, color); return; }

        switch (img.FillMethod)
        {
            case FillMethod.Radial:
                ctx.Pictures.Draw(img.Picture, dest, Vector2.Zero, 0f, color);
                // The empty part of a radial fill is shaded, as cooldown dials are.
                var c = new Vector2(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f);
                float rad = MathF.Sqrt(dest.Width * dest.Width + dest.Height * dest.Height) / 2f;
                ctx.Clip.Push(dest);
                Raylib_cs.Raylib.DrawCircleSector(c, rad, -90f + 360f * fill, 270f, 48, new RlColor(20, 24, 44, (int)(color.A * 0.55f)));
                ctx.Clip.Pop();
                break;
            default:
                ctx.Clip.Push(FilledPart(dest, img.FillMethod, fill));
                if (!ctx.Clip.Empty) ctx.Pictures.Draw(img.Picture, dest, Vector2.Zero, 0f, color);
                ctx.Clip.Pop();
                break;
        }
    }

    private static void Panel(Image img, UiContext ctx, Rectangle r, float radius, RlColor color, float fill, float scale)
    {
        float k = ctx.Scale * scale;
        if (img.Shadow) ctx.Shapes.Shadow(r, radius, k, color.A);
        if (img.Outline is { } o)
        {
            // The outline is the panel's edge in its own colour, the fill drawn a line's width inside it.
            float line = MathF.Max(1.5f, 3f * k);
            ctx.Shapes.RoundedRect(r, radius, Colors.ToRaylib(o, new Tint(1, 1, 1, color.A / 255f)));
            r = new Rectangle(r.X + line, r.Y + line, r.Width - 2 * line, r.Height - 2 * line);
            radius = MathF.Max(0f, radius - line);
        }
        if (!img.Filled || fill >= 1f) ctx.Shapes.RoundedRect(r, radius, color);
        else if (img.FillMethod == FillMethod.Radial)
            Shapes.Pie(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), MathF.Min(r.Width, r.Height) / 2f, fill, color);
        else
        {
            // A bar keeps its rounded ends while it fills: the shape shrinks, not a clip of it.
            var part = FilledPart(r, img.FillMethod, fill);
            ctx.Shapes.RoundedRect(part, radius, color);
        }
    }

    /// <summary>The part of a rectangle a horizontal (from the left) or vertical (from the bottom) fill shows.</summary>
    public static Rectangle FilledPart(Rectangle r, FillMethod method, float fill) => method switch
    {
        FillMethod.Vertical => new Rectangle(r.X, r.Y + r.Height * (1f - fill), r.Width, r.Height * fill),
        _ => new Rectangle(r.X, r.Y, r.Width * fill, r.Height),
    };

    /// <summary>The largest rectangle of the picture's aspect centred inside r.</summary>
    public static Rectangle FitInside(Rectangle r, Vector2 native)
    {
        if (native.X <= 0 || native.Y <= 0) return r;
        float k = MathF.Min(r.Width / native.X, r.Height / native.Y);
        float w = native.X * k, h = native.Y * k;
        return new Rectangle(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
    }

    private static Rectangle Inset(Rectangle r, float f) =>
        new(r.X + r.Width * f, r.Y + r.Height * f, r.Width * (1 - 2 * f), r.Height * (1 - 2 * f));
}
