using GermGuard.Game.Replays;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// `--replay FILE --headless`: plays a recorded level again with no window and prints how it
/// ended and the digest of its final state; exit 0 when both are what the file recorded, 1 when
/// not (or the file is no sound replay), 2 when it cannot be read. The player's own data folder
/// is not touched.
/// </summary>
internal static class ReplayCheck
{
    public static int Run(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new FileNotFoundException("no such file");
            if (info.Length > ReplayFormat.MaxFileBytes) throw new IOException($"{info.Length} bytes, more than a replay may be");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"cannot read replay '{path}': {e.Message}");
            return 2;
        }
        ReplayFile file;
        try { file = ReplayFile.Parse(bytes); }
        catch (ReplayFormatException e)
        {
            Console.WriteLine($"not a sound replay: {e.Message}");
            return 1;
        }
        var result = ReplaySimulation.Run(file, new ReplayBudget());
        var recorded = file.End;
        Console.WriteLine($"recorded: {recorded.Outcome.ToString().ToLowerInvariant()}, levels won {recorded.LevelReached}, digest {recorded.FinalDigest:x16}, {file.Frames.Count} frames, {recorded.SecondDigests.Count} s");
        Console.WriteLine($"replayed: {result.Outcome.ToString().ToLowerInvariant()}, levels won {result.LevelReached}, digest {result.FinalDigest:x16}, {result.Frames} frames, {result.SecondDigests.Count} s");
        Console.WriteLine($"{result.SimulatedSeconds:F1} s of game time played in {result.WallTime.TotalMilliseconds:F0} ms: {result.Summary}");
        return result.Matches ? 0 : 1;
    }
}
