using GermGuard.Game.Menu;
using GermGuard.Game.Storage;

namespace GermGuard.Game.Replays;

/// <summary>
/// The replays kept in a folder (<see cref="ReplayKeeper"/>'s), for the Replays list: each file
/// read (bounded) and its header and end parsed, the best level's first, then newest first. A file that cannot be read or parsed is listed with its
/// reason, never thrown.
/// </summary>
public sealed class ReplayShelf(string folder) : IReplayShelf
{
    /// <summary>Files looked at, newest first: the keeping holds far fewer; a folder filled by hand is not read whole.</summary>
    public const int MostListed = 40;

    public string Folder => folder;

    public IReadOnlyList<ReplayShelfItem> List()
    {
        FileInfo[] files;
        try { files = new DirectoryInfo(folder).GetFiles("*" + ReplayKeeper.Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
        return files
            .OrderByDescending(static f => IsBest(f.Name))
            .ThenByDescending(static f => f.LastWriteTimeUtc)
            .ThenByDescending(static f => f.Name, StringComparer.Ordinal)
            .Take(MostListed)
            .Select(Item)
            .ToList();
    }

    public byte[] Read(string file)
    {
        var path = Path.Combine(folder, Path.GetFileName(file));
        return SafeFile.ReadBounded(path, ReplayFormat.MaxFileBytes, out var bytes, out var problem) switch
        {
            SafeFile.ReadOutcome.Read => bytes,
            SafeFile.ReadOutcome.Missing => throw new IOException("the file is gone"),
            _ => throw new IOException(problem),
        };
    }

    private static bool IsBest(string name) => string.Equals(name, ReplayKeeper.BestName, StringComparison.OrdinalIgnoreCase);

    private ReplayShelfItem Item(FileInfo f)
    {
        bool best = IsBest(f.Name);
        DateTime? when = f.LastWriteTimeUtc;
        try
        {
            var file = ReplayFile.Parse(Read(f.Name));
            double seconds = 0;
            foreach (var frame in file.Frames) seconds += frame.FrameTime;
            return new ReplayShelfItem(f.Name, when, file.Header.Level + 1, file.End.Outcome.ToString(), seconds, best, null);
        }
        catch (Exception e) when (e is ReplayFormatException or IOException)
        {
            return new ReplayShelfItem(f.Name, when, 0, "", 0, best, e.Message);
        }
    }
}
