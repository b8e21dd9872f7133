using System.Diagnostics;

namespace GermGuard.Desktop.Tests;

/// <summary>
/// A machine whose only network is loopback, made as a network namespace of its own: the service
/// runs there as its own program, the game as its own program pointed at it with --server, and
/// the online scenarios must pass, since the service answers though no interface but loopback is up.
/// </summary>
public sealed class LoopbackOnlyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-lo-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const string Script = """
        set -u
        ip link set lo up
        # Headless play is faster than real time, which the standalone service's fair-play rule refuses.
        "$SERVICE/GermGuard.Leaderboard" --urls http://127.0.0.1:5080 --db "$WORK/shared.db" --fair-play false >"$WORK/service.log" 2>&1 &
        service=$!
        for i in $(seq 200); do (exec 3<>/dev/tcp/127.0.0.1/5080) 2>/dev/null && break; sleep 0.1; done
        "$GAME/GermGuard" --headless --data-dir "$WORK/player" --server http://127.0.0.1:5080/leaderboard/api --script "$SCENARIO"
        rc=$?
        kill $service; wait $service
        exit $rc
        """;

    [Theory]
    [MemberData(nameof(ProgramScenarioTests.OnlineFiles), MemberType = typeof(ProgramScenarioTests))]
    public async Task An_online_scenario_passes_on_a_loopback_only_machine(string file)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "player"));
        var start = new ProcessStartInfo("unshare", ["--net", "bash", "-c", Script])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["GAME"] = Programs.Game;
        start.Environment["SERVICE"] = Programs.Service;
        start.Environment["WORK"] = _dir;
        start.Environment["SCENARIO"] = Path.Combine(ProgramScenarioTests.RepoRoot(), "scenarios", file);
        using var run = Process.Start(start)!;
        var stdout = run.StandardOutput.ReadToEndAsync();
        var stderr = run.StandardError.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try { await run.WaitForExitAsync(bound.Token); }
        catch (OperationCanceledException) { run.Kill(entireProcessTree: true); await run.WaitForExitAsync(); }
        var output = await stdout + await stderr;
        var said = await stdout;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n" + string.Join("\n", said.Split('\n').Where(static l => l.Contains("FAIL", StringComparison.Ordinal)))
            + "\n" + string.Join("\n", output.Split('\n').TakeLast(20)));
        Assert.Contains("scenario passed", output.Split('\n').Select(l => l.Trim()));
    }
}
