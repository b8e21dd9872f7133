using System.Diagnostics;
using GermGuard.Desktop.Fonts;
using GermGuard.Desktop.Input;
using GermGuard.Desktop.Rendering;
using GermGuard.Game.Platform;
using GermGuard.Game.Replays;
using GermGuard.Game.Storage;
using Raylib_cs;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// The windowed run: a resizable 1280 x 720 window at the game's frame rate (60 unless it asks
/// otherwise). Each frame: real input (unless a scenario drives it), one world step with the
/// real frame time, the host's keys, sound, drawing, a screenshot if one was asked for.
/// </summary>
internal static class WindowHost
{
    public const int Width = 1280, Height = 720;
    public const int DefaultFrameRate = 60;

    public static int Run(GameSession session, Stopwatch sinceStart)
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable, DisplayCheck.IsUnixDesktop) is { } noDisplay)
            return NoDisplay(noDisplay);
        // The display is asked first and its connection kept until the window has closed (see
        // DisplayCheck.ReachAndHold for why letting go at once can crash the window's opening).
        IDisposable? held = null;
        if (DisplayCheck.IsUnixDesktop && DisplayCheck.ReachAndHold(Environment.GetEnvironmentVariable, DisplayPatience, TimeSpan.FromMilliseconds(100), out held) is { } gone)
            return NoDisplay(gone);
        using var holding = held;

        var world = session.World;
        // The window opens hidden while the driver is asked its name: graphics hardware gets a
        // multisampled window in its place; a software rasteriser keeps this one, because there
        // multisampling costs more than the rest of a frame, and shapes and text carry smooth
        // edges of their own anyway.
        if (OpenWindow(session, ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow) is { } failed) return NoDisplay(failed);
        var glName = GraphicsProbe.Renderer();
        if (!GraphicsProbe.IsSoftware(glName))
        {
            Raylib.CloseWindow();
            // Window flags add up across openings, so this one is resizable and hidden as well.
            if (OpenWindow(session, ConfigFlags.Msaa4xHint) is { } again) return NoDisplay(again);
        }
        var placement = PlaceWindow(session.Settings.Window);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (session.Settings.Window.Maximised) Raylib.MaximizeWindow();
        if (session.Settings.Window.FullScreen) ToggleFullScreen();
        if (session.Options.Dev) world.Log.Info($"window at {placement}");
        if (session.Options.Dev || GraphicsProbe.IsSoftware(glName))
            world.Log.Info($"OpenGL: {glName ?? "unknown renderer"}{(GraphicsProbe.IsSoftware(glName) ? ", software: no multisampling" : "")}");

        GameFont? font = null;
        Shapes? shapes = null;
        IPictures? pictures = null;
        SoundStarter? audio = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Esc pauses; only the close button quits
            Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
            SetIcon();
            double fontStart = sinceStart.Elapsed.TotalMilliseconds;
            font = FontLoader.Load(new SystemFonts(), world.Log.Info, world.Log.Warning);
            if (session.Options.Dev) world.Log.Info($"window at {fontStart:F0} ms, font loaded in {sinceStart.Elapsed.TotalMilliseconds - fontStart:F0} ms");
            shapes = new Shapes();
            // Every picture is drawn by code, in the background, and becomes a texture between frames;
            // one wanted before it is ready is drawn in the frame that wants it.
            var art = new Art.ArtCatalogue(name => world.Log.Warning($"no picture called \"{name}\""), NativeHeap.Trim, session.DataDir);
            if (session.Options.Dev)
            {
                art.NotReadyDrawn = name => world.Log.Info($"picture \"{name}\" was not ready when first drawn");
                art.Note = note => world.Log.Info($"{note} at {sinceStart.Elapsed.TotalSeconds:F1} s");
            }
            art.Load();
            pictures = art;
            var store = Art.PictureStore.Install(world);
            var renderer = new SceneRenderer(font, pictures, shapes);
            var capture = new ScreenCapture(world.Log);
            world.Services.Set<IScreenCapture>(capture);
            // Silent, with one log line, when there is no sound device. The sounds are made once
            // the pictures drawn ahead are (or after a few seconds at the latest): both make big
            // scratch arrays, and one after the other the program holds the larger of the two
            // instead of both. The splash outlasts them together.
            audio = new SoundStarter(world.Log.Info);
            var exit = Loop(session, renderer, capture, audio, () =>
            {
                art.Pump();
                store.CopyFrom(art);
                if (!audio.Started && (art.Settled || sinceStart.Elapsed > SoundsAtTheLatest)) audio.Start();
            }, sinceStart);
            if (session.Options.Stats)
                Console.Error.WriteLine($"pictures: {art.TextureCount} textures, {art.TextureBytes / 1048576.0:F1} MB; {art.PackedCount} packed, {art.PackedBytes / 1048576.0:F1} MB in memory and {art.PackedOnDiskBytes / 1048576.0:F1} MB in the picture file; {art.Unpacks} textures made from packed pictures, longest {art.LongestUnpackMs:F1} ms; {art.NotReadyDraws} draws of a picture not ready (drawn in that frame), {art.BlankDraws} blank");
            if (session.Options.Stats && session.Options.Dev)
                Console.Error.WriteLine($"textures at the end: {string.Join(", ", art.TextureNames)}");
            return exit;
        }
        finally
        {
            audio?.Dispose();
            (pictures as IDisposable)?.Dispose();
            shapes?.Dispose();
            font?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>How long after start the sounds are made even if pictures are still being drawn.</summary>
    private static readonly TimeSpan SoundsAtTheLatest = TimeSpan.FromSeconds(3);

    /// <summary>The program's icon on the window and in the task bar, drawn like every other picture.</summary>
    private static unsafe void SetIcon()
    {
        var icon = global::GermGuard.Art.AppIconArt.At(64).Render();
        fixed (byte* p = icon.Rgba)
            Raylib.SetWindowIcon(new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>How long a display that refuses the connection is asked again before the run gives up.</summary>
    private static readonly TimeSpan DisplayPatience = TimeSpan.FromSeconds(2);

    /// <summary>Opens the window; the reason when it cannot.</summary>
    private static string? OpenWindow(GameSession session, ConfigFlags flags)
    {
        try
        {
            Raylib.SetTraceLogLevel(session.Options.Dev ? TraceLogLevel.Warning : TraceLogLevel.None);
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Width, Height, "GermGuard");
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return $"the graphics library could not be loaded ({e.Message})";
        }
        return Raylib.IsWindowReady() ? null : "no window could be opened (no usable display or OpenGL driver)";
    }

    private static int Loop(GameSession session, SceneRenderer renderer, ScreenCapture capture, SoundStarter audio, Action betweenFrames, Stopwatch sinceStart)
    {
        var world = session.World;
        var director = session.Director;
        var input = new RaylibInput();
        var normal = session.Settings.Window;
        void Remember()
        {
            if (session.Options.Dev) world.Log.Info($"full screen {(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "on" : "off")}");
            session.Settings.Window = WindowState(normal);
            session.Settings.Save();
        }
        var shortcuts = new HostShortcuts(() =>
        {
            ToggleFullScreen();
            Remember();
        });
        var window = new WindowControl(ToggleFullScreen, Remember);
        world.Services.Set<IWindowControl>(window);
        var pacer = new FramePacer();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds - 1.0 / DefaultFrameRate;
        long frames = 0;

        while (true)
        {
            if (Raylib.WindowShouldClose()) { director?.Abort("the window was closed"); break; }
            double frameStart = clock.Elapsed.TotalSeconds;
            // Rounded so that a replay records the frame's time in a byte or two.
            float dt = ReplayFormat.RoundFrameTime((float)(frameStart - last));
            last = frameStart;

            world.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            world.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            normal = NormalPlace(normal);
            bool drivenInput = director?.DrivesInput == true;
            // A scenario decides what the game sees, focus included.
            world.HasFocus = drivenInput || Raylib.IsWindowFocused();
            if (!drivenInput) input.Feed(world);
            if (!session.BeforeFrame()) break;

            session.Recorder?.BeforeStep(dt);
            world.Step(dt);
            shortcuts.AfterFrame(world);
            session.Recorder?.AfterStep();
            window.Apply();
            audio.Update(world);
            double stepped = clock.Elapsed.TotalSeconds;

            Raylib.BeginDrawing();
            renderer.Draw(world, clock.Elapsed.TotalSeconds);
            capture.Take();
            double submitted = clock.Elapsed.TotalSeconds;
            Raylib.EndDrawing();
            double drawn = clock.Elapsed.TotalSeconds;
            betweenFrames();

            if (frames == 0)
            {
                session.Stats.FirstFrameMs = StartMs(sinceStart);
                if (session.Options.Dev) world.Log.Info($"first frame drawn {session.Stats.FirstFrameMs:F0} ms after start");
            }
            if (session.Stats.ResidentMbAt10s is null && drawn >= 10.0) session.Stats.ResidentMbAt10s = ResidentMemory.CurrentMb();
            session.FileLog?.Flush();
            session.Stats.Record((stepped - frameStart) * 1000, (drawn - stepped) * 1000, (drawn - frameStart) * 1000, (submitted - stepped) * 1000);
            if (session.AtFrameLimit(++frames)) break;

            int fps = world.Time.TargetFrameRate > 0 ? world.Time.TargetFrameRate : DefaultFrameRate;
            FramePacer.Wait(clock, pacer.WaitAfter(clock.Elapsed.TotalSeconds, 1.0 / fps));
        }
        // Kept for the next run; the file is written when the session ends.
        session.Settings.Window = WindowState(normal);
        if (session.Options.Stats)
        {
            Console.Error.Write(session.Stats.Report(drawn: true));
            Console.Error.WriteLine($"last frame: {renderer.WorldPass.DrawnSprites} sprites, {renderer.WorldPass.DrawnParticles} particles, "
                + $"{renderer.CanvasPass.DrawnObjects} canvas objects at {world.ScreenWidth} x {world.ScreenHeight}");
        }
        return session.ExitCode;
    }

    /// <summary>Milliseconds from the process start (the runtime's own start-up included).</summary>
    private static double StartMs(Stopwatch sinceStart)
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { return sinceStart.Elapsed.TotalMilliseconds; }
    }

    /// <summary>Sizes and places the (hidden) window as the settings say; returns where it went.</summary>
    private static string PlaceWindow(WindowSettings saved)
    {
        var monitors = Monitors();
        var size = WindowPlacement.Size(saved, monitors);
        Raylib.SetWindowSize(size.Width, size.Height);
        var at = WindowPlacement.Position(saved, size, monitors);
        if (at is { } corner) Raylib.SetWindowPosition(corner.X, corner.Y);
        return $"{size.Width} x {size.Height} at {(at is { } c ? $"{c.X}, {c.Y}" : "the system's choice")} ({monitors.Count} monitor(s))";
    }

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new MonitorArea((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    private static bool Framed => !Raylib.IsWindowMaximized() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's place and size while it is neither maximised nor full screen: what a restart restores.</summary>
    private static WindowSettings NormalPlace(WindowSettings last)
    {
        if (!Framed) return last;
        var p = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (last.X == (int)p.X && last.Y == (int)p.Y && last.Width == w && last.Height == h) return last;
        return last with { X = (int)p.X, Y = (int)p.Y, Width = w, Height = h };
    }

    private static WindowSettings WindowState(WindowSettings normal) => normal with
    {
        Maximised = Raylib.IsWindowMaximized(),
        FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode),
    };

    private static void ToggleFullScreen()
    {
        // Borderless on the current monitor: no video-mode switch, quick and safe to undo.
        Raylib.ToggleBorderlessWindowed();
    }

    private static int NoDisplay(string why)
    {
        Console.Error.WriteLine($"GermGuard cannot open its window: {why}");
        return DisplayCheck.NoDisplayExitCode;
    }
}
