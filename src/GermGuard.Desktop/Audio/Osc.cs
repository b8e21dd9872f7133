/*
 * Each waveform method turns the shared phase into one sample and then advances it by hz /
 * Dsp.Rate, so an instance should serve one waveform, called once per output sample.
 */
namespace GermGuard.Desktop.Audio;

/// <summary>
/// A phase-accumulating oscillator: the frequency may change every sample without jumps.
/// Saw and square are band-limited (poly-BLEP) so bright sweeps do not alias.
/// </summary>
internal sealed class Osc
{
    private double _phase;

    public Osc(double phase = 0) => _phase = phase;

    public double Sine(double hz)
    {
        var v = Math.Sin(Dsp.Tau * _phase);
        Advance(hz);
        return v;
    }

    public double Triangle(double hz)
    {
        var v = 1 - 4 * Math.Abs(_phase - 0.5);
        Advance(hz);
        return v;
    }

    public double Saw(double hz)
    {
        var dt = hz / Dsp.Rate;
        var v = 2 * _phase - 1 - Blep(_phase, dt);
        Advance(hz);
        return v;
    }

    public double Square(double hz, double width = 0.5)
    {
        var dt = hz / Dsp.Rate;
        var v = _phase < width ? 1.0 : -1.0;
        v += Blep(_phase, dt);
        v -= Blep((_phase - width + 1) % 1, dt);
        Advance(hz);
        return v;
    }

    private void Advance(double hz)
    {
        // Dropping the whole part keeps the phase in [0, 1), even for a negative frequency.
        _phase += hz / Dsp.Rate;
        _phase -= Math.Floor(_phase);
    }

    /// <summary>
    /// Smooths an upward jump at phase 0 and is zero further than dt from the wrap. At t = 0 it
    /// gives -1, so Square yields 1 - 1 = 0, halfway up its edge.
    /// </summary>
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
