using System.Numerics;
using GermGuard.Engine;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace GermGuard.Desktop.Rendering.Ui;

/// <summary>
/// A playing video covers the window: the clip is shown as a sequence of pictures
/// ("trailer.1".."trailer.4" for the clip "trailer"), one per equal part of its length, each
/// fading into the next.
/// </summary>
internal static class VideoDrawer
{
    public const int Frames = 4;

    /// <summary>Fraction of each part spent fading into the next picture.</summary>
    private const float Fade = 0.15f;

    /// <summary>The picture shown at a time (1-based) and how far the next one has faded in (0..1).</summary>
    public static (int Frame, float NextBlend) FrameAt(float time, float length)
    {
        if (length <= 0f) return (Frames, 0f);
        float part = Math.Clamp(time / length, 0f, 1f) * Frames;
        int frame = Math.Min(Frames, (int)part + 1);
        float within = part - (frame - 1);
        float blend = frame < Frames ? Math.Clamp((within - (1f - Fade)) / Fade, 0f, 1f) : 0f;
        return (frame, blend);
    }

    public static void Draw(VideoPlayer v, UiContext ctx, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, RlColor.Black);
        string clip = v.Clip.Length > 0 ? v.Clip : "trailer";
        var (frame, blend) = FrameAt(v.Time, v.Length);
        var screen = new Rectangle(0, 0, width, height);
        Picture(ctx, $"{clip}.{frame}", screen, 1f);
        if (blend > 0f) Picture(ctx, $"{clip}.{frame + 1}", screen, blend);
    }

    private static void Picture(UiContext ctx, string name, Rectangle screen, float alpha)
    {
        if (!ctx.Pictures.Contains(name)) return;
        var dest = ImageDrawer.FitInside(screen, ctx.Pictures.NativeSize(name));
        ctx.Pictures.Draw(name, dest, Vector2.Zero, 0f, new RlColor(255, 255, 255, (int)(255 * alpha)));
    }
}
