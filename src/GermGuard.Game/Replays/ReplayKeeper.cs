using System.Globalization;
using GermGuard.Engine;

namespace GermGuard.Game.Replays;

/// <summary>
/// The data folder's `replays/`: the replays of the last <see cref="Kept"/> levels
/// (`yyyyMMdd-HHmmss-fff-NNN-levelN-won.ggreplay`, NNN counting within the run) and of the best level won (`best.ggreplay`), each
/// at most <see cref="ReplayFormat.MaxFileBytes"/>, so the folder stays under about 5 MB. Writes run
/// on the thread pool, one after the other (a temporary file flushed to disk, then renamed over),
/// so no frame waits. With developer mode, a level that logged an error keeps its replay
/// apart (`error-...`, the last <see cref="Kept"/> of them) and the log names the file.
/// </summary>
public sealed class ReplayKeeper
{
    public const int Kept = 20;
    public const string FolderName = "replays", BestName = "best.ggreplay", Extension = ".ggreplay";

    private readonly string _folder;
    private readonly Log _log;
    private readonly bool _keepErrors;
    private readonly object _gate = new();
    private Task _writes = Task.CompletedTask;
    private int _best = -1;
    private int _sequence;

    public ReplayKeeper(string dataFolder, Log log, bool keepErrors)
    {
        _folder = Path.Combine(dataFolder, FolderName);
        _log = log;
        _keepErrors = keepErrors;
    }

    public string Folder => _folder;

    /// <summary>Takes a finished level's replay (the recorder's <see cref="ReplayRecorder.Finished"/>).</summary>
    public void Keep(ReplayFile file, bool loggedError)
    {
        string name = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.Now:yyyyMMdd-HHmmss-fff}-{++_sequence % 1000:D3}-level{file.Header.Level + 1}-{file.End.Outcome.ToString().ToLowerInvariant()}{Extension}");
        bool error = loggedError && _keepErrors;
        if (error) _log.Warning($"the level logged an error; its replay is kept: {Path.Combine(_folder, "error-" + name)}");
        // Packing (Brotli at its smallest) takes a few milliseconds: the pool does it, not the frame.
        lock (_gate) _writes = _writes.ContinueWith(_ => Save(file, name, error), TaskScheduler.Default);
    }

    /// <summary>Waits for the writes handed over so far (at exit).</summary>
    public void Flush()
    {
        Task pending;
        lock (_gate) pending = _writes;
        pending.Wait(TimeSpan.FromSeconds(10));
    }

    private void Save(ReplayFile file, string name, bool error)
    {
        try
        {
            byte[] bytes = file.ToBytes();
            Directory.CreateDirectory(_folder);
            Write(Path.Combine(_folder, name), bytes);
            if (error) Write(Path.Combine(_folder, "error-" + name), bytes);
            if (file.End.Outcome == ReplayOutcome.Won && file.End.LevelReached > Best())
            {
                Write(Path.Combine(_folder, BestName), bytes);
                _best = file.End.LevelReached;
            }
            Prune("2", Kept);
            Prune("error-", Kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"a replay could not be saved ({e.Message})");
        }
    }

    // The level the best replay reached, read once from its file.
    private int Best()
    {
        if (_best >= 0) return _best;
        string path = Path.Combine(_folder, BestName);
        try
        {
            var info = new FileInfo(path);
            _best = info.Exists && info.Length <= ReplayFormat.MaxFileBytes ? ReplayFile.Parse(File.ReadAllBytes(path)).End.LevelReached : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            _best = 0;
        }
        return _best;
    }

    private static void Write(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    // Names begin with their date, so the oldest sort first.
    private void Prune(string prefix, int keep)
    {
        var files = Directory.GetFiles(_folder, prefix + "*" + Extension).Order(StringComparer.Ordinal).ToList();
        for (int i = 0; i < files.Count - keep; i++) File.Delete(files[i]);
    }
}
