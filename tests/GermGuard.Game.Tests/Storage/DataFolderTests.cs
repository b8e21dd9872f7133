
/*
 * Checks which folder DataFolder chooses for the profile and the cache, and what it reports when
 * the folder cannot be made. Resolve is tested against real folders inside a temporary one, while
 * DefaultPath and CachePath only have their returned text compared, with environment values
 * supplied by the test.
 */
using GermGuard.Game.Storage;

namespace GermGuard.Game.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees folders left by
    /// another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Answers null for other names, so the result does not depend on the variables of the machine
    /// running the test.
    /// </summary>
    private static Func<string, string?> Env(string? xdg, string? home) =>
        name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };

    [Fact]
    public void An_explicit_folder_wins_and_is_created()
    {
        // Neither "a" nor "b" exists yet, so the parent has to be created too.
        string wanted = Path.Combine(_folder.Path, "a", "b");
        var folder = DataFolder.Resolve(wanted, Env("/xdg", "/home/x"));

        Assert.Equal(wanted, folder.Path);
        Assert.True(folder.Exists);
        Assert.True(Directory.Exists(wanted));
        // Unix modes are not supported on Windows. The mask keeps the nine permission bits and
        // drops special ones such as setgid, which a parent folder can pass on; what remains must
        // be owner-only, 0700.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(wanted) & (UnixFileMode)0b111_111_111);
    }

    [Fact]
    public void A_relative_explicit_folder_becomes_a_full_path()
    {
        var folder = DataFolder.Resolve(Path.GetRelativePath(Environment.CurrentDirectory, _folder.File("rel")));
        Assert.Equal(_folder.File("rel"), folder.Path);
    }

    /// <summary>
    /// Empty, missing and relative values all fall back to HOME; a relative one would make the
    /// folder depend on the working directory.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/ana", "/data/xdg/germguard")]
    [InlineData("", "/home/ana", "/home/ana/.local/share/germguard")]
    [InlineData(null, "/home/ana", "/home/ana/.local/share/germguard")]
    [InlineData("relative/xdg", "/home/ana", "/home/ana/.local/share/germguard")]
    public void On_linux_the_xdg_data_home_is_used_else_the_home_share_folder(string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, DataFolder.DefaultPath(Env(xdg, home)));
    }

    [Theory]
    [InlineData("/data/cache", "/home/ana", "/data/cache/germguard")]
    [InlineData(null, "/home/ana", "/home/ana/.cache/germguard")]
    [InlineData("relative/cache", "/home/ana", "/home/ana/.cache/germguard")]
    public void On_linux_the_cache_is_the_xdg_cache_home_else_the_home_cache_folder(string? xdg, string home, string expected)
    {
        // On other systems the case passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // The data folder's variable does not move the cache, nor the cache's the data.
        Func<string, string?> env = name => name switch { "XDG_CACHE_HOME" => xdg, "XDG_DATA_HOME" => "/data/xdg", "HOME" => home, _ => null };
        Assert.Equal(expected, DataFolder.CachePath(env));
        Assert.Equal("/data/xdg/germguard", DataFolder.DefaultPath(env));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_reported_not_thrown()
    {
        // A plain file as the parent makes creation fail even for an administrator, which a folder
        // without write permission would not.
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "");

        var folder = DataFolder.Resolve(Path.Combine(blocker, "germguard"));

        Assert.False(folder.Exists);
        Assert.NotNull(folder.Problem);
    }
}
