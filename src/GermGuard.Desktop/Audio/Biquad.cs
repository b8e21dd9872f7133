/*
 * Filters one sample at a time from the last two inputs and outputs. The Set methods replace only
 * the coefficients and keep that history, so a sweep can retune between calls to Process without
 * restarting the sound. Being a struct, a copy carries its own history from then on.
 */
namespace GermGuard.Desktop.Audio;

/// <summary>Two-pole filter (the usual cookbook shapes); coefficients may change every sample.</summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public static Biquad Lowpass(double hz, double q = 0.7071)
    {
        var f = new Biquad();
        f.SetLowpass(hz, q);
        return f;
    }

    public static Biquad Highpass(double hz, double q = 0.7071)
    {
        var f = new Biquad();
        f.SetHighpass(hz, q);
        return f;
    }

    public static Biquad Bandpass(double hz, double q)
    {
        var f = new Biquad();
        f.SetBandpass(hz, q);
        return f;
    }

    public void SetLowpass(double hz, double q = 0.7071)
    {
        var (cos, alpha) = Prepare(hz, q);
        // The first three terms sum to 2 - 2cos, as do the last three, so a constant input settles
        // at its own level.
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighpass(double hz, double q = 0.7071)
    {
        var (cos, alpha) = Prepare(hz, q);
        // Here the first three sum to zero, so a constant input dies away.
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with unity gain at the centre.</summary>
    public void SetBandpass(double hz, double q)
    {
        var (cos, alpha) = Prepare(hz, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public double Process(double x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older value moves first, or it would be overwritten.
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }

    /// <summary>
    /// q must not be zero, as it divides.
    /// </summary>
    private static (double Cos, double Alpha) Prepare(double hz, double q)
    {
        // Keep the corner below Nyquist so fast sweeps cannot blow the filter up.
        var w = Dsp.Tau * Math.Clamp(hz, 10, Dsp.Rate * 0.45) / Dsp.Rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = a1 / a0; _a2 = a2 / a0;
    }
}
