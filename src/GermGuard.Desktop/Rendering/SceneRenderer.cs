using GermGuard.Desktop.Rendering.Ui;
using GermGuard.Desktop.Fonts;
using GermGuard.Engine;
using GermGuard.Game.Options;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace GermGuard.Desktop.Rendering;

/// <summary>
/// Draws one frame of the world between the window's begin and end of drawing: the camera's
/// background, the world's pictures and particles, the canvas, then a playing video on top.
/// </summary>
internal sealed class SceneRenderer
{
    private static readonly RlColor NoCamera = new(24, 28, 44, 255);
    private readonly WorldPass _world;
    private readonly CanvasPass _canvas;
    private readonly UiContext _ctx;

    public SceneRenderer(GameFont font, IPictures pictures, Shapes shapes)
    {
        _ctx = new UiContext(font, pictures, new TextDrawer(font), shapes);
        _world = new WorldPass(pictures);
        _canvas = new CanvasPass(_ctx);
    }

    public WorldPass WorldPass => _world;
    public CanvasPass CanvasPass => _canvas;

    public void Draw(World world, double realTime)
    {
        _ctx.RealTime = realTime;
        _ctx.ScreenHeight = world.ScreenHeight;
        _ctx.Pointer = world.Input.PointerPosition;
        _ctx.Options = world.Services.Get<DisplayOptions>() ?? _ctx.Options;
        var camera = world.MainCamera;
        Raylib.ClearBackground(camera is null ? NoCamera : Colors.ToRaylib(camera.BackgroundColor with { A = 1f }));
        if (camera is not null) _world.Draw(world, camera, _ctx.Options, realTime);
        if (world.Canvas is { } canvas) _canvas.Draw(world, canvas);
        foreach (var c in world.Tracked<VideoPlayer>())
        {
            var v = (VideoPlayer)c;
            if (!v.IsLive || !v.IsPlaying) continue;
            VideoDrawer.Draw(v, _ctx, world.ScreenWidth, world.ScreenHeight);
            if (v.Overlay is { } overlay && world.Canvas is { } over) _canvas.DrawOver(world, over, overlay);
        }
    }
}
