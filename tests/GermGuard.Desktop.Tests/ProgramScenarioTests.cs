using GermGuard.Desktop.Cli;
using GermGuard.Desktop.Hosting;

namespace GermGuard.Desktop.Tests;

/// <summary>
/// The scenarios that need the program itself, played headless through it: scenarios/online against
/// its built-in leaderboard service, scenarios/desktop (its own keys) offline.
/// </summary>
public sealed class ProgramScenarioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-online-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "online", "desktop" })
            foreach (var f in Directory.GetFiles(Path.Combine(Repo.Root(), "scenarios", folder), "*.scenario").OrderBy(static f => f))
                data.Add(folder + "/" + Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_program_scenario_passes_headless(string file)
    {
        var script = Path.Combine(Repo.Root(), "scenarios", file);
        bool offline = file.StartsWith("desktop/", StringComparison.Ordinal);
        var output = new StringWriter();
        var stdout = Console.Out;
        int result;
        Console.SetOut(output);
        try
        {
            using var session = GameSession.Start(new Options { Headless = true, Offline = offline, DataDir = _dir, Script = script }, out _);
            Assert.True(session is not null, output.ToString());
            result = HeadlessHost.Run(session!);
        }
        finally { Console.SetOut(stdout); }
        var lines = output.ToString().Split('\n');
        Assert.True(result == 0, string.Join("\n", lines.TakeLast(15)));
        Assert.Contains("scenario passed", lines.Select(l => l.Trim()));
    }
}
