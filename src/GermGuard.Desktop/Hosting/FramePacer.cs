using System.Diagnostics;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// Holds the window to its frame rate: frames start on a steady beat of 1/fps seconds; a frame
/// that runs late moves the beat instead of rushing the next ones to catch up.
/// </summary>
internal sealed class FramePacer
{
    private double _next;

    /// <summary>Seconds to wait after a frame that ended at now, for a beat of period seconds; moves the beat.</summary>
    public double WaitAfter(double now, double period)
    {
        if (period <= 0) { _next = now; return 0; }
        _next += period;
        // More than a whole beat behind: start the beat again from now.
        if (_next < now - period || _next > now + period) _next = now + period;
        return Math.Max(0, _next - now);
    }

    /// <summary>Sleeps most of the wait and spins the last bit, so the beat stays within a fraction of a millisecond.</summary>
    public static void Wait(Stopwatch clock, double seconds)
    {
        if (seconds <= 0) return;
        double until = clock.Elapsed.TotalSeconds + seconds;
        double sleep = seconds - 0.002;
        if (sleep > 0) Thread.Sleep(TimeSpan.FromSeconds(sleep));
        while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(64);
    }
}
