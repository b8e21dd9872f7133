using System.Diagnostics;
using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Level;
using GermGuard.Game.Localization;
using GermGuard.Game.Network;
using GermGuard.Game.Options;
using GermGuard.Game.Platform;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Replays;

/// <summary>How much a replay may cost to play again: frames and wall time, so a forged file cannot hold a verifier.</summary>
public sealed record ReplayBudget(int MaxFrames = ReplayFormat.MaxFrames, TimeSpan? MaxWallTime = null)
{
    public static ReplayBudget Default { get; } = new(MaxWallTime: TimeSpan.FromSeconds(30));
}

/// <summary>
/// A replay played again: how the level ended, the levels won after it, the final digest and
/// one a second, what it cost, and whether all of it is what the file recorded.
/// </summary>
public sealed record ReplayResult
{
    public required ReplayOutcome Outcome { get; init; }
    public required int LevelReached { get; init; }
    public required ulong FinalDigest { get; init; }
    public required IReadOnlyList<ulong> SecondDigests { get; init; }
    /// <summary>Frames played (the walk to the start button not counted).</summary>
    public required int Frames { get; init; }
    /// <summary>Game seconds the level lasted.</summary>
    public required double SimulatedSeconds { get; init; }
    public required TimeSpan WallTime { get; init; }
    /// <summary>The part of <see cref="WallTime"/> spent building the sandbox and walking it to the start button.</summary>
    public TimeSpan WalkTime { get; init; }
    /// <summary>Outcome, level and every digest are what the file says.</summary>
    public required bool Matches { get; init; }
    /// <summary>The first second (1-based) whose digest differs from the file's, or null.</summary>
    public int? FirstDivergentSecond { get; init; }
    /// <summary>Why the replay could not be played to its end (budget, no start), or null.</summary>
    public string? Problem { get; init; }

    /// <summary>One line for a person: the outcome, the level, the digest and whether it matches.</summary>
    public string Summary =>
        $"{Outcome.ToString().ToLowerInvariant()} level {LevelReached + (Outcome == ReplayOutcome.Won ? 0 : 1)} digest {FinalDigest:x16} "
        + (Matches ? "matches the recording" : "DIFFERS from the recording" + (FirstDivergentSecond is { } s ? $" from second {s}" : "") + (Problem is { } p ? $" ({p})" : ""));
}

/// <summary>
/// Plays a replay again with no window: a world of its own (an in-memory profile set from the
/// header, no network, no adverts, no file, no sound), walked from the start-up scene to a full
/// loading bar, then set to the clock, input and profile the recorded level began with; its
/// start button is clicked in the press frame and the recorded frames follow with their input.
/// Nothing here touches the player's own profile or files. Safe to call from many threads at once.
/// </summary>
public static class ReplaySimulation
{
    /// <summary>Frames the walk to the loading bar may take; the game's own start takes far fewer.</summary>
    private const int WalkFrameLimit = 10 * 120;

    /// <summary>
    /// The walk's frames are long (a tenth of a second): what it reaches is put back to the
    /// recording's clock, input, profile and ids before the press, so only its end matters.
    /// </summary>
    private const float WalkFrameTime = 0.1f;

    // The way to a full loading bar, as a player goes: the main screen, Start, wash hands.
    private const string Walk = """
        until active MainMenu.Screen_Buttons within 60
        click MainMenu.Start_But
        until active MainMenu.WashHands_popup within 10
        click MainMenu.washhand_But
        until field Progress_Level.progress_completed == true within 10
        """;

    public static ReplayResult Run(ReplayFile file, ReplayBudget? budget = null)
    {
        budget ??= ReplayBudget.Default;
        var clock = Stopwatch.StartNew();
        var h = file.Header;
        var world = Sandbox(h);
        string? problem = WalkToStart(world);
        var walked = clock.Elapsed;
        var tap = new SimulationTap(h.Seed);
        world.Services.Set<ILevelTap>(tap);
        if (problem is null)
        {
            world.Prefs.DeleteAll();
            foreach (var e in h.Profile) e.WriteTo(world.Prefs);
            world.Time.Restore(h.Clock);
            world.Audio.RestoreNow(h.AudioNow);
            world.ContinueObjectIdsFrom(h.LastObjectId);
            using (var r = new BinaryReader(new MemoryStream(h.Input)))
            {
                try { world.Input.Restore(r); }
                catch (Exception e) when (e is InvalidDataException or EndOfStreamException) { problem = "its input state is damaged"; }
            }
            if (world.FindByType<Progress_Level>()?.start_level_but.GetComponent<Button>() is { } start) world.Ui.ClickInNextFrame(start);
            else problem ??= "the level's start button is missing";
        }

        var pause = new HostPause();
        LevelWatch? watch = null;
        ReplayOutcome? outcome = null;
        int frames = 0;
        var maxWall = budget.MaxWallTime ?? TimeSpan.MaxValue;
        double levelLimit = ReplayFormat.LevelMaxSeconds(h.Level);
        for (int i = 0; problem is null && i < file.Frames.Count; i++)
        {
            if (frames >= budget.MaxFrames) { problem = $"over the budget of {budget.MaxFrames} frames"; break; }
            if ((frames & 1023) == 0 && clock.Elapsed > maxWall) { problem = $"over the budget of {maxWall.TotalSeconds:F0} s"; break; }
            var f = file.Frames[i];
            foreach (var e in f.Events) e.ApplyTo(world);
            if (i == 0) pause.Seen(world);
            world.Step(f.FrameTime);
            pause.AfterFrame(world);
            frames++;
            if (i == 0)
            {
                if (!tap.Began) { problem = "the start button did not start the level"; break; }
                watch = new LevelWatch(world, h.Level);
            }
            outcome = watch!.AfterFrame();
            if (outcome is not null) break;
            if (watch.Seconds > levelLimit) { problem = "the run is longer than its level can last"; break; }
        }
        var end = watch?.End(outcome ?? ReplayOutcome.Left);
        var seconds = end?.SecondDigests ?? [];
        int? diverged = FirstDifference(file.End.SecondDigests, seconds);
        bool matches = problem is null && end is not null && outcome == file.End.Outcome && frames == file.Frames.Count
                       && end.LevelReached == file.End.LevelReached && end.FinalDigest == file.End.FinalDigest && diverged is null;
        if (problem is null && outcome is null) problem = "the level had not ended when its frames ran out";
        return new ReplayResult
        {
            Outcome = outcome ?? ReplayOutcome.Left,
            LevelReached = end?.LevelReached ?? h.Level,
            FinalDigest = end?.FinalDigest ?? 0,
            SecondDigests = seconds,
            Frames = frames,
            SimulatedSeconds = watch?.Seconds ?? 0,
            WallTime = clock.Elapsed,
            WalkTime = walked,
            Matches = matches,
            FirstDivergentSecond = diverged,
            Problem = problem,
        };
    }

    /// <summary>Reads and plays a file: a malformed one throws <see cref="ReplayFormatException"/>.</summary>
    public static ReplayResult Run(ReadOnlySpan<byte> bytes, ReplayBudget? budget = null) => Run(ReplayFile.Parse(bytes), budget);

    private static int? FirstDifference(IReadOnlyList<ulong> recorded, IReadOnlyList<ulong> played)
    {
        int n = Math.Min(recorded.Count, played.Count);
        for (int i = 0; i < n; i++)
            if (recorded[i] != played[i]) return i + 1;
        return recorded.Count == played.Count ? null : n + 1;
    }

    private static World Sandbox(ReplayHeader h)
    {
        var world = new World(seed: h.Seed) { ScreenWidth = h.ScreenWidth, ScreenHeight = h.ScreenHeight };
        foreach (var (clip, seconds) in h.ClipLengths) world.Audio.SetClipLength(clip, seconds);
        foreach (var e in h.Profile) e.WriteTo(world.Prefs);
        // The walk passes the first-run screens whatever the profile says; the profile itself is
        // put back as it was before the press.
        world.Prefs.SetInt(ProfileKeys.LOGIN, 1);
        world.Prefs.SetInt(ProfileKeys.FIRSTENTER, 1);
        world.Prefs.SetInt(ProfileKeys.SECONDUPDATE, 1);
        world.Services.Set<IReachability>(new FixedReachability(false));
        world.Services.Set(new DisplayOptions
        {
            Language = Languages.FromCode(h.Language) ?? Language.English,
            TextScale = h.TextScale,
            ReduceFlashing = h.ReduceFlashing,
        });
        world.Services.Set(new DeveloperOptions());
        GameSetup.Register(world);
        return world;
    }

    private static string? WalkToStart(World world)
    {
        var runner = ScenarioRunner.Parse(Walk);
        runner.Output = static _ => { };
        runner.Prepare(world);
        world.Scenes.LoadNow(GameSetup.StartScene);
        int frames = 0;
        while (runner.Next())
        {
            world.Step(WalkFrameTime);
            if (++frames >= WalkFrameLimit) { runner.Abort("too long"); break; }
        }
        return runner.Passed ? null : $"the start button could not be reached ({runner.Failure})";
    }

    private sealed class SimulationTap(int seed) : ILevelTap
    {
        public bool Began { get; private set; }
        public int? FixedSeed => Began ? null : seed;
        public void Started(World world, int s) => Began = true;
    }
}
