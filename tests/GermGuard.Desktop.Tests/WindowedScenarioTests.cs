using System.Diagnostics;
using Raylib_cs;

namespace GermGuard.Desktop.Tests;

/// <summary>
/// Scenarios played by the real program in a real window on a virtual screen of its own,
/// judged by their screenshots.
/// </summary>
[Collection(WindowRuns.Name)]
public sealed class WindowedScenarioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-window-").FullName;

    public void Dispose() { if (Environment.GetEnvironmentVariable("GG_KEEP_SHOTS") is null) Directory.Delete(_dir, recursive: true); }

    [Fact]
    public void The_face_on_screen_changes_when_the_character_sneezes_and_is_scared()
    {
        Play("sneeze.scenario");
        var idle = Shot("idle.png");
        foreach (var name in new[] { "sneeze1.png", "sneeze2.png", "sneeze3.png", "sneeze4.png", "scared.png" })
        {
            var shot = Shot(name);
            double changed = ChangedShare(idle, shot, Face(idle));
            Assert.True(changed > 0.08, $"{name}: only {changed:P1} of the face differs from the idle face");
            Raylib.UnloadImage(shot);
        }
        Raylib.UnloadImage(idle);
    }

    [Fact]
    public void The_window_opens_as_the_settings_file_says_and_centred_when_that_place_is_on_no_monitor()
    {
        var data = Path.Combine(_dir, "data");
        var file = Path.Combine(data, "settings.json");
        Directory.CreateDirectory(data);
        File.WriteAllText(file, """{"version": 1, "window": {"x": -5000, "y": -4000, "width": 1000, "height": 600}}""");

        Play("window-place.scenario");
        var shot = Shot("place.png");
        Assert.Equal((1000, 600), (shot.Width, shot.Height));
        Raylib.UnloadImage(shot);
        var window = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!["window"]!;
        (int x, int y) = ((int)window["x"]!, (int)window["y"]!);
        // Centred on the virtual screen of 1920 x 1080.
        Assert.Equal((460, 240), (x, y));

        // Full screen comes back full screen.
        window["full_screen"] = true;
        File.WriteAllText(file, window.Root.ToJsonString());
        Play("window-place.scenario");
        shot = Shot("place.png");
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        Raylib.UnloadImage(shot);
        Assert.True((bool)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!["window"]!["full_screen"]!);
    }

    [Fact]
    public void The_settings_size_the_window_and_put_it_full_screen_and_the_next_start_keeps_it()
    {
        Play("window-settings.scenario");
        var small = Shot("small.png");
        var full = Shot("full.png");
        Assert.Equal((960, 540), (small.Width, small.Height));
        Assert.Equal((1920, 1080), (full.Width, full.Height));
        Raylib.UnloadImage(small);
        Raylib.UnloadImage(full);
        var window = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "data", "settings.json")))!["window"]!;
        Assert.Equal((1600, 900, false), ((int)window["width"]!, (int)window["height"]!, (bool)window["full_screen"]!));
        // centred on the screen
        Assert.Equal((160, 90), ((int)window["x"]!, (int)window["y"]!));
    }

    [Fact]
    public void Every_picture_the_collection_shows_is_ready_when_it_is_first_drawn() =>
        // the scenario flips through every character, mask and virus skin and reads the picture
        // store's counts (PictureStore.notReady and blank end at 0)
        Play("collection-pictures.scenario");

    [Fact]
    public void Pictures_let_go_while_covered_come_back_as_they_were()
    {
        // the scenario keeps the collection over the main screen until the main screen's own
        // pictures are let go (PictureStore.letGo), then shows the main screen again
        Play("pictures-let-go.scenario");
        var before = Shot("before.png");
        var covered = Shot("covered.png");
        var after = Shot("after.png");
        var whole = (0, 0, before.Width, before.Height);
        // the collection did cover the main screen...
        Assert.True(ChangedShare(before, covered, whole) > 0.2, "the collection did not cover the main screen");
        // ...and the main screen drawn from the packed pictures is the one drawn before
        Assert.True(ChangedShare(before, after, whole) < 0.001, $"{ChangedShare(before, after, whole):P2} of the main screen changed");
        foreach (var shot in new[] { before, covered, after }) Raylib.UnloadImage(shot);
    }

    [Fact]
    public void The_skip_hint_is_drawn_over_the_intro_after_a_second_and_a_key_brings_up_the_main_screen()
    {
        Play("intro-skip.scenario");
        var plain = Shot("plain.png");
        var hint = Shot("hint.png");
        var after = Shot("after.png");
        int w = plain.Width, h = plain.Height;
        // the pill at the bottom middle, over the video's picture, which is otherwise unchanged
        var pill = (w * 40 / 100, h * 87 / 100, w * 20 / 100, h * 8 / 100);
        Assert.True(ChangedShare(plain, hint, pill) > 0.5, $"only {ChangedShare(plain, hint, pill):P1} of the hint's place changed");
        Assert.True(ChangedShare(plain, hint, (0, 0, w, h * 80 / 100)) < 0.01, "more than the hint changed");
        Assert.True(ChangedShare(hint, after, (0, 0, w, h)) > 0.3, "the main screen did not replace the intro");
        foreach (var shot in new[] { plain, hint, after }) Raylib.UnloadImage(shot);
    }

    [Fact]
    public void A_level_played_in_a_window_plays_again_headless_to_the_same_digest_and_a_moved_smash_does_not()
    {
        Play("level-replay.scenario");
        var folder = Path.Combine(_dir, "data", Game.Replays.ReplayKeeper.FolderName);
        var recorded = Assert.Single(Directory.GetFiles(folder, "2*-level1-won.ggreplay"));
        Assert.Equal(File.ReadAllBytes(recorded), File.ReadAllBytes(Path.Combine(folder, Game.Replays.ReplayKeeper.BestName)));

        var (code, said) = ReplayCommandTests.Run(["--replay", recorded, "--headless"]);
        Assert.True(code == 0, said);
        Assert.Contains("matches the recording", said);

        // The first smash one pixel higher.
        var file = Game.Replays.ReplayFile.Parse(File.ReadAllBytes(recorded));
        var frames = file.Frames.ToList();
        int at = frames.FindIndex(1, static f => f.Events.Any(static e => e.Kind == Engine.InputEventKind.Touches && e.Points!.Count > 0));
        frames[at] = frames[at] with
        {
            Events = frames[at].Events.Select(static e => e.Kind == Engine.InputEventKind.Touches
                ? e with { Points = e.Points!.Select(static p => p + new System.Numerics.Vector2(0f, 1f)).ToArray() } : e).ToArray(),
        };
        var moved = Path.Combine(_dir, "moved.ggreplay");
        File.WriteAllBytes(moved, (file with { Frames = frames }).ToBytes());
        (code, said) = ReplayCommandTests.Run(["--replay", moved, "--headless"]);
        Assert.True(code == 1, said);
        Assert.Contains("DIFFERS", said);
    }

    // The kid stands in the middle of the window; its head is the upper third of the middle.
    private static (int X, int Y, int W, int H) Face(Image shot) =>
        (shot.Width * 45 / 100, shot.Height * 24 / 100, shot.Width * 10 / 100, shot.Height * 17 / 100);

    private static double ChangedShare(Image a, Image b, (int X, int Y, int W, int H) r)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int changed = 0;
        for (int y = r.Y; y < r.Y + r.H; y++)
            for (int x = r.X; x < r.X + r.W; x++)
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) changed++;
            }
        return changed / (double)(r.W * r.H);
    }

    private Image Shot(string name)
    {
        var path = Path.Combine(_dir, name);
        Assert.True(File.Exists(path), $"no screenshot {name}");
        return Raylib.LoadImage(path);
    }

    // Runs the program on a scenario of scenarios/window, on a private virtual screen of its own
    // (the server picks a free display and says which, so parallel tests never meet).
    private void Play(string scenario)
    {
        var text = File.ReadAllText(Path.Combine(ProgramScenarioTests.RepoRoot(), "scenarios", "window", scenario)).Replace("@DIR@", _dir);
        var script = Path.Combine(_dir, scenario);
        File.WriteAllText(script, text);
        var program = Path.Combine(Programs.Game, "GermGuard.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        using var x = XServer.Start("1920x1080x24");
        var start = new ProcessStartInfo(dotnet, [program, "--data-dir", Path.Combine(_dir, "data"), "--script", script, "--seed", "3"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["DISPLAY"] = x.Display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Software drawing takes every core it finds; two leave the timing tests of the other
        // projects, which run meanwhile, their time.
        start.Environment["LP_NUM_THREADS"] = "2";
        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(TimeSpan.FromMinutes(3))) { run.Kill(entireProcessTree: true); Assert.Fail("the windowed run did not end in 3 minutes"); }
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{Tail(output.Result)}\n{Tail(errors.Result)}");
    }

    private static string Tail(string s) => string.Join("\n", s.Split('\n').TakeLast(12));
}

/// <summary>Windowed runs go one at a time, after this project's parallel tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowRuns
{
    public const string Name = "window runs";
}
