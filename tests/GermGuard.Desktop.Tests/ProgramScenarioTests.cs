/*
 * Each scenario file becomes a test case that runs a whole headless session inside the test
 * process. The theories build the Options, and Play starts the session, runs it to the end and
 * judges it by its exit code and printed lines. Scenario names are paths relative to the scenarios
 * folder, and their first part decides whether the game plays offline.
 */
using GermGuard.Desktop.Cli;
using GermGuard.Desktop.Hosting;
using GermGuard.Leaderboard;

namespace GermGuard.Desktop.Tests;

/// <summary>
/// The scenarios that need the program itself, played headless through it: scenarios/online against
/// its built-in leaderboard service, scenarios/desktop (its own keys) offline.
/// </summary>
public sealed class ProgramScenarioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-online-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Sorted because the file system promises no order, and joined with "/" on every platform,
    /// since the test looks at the "desktop/" prefix.
    /// </summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "online", "desktop" })
            foreach (var f in Directory.GetFiles(Path.Combine(Repo.Root(), "scenarios", folder), "*.scenario").OrderBy(static f => f))
                data.Add(folder + "/" + Path.GetFileName(f));
        return data;
    }

    /// <summary>
    /// Public since LoopbackOnlyTests takes its cases from here as well.
    /// </summary>
    public static TheoryData<string> OnlineFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(RepoRoot(), "scenarios", "online"), "*.scenario").OrderBy(static f => f))
            data.Add("online/" + Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_program_scenario_passes_headless(string file)
    {
        bool offline = file.StartsWith("desktop/", StringComparison.Ordinal);
        Play(new Options { Headless = true, Offline = offline, DataDir = _dir, Script = Path.Combine(RepoRoot(), "scenarios", file) });
    }

    /// <summary>The README's shared board: the service on its own, the game pointed at it with --server.</summary>
    [Theory]
    [MemberData(nameof(OnlineFiles))]
    public async Task An_online_scenario_passes_against_a_standalone_service_through_server(string file)
    {
        // Port 0 lets the system pick a free port, which BaseUrl then carries to the game. Flags
        // count from 0, so the highest one allowed is Count - 1.
        await using var service = await LeaderboardHost.StartAsync(Path.Combine(_dir, "shared.db"), port: 0,
            new LeaderboardOptions { RequestLog = false, MaxFlag = GermGuard.Art.Countries.Count - 1 });
        // The player gets a folder apart from the service's database, as if on another machine.
        var player = Directory.CreateDirectory(Path.Combine(_dir, "player")).FullName;
        Play(new Options { Headless = true, DataDir = player, Server = service.BaseUrl, Script = Path.Combine(RepoRoot(), "scenarios", file) });
    }

    private static void Play(Options options)
    {
        var output = new StringWriter();
        var stdout = Console.Out;
        int result;
        // Console.Out belongs to the whole process, so the finally block must put it back even
        // when an assertion throws.
        Console.SetOut(output);
        try
        {
            // Disposed before the finally block runs, so what the session prints while closing is
            // captured too.
            using var session = GameSession.Start(options, out _);
            // When the start fails, the captured output is the only account of why, so it becomes
            // the assertion's message.
            Assert.True(session is not null, output.ToString());
            result = HeadlessHost.Run(session!);
        }
        finally { Console.SetOut(stdout); }
        var lines = output.ToString().Split('\n');
        Assert.True(result == 0, string.Join("\n", lines.TakeLast(15)));
        // Exit code 0 alone is not enough: the line shows that the script was played to its end.
        Assert.Contains("scenario passed", lines.Select(l => l.Trim()));
    }

    internal static string RepoRoot() => Repo.Root();
}
