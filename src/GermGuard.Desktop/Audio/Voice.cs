namespace GermGuard.Desktop.Audio;

/// <summary>
/// A cartoon voice: a buzzing source through three formant filters, with breath noise.
/// Enough for gasps, "ah" and "choo" without any recorded sample.
/// </summary>
internal sealed class Voice
{
    private readonly Osc _source = new();
    private readonly Osc _vibrato = new();
    private readonly Noise _breath;
    private Biquad _tilt = Biquad.Lowpass(3000);
    private Biquad _air = Biquad.Lowpass(6000);
    private Biquad _f1, _f2, _f3;

    /// <summary>Formant scale: 1 for a boy, about 1.18 for a girl.</summary>
    public double FormantScale { get; init; } = 1;

    public Voice(ulong seed) => _breath = new Noise(seed);

    /// <summary>One sample of a vowel given by its first three formants (Hz, for the boy's voice).</summary>
    public double Next(double pitchHz, double f1, double f2, double f3, double breathiness, double vibrato = 0.015)
    {
        var pitch = pitchHz * (1 + vibrato * _vibrato.Sine(5.5));
        var buzz = _tilt.Process(_source.Saw(pitch));
        var x = buzz * (1 - breathiness) + _air.Process(_breath.Next()) * breathiness * 0.8;
        var s = FormantScale;
        _f1.SetBandpass(f1 * s, 6);
        _f2.SetBandpass(f2 * s, 8);
        _f3.SetBandpass(f3 * s, 10);
        return _f1.Process(x) + 0.6 * _f2.Process(x) + 0.3 * _f3.Process(x);
    }
}
