/*
 * Checks replay watching on real game sessions stepped by hand at 60 frames a second: what is
 * chosen for drawing, how a kept replay plays without touching the player's profile, and how a
 * file named in the options is opened. Each class has its own temporary data folder and first
 * steps its session until the main screen's buttons are active. From there the tests act through
 * key taps, mouse presses or direct calls, step the world so its components respond, and then read
 * ReplayWatch, CanvasPass, the list or the log.
 */
using GermGuard.Desktop.Art;
using GermGuard.Desktop.Cli;
using GermGuard.Desktop.Hosting;
using GermGuard.Desktop.Rendering;
using GermGuard.Desktop.Rendering.Ui;
using GermGuard.Engine;
using GermGuard.Game.Menu;
using GermGuard.Game.Online;
using Rectangle = Raylib_cs.Rectangle;

namespace GermGuard.Desktop.Tests;

/// <summary>What the renderer chooses to draw for replays and verified bests, on the real home scene.</summary>
public sealed class ReplayDrawTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-replay-draw-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A run that neither advances nor finishes, so the watch screen stays as it is until the test
    /// sends a key. Its world is separate from the session's, which lets the test tell which of the
    /// two is drawn.
    /// </summary>
    private sealed class StillRun : IReplayRun
    {
        public World World { get; } = new(seed: 1);
        public int Frame => 0;
        public int Frames => 100;
        public double Seconds => 0;
        public double TotalSeconds => 100 / 60.0;
        public bool Finished => false;
        public string Outcome => "";
        public void StepFrame() { }
    }

    /// <summary>
    /// Steps at most 3600 frames, one minute of game time, until the menu's buttons show. A menu
    /// that does not exist yet gives null, which also counts as not ready, and the assertion
    /// catches a loop that ran out. The caller owns the session and disposes it.
    /// </summary>
    private GameSession MainScreen()
    {
        var session = GameSession.Start(new Options { Headless = true, DataDir = _dir, Seed = 2, Offline = true }, out _)!;
        var world = session.World;
        for (int i = 0; i < 60 * 60 && world.FindByType<MainMenu>()?.Screen_Buttons.ActiveInHierarchy != true; i++) world.Step(1 / 60f);
        Assert.True(world.FindByType<MainMenu>()!.Screen_Buttons.ActiveInHierarchy);
        return session;
    }

    [Fact]
    public void While_a_replay_is_watched_the_frame_is_its_world_under_the_banner_and_after_back_the_game_again()
    {
        using var session = MainScreen();
        var world = session.World;
        // The pair is the world to draw and the object drawn over it; with no replay on, that is
        // the game's own world and null.
        Assert.Equal((world, (GameObject?)null), SceneRenderer.Choose(world));
        var watch = ReplayWatch.Of(world)!;
        Assert.False(CanvasPass.Reaches(watch.Replay_Banner));

        var run = new StillRun();
        watch.Show(run, "Level 3: Won");
        world.Step(1 / 60f);
        var (shown, over) = SceneRenderer.Choose(world);
        Assert.Same(run.World, shown);
        Assert.Same(watch.Replay_Screen, over);
        Assert.True(CanvasPass.Reaches(watch.Replay_Banner));
        Assert.True(CanvasPass.Reaches(watch.Replay_Pause_But));
        Assert.Equal("icon.pause", watch.Replay_Pause_But.FindDescendant("Icon")!.GetComponent<Image>()!.Picture);
        Assert.False(CanvasPass.Reaches(watch.Replay_End_Note));

        // A run recorded in another shape: the banner and the bar stand on its fitted picture.
        run.World.ScreenWidth = 1280;
        run.World.ScreenHeight = 720;
        (world.ScreenWidth, world.ScreenHeight) = (1000, 1000);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        var frame = watch.Replay_Frame.RectTransform!.ScreenRect;
        // The scale is the smaller of 1000/1280 = 0.78125 and 1000/720, so the picture is 1000
        // wide and 720 x 0.78125 = 562.5 high. The height left over is split evenly: (1000 -
        // 562.5) / 2 = 218.75.
        Assert.Equal((0f, 218.75f, 1000f, 562.5f), (frame.X, frame.Y, frame.Width, frame.Height), new Near());
        Assert.True(frame.Contains(watch.Replay_Banner.RectTransform!.ScreenRect.Center));

        // Space pauses the replay, and the button then shows the play icon: it pictures what a
        // press would do, not the present state.
        world.Input.TapKey(Key.Space);
        world.Step(1 / 60f);
        Assert.Equal("icon.play", watch.Replay_Pause_But.FindDescendant("Icon")!.GetComponent<Image>()!.Picture);

        world.Input.TapKey(Key.Escape);
        for (int i = 0; i < 3; i++) world.Step(1 / 60f);
        Assert.Equal((world, (GameObject?)null), SceneRenderer.Choose(world));
        Assert.False(CanvasPass.Reaches(watch.Replay_Banner));
    }

    [Fact]
    public void The_tick_is_drawn_on_verified_rows_and_on_no_other()
    {
        using var session = MainScreen();
        var world = session.World;
        var data = world.FindByType<Get_user_data>()!;
        // The session is offline, so the test supplies the rows itself, one verified and one not.
        // Setting loaded and opening the popup comes before the steps in which the list is built
        // from them.
        data.root = new LeaderboardRoot
        {
            list = [new LeaderboardUser { username = "Bo", score = 9, verified = true }, new LeaderboardUser { username = "Cy", score = 8 }],
        };
        data.loaded = true;
        var menu = world.FindByType<MainMenu>()!;
        menu.popup = true;
        menu.RANKING_popup.SetActive(true);
        for (int i = 0; i < 3; i++) world.Step(1 / 60f);

        // Inactive children of the list are left out, so the count covers shown rows only, in the
        // order of the data: Bo first, Cy second.
        var rows = world.FindByType<GermGuard.Game.Online.Leaderboard>()!.Content.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(2, rows.Count);
        var tick = rows[0].FindDescendant("Verified")!;
        Assert.True(CanvasPass.Reaches(tick));
        Assert.Equal(ImageDrawer.Look.Picture, LookOf(tick));
        Assert.True(CanvasPass.Reaches(rows[0].FindDescendant("Watch_But")!));
        Assert.False(CanvasPass.Reaches(rows[1].FindDescendant("Verified")!));
        Assert.False(CanvasPass.Reaches(rows[1].FindDescendant("Watch_But")!));
        var art = new ArtCatalogue();
        // A picture name is only a string to the Image, so both names are looked up in the
        // catalogue to prove there is art behind them.
        Assert.True(art.Contains(tick.GetComponent<Image>()!.Picture));
        Assert.True(art.Contains("icon.replay"));
    }

    /// <summary>
    /// The last case is limited by height: min(2560/1280, 1080/720) = 1.5 gives 1920 x 1080, and
    /// (2560 - 1920) / 2 = 320 is left at each side. Equal shapes fill the window with no offset.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, 0, 0, 1280, 720)]
    [InlineData(1280, 720, 1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 720, 1000, 1000, 0, 218.75f, 1000, 562.5f)]
    [InlineData(1280, 720, 2560, 1080, 320, 0, 1920, 1080)]
    public void A_replay_recorded_on_another_screen_is_fitted_whole_and_centred(int w, int h, int windowW, int windowH, float x, float y, float fw, float fh) =>
        Assert.Equal((x, y, fw, fh), ReplayWatch.Fit(w, h, windowW, windowH));

    /// <summary>
    /// Takes two rectangles as equal when each of the four numbers differs by less than half a
    /// pixel, which absorbs rounding in the layout.
    /// </summary>
    private sealed class Near : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.5f && MathF.Abs(a.Item2 - b.Item2) < 0.5f && MathF.Abs(a.Item3 - b.Item3) < 0.5f && MathF.Abs(a.Item4 - b.Item4) < 0.5f;

        /// <summary>
        /// Values that count as equal must share a hash code, and nearness offers no better one
        /// than a constant.
        /// </summary>
        public int GetHashCode((float, float, float, float) v) => 0;
    }

    private static ImageDrawer.Look LookOf(GameObject o)
    {
        var r = o.GetComponent<RectTransform>()!.ScreenRect;
        return ImageDrawer.LookOf(o.GetComponent<Image>()!, Tint.None, new Rectangle(r.X, r.Y, r.Width, r.Height));
    }
}

/// <summary>Watching a kept replay from the Replays list, end to end on the real program's session.</summary>
public sealed class ReplayWatchSessionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-replay-watch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Watching_a_kept_win_to_its_end_and_back_leaves_the_players_profile_byte_for_byte()
    {
        var replays = Directory.CreateDirectory(Path.Combine(_dir, GermGuard.Game.Replays.ReplayKeeper.FolderName)).FullName;
        // This name carries the later hour, and the cut file's write time is set an hour back
        // below, so name and write time agree on which of the two is newer.
        var good = Path.Combine(replays, "20270104-080000-000-level1-won.ggreplay");
        var cut = Path.Combine(replays, "20270104-070000-000-level1-won.ggreplay");
        File.WriteAllBytes(good, GermGuard.Game.Replays.ReplayMaker.Level(1));
        File.WriteAllBytes(cut, [0x47, 0x47, 0x52, 0x50, 1, 0]);
        File.SetLastWriteTimeUtc(cut, DateTime.UtcNow.AddHours(-1));
        using var session = GameSession.Start(new Options { Headless = true, DataDir = _dir, Seed = 2, Offline = true }, out _)!;
        var world = session.World;
        world.Prefs.SetInt("LOGIN", 1);
        Step(world, () => world.FindByType<MainMenu>()?.Screen_Buttons.ActiveInHierarchy == true, 3600);
        // The condition is never true, so all 120 frames run: what the menu stores in its first
        // two seconds belongs to the snapshot and is not mistaken later for a change made by
        // watching.
        Step(world, () => false, 120);
        // Flushing puts pending preferences on disk, so the bytes read next are the full state
        // before the replay.
        world.Prefs.Flush();
        var profile = Path.Combine(_dir, "profile.json");
        var before = File.ReadAllBytes(profile);

        var list = world.FindByType<ReplaysList>()!;
        Click(world, list.Replays_But);
        Assert.True(list.REPLAYS_popup.ActiveSelf);
        // The newest first; the cut file is listed as unreadable, with no Watch.
        Assert.Equal([(1, "Won", false), (0, "", true)], list.Items.Select(i => (i.Level, i.Outcome, i.Problem is not null)));
        var rows = list.Replays_Content.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(ReplaysList.Unreadable, rows[1].FindDescendant("Outcome")!.GetComponent<Text>()!.Value);
        Assert.False(CanvasPass.Reaches(rows[1].FindDescendant("Replay_Watch_But")!));
        Assert.True(CanvasPass.Reaches(rows[0].FindDescendant("Replay_Watch_But")!));

        // The index is the place in Items, so 0 is the kept win.
        list.Watch(0);
        var watch = ReplayWatch.Of(world)!;
        Assert.True(watch.Watching);
        var sandbox = watch.Run!.World;
        // The replayed level writes its progress to preferences of its own; this separation is
        // what keeps the player's profile unchanged.
        Assert.NotSame(world.Prefs, sandbox.Prefs);
        // End jumps to the last frame, so a single step is enough to finish the run.
        world.Input.TapKey(Key.End);
        world.Step(1 / 60f);
        Assert.True(watch.Run.Finished);
        Assert.Equal("Level 1 won", watch.Replay_Outcome.Value);
        // Winning level 1 sets LEVELNUM to 1 in the replay's world, while the player's own value
        // is still 0 at the end of the test.
        Assert.Equal(1, sandbox.Prefs.GetInt("LEVELNUM"));
        world.Input.TapKey(Key.Escape);
        Step(world, () => !watch.Watching, 10);
        Assert.True(list.REPLAYS_popup.ActiveSelf);

        // Without this flush a preference changed by watching could still be waiting in memory,
        // and the comparison of the files would miss it.
        world.Prefs.Flush();
        Assert.Equal(before, File.ReadAllBytes(profile));
        Assert.Equal(0, world.Prefs.GetInt("LEVELNUM"));
    }

    /// <summary>
    /// The condition is tested before each frame, so one already met costs no step. Running out of
    /// frames raises nothing; callers have to assert the state they waited for.
    /// </summary>
    private static void Step(World world, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames && !done(); i++) world.Step(1 / 60f);
    }

    /// <summary>
    /// Press and release each get a step of their own, since both within one frame would leave the
    /// button only the final, released state to see.
    /// </summary>
    private static void Click(World world, GameObject button)
    {
        var at = button.RectTransform!.ScreenRect.Center;
        world.Input.SetMouse(at, true);
        world.Step(1 / 60f);
        world.Input.SetMouse(at, false);
        world.Step(1 / 60f);
    }
}

/// <summary>A replay given on the command line, watched once the main screen is up.</summary>
public sealed class ReplayOpenerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-replay-open-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Calls BeforeFrame ahead of every step and stops if it returns false. Five more frames after
    /// the main screen appears give the replay time to open or be refused. The data folder is a
    /// subfolder, so the replay file lies outside it.
    /// </summary>
    private (GameSession Session, ReplayWatch Watch) Opened(string file)
    {
        var session = GameSession.Start(new Options { DataDir = Path.Combine(_dir, "data"), Seed = 2, Offline = true, Replay = file }, out _)!;
        var world = session.World;
        for (int i = 0; i < 60 * 60 && session.BeforeFrame() && world.FindByType<MainMenu>()?.Screen_Buttons.ActiveInHierarchy != true; i++) world.Step(1 / 60f);
        for (int i = 0; i < 5 && session.BeforeFrame(); i++) world.Step(1 / 60f);
        return (session, ReplayWatch.Of(world)!);
    }

    [Fact]
    public void A_replay_file_is_played_over_the_main_screen_and_Esc_leaves_the_player_there()
    {
        var file = Path.Combine(_dir, "Ana's best.ggreplay");
        File.WriteAllBytes(file, GermGuard.Game.Replays.ReplayMaker.Level(1));
        var (session, watch) = Opened(file);
        using var _ = session;
        var world = session.World;
        Assert.True(watch.Watching);
        Assert.Equal("Ana's best.ggreplay", watch.Replay_Title.Value);
        // The title is a file name, so it must be shown as it is and not looked up in the language
        // tables.
        Assert.False(watch.Replay_Title.Localize);
        world.Input.TapKey(Key.Escape);
        for (int i = 0; i < 3 && session.BeforeFrame(); i++) world.Step(1 / 60f);
        Assert.False(watch.Watching);
        Assert.True(world.FindByType<MainMenu>()!.Screen_Buttons.ActiveInHierarchy);
    }

    /// <summary>
    /// Null bytes mean the file is not created, which gives the unreadable case; five bytes give a
    /// file that exists but cannot be played.
    /// </summary>
    [Theory]
    [InlineData("cut.ggreplay", new byte[] { 0x47, 0x47, 0x52, 0x50, 1 }, "cannot be played: " + ReplayWatch.CannotPlay)]
    [InlineData("gone.ggreplay", null, "cannot be read: no such file")]
    public void A_file_that_cannot_be_played_is_said_in_the_log_and_the_game_goes_on(string name, byte[]? bytes, string said)
    {
        var file = Path.Combine(_dir, name);
        if (bytes is not null) File.WriteAllBytes(file, bytes);
        var (session, watch) = Opened(file);
        using var _ = session;
        Assert.False(watch.Watching);
        // The log line is matched whole: "replay", the full path, then the reason.
        Assert.Contains(session.World.Log.Lines, l => l.Text == $"replay {file} {said}");
        Assert.True(session.World.FindByType<MainMenu>()!.Screen_Buttons.ActiveInHierarchy);
    }
}
