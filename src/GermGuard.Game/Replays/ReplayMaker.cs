using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Level;
using GermGuard.Game.Network;
using GermGuard.Game.Options;
using GermGuard.Game.Platform;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Replays;

/// <summary>How a made run's frames are timed: a frame rate and how far each frame's time strays from it, at random (0.3: up to 30 % either way).</summary>
public sealed record FramePace(float FramesPerSecond = 60f, float Jitter = 0f, int Seed = 1)
{
    /// <summary>The frame times of this pace, rounded as a window's are.</summary>
    public Func<float> Source()
    {
        var random = new Random(Seed);
        float mean = 1f / FramesPerSecond;
        return () => ReplayFormat.RoundFrameTime(mean * (1f + Jitter * (float)(random.NextDouble() * 2 - 1)));
    }
}

/// <summary>
/// For tests and benchmarks: plays levels headless through the game's scenario runner, records
/// them as the game does, and hands back the `.ggreplay` bytes. <see cref="Level"/> plays level L
/// from the main screen, smashing every virus as it shows (winning) or none (losing);
/// <see cref="Scenario"/> records whatever levels a scenario plays.
/// </summary>
public static class ReplayMaker
{
    /// <summary>
    /// Level number L (1 is the first level) won or lost, at a pace; the file's bytes. To win, the
    /// bot smashes every virus as it shows and taps the protein button whenever the energy runs
    /// low (every tap costs energy); to lose, it smashes none.
    /// </summary>
    public static byte[] Level(int level, bool win = true, FramePace? pace = null, int seed = 3)
    {
        var made = Scenario(LevelScript(level, win), pace, seed, betweenFrames: win ? TakeProtein : null);
        if (made.Count != 1) throw new InvalidOperationException($"level {level} was recorded {made.Count} times");
        return made[0];
    }

    /// <summary>The scenario that plays level L: its first lines preset the profile for it.</summary>
    public static string LevelScript(int level, bool win) => ToTheLevel(level) + "\n"
        + (win ? $"smash-on\nuntil profile LEVELNUM == {level} within 600\nsmash-off" : "until field GamePlay_Control.gameover == true within 600");

    /// <summary>
    /// The first lines of a scenario that plays level L: a profile for it (a character, mask and
    /// skin chosen, the first run's stock), the main screen, Start, wash hands and the start button.
    /// </summary>
    public static string ToTheLevel(int level) => $"""
        profile LOGIN int 1
        profile FIRSTENTER int 1
        profile SECONDUPDATE int 1
        profile SELECTEDGIRL int 1
        profile CHARACTER1 int 1
        profile SELECTEDMASK int 1
        profile MASK1 int 1
        profile SELECTEDVIRUS int 1
        profile VIRUS1 int 1
        profile LEVELNUM int {level - 1}
        profile ENERGYLEVEL int 100
        profile IMMUNITETLEVEL int 100
        profile ALCHOHOL int 30
        profile MASK int 15
        profile VACCINE int 10
        profile PROTEIN int 300
        profile SPRAY int 5
        profile SHIELD int 5
        profile LIGHTNING int 5
        until active MainMenu.Screen_Buttons within 30
        click MainMenu.Start_But
        until active MainMenu.WashHands_popup within 5
        click MainMenu.washhand_But
        until field Progress_Level.progress_completed == true within 10
        click Progress_Level.start_level_but
        expect field Progress_Level.canstartlevel == true
        """;

    // A tap on the protein button, as its key makes one, when the meter is low and no refill runs.
    private static void TakeProtein(World world)
    {
        if (world.FindByType<GamePlay_Control>() is not { } gp || gp.GameHub.Progressing_Level is not { canstartlevel: true }) return;
        if (gp.energy >= 40 || gp.protein || gp.protein_but.RectTransform is not { } rect) return;
        world.Input.TapAt(rect.ScreenRect.Center);
    }

    /// <summary>
    /// Plays a scenario headless (offline, in-memory profile) at a pace and returns every level
    /// it played, recorded; betweenFrames may feed more input after the scenario's. Throws when
    /// the scenario fails.
    /// </summary>
    public static List<byte[]> Scenario(string script, FramePace? pace = null, int seed = 3, long maxFrames = 2_000_000, Action<World>? betweenFrames = null)
    {
        var world = new World(seed: seed);
        world.Services.Set<IReachability>(new FixedReachability(false));
        world.Services.Set(new DisplayOptions());
        world.Services.Set(new DeveloperOptions());
        GameSetup.Register(world);
        var made = new List<byte[]>();
        using var recorder = new ReplayRecorder(world);
        recorder.Finished += (file, _) => made.Add(file.ToBytes());
        var runner = ScenarioRunner.Parse(script);
        var output = new List<string>();
        runner.Output = output.Add;
        runner.Prepare(world);
        world.Scenes.LoadNow(GameSetup.StartScene);
        var next = (pace ?? new FramePace()).Source();
        var pause = new HostPause();
        long frames = 0;
        while (runner.Next())
        {
            betweenFrames?.Invoke(world);
            float dt = next();
            recorder.BeforeStep(dt);
            world.Step(dt);
            pause.AfterFrame(world);
            recorder.AfterStep();
            if (++frames >= maxFrames) { runner.Abort($"stopped after {maxFrames} frames"); break; }
        }
        recorder.Stop();
        if (!runner.Passed) throw new InvalidOperationException("the scenario failed: " + string.Join(" | ", output.TakeLast(4)));
        return made;
    }
}
