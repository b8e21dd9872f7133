using GermGuard.Game.Menu;
using GermGuard.Game.Replays;

namespace GermGuard.Game.Online;

/// <summary>
/// The replays an upload carries: the recorded run of the win that reached the level uploaded.
/// The newest won replay is held in memory as the recorder hands it over; after a restart, a
/// pending upload finds its run as the data folder's best replay.
/// </summary>
public sealed class WinReplays(IReplayShelf? shelf = null, Func<bool>? recording = null)
{
    private readonly object _gate = new();
    private int _level = -1;
    private byte[]? _bytes;

    /// <summary>A level is being recorded: its replay may come in a frame or two.</summary>
    public bool Recording => recording?.Invoke() ?? false;

    /// <summary>Takes a finished level's replay (the recorder's hand-over); only a win is kept.</summary>
    public void Finished(ReplayFile file, bool loggedError)
    {
        if (file.End.Outcome != ReplayOutcome.Won) return;
        var bytes = file.ToBytes();
        lock (_gate)
        {
            _level = file.End.LevelReached;
            _bytes = bytes;
        }
    }

    /// <summary>The win that reached levelsWon is held in memory (no file is read).</summary>
    public bool Holds(int levelsWon)
    {
        lock (_gate) return _bytes is not null && _level == levelsWon;
    }

    /// <summary>The bytes of the win that reached levelsWon (LEVELNUM after it), or null when none is kept.</summary>
    public byte[]? For(int levelsWon)
    {
        lock (_gate)
            if (_bytes is not null && _level == levelsWon) return _bytes;
        if (shelf is null) return null;
        try
        {
            var bytes = shelf.Read(ReplayKeeper.BestName);
            var file = ReplayFile.Parse(bytes);
            return file.End.Outcome == ReplayOutcome.Won && file.End.LevelReached == levelsWon ? bytes : null;
        }
        catch (Exception e) when (e is IOException or ReplayFormatException) { return null; }
    }
}
