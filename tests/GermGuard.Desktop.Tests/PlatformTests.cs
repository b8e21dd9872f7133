using GermGuard.Desktop.Hosting;

namespace GermGuard.Desktop.Tests;

public class PlatformTests
{
    private static Func<string, string?> Env(params (string Key, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Key == name).Value;

    [Theory]
    [InlineData(":0", null, false)]
    [InlineData(null, "wayland-0", false)]
    [InlineData(":99", "wayland-1", false)]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    public void A_unix_desktop_needs_an_x_or_wayland_display(string? display, string? wayland, bool problem)
    {
        var env = Env(("DISPLAY", display!), ("WAYLAND_DISPLAY", wayland!));
        var p = DisplayCheck.Problem(env, isUnixDesktop: true);
        Assert.Equal(problem, p is not null);
        if (problem) Assert.Contains("--headless", p);
    }

    [Fact]
    public void Other_systems_are_not_asked_for_a_display_variable() => Assert.Null(DisplayCheck.Problem(_ => null, isUnixDesktop: false));

    [Theory]
    [InlineData("/data", "/home/p", "/data/germguard")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/germguard")]
    [InlineData(null, "/home/p", "/home/p/.local/share/germguard")]
    public void The_data_folder_follows_xdg_rules(string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, DataLocation.DefaultPath(Env(("XDG_DATA_HOME", xdg!), ("HOME", home))));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_reported_not_thrown()
    {
        var file = Path.GetTempFileName();
        try
        {
            var (path, problem) = DataLocation.Resolve(Path.Combine(file, "sub"));
            Assert.NotNull(problem);
            Assert.EndsWith("sub", path);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_new_data_folder_is_made_for_the_owner_alone()
    {
        var root = Directory.CreateTempSubdirectory("gg-data-").FullName;
        try
        {
            var (path, problem) = DataLocation.Resolve(Path.Combine(root, "a", "b"));
            Assert.Null(problem);
            Assert.True(Directory.Exists(path));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(path));
        }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData(null, false)]
    public void Software_rasterisers_are_told_apart_by_name(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsProbe.IsSoftware(renderer));
}
