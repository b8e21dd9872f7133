using GermGuard.Desktop.Cli;
using GermGuard.Desktop.Hosting;
using GermGuard.Game.Profile;
using GermGuard.Game.Storage;

namespace GermGuard.Desktop.Tests;

/// <summary>
/// Whatever sits under a name of the data folder, the game starts at once: a FIFO is never waited
/// on, a device or a huge file is never read into memory; the thing is set aside with one line
/// and the game goes on with a fresh file (the built-in board online, the log written).
/// </summary>
public sealed class DataFolderFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> Hostile()
    {
        var cases = new TheoryData<string, string>();
        foreach (var name in new[] { SettingsFile.FileName, AesGcmProtectedStorage.DefaultKeyFileName, GameSession.LogFileName, OnlineServices.DatabaseFile })
            foreach (var kind in new[] { "a FIFO", "a link to /dev/zero" })
                cases.Add(name, kind);
        cases.Add(SettingsFile.FileName, "a 300 MB file");
        cases.Add(AesGcmProtectedStorage.DefaultKeyFileName, "a 300 MB file");
        return cases;
    }

    [Theory, MemberData(nameof(Hostile))]
    public async Task The_game_starts_at_once_and_sets_the_thing_aside(string name, string kind)
    {
        if (OperatingSystem.IsWindows()) return; // no FIFOs nor device links in a Windows folder
        // A registered player: the token is sealed, so the key file is read at start.
        var before = JsonFilePrefs.Open(_dir);
        before.SetInt(ProfileKeys.LOGIN, 1);
        before.SetString(ProfileKeys.token, "tok-1");
        before.Flush();
        string path = Path.Combine(_dir, name);
        File.Delete(path);
        Make(path, kind);

        var start = Task.Run(() =>
        {
            var session = GameSession.Start(new Options { Headless = true, DataDir = _dir, Seed = 1, Frames = 5 }, out int code);
            Assert.True(session is not null, $"no session (exit code {code})");
            session!.Online!.WaitUntilReady(TimeSpan.FromSeconds(20));
            return session;
        });
        if (await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(30))) != start)
        {
            // Let the stuck start go before failing (a writer on the FIFO releases its open).
            if (kind == "a FIFO") using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite)) Thread.Sleep(100);
            Assert.Fail($"the game did not start with {name} as {kind}");
        }
        using (var session = await start)
        {
            Assert.Equal(0, HeadlessHost.Run(session));
            Assert.NotNull(session.Online!.LocalUrl);
            Assert.True(session.FileLog is { Working: true });
        }

        var aside = Directory.GetFileSystemEntries(_dir, name + ".corrupt-*");
        Assert.True(aside.Length == 1, $"{name} as {kind} was not set aside: {string.Join(", ", Directory.GetFileSystemEntries(_dir))}");
        Assert.Null(DataFolder.NotRegular(path));
        var log = File.ReadAllLines(Path.Combine(_dir, GameSession.LogFileName));
        Assert.Single(log, l => l.Contains("kept it as " + Path.GetFileName(aside[0])));
    }

    private static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "a FIFO":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                using (var big = File.Create(path)) big.SetLength(300_000_000);
                break;
        }
    }
}
