using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Level;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;
using GermGuard.Game.Virus;

namespace GermGuard.Bench.Game;

/// <summary>
/// The real "Home" playing levels from a given level on, started through the level start, with
/// the scenario runner's smash-on tapping every virus as it shows. Only <see cref="Step"/> is the
/// game; <see cref="Feed"/> is the player (the runner's taps, meters kept up) and is not timed.
/// </summary>
public sealed class LevelWave
{
    public const float FrameSeconds = 1f / 60f;

    private readonly ScenarioRunner _runner;
    private readonly Progress_Level _start;
    private readonly GamePlay_Control _level;

    public World World { get; }
    public Virus_Smash Smash { get; }
    public int LevelsStarted { get; private set; }

    public LevelWave(int level, int seed = 7)
    {
        World = new World(seed);
        GameSetup.Register(World);
        foreach (var (key, value) in new[] { ("FIRSTENTER", 1), ("SECONDUPDATE", 1), ("LOGIN", 1), ("LEVELNUM", level),
                     ("IMMUNITETLEVEL", 100), ("ENERGYLEVEL", 100), ("SELECTEDVIRUS", 3), ("SELECTEDGIRL", 1), ("SELECTEDMASK", 1),
                     ("MASK", 15), ("ALCHOHOL", 30), ("VACCINE", 10), ("PROTEIN", 30), ("COIN", 250) })
            World.Prefs.SetInt(key, value);
        World.Prefs.SetFloat("VOLUMESOUND", 1f);
        World.Prefs.SetFloat("VOLUMEMUSIC", 1f);
        _runner = ScenarioRunner.Parse("smash-on\nframes 2000000000");
        _runner.Output = _ => { };
        _runner.Prepare(World);
        World.Scenes.LoadNow(GameSetup.HomeScene);
        var hub = World.FindByType<Game_Hub>()!;
        _start = hub.Progressing_Level;
        _level = hub.GamePlay;
        Smash = hub.Virus_Smash_Conrol;
        StartLevel();
    }

    /// <summary>The player's side of the coming frame: taps, and the next level once one is won.</summary>
    public void Feed()
    {
        // Every tap costs energy; a steady player keeps it up, so smashing never stalls.
        World.Prefs.SetInt("ENERGYLEVEL", 100);
        if (_closed) StartLevel();
        else if (_level.Level_Up.ActiveSelf) CloseLevel();
        _runner.Next();
    }

    /// <summary>One frame of the game: every hook, physics step and routine.</summary>
    public void Step() => World.Step(FrameSeconds);

    private bool _closed;

    // What the level-up popup's close leaves for one frame: no level running, the count re-armed.
    private void CloseLevel()
    {
        _level.Level_Up.SetActive(false);
        _start.canstartlevel = false;
        _closed = true;
    }

    private void StartLevel()
    {
        _closed = false;
        _start.Start_Level_But_Process();
        LevelsStarted++;
    }

    public int LiveObjects() => World.AllObjects().Count();
}
