/*
 * Starts the built game as a child process and checks how it refuses files given to --replay. Each
 * case names a file, and the theory writes its bytes by that name before Run launches the program
 * and gathers its exit code and output.
 */
using System.Diagnostics;

namespace GermGuard.Desktop.Tests;

/// <summary>`--replay FILE` through the program itself: what it says and its exit code for files that are no replay.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string[], int, string> Cases => new()
    {
        { "missing", ["--headless"], 2, "cannot read replay" },
        { "garbage", ["--headless"], 1, "not a sound replay: the file is not a replay" },
        { "empty", ["--headless"], 1, "not a sound replay: the file is too short" },
        { "garbage", [], 2, "use --headless" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_that_is_no_replay_is_refused_with_its_reason(string file, string[] more, int code, string said)
    {
        // "missing" matches neither branch below, so its path is passed on without a file behind
        // it.
        var path = Path.Combine(_dir, file + ".ggreplay");
        if (file == "garbage") File.WriteAllBytes(path, "PK\u0003\u0004 not a replay at all"u8.ToArray());
        if (file == "empty") File.WriteAllBytes(path, []);

        var (exit, output) = Run(["--replay", path, .. more]);

        Assert.True(exit == code, output);
        Assert.Contains(said, output);
    }

    /// <summary>Runs the program with these arguments; its exit code and all it printed.</summary>
    internal static (int Code, string Said) Run(IEnumerable<string> args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH, which keeps the child on the same host;
        // elsewhere dotnet is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet, [Path.Combine(Programs.Game, "GermGuard.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var run = Process.Start(start)!;
        // Both streams are read while the program runs; a full pipe nobody empties would block it
        // until the timeout.
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(TimeSpan.FromMinutes(1))) { run.Kill(entireProcessTree: true); Assert.Fail("the program did not end in a minute"); }
        return (run.ExitCode, output.Result + errors.Result);
    }
}
