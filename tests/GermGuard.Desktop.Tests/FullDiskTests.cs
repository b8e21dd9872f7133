using System.Diagnostics;
using GermGuard.Desktop.Cli;
using GermGuard.Desktop.Hosting;
using GermGuard.Engine;
using GermGuard.Game.Menu;
using GermGuard.Game.Network;
using GermGuard.Game.Profile;
using GermGuard.Game.Storage;

namespace GermGuard.Desktop.Tests;

/// <summary>
/// A data folder on a small disk of its own (a tmpfs, mounted by the test) that fills up: the
/// profile keeps its won level in play, tells the player with one notice, saves by itself as soon as room
/// comes back, and the built-in board's writes never take the profile's last room.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _mount = Directory.CreateTempSubdirectory("gg-disk-").FullName;
    private bool _mounted;

    public void Dispose()
    {
        if (_mounted) Run("umount", _mount);
        Directory.Delete(_mount, recursive: true);
    }

    private static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    private void Mount(string size)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a small disk is made with a tmpfs, on Linux");
        _mounted = Run("mount", "-t", "tmpfs", "-o", $"size={size},mode=0700", "tmpfs", _mount) == 0;
        Skip.IfNot(_mounted, "mounting a small tmpfs is not allowed here (it needs root)");
    }

    /// <summary>Takes the disk's free room down to about left bytes; the file that does it is returned.</summary>
    private string Fill(long left)
    {
        string filler = Path.Combine(_mount, "filler");
        long free = new DriveInfo(_mount).AvailableFreeSpace;
        using (var f = new FileStream(filler, FileMode.Create))
        {
            var block = new byte[4096];
            try { for (long n = 0; n + left < free; n += block.Length) f.Write(block); f.Flush(); }
            catch (IOException) { /* full already */ }
        }
        return filler;
    }

    [SkippableFact]
    public void A_profile_on_a_full_disk_says_so_once_and_saves_as_soon_as_room_comes_back()
    {
        Mount("64k");
        var log = new List<string>();
        var prefs = new JsonFilePrefs(_mount, log.Add);
        prefs.SetInt(ProfileKeys.LEVELNUM, 1);
        prefs.Flush();
        string filler = Fill(0);

        prefs.SetInt(ProfileKeys.LEVELNUM, 2);
        prefs.EndOfFrame();
        Assert.True(prefs.WaitForSaves(TimeSpan.FromSeconds(10)));
        prefs.EndOfFrame();
        Assert.True(prefs.DiskFull);
        // One line, however often it is tried again.
        for (int i = 0; i < 3; i++) { Thread.Sleep(JsonFilePrefs.RetryMilliseconds); prefs.EndOfFrame(); prefs.WaitForSaves(); }
        prefs.EndOfFrame();
        Assert.True(prefs.DiskFull);
        Assert.Contains("No space left", Assert.Single(log));
        // Nothing half-written: the file on disk is the last whole one, and no temporary file stays.
        Assert.Equal(1, new JsonFilePrefs(_mount).GetInt(ProfileKeys.LEVELNUM));
        Assert.Empty(Directory.GetFiles(_mount, "*.tmp-*"));

        // Room again: with no further change, the won level reaches the disk within a few tries.
        File.Delete(filler);
        var clock = Stopwatch.StartNew();
        while (prefs.HasUnsavedChanges && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            prefs.EndOfFrame();
            Thread.Sleep(16);
        }
        Assert.False(prefs.HasUnsavedChanges);
        Assert.False(prefs.DiskFull);
        Assert.Equal(2, new JsonFilePrefs(_mount).GetInt(ProfileKeys.LEVELNUM));
    }

    [SkippableFact]
    public async Task The_built_in_board_refuses_writes_that_would_take_the_profile_s_last_room()
    {
        Mount("4m");
        var world = new World(1);
        world.Prefs = new JsonFilePrefs(_mount, world.Log.Warning);
        await using var online = OnlineServices.Install(world, null, offline: false, _mount);
        online.WaitUntilReady(TimeSpan.FromSeconds(30));
        var http = world.Services.Get<IHttp>()!;
        string url = online.LocalUrl!;
        HttpRequestSpec Register(string name) => new(HttpMethod.Post, url + "/user/create", [new("username", name), new("flag", "1"), new("score", "0")]);

        Assert.Equal(200, (await http.SendAsync(Register("ana"))).Status);
        Fill(BuiltInHandler.ReserveBytes - 64 * 1024);

        var refused = await http.SendAsync(Register("bea"));
        Assert.Equal(507, refused.Status);
        Assert.Equal("Your progress cannot be saved: the disk is full", Json.Walk(refused.Body, "errors", "", ""));
        // Reading goes on, and the profile still has its room.
        Assert.Equal(200, (await http.SendAsync(new HttpRequestSpec(HttpMethod.Get, url + "/top/100"))).Status);
        world.Prefs.SetInt(ProfileKeys.LEVELNUM, 7);
        world.Prefs.Flush();
        Assert.False(((JsonFilePrefs)world.Prefs).HasUnsavedChanges);
        Assert.Equal(7, new JsonFilePrefs(_mount).GetInt(ProfileKeys.LEVELNUM));
    }

    [SkippableFact]
    public async Task On_a_disk_short_of_room_the_built_in_board_starts_only_once_there_is_room()
    {
        Mount("1m");
        string filler = Fill(BuiltInHandler.ReserveBytes / 2);
        var world = new World(1);
        await using var online = OnlineServices.Install(world, null, offline: false, _mount);
        online.WaitUntilReady(TimeSpan.FromSeconds(2));
        // Not opened at all: its journal files would take the room the profile needs.
        Assert.Null(online.LocalUrl);
        Assert.Empty(Directory.GetFiles(_mount, OnlineServices.DatabaseFile + "*"));
        Assert.Single(world.Log.Lines, l => l.Text.Contains("starts once there is room"));

        File.Delete(filler);
        var clock = Stopwatch.StartNew();
        while (online.LocalUrl is null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            online.WaitUntilReady(TimeSpan.FromMilliseconds(100));
            Thread.Sleep(100);
        }
        Assert.NotNull(online.LocalUrl);
    }

    [SkippableFact]
    public void The_player_sees_one_notice_while_the_disk_is_full_and_it_goes_once_a_save_gets_through()
    {
        Mount("64k");
        using var session = GameSession.Start(new Options { Headless = true, Offline = true, DataDir = _mount, Seed = 1 }, out int code);
        Assert.True(session is not null, $"no session (exit code {code})");
        var world = session!.World;
        for (int i = 0; i < 600 && world.FindByType<DiskFullNotice>() is null; i++) world.Step(1f / 60);
        var notice = world.FindByType<DiskFullNotice>()!.notice!;
        Assert.False(notice.ActiveSelf);

        Fill(0);
        world.Prefs.SetInt(ProfileKeys.COIN, 999);
        var prefs = (JsonFilePrefs)world.Prefs;
        for (int i = 0; i < 600 && !notice.ActiveSelf; i++)
        {
            world.Step(1f / 60);
            prefs.WaitForSaves(TimeSpan.FromSeconds(1));
        }
        Assert.True(notice.ActiveSelf, "the notice did not show");
        Assert.Equal("Your progress cannot be saved: the disk is full", notice.FindDescendant("Text")!.GetComponent<Text>()!.Value);
        // The quit question does not claim the progress is saved meanwhile.
        var quitText = world.FindObject("QUIT_popup")!.FindDescendant("Text")!.GetComponent<Text>()!;
        Assert.Equal("Your progress cannot be saved: the disk is full", quitText.Value);
        // While a level is played the band stands aside: the meters stay in view.
        var level = world.FindByType<GermGuard.Game.Level.Progress_Level>()!;
        level.canstartlevel = true;
        world.Step(1f / 60);
        Assert.False(notice.ActiveSelf);
        // The level's end is when it is told, over the level-up popup.
        var control = world.FindByType<GermGuard.Game.Level.GamePlay_Control>()!;
        control.Level_Up.SetActive(true);
        world.Step(1f / 60);
        Assert.True(notice.ActiveSelf);
        Assert.Same(notice, notice.Parent!.Child(notice.Parent.ChildCount - 1));
        control.Level_Up.SetActive(false);
        level.canstartlevel = false;
        world.Step(1f / 60);
        Assert.True(notice.ActiveSelf);
        // One notice, there while saves fail however often they are tried, gone once one gets through.
        File.Delete(Path.Combine(_mount, "filler"));
        for (int i = 0; i < 600 && notice.ActiveSelf; i++)
        {
            world.Step(1f / 60);
            prefs.WaitForSaves(TimeSpan.FromSeconds(1));
        }
        Assert.False(notice.ActiveSelf);
        Assert.Equal("Your progress is saved.", quitText.Value);
        Assert.Equal(999, new JsonFilePrefs(_mount).GetInt(ProfileKeys.COIN));
    }
}
