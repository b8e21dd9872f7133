using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Menu;
using GermGuard.Game.Platform;

namespace GermGuard.Game.Replays;

/// <summary>
/// A replay played again frame by frame for watching: the same sandbox world and the same
/// frames as <see cref="ReplaySimulation"/> (so what is watched is what a verifier plays), one
/// recorded frame per <see cref="StepFrame"/>. Nothing reaches the player's own profile.
/// </summary>
public sealed class ReplayPlayback : IReplayRun
{
    private readonly ReplayFile _file;
    private readonly ILevelStartSeen _tap;
    private readonly HostPause _pause = new();
    private LevelWatch? _watch;
    private ReplayOutcome? _outcome;
    private string? _problem;

    private ReplayPlayback(ReplayFile file)
    {
        _file = file;
        foreach (var f in file.Frames) TotalSeconds += f.FrameTime;
        World = ReplaySimulation.Start(file.Header, out _tap, out _problem);
    }

    /// <summary>Reads a file and readies its level; throws <see cref="InvalidDataException"/> with the reason when it cannot be played.</summary>
    public static ReplayPlayback Open(byte[] bytes)
    {
        ReplayFile file;
        try { file = ReplayFile.Parse(bytes); }
        catch (ReplayFormatException e) { throw new InvalidDataException(e.Message, e); }
        var playback = new ReplayPlayback(file);
        if (playback._problem is { } problem) throw new InvalidDataException(problem);
        return playback;
    }

    public World World { get; }
    public ReplayFile File => _file;
    public int Frame { get; private set; }
    public int Frames => _file.Frames.Count;
    /// <summary>By the recorded frame times, as the player lived them.</summary>
    public double Seconds { get; private set; }
    public double TotalSeconds { get; }

    /// <summary>Why the run stopped before its recorded end (it did not start, it ran over its level), or null.</summary>
    public string? Problem => _problem;

    public bool Finished => Frame >= Frames || _outcome is not null || _problem is not null;

    /// <summary>What the file says the level came to (the frames watched reach it).</summary>
    public string Outcome => OutcomeText(_file.End.Outcome, _file.Header.Level + 1);

    /// <summary>"Level 12 won": the level played (levels won before it, plus one) and how it ended.</summary>
    public static string OutcomeText(ReplayOutcome outcome, int level) =>
        "Level " + level.ToString(CultureInfo.InvariantCulture) + " " + outcome.ToString().ToLowerInvariant();

    public void StepFrame()
    {
        if (Finished) return;
        var f = _file.Frames[Frame];
        foreach (var e in f.Events) e.ApplyTo(World);
        if (Frame == 0) _pause.Seen(World);
        World.Step(f.FrameTime);
        _pause.AfterFrame(World);
        Seconds += f.FrameTime;
        if (Frame++ == 0)
        {
            if (!_tap.Began) { _problem = "the start button did not start the level"; return; }
            _watch = new LevelWatch(World, _file.Header.Level);
        }
        _outcome = _watch!.AfterFrame();
    }
}
