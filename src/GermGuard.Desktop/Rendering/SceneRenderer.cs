using GermGuard.Desktop.Rendering.Ui;
using GermGuard.Desktop.Fonts;
using GermGuard.Engine;
using GermGuard.Game.Menu;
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

    /// <summary>
    /// What a frame shows: the world itself, or, while a replay is watched, the replay's world with
    /// the watching screen of the game's world over it (the game behind is not drawn).
    /// </summary>
    public static (World Shown, GameObject? Over) Choose(World world) =>
        ReplayWatch.Of(world) is { Watching: true, Run: { } run } watch ? (run.World, watch.Replay_Screen) : (world, null);

    public void Draw(World world, double realTime)
    {
        _ctx.RealTime = realTime;
        _ctx.Pointer = world.Input.PointerPosition;
        // The player's language and display options, also over a replay's world.
        _ctx.Options = world.Services.Get<DisplayOptions>() ?? _ctx.Options;
        var (shown, over) = Choose(world);
        if (shown == world || (shown.ScreenWidth == world.ScreenWidth && shown.ScreenHeight == world.ScreenHeight)) DrawWorld(shown, realTime);
        else DrawFitted(shown, world, realTime);
        if (over is not null && world.Canvas is { } canvas) _canvas.DrawOver(world, canvas, over, ring: true);
    }

    private RenderTexture2D _fitted;

    // A replay keeps the screen size it was recorded at: drawn at that size off screen, then
    // fitted into the window whole, centred, with bars where the shapes differ.
    private void DrawFitted(World shown, World window, double realTime)
    {
        int w = Math.Max(1, shown.ScreenWidth), h = Math.Max(1, shown.ScreenHeight);
        if (_fitted.Texture.Width != w || _fitted.Texture.Height != h)
        {
            if (_fitted.Id != 0) Raylib.UnloadRenderTexture(_fitted);
            _fitted = Raylib.LoadRenderTexture(w, h);
        }
        Raylib.BeginTextureMode(_fitted);
        DrawWorld(shown, realTime);
        Raylib.EndTextureMode();
        _ctx.ScreenHeight = window.ScreenHeight;
        Raylib.ClearBackground(NoCamera);
        // The watching screen's frame is fitted by the same rule, so its bar stands on this picture.
        var (x, y, fw, fh) = ReplayWatch.Fit(w, h, window.ScreenWidth, window.ScreenHeight);
        // A render texture is stored bottom row first: its source is read upside down.
        Raylib.DrawTexturePro(_fitted.Texture, new Rectangle(0, 0, w, -h), new Rectangle(x, y, fw, fh), System.Numerics.Vector2.Zero, 0f, RlColor.White);
    }


    private void DrawWorld(World world, double realTime)
    {
        _ctx.ScreenHeight = world.ScreenHeight;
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
