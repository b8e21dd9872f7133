/*
 * Covers the checks made before a window opens: whether a display is named, whether it answers,
 * and whether the renderer is a software one. Environment variables come in through a function, so
 * most cases need no real desktop. The two tests that talk to X return early, and so pass, where
 * the library or server they need is missing.
 */
using GermGuard.Desktop.Hosting;

namespace GermGuard.Desktop.Tests;

public class PlatformTests
{
    /// <summary>
    /// A name not in the list gives null, as an unset variable does, because the default of the
    /// tuple has a null Value.
    /// </summary>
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
        // Null is passed on purpose for an unset variable; the empty strings in the last case must
        // count as unset too.
        var env = Env(("DISPLAY", display!), ("WAYLAND_DISPLAY", wayland!));
        var p = DisplayCheck.Problem(env, isUnixDesktop: true);
        Assert.Equal(problem, p is not null);
        // The message has to offer the way out that works without a display.
        if (problem) Assert.Contains("--headless", p);
    }

    [Fact]
    public void A_named_display_that_does_not_answer_is_reported_before_the_window_is_tried()
    {
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _)) return;
        // A display number so high that no server is expected to have it.
        var problem = DisplayCheck.Unreachable(Env(("DISPLAY", ":31999")));
        Assert.NotNull(problem);
        Assert.Contains("':31999' does not answer", problem);
        // With no DISPLAY there is nothing to reach, so this check stays silent and leaves that
        // case to Problem.
        Assert.Null(DisplayCheck.Unreachable(_ => null));
    }

    [Fact]
    public void The_display_check_holds_its_connection_so_the_server_cannot_reset_as_the_window_connects()
    {
        if (!XServer.Possible) return;
        using var x = XServer.Start();
        var why = DisplayCheck.ReachAndHold(Env(("DISPLAY", x.Display)), TimeSpan.FromSeconds(2), TimeSpan.FromMilliseconds(100), out var held);
        Assert.Null(why);
        Assert.NotNull(held);
        // Leaving this block disposes the held connection, which is what allows the reset tested
        // below.
        using (held)
        {
            // another client comes and goes; with the check still connected it is not the last
            x.Mark("kept");
            // Gives the server time to reset, if it were going to, before the mark is read.
            Thread.Sleep(200);
            Assert.Equal("kept", x.ReadMark());
        }

        // Once the check lets go, the last client leaving resets the server (it forgets the
        // mark): the reset that the window's own connection used to run into.
        x.Mark("gone");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Polled, as the reset comes some time after the last client leaves; after ten seconds the
        // assertion fails with the mark still there.
        string? mark = "gone";
        while (mark is not null && clock.Elapsed < TimeSpan.FromSeconds(10)) mark = x.ReadMark();
        Assert.Null(mark);
    }

    [Fact]
    public void Other_systems_are_not_asked_for_a_display_variable() => Assert.Null(DisplayCheck.Problem(_ => null, isUnixDesktop: false));

    /// <summary>
    /// The AMD case is the tricky one: a hardware driver's name also mentions LLVM, so that word
    /// alone must not mark a renderer as software.
    /// </summary>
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
