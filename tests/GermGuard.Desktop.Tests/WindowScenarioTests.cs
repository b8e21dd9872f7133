/*
 * Makes one theory case of each scenario file and plays it in a child process of the game. Each
 * case starts its own X server, points the child at it, waits for the child to end and judges it
 * by exit code and printed text. xUnit builds a new instance for each case, so the data folder
 * made in the field serves one run and Dispose deletes it.
 */
using System.Diagnostics;

namespace GermGuard.Desktop.Tests;

/// <summary>
/// The scenarios of scenarios/window, played by the program in a real window on a private
/// virtual display (software OpenGL), each with a fresh data folder.
/// </summary>
public sealed class WindowScenarioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Repo.Root(), "scenarios", "window"), "*.scenario").OrderBy(static f => f))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public async Task A_window_scenario_passes(string file)
    {
        // Off Linux the case passes without having played anything.
        if (!XServer.Possible) return;
        using var x = XServer.Start();
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "GermGuard.dll"), "--data-dir", _dir, "--script", Path.Combine(Repo.Root(), "scenarios", "window", file), "--stats" })
            info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = x.Display;
        // An inherited Wayland session could otherwise draw the window away from the private
        // display.
        info.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(info)!;
        // Both pipes are drained while the game runs; a full one would block it.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        // After three minutes the whole process tree is killed, and the second wait makes ExitCode
        // readable below.
        try { await game.WaitForExitAsync(bound.Token); }
        catch (OperationCanceledException) { game.Kill(entireProcessTree: true); await game.WaitForExitAsync(); }
        var said = await output + await errors;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{string.Join("\n", said.Split('\n').TakeLast(25))}");
        Assert.Contains("scenario passed", said);
    }
}
