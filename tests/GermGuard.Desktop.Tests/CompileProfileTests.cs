/*
 * Runs CompileProfile on real files in a temporary folder. PathFor names the finished profile,
 * Start begins recording and returns a run, and disposing that run puts the profile in place.
 * KindOf turns the options into the name that keeps different kinds of run apart.
 */
using GermGuard.Desktop.Hosting;

namespace GermGuard.Desktop.Tests;

/// <summary>
/// The start-up compile profile: a run records into a file of its own and puts it in place at
/// the end, whatever was there before; files of runs that died are cleared once they are old.
/// </summary>
public sealed class CompileProfileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-compile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_run_puts_its_profile_in_place_over_a_damaged_one_and_leaves_no_file_of_its_own()
    {
        string folder = Path.Combine(_dir, "cache");
        Directory.CreateDirectory(folder);
        string final = CompileProfile.PathFor(folder, "probe");
        byte[] damaged = [.. "not a profile"u8];
        File.WriteAllBytes(final, damaged);
        string dead = Path.Combine(folder, "probe.99999" + CompileProfile.Extension);
        string alive = Path.Combine(folder, "probe.99998" + CompileProfile.Extension);
        File.WriteAllText(dead, "");
        File.WriteAllText(alive, "");
        // Only age tells the two leftovers apart: this one is a minute past LeftoverAge, the other
        // was just written and may belong to a run still going.
        File.SetLastWriteTimeUtc(dead, DateTime.UtcNow - CompileProfile.LeftoverAge - TimeSpan.FromMinutes(1));

        // The block must close before the checks below, since the profile is put in place on
        // Dispose.
        using (var run = CompileProfile.Start(folder, "probe"))
        {
            Assert.NotNull(run);
            // Something for the runtime to record: code compiled while the profile is on.
            Assert.Equal(42, System.Linq.Enumerable.Range(0, 7).Select(static i => i * 2).Aggregate(0, static (a, b) => a + b));
        }

        Assert.True(File.Exists(final));
        Assert.NotEqual(damaged, File.ReadAllBytes(final));
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(alive));
        // The full listing proves that the run's own file is gone as well. It is sorted because
        // GetFiles promises no order.
        Assert.Equal([alive, final], Directory.GetFiles(folder).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Offline wins over a server address: with both set the kind is window-offline.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, null, "window")]
    [InlineData(true, false, false, null, "headless")]
    [InlineData(true, false, true, null, "headless-offline")]
    [InlineData(false, false, false, "http://127.0.0.1:5080/leaderboard/api", "window-server")]
    [InlineData(false, false, true, "http://127.0.0.1:5080/leaderboard/api", "window-offline")]
    [InlineData(false, true, false, null, "window-bench")]
    public void Each_kind_of_run_keeps_its_own_profile(bool headless, bool bench, bool offline, string? server, string kind) =>
        Assert.Equal(kind, CompileProfile.KindOf(new Cli.Options { Headless = headless, Bench = bench, Offline = offline, Server = server }));

    [Fact]
    public void A_cache_folder_that_cannot_be_made_leaves_the_run_as_it_was()
    {
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        // The parent is a plain file, so no folder can be made under it. Start must answer null
        // instead of throwing, and the game goes on without a profile.
        Assert.Null(CompileProfile.Start(Path.Combine(blocker, "cache"), "probe"));
    }
}
