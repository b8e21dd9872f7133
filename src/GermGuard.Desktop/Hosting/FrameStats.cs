using System.Globalization;
using System.Text;

namespace GermGuard.Desktop.Hosting;

/// <summary>Frame times of a run and the figures printed at exit with --stats.</summary>
internal sealed class FrameStats
{
    private readonly List<float> _work = new();
    private readonly List<float> _update = new();
    private readonly List<float> _draw = new();
    private readonly List<float> _submit = new();

    /// <summary>Frames at the start left out of the percentiles (loading, first-use costs).</summary>
    public int Warmup { get; init; } = 30;

    public long Frames { get; private set; }
    public double? FirstFrameMs { get; set; }
    public double? ResidentMbAt10s { get; set; }

    /// <summary>
    /// One frame: game step, drawing (handing the frame to the graphics library and showing it),
    /// the whole frame's work (without waiting for the next one), and of the drawing, the part
    /// spent building the frame before it is shown.
    /// </summary>
    public void Record(double updateMs, double drawMs, double workMs, double submitMs = 0)
    {
        Frames++;
        if (Frames <= Warmup) return;
        _update.Add((float)updateMs);
        _draw.Add((float)drawMs);
        _work.Add((float)workMs);
        _submit.Add((float)submitMs);
    }

    /// <summary>The value below which a fraction p of the samples lie (nearest rank); NaN when empty.</summary>
    public static double Percentile(IReadOnlyList<float> samples, double p)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(p, 0, 1) * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Report(bool drawn)
    {
        var sb = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        sb.AppendLine(ci, $"frames: {Frames} ({Math.Max(0, Frames - Warmup)} measured after {Warmup} warm-up frames)");
        if (FirstFrameMs is { } ff) sb.AppendLine(ci, $"start to first drawn frame: {ff:F0} ms");
        if (ResidentMbAt10s is { } rss) sb.AppendLine(ci, $"resident memory after 10 s: {rss:F0} MB");
        var gc = GC.GetGCMemoryInfo();
        var native = NativeHeap.Usage() is { } heap
            ? string.Format(ci, "; native heap {0:F0} MB in use, {1:F0} MB free", heap.InUse / 1048576.0, heap.Free / 1048576.0) : "";
        sb.AppendLine(ci, $"resident memory now: {ResidentMemory.CurrentMb():F0} MB (peak {ResidentMemory.PeakMb():F0} MB); "
            + $"managed objects {GC.GetTotalMemory(false) / 1048576.0:F0} MB, heap committed {gc.TotalCommittedBytes / 1048576.0:F0} MB{native}");
        Line(sb, "game step", _update);
        if (drawn)
        {
            Line(sb, "drawing", _draw);
            Line(sb, "  building it", _submit);
            Line(sb, "whole frame", _work);
        }
        return sb.ToString();
    }

    private static void Line(StringBuilder sb, string what, List<float> s) =>
        sb.AppendLine(CultureInfo.InvariantCulture,
            $"{what} ms: median {Percentile(s, 0.5):F3}  p90 {Percentile(s, 0.9):F3}  p99 {Percentile(s, 0.99):F3}  max {Percentile(s, 1):F3}");
}
