using System.Runtime;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// The runtime's start-up compile profile: the methods that a run of one kind (see
/// <see cref="KindOf"/>) compiled as it went, so that the next run of that kind compiles them on
/// a spare core ahead of need instead of on the frame thread the first time each is called (the
/// home screen's first frame, a level's first smash). Kept in the user's cache folder. A run plays back and
/// records into a file of its own and puts it in place when it ends, so runs side by side never
/// read a half-written profile; a profile from another build, or a damaged one, only goes unused.
/// </summary>
internal sealed class CompileProfile : IDisposable
{
    public const string Extension = ".jitprofile";

    /// <summary>Files of runs that ended without putting theirs in place are cleared after this.</summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromHours(1);

    private readonly string _own;
    private readonly string _final;
    private bool _done;

    private CompileProfile(string own, string final) => (_own, _final) = (own, final);

    /// <summary>
    /// The kind of run a profile is kept for: with or without a window, the benchmark screen or
    /// the game, and which leaderboard service it uses. A run offline must not compile the
    /// built-in service's code (and load its libraries) because the last run had it.
    /// </summary>
    public static string KindOf(Cli.Options o) =>
        (o.Headless ? "headless" : "window") + (o.Bench ? "-bench" : "") + (o.Offline ? "-offline" : o.Server is not null ? "-server" : "");

    /// <summary>The profile in place for a kind of run.</summary>
    public static string PathFor(string folder, string kind) => Path.Combine(folder, kind + Extension);

    /// <summary>Starts playing back and recording; null when the folder cannot be used (then nothing changes).</summary>
    public static CompileProfile? Start(string folder, string kind)
    {
        try
        {
            if (!Directory.Exists(folder))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            ClearLeftovers(folder, kind);
            string final = PathFor(folder, kind);
            string ownName = $"{kind}.{Environment.ProcessId}{Extension}";
            string own = Path.Combine(folder, ownName);
            if (File.Exists(final)) File.Copy(final, own, overwrite: true);
            else File.Delete(own);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(ownName);
            return new CompileProfile(own, final);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Stops recording (the runtime writes the run's file) and puts the file in place.</summary>
    public void Dispose()
    {
        if (_done) return;
        _done = true;
        ProfileOptimization.StartProfile(null);
        try
        {
            if (File.Exists(_own)) File.Move(_own, _final, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(_own); } catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void ClearLeftovers(string folder, string kind)
    {
        var now = DateTime.UtcNow;
        foreach (var file in Directory.EnumerateFiles(folder, $"{kind}.*{Extension}"))
        {
            try
            {
                if (now - File.GetLastWriteTimeUtc(file) > LeftoverAge) File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
