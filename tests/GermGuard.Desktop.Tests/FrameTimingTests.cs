using GermGuard.Desktop.Hosting;

namespace GermGuard.Desktop.Tests;

public class FrameTimingTests
{
    [Theory]
    [InlineData(0.5, 3)]
    [InlineData(0.9, 5)]
    [InlineData(1.0, 5)]
    [InlineData(0.0, 1)]
    [InlineData(0.2, 1)]
    [InlineData(0.21, 2)]
    public void Percentiles_use_the_nearest_rank(double p, float expected) =>
        Assert.Equal(expected, FrameStats.Percentile([5f, 1f, 4f, 2f, 3f], p));

    [Fact]
    public void Percentile_of_nothing_is_not_a_number() => Assert.True(double.IsNaN(FrameStats.Percentile([], 0.5)));

    [Fact]
    public void Warm_up_frames_are_counted_but_not_measured()
    {
        var s = new FrameStats { Warmup = 2 };
        s.Record(100, 100, 100);
        s.Record(100, 100, 100);
        s.Record(1, 2, 3);
        Assert.Equal(3, s.Frames);
        var report = s.Report(drawn: true);
        Assert.Contains("whole frame ms: median 3.000", report);
        Assert.Contains("game step ms: median 1.000", report);
    }

    [Fact]
    public void The_pacer_keeps_a_steady_beat()
    {
        var p = new FramePacer();
        const double T = 1.0 / 60;
        Assert.Equal(T, p.WaitAfter(0, T), 9);              // first frame took no time
        Assert.Equal(T - 0.004, p.WaitAfter(T + 0.004, T), 9); // a 4 ms frame waits the rest of its beat
        // A frame that overran by 5 ms takes it from its wait, not from the beats after it.
        Assert.Equal(T - 0.005, p.WaitAfter(2 * T + 0.005, T), 9);
    }

    [Fact]
    public void The_pacer_starts_afresh_after_a_long_stall_instead_of_rushing()
    {
        var p = new FramePacer();
        const double T = 1.0 / 60;
        p.WaitAfter(0, T);
        // Half a second lost (a window drag, say): no burst of zero-wait frames after it.
        Assert.Equal(T, p.WaitAfter(0.5, T), 9);
        Assert.Equal(T, p.WaitAfter(0.5 + T, T), 9);
    }

    [Fact]
    public void No_frame_rate_means_no_wait() => Assert.Equal(0, new FramePacer().WaitAfter(3, 0));
}
