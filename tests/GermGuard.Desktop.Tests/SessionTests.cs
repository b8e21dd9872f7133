/*
 * Plays game sessions without a window and checks their exit codes, frame counts and the files
 * they leave. GameSession.Start gives a session, or null with an exit code; HeadlessHost.Run then
 * plays it until a frame limit, a stop request or the end of a scenario. The tests of what a
 * session leaves behind dispose it first and read the data folder afterwards, because closing is
 * part of what they check.
 */
using GermGuard.Desktop.Cli;
using GermGuard.Desktop.Hosting;
using GermGuard.Game.Platform;
using GermGuard.Game.Storage;

namespace GermGuard.Desktop.Tests;

public sealed class SessionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder or find each
    /// other's profile.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-session-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_headless_run_plays_its_frames_and_leaves_a_log_in_the_data_folder()
    {
        var options = new Options { Headless = true, Offline = true, Frames = 30, DataDir = _dir, Seed = 3, DeletePrefs = true, Dev = true };
        // The block closes the session before the profile and the log are read below.
        using (var session = GameSession.Start(options, out int code))
        {
            Assert.NotNull(session);
            Assert.Equal(0, code);
            var dev = session!.World.Services.Get<DeveloperOptions>();
            // The pattern also fails on null, so it proves that the service is registered as well
            // as its two flags.
            Assert.True(dev is { DeletePrefsAtStart: true, DeveloperMode: true });
            session.World.Log.Info("<color=green>hello</color> from the test");
            Assert.Equal(0, HeadlessHost.Run(session));
            Assert.Equal(30, session.World.Time.FrameCount);
            Assert.Null(session.World.Services.Get<IScreenCapture>()); // no window, no screenshots
        }
        // The first-run profile was written to the data folder, and flushed at the end.
        Assert.True(File.Exists(Path.Combine(_dir, "profile.json")));
        var log = File.ReadAllText(Path.Combine(_dir, "germguard.log"));
        Assert.Contains("hello from the test", log);
        // The colour tags are markup for display; the log keeps only the words between them.
        Assert.DoesNotContain("<color", log);
    }

    [Fact]
    public void Stopping_ends_the_run_before_the_next_frame()
    {
        using var session = GameSession.Start(new Options { Headless = true, Offline = true, DataDir = _dir }, out _)!;
        // Set before Run, so the request has to be looked at before the first step: no frame is
        // counted, and the exit code is still 0.
        session.StopRequested = true;
        Assert.Equal(0, HeadlessHost.Run(session));
        Assert.Equal(0, session.World.Time.FrameCount);
    }

    [Fact]
    public void A_scenario_that_cannot_be_read_is_a_command_line_error()
    {
        // The folder is new and empty, so the file cannot exist. This gives the usage code, while
        // a file that is read but does not parse gives 1.
        var session = GameSession.Start(new Options { Headless = true, DataDir = _dir, Script = Path.Combine(_dir, "missing.txt") }, out int code);
        Assert.Null(session);
        Assert.Equal(CommandLine.UsageExitCode, code);
    }

    /// <summary>
    /// The first scenario fails because an object that is not found does not count as inactive. The
    /// second has nothing to fail and gives 0.
    /// </summary>
    [Theory]
    [InlineData("frames 3\nexpect inactive NoSuchObject_Anywhere\n", 1)]
    [InlineData("seed 4\nframes 3\n", 0)]
    public void A_scenario_steers_the_headless_run_and_gives_its_verdict(string scenario, int expected)
    {
        var file = Path.Combine(_dir, "s.scenario");
        File.WriteAllText(file, scenario);
        using var session = GameSession.Start(new Options { Headless = true, Offline = true, DataDir = _dir, Script = file }, out int code);
        Assert.NotNull(session);
        Assert.True(session!.Director!.DrivesInput);
        Assert.Equal(expected, HeadlessHost.Run(session));
        // No frame limit is set, so the script has to end the run. It asks for three frames, and
        // the range leaves room for a few around them.
        Assert.InRange(session.World.Time.FrameCount, 1, 10);
    }

    [Fact]
    public void A_scenario_that_does_not_parse_fails_before_anything_runs()
    {
        var file = Path.Combine(_dir, "bad.scenario");
        // The first line is valid on purpose: a bad second line must still stop the session from
        // being made.
        File.WriteAllText(file, "frames 3\nfly to the moon\n");
        var session = GameSession.Start(new Options { Headless = true, Offline = true, DataDir = _dir, Script = file }, out int code);
        Assert.Null(session);
        Assert.Equal(1, code);
    }

    [Fact]
    public void The_frame_limit_ends_a_scenario_that_is_still_running_as_failed()
    {
        var file = Path.Combine(_dir, "long.scenario");
        File.WriteAllText(file, "frames 1000\n");
        // The limit of 5 is reached long before the 1000 frames asked for. An unfinished scenario
        // gives 1, where a plain run that reaches its limit gives 0.
        using var session = GameSession.Start(new Options { Headless = true, Offline = true, DataDir = _dir, Script = file, Frames = 5 }, out _)!;
        Assert.Equal(1, HeadlessHost.Run(session));
        Assert.Equal(5, session.World.Time.FrameCount);
    }

    [Fact]
    public void Screenshots_are_refused_for_names_that_are_not_png_and_queued_otherwise()
    {
        // Needs no window: Save checks the name, creates the folder and marks a picture as wanted.
        // A refused name must leave Wanted false.
        var capture = new ScreenCapture(new Engine.Log());
        Assert.False(capture.Save(Path.Combine(_dir, "shot.jpg"), out var why));
        Assert.Contains(".png", why);
        Assert.False(capture.Wanted);
        Assert.True(capture.Save(Path.Combine(_dir, "deep", "er", "shot.png"), out why));
        Assert.Null(why);
        Assert.True(capture.Wanted);
        Assert.True(Directory.Exists(Path.Combine(_dir, "deep", "er")));
    }
}

/// <summary>What a run leaves for the next one when it ends: settings, purchases, a level won.</summary>
public sealed class SessionEndTests : IDisposable
{
    /// <summary>
    /// Shared by everything one test opens, so a second session or Profile() finds what the first
    /// session left.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-end-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// With a script, plays it to its end, requires it to pass and hands the session back still
    /// open, so the test goes on from that state. Without one no frame is played. The caller
    /// disposes the session.
    /// </summary>
    private GameSession Start(string? script = null)
    {
        string? file = null;
        if (script is not null)
        {
            file = Path.Combine(_dir, "run.scenario");
            File.WriteAllText(file, script);
        }
        // Console output is left alone: other tests of this assembly read it while they run.
        var session = GameSession.Start(new Options { Headless = true, Offline = true, DataDir = _dir, Script = file, Seed = 5 }, out int code);
        Assert.True(session is not null, $"no session (exit code {code})");
        if (script is not null) Assert.Equal(0, HeadlessHost.Run(session!));
        return session!;
    }

    /// <summary>
    /// Opens the stored profile anew on each call. Call it after the session is disposed, or what
    /// is written on closing is not there yet.
    /// </summary>
    private JsonFilePrefs Profile() => new(_dir);

    [Fact]
    public void Settings_come_back_after_a_restart()
    {
        using (var first = Start())
        {
            var settings = first.World.Services.Get<SettingsFile>()!;
            Assert.Same(first.Settings, settings);
            settings.TextScale = 1.25f;
            settings.ReduceFlashing = true;
            // Window is replaced by a changed copy; the members not named here keep their values.
            settings.Window = settings.Window with { X = 10, Y = 20, Width = 1600, Height = 900 };
        }
        using var second = Start();
        Assert.Equal(1.25f, second.Settings.TextScale);
        Assert.True(second.Settings.ReduceFlashing);
        Assert.Equal((10, 20, 1600, 900), (second.Settings.Window.X, second.Settings.Window.Y, second.Settings.Window.Width, second.Settings.Window.Height));
    }

    /// <summary>
    /// The repository's own scenario, so a change to it also changes where the level tests below
    /// begin.
    /// </summary>
    private static string IntoLevel => File.ReadAllText(Path.Combine(ProgramScenarioTests.RepoRoot(), "scenarios", "level-start.scenario"));

    [Fact]
    public void Closing_right_after_the_last_virus_still_pays_the_level_up()
    {
        int coins;
        using (var session = Start(IntoLevel))
        {
            var world = session.World;
            coins = world.Prefs.GetInt("COIN");
            Assert.Equal(0, world.Prefs.GetInt("LEVELNUM"));
            var smash = world.FindByType<GermGuard.Game.Virus.Virus_Smash>()!;
            // Every virus gone: the result is due 1.6 s later, and the player closes the window now, paused.
            smash.smashed = 2 * smash.VIRUS_TOTAL_COUNT;
            // One frame lets the game notice the count and start the level-up. Time is then
            // stopped, so the delay cannot run out and only closing the session can pay.
            world.Step(1f / 60);
            world.Time.TimeScale = 0f;
            Assert.True(GermGuard.Game.Level.LevelExit.LevelUpInFlight(world));
        }
        var profile = Profile();
        Assert.Equal(1, profile.GetInt("LEVELNUM"));
        // The ten coins are counted from the amount read before the win, whatever the scenario
        // left in the profile.
        Assert.Equal(coins + 10, profile.GetInt("COIN"));
    }

    [Fact]
    public void Closing_in_the_frame_of_a_purchase_keeps_it()
    {
        using (var session = Start("""
            profile LOGIN int 1
            frames 2
            until active MainMenu.Screen_Buttons within 30
            profile COIN int 1000
            click MainMenu.Shop_But
            """))
        {
            var world = session.World;
            int spray = world.Prefs.GetInt("SPRAY");
            // Bought by a direct call with no frame after it, so the purchase cannot rely on a
            // later frame to be kept. The pack takes 500 of the 1000 coins and adds 15 sprays.
            world.FindByType<GermGuard.Game.Menu.Shop>()!.Pack3();
            Assert.Equal(500, world.Prefs.GetInt("COIN"));
            Assert.Equal(spray + 15, world.Prefs.GetInt("SPRAY"));
        }
        var profile = Profile();
        Assert.Equal(500, profile.GetInt("COIN"));
    }

    [Fact]
    public void Closing_in_the_middle_of_a_level_keeps_its_meters_and_stock()
    {
        // The leading line break keeps the first added command off the scenario's last line.
        using (var session = Start(IntoLevel + "\nprofile ENERGYLEVEL int 37\nprofile SPRAY int 4\nframes 2"))
        {
            // Proves that the level is under way; otherwise the test would only show that the menu
            // keeps the values.
            Assert.True(session.World.FindByType<GermGuard.Game.Level.Progress_Level>()!.canstartlevel);
        }
        var profile = Profile();
        Assert.Equal(37, profile.GetInt("ENERGYLEVEL"));
        Assert.Equal(4, profile.GetInt("SPRAY"));
    }
}
