using GermGuard.Desktop.Cli;
using GermGuard.Desktop.Hosting;
using GermGuard.Game.Platform;

namespace GermGuard.Desktop.Tests;

public sealed class SessionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-session-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_headless_run_plays_its_frames_and_leaves_a_log_in_the_data_folder()
    {
        var options = new Options { Headless = true, Offline = true, Frames = 30, DataDir = _dir, Seed = 3, DeletePrefs = true, Dev = true };
        using (var session = GameSession.Start(options, out int code))
        {
            Assert.NotNull(session);
            Assert.Equal(0, code);
            var dev = session!.World.Services.Get<DeveloperOptions>();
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
        Assert.DoesNotContain("<color", log);
    }

    [Fact]
    public void Stopping_ends_the_run_before_the_next_frame()
    {
        using var session = GameSession.Start(new Options { Headless = true, Offline = true, DataDir = _dir }, out _)!;
        session.StopRequested = true;
        Assert.Equal(0, HeadlessHost.Run(session));
        Assert.Equal(0, session.World.Time.FrameCount);
    }

    [Fact]
    public void A_scenario_that_cannot_be_read_is_a_command_line_error()
    {
        var session = GameSession.Start(new Options { Headless = true, DataDir = _dir, Script = Path.Combine(_dir, "missing.txt") }, out int code);
        Assert.Null(session);
        Assert.Equal(CommandLine.UsageExitCode, code);
    }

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
        Assert.InRange(session.World.Time.FrameCount, 1, 10);
    }

    [Fact]
    public void A_scenario_that_does_not_parse_fails_before_anything_runs()
    {
        var file = Path.Combine(_dir, "bad.scenario");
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
        using var session = GameSession.Start(new Options { Headless = true, Offline = true, DataDir = _dir, Script = file, Frames = 5 }, out _)!;
        Assert.Equal(1, HeadlessHost.Run(session));
        Assert.Equal(5, session.World.Time.FrameCount);
    }

    [Fact]
    public void Screenshots_are_refused_for_names_that_are_not_png_and_queued_otherwise()
    {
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
