namespace GermGuard.Desktop.Audio;

/// <summary>The menu's and the level's short effects, each a few hundred milliseconds.</summary>
internal static class EffectClips
{
    /// <summary>A soft rounded pop for every button.</summary>
    public static double[] Click()
    {
        var buf = new double[Dsp.Samples(0.08)];
        var hi = new Osc();
        var body = new Osc();
        var noise = new Noise(11);
        var tick = Biquad.Bandpass(4000, 1);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            // The glide lasts 12 ms, and Glide clamps its position, so the pitch then rests at
            // 1050 Hz while the tone dies away.
            var f = Dsp.Glide(1500, 1050, t / 0.012);
            buf[i] = hi.Sine(f) * Dsp.Perc(t, 0.0008, 0.012)
                   + 0.6 * body.Sine(520) * Dsp.Perc(t, 0.001, 0.022)
                   + 0.4 * tick.Process(noise.Next()) * Dsp.Perc(t, 0.0003, 0.003);
        }
        return buf;
    }

    /// <summary>A dull low "dud": the tap did nothing because energy is gone.</summary>
    public static double[] TapError()
    {
        var buf = new double[Dsp.Samples(0.22)];
        var sq = new Osc();
        var tri = new Osc();
        var lp = Biquad.Lowpass(1100);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            var f = Dsp.Glide(175, 120, t / 0.15);
            // Both waves share one frequency and one low-pass, so they fuse into a single dull
            // tone.
            var x = 0.45 * sq.Square(f, 0.35) + tri.Triangle(f);
            buf[i] = lp.Process(x) * Dsp.Perc(t, 0.003, 0.06);
        }
        return buf;
    }

    /// <summary>
    /// A soft "nuh-uh": two muted wooden notes a minor third down, the second a shade softer. A
    /// press the rules refused; gentle enough to hear often.
    /// </summary>
    public static double[] Refuse()
    {
        var buf = new double[Dsp.Samples(0.3)];
        Marimba(buf, 0, Dsp.Hz(69), 0.07, 0.9);
        Marimba(buf, Dsp.Samples(0.1), Dsp.Hz(66), 0.1, 0.75);
        // Rounded off: no click of the bars' upper partial.
        var lp = Biquad.Lowpass(1800, 0.7);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            buf[i] = lp.Process(buf[i]) * Dsp.Gate(t, 0.002, 0.22, 0.3);
        }
        return buf;
    }

    /// <summary>A single bright clink of a coin reaching the counter.</summary>
    public static double[] Coin()
    {
        var buf = new double[Dsp.Samples(0.35)];
        Bell(buf, 0, 1976, 0.11, 1.0, 13);
        // The second strike comes 35 ms later, about a fourth higher and softer, while the first
        // still rings. Its different seed gives it a different strike noise.
        Bell(buf, Dsp.Samples(0.035), 2637, 0.09, 0.7, 14);
        return buf;
    }

    /// <summary>"Ka-ching": a short rattle then two rising bell notes.</summary>
    public static double[] BuyCoin()
    {
        var buf = new double[Dsp.Samples(0.75)];
        var noise = new Noise(21);
        var bp = Biquad.Bandpass(6500, 1.2);
        // The rattle stops at 80 ms, but the first bell already enters at 30 ms, so the two
        // overlap.
        for (var i = 0; i < Dsp.Samples(0.08); i++)
        {
            var t = (double)i / Dsp.Rate;
            // A few quick grains make it sound like coins in a drawer rather than hiss.
            var grains = 0.6 + 0.4 * Math.Sin(Dsp.Tau * 90 * t);
            buf[i] += 0.5 * bp.Process(noise.Next()) * grains * Dsp.Perc(t, 0.001, 0.025);
        }
        FmBell(buf, Dsp.Samples(0.03), 1319, 0.18, 0.8);
        FmBell(buf, Dsp.Samples(0.13), 1976, 0.28, 1.0);
        return buf;
    }

    /// <summary>A rising swoop that lands on a chime: a meter filled or the loading bar done.</summary>
    public static double[] Progress()
    {
        var buf = new double[Dsp.Samples(0.6)];
        var a = new Osc();
        var b = new Osc();
        for (var i = 0; i < Dsp.Samples(0.3); i++)
        {
            var t = (double)i / Dsp.Rate;
            // The top pitch is reached at 0.26 s, just before the gate closes at 0.3 s.
            var f = Dsp.Glide(330, 1175, t / 0.26);
            // The second factor grows from 0.4 to 1, so the swoop swells as it rises.
            var env = Dsp.Gate(t, 0.03, 0.08, 0.3) * (0.4 + 0.6 * t / 0.3);
            buf[i] += 0.5 * (a.Sine(f) + 0.25 * b.Triangle(f * 2)) * env;
        }
        // The chime lands at 0.24 s, 20 ms into the swoop's release, which hides the join. The
        // quieter strike below adds a fifth above it.
        Marimba(buf, Dsp.Samples(0.24), 1568, 0.22, 0.9);
        Marimba(buf, Dsp.Samples(0.24), 2349, 0.15, 0.25);
        return buf;
    }

    /// <summary>A bright four-note climb that opens into a held major chord.</summary>
    public static double[] LevelUp()
    {
        var buf = new double[Dsp.Samples(1.35)];
        int[] climb = [72, 76, 79, 84];
        // Notes start 90 ms apart, the last at 0.27 s, and ring on under the chord that enters at
        // 0.38 s.
        for (var k = 0; k < climb.Length; k++)
            Pluck(buf, Dsp.Samples(0.09 * k), Dsp.Hz(climb[k]), 0.28, 0.7);
        int[] chord = [72, 76, 79, 84];
        var start = Dsp.Samples(0.38);
        // 0.38 s plus this length is 1.33 s, which must stay under the 1.35 s buffer because the
        // chord loop does not check bounds.
        var length = 0.95;
        foreach (var note in chord)
        {
            // The remainder keeps only the fraction, so each note passes different values: 72
            // gives 0.36 here and 0.88 below.
            var osc = new Osc(note * 0.13 % 1);
            var osc2 = new Osc(note * 0.29 % 1);
            var lp = Biquad.Lowpass(2600);
            var f = Dsp.Hz(note);
            for (var i = 0; i < Dsp.Samples(length); i++)
            {
                var t = (double)i / Dsp.Rate;
                var vib = 1 + 0.004 * Math.Sin(Dsp.Tau * 5.2 * t) * Dsp.Smooth(t / 0.3);
                // Detuning the saws by 0.3% up and down makes them beat slowly, about three times
                // a second for note 72.
                var x = osc.Saw(f * vib * 1.003) + osc2.Saw(f * vib * 0.997);
                var env = Dsp.Gate(t, 0.02, 0.45, length) * (0.7 + 0.3 * Math.Exp(-t / 0.15));
                buf[start + i] += 0.16 * lp.Process(x) * env;
            }
        }
        Sparkle(buf, Dsp.Samples(0.38), 0.6, 31);
        return buf;
    }

    /// <summary>The muted-horn "wah wah wah waaah" of a lost level.</summary>
    public static double[] GameOver()
    {
        var buf = new double[Dsp.Samples(1.7)];
        (int Note, double Start, double Length)[] phrase =
            [(67, 0.0, 0.3), (66, 0.32, 0.3), (65, 0.64, 0.3), (64, 0.96, 0.72)];
        foreach (var (note, at, length) in phrase)
        {
            var osc = new Osc();
            var lp = new Biquad();
            var f = Dsp.Hz(note - 12);
            // The held note is recognised by its number, not its position, so transposing the
            // phrase means changing this test too.
            var last = note == 64;
            var offset = Dsp.Samples(at);
            for (var i = 0; i < Dsp.Samples(length) && offset + i < buf.Length; i++)
            {
                var t = (double)i / Dsp.Rate;
                // Vibrato waits 0.15 s and reaches its full 2% at 0.35 s, where the droop on the
                // next line begins.
                var vib = last ? 1 + 0.02 * Math.Sin(Dsp.Tau * 5 * t) * Dsp.Smooth((t - 0.15) / 0.2) : 1;
                // Glide clamps negative positions to 0, so the pitch holds until 0.35 s, then sags
                // by 6%, about a semitone, by 0.70 s.
                var droop = last ? Dsp.Glide(1, 0.94, (t - 0.35) / 0.35) : 1;
                // The mute opening and closing: cutoff up then down on every note.
                var wah = 350 + 1300 * Math.Sin(Math.PI * Math.Min(1, t / (length * 0.9)));
                lp.SetLowpass(wah, 2.5);
                buf[offset + i] += 0.5 * lp.Process(osc.Saw(f * vib * droop)) * Dsp.Gate(t, 0.025, 0.08, length);
            }
        }
        return buf;
    }

    /// <summary>"Uh-oh": two dull falling notes, the mask missed.</summary>
    public static double[] MaskError()
    {
        var buf = new double[Dsp.Samples(0.42)];
        (double Hz, double At)[] notes = [(330, 0.0), (247, 0.17)];
        foreach (var (hz, at) in notes)
        {
            var osc = new Osc();
            var lp = Biquad.Lowpass(1200, 1.2);
            var offset = Dsp.Samples(at);
            for (var i = 0; i < Dsp.Samples(0.2); i++)
            {
                var t = (double)i / Dsp.Rate;
                // Each note sags from 3% above its pitch to 3% below: 330 runs from about 340 to
                // 320 Hz.
                var f = hz * Dsp.Glide(1.03, 0.97, t / 0.2);
                buf[offset + i] += 0.5 * lp.Process(osc.Square(f, 0.4)) * Dsp.Gate(t, 0.008, 0.09, 0.2);
            }
        }
        return buf;
    }

    /// <summary>A soft fitting "puff" and two warm rising notes: the mask is on.</summary>
    public static double[] MaskComplete()
    {
        var buf = new double[Dsp.Samples(0.5)];
        var noise = new Noise(41);
        var bp = Biquad.Bandpass(1800, 0.9);
        for (var i = 0; i < Dsp.Samples(0.06); i++)
        {
            var t = (double)i / Dsp.Rate;
            buf[i] += 0.35 * bp.Process(noise.Next()) * Dsp.Gate(t, 0.005, 0.04, 0.06);
        }
        Marimba(buf, Dsp.Samples(0.02), Dsp.Hz(79), 0.16, 0.8);
        // Note 86 lies seven semitones, a fifth, above 79 and starts while the first is still
        // sounding.
        Marimba(buf, Dsp.Samples(0.12), Dsp.Hz(86), 0.22, 0.9);
        return buf;
    }

    /// <summary>"Ding-dong" for something that wants attention.</summary>
    public static double[] Alert()
    {
        var buf = new double[Dsp.Samples(0.6)];
        Chime(buf, 0, 988, 0.22);
        Chime(buf, Dsp.Samples(0.17), 784, 0.3);
        return buf;
    }

    /// <summary>
    /// Adds a sine with a weaker octave above it. An offset at or past the end of the buffer writes
    /// nothing.
    /// </summary>
    private static void Chime(double[] buf, int offset, double hz, double decay)
    {
        var a = new Osc();
        var b = new Osc();
        for (var i = 0; offset + i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            buf[offset + i] += 0.5 * (a.Sine(hz) + 0.2 * b.Sine(hz * 2)) * Dsp.Perc(t, 0.002, decay);
        }
    }

    /// <summary>A struck metal partial set (inharmonic, fast-decaying uppers).</summary>
    internal static void Bell(double[] buf, int offset, double hz, double decay, double gain, ulong seed)
    {
        double[] ratios = [1, 1.51, 2.76, 4.07];
        double[] levels = [1, 0.55, 0.35, 0.15];
        // Each partial needs its own oscillator because the phase has to advance at that partial's
        // own frequency.
        var oscs = ratios.Select(_ => new Osc()).ToArray();
        var noise = new Noise(seed);
        var hp = Biquad.Highpass(5000);
        for (var i = 0; offset + i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            var x = 0.0;
            // The divisor shortens the upper partials: with a decay of 0.11 s, the four fade over
            // about 0.11, 0.069, 0.05 and 0.039 s. The ratio and level tables must stay equally
            // long.
            for (var k = 0; k < ratios.Length; k++)
                x += levels[k] * oscs[k].Sine(hz * ratios[k]) * Dsp.Perc(t, 0.0006, decay / (1 + k * 0.6));
            x += 0.3 * hp.Process(noise.Next()) * Dsp.Perc(t, 0.0002, 0.003);
            buf[offset + i] += gain * 0.4 * x;
        }
    }

    /// <summary>A glassy two-operator bell.</summary>
    internal static void FmBell(double[] buf, int offset, double hz, double decay, double gain)
    {
        var mod = new Osc();
        var phase = 0.0;
        for (var i = 0; offset + i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            // Modulation depth fades faster than loudness, so the strike is bright and the tail
            // close to a pure sine. It falls from 2.2 to about 0.81 after 0.4 of the decay time.
            var index = 2.2 * Math.Exp(-t / (decay * 0.4));
            var m = mod.Sine(hz * 3.5) * index;
            buf[offset + i] += gain * 0.45 * Math.Sin(Dsp.Tau * phase + m) * Dsp.Perc(t, 0.001, decay);
            // Phase counts cycles, not radians, and is wrapped below 1 so that it does not grow
            // with the length of the note.
            phase += hz / Dsp.Rate;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>A wooden bar: fundamental with the fourth partial that fades first.</summary>
    internal static void Marimba(double[] buf, int offset, double hz, double decay, double gain)
    {
        var a = new Osc();
        var b = new Osc();
        for (var i = 0; offset + i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            // The upper partial decays four times as fast as the fundamental, leaving a plain sine
            // after the knock.
            var x = a.Sine(hz) * Dsp.Perc(t, 0.002, decay) + 0.35 * b.Sine(hz * 3.93) * Dsp.Perc(t, 0.001, decay * 0.25);
            buf[offset + i] += gain * 0.5 * x;
        }
    }

    /// <summary>A soft chip-tune pluck (narrow pulse through a closing filter).</summary>
    private static void Pluck(double[] buf, int offset, double hz, double decay, double gain)
    {
        var osc = new Osc();
        var lp = new Biquad();
        for (var i = 0; offset + i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            // The cutoff falls from 4900 Hz towards 900 Hz and is near 2370 Hz after 60 ms.
            lp.SetLowpass(900 + 4000 * Math.Exp(-t / 0.06), 0.9);
            buf[offset + i] += gain * 0.4 * lp.Process(osc.Square(hz, 0.3)) * Dsp.Perc(t, 0.002, decay);
        }
    }

    /// <summary>Tiny random high pings scattered over a stretch, for a bit of glitter.</summary>
    private static void Sparkle(double[] buf, int offset, double seconds, ulong seed)
    {
        var rnd = new Noise(seed);
        // The cast truncates: 0.6 s gives 8.4, so 8 pings.
        var count = (int)(seconds * 14);
        for (var k = 0; k < count; k++)
        {
            // Time and pitch come from one random sequence, so swapping these draws or adding
            // another changes the whole pattern.
            var at = offset + Dsp.Samples(rnd.Unit() * seconds);
            var hz = 3000 + 2500 * rnd.Unit();
            // Later pings are quieter: one halfway through the stretch gets half the gain.
            var fade = 1 - (double)(at - offset) / Dsp.Samples(seconds);
            Marimba(buf, at, hz, 0.04, 0.12 * fade);
        }
    }
}
