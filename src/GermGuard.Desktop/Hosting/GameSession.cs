using GermGuard.Desktop.Bench;
using GermGuard.Desktop.Cli;
using GermGuard.Desktop.Logging;
using GermGuard.Engine;
using GermGuard.Game.Localization;
using GermGuard.Game.Options;
using GermGuard.Game.Platform;
using GermGuard.Game.Replays;
using GermGuard.Game.Scenes;
using GermGuard.Game.Storage;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// One run of the game as the hosts share it: the world with its log sinks, profile store and
/// services, the scenes registered and the first one loaded, and the director if a scenario plays.
/// </summary>
internal sealed class GameSession : IQuitControl, IDisposable
{
    /// <summary>The log file is started afresh (the old one kept as .1) once it passes this size.</summary>
    public const long LogFileLimit = 4L * 1024 * 1024;

    public const string LogFileName = "germguard.log";

    private GameSession(World world, Options options)
    {
        World = world;
        Options = options;
    }

    public World World { get; }
    public Options Options { get; }
    public IFrameDirector? Director { get; private init; }
    public FileLogSink? FileLog { get; private set; }
    public OnlineServices? Online { get; private set; }
    public string? DataDir { get; private set; }
    public FrameStats Stats { get; } = new();
    public SettingsFile Settings { get; private set; } = SettingsFile.InMemory();

    /// <summary>Records every level played; the hosts tap it around each step.</summary>
    public ReplayRecorder? Recorder { get; private set; }

    /// <summary>Keeps the recorded levels in the data folder's replays/.</summary>
    public ReplayKeeper? Replays { get; private set; }

    /// <summary>Set from another thread (Ctrl+C) to end the run at the next frame.</summary>
    public volatile bool StopRequested;

    private bool _quit;

    /// <summary>The main screen's Quit: the run ends before the next frame, as by the close button.</summary>
    public void RequestQuit() => _quit = true;

    /// <summary>Builds the world ready for its first frame; null with an exit code when the run cannot start.</summary>
    public static GameSession? Start(Options o, out int exitCode)
    {
        exitCode = 0;
        ScriptDirector? director = null;
        if (o.Script is not null)
        {
            director = ScriptDirector.Load(o.Script, out var problem, out exitCode);
            if (director is null)
            {
                // A scenario that does not parse fails where the runner reports its other failures.
                (exitCode == 1 ? Console.Out : Console.Error).WriteLine(problem);
                return null;
            }
        }

        var world = new World(o.Seed);
        var session = new GameSession(world, o) { Director = director };
        var console = ConsoleLogSink.ForStandardError();
        world.Log.AddSink(console.Write);

        var folder = DataFolder.Resolve(o.DataDir);
        if (folder.Exists)
        {
            session.DataDir = folder.Path;
            var file = new FileLogSink(Path.Combine(folder.Path, LogFileName), LogFileLimit, why => world.Log.Warning(why));
            if (file.Working) { session.FileLog = file; world.Log.AddSink(file.Write); }
            if (file.SetAsideNote is { } note) world.Log.Warning(note);
        }
        else world.Log.Warning($"data folder {folder.Path} cannot be used ({folder.Problem}); nothing will be saved this time");

        // The profile store keeps going in memory when its folder refuses writes, and says so.
        world.Prefs = session.DataDir is null ? new MemoryPrefs() : JsonFilePrefs.Open(session.DataDir, world.Log.Warning, world.Log.Info);
        var asked = Languages.FromCode(o.Language);
        var display = new DisplayOptions
        {
            Language = asked ?? Languages.FromCulture(System.Globalization.CultureInfo.CurrentUICulture),
        };
        // The window and the options: a file of their own beside the profile, never profile keys.
        session.Settings = session.DataDir is null ? SettingsFile.InMemory() : SettingsFile.Load(session.DataDir, world.Log.Warning);
        session.Settings.Bind(display, languageGiven: asked is not null);
        world.Services.Set(display);
        world.Services.Set(session.Settings);
        world.Services.Set<IQuitControl>(session);
        world.Services.Set(new DeveloperOptions { DeletePrefsAtStart = o.DeletePrefs, DeveloperMode = o.Dev });
        session.Online = OnlineServices.Install(world, o.Server, o.Offline, session.DataDir);
        // A scenario plays the same every time: it does not race the built-in service's start.
        if (director is not null) session.Online.WaitUntilReady(TimeSpan.FromSeconds(10));

        session.Recorder = new ReplayRecorder(world);
        if (session.DataDir is not null)
        {
            var keeper = new ReplayKeeper(session.DataDir, world.Log, keepErrors: o.Dev);
            session.Replays = keeper;
            session.Recorder.Finished += keeper.Keep;
        }
        if (o.Bench) BusyScene.Register(world);
        else GameSetup.Register(world);
        director?.Prepare(world);
        world.Scenes.LoadNow(o.Bench ? BusyScene.Name : GameSetup.StartScene);
        return session;
    }

    /// <summary>Asks the director (if any) whether to run the next frame; also honours Ctrl+C.</summary>
    public bool BeforeFrame()
    {
        Online?.Poll();
        if (StopRequested) { Director?.Abort("stopped by the user"); return false; }
        if (_quit) { Director?.Abort("the player quit the game"); return false; }
        return Director?.BeforeFrame() ?? true;
    }

    /// <summary>True once the frame limit is reached; a scenario still running is told why it ends.</summary>
    public bool AtFrameLimit(long frames)
    {
        if (Options.Frames is not { } limit || frames < limit) return false;
        Director?.Abort($"stopped after {limit} frames");
        return true;
    }

    /// <summary>The run's exit code: the scenario's verdict, else 0.</summary>
    public int ExitCode => Director?.ExitCode ?? 0;

    public void Dispose()
    {
        // A level in play ends its recording as left; one already won is paid before the end,
        // then the profile write must land even when the run ends by the close button or Ctrl+C.
        Recorder?.Stop();
        Recorder?.Dispose();
        Replays?.Flush();
        Game.Level.LevelExit.FinishLevelUp(World);
        World.Prefs.Flush();
        Settings.Save();
        try { Online?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { /* the service was going away anyway */ }
        FileLog?.Dispose();
        FileLog = null;
    }
}
