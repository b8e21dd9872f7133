using GermGuard.Desktop.Hosting;
using GermGuard.Game.Storage;

namespace GermGuard.Desktop.Tests;

public sealed class WindowPlacementTests
{
    private static readonly MonitorArea Main = new(0, 0, 1920, 1080);
    private static readonly MonitorArea LeftOfIt = new(-1280, 200, 1280, 1024);

    public static TheoryData<int?, int?, int, int> Positions => new()
    {
        // Saved place still on a monitor: kept, also on the second one and half off an edge.
        { 100, 50, 100, 50 },
        { -1000, 400, -1000, 400 },
        { 1700, 900, 1700, 900 },
        // Off every monitor (unplugged, or the desktop shrank): centred on the first.
        { 5000, 5000, 320, 180 },
        { -4000, 100, 320, 180 },
        { -1270, 100, 320, 180 },
        // Only the bottom of the window on screen: the top edge cannot be grabbed.
        { 100, -700, 320, 180 },
        { null, null, 320, 180 },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_saved_position_counts_only_while_the_windows_top_edge_is_on_a_monitor(int? x, int? y, int wantX, int wantY)
    {
        var saved = new WindowSettings { X = x, Y = y };
        var size = WindowPlacement.Size(saved, [Main, LeftOfIt]);
        Assert.Equal((wantX, wantY), WindowPlacement.Position(saved, size, [Main, LeftOfIt]));
    }

    [Fact]
    public void The_size_stays_between_the_minimum_and_the_largest_monitor()
    {
        Assert.Equal((1920, 1080), WindowPlacement.Size(new WindowSettings { Width = 4000, Height = 3000 }, [Main, LeftOfIt]));
        Assert.Equal((WindowSize.MinWidth, WindowSize.MinHeight), WindowPlacement.Size(new WindowSettings { Width = 10, Height = 10 }, [Main]));
        Assert.Null(WindowPlacement.Position(new WindowSettings { X = 5, Y = 5 }, (800, 600), []));
    }
}
