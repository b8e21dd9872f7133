namespace GermGuard.Desktop.Audio;

/// <summary>The three boosters: each has to read at once as what it is, even under the music.</summary>
internal static class BoosterClips
{
    /// <summary>The nozzle's tick and an aerosol "pssshht".</summary>
    public static double[] Spray()
    {
        var length = 0.75;
        var buf = new double[Dsp.Samples(length)];
        var noise = new Noise(51);
        var wobble = new Noise(52);
        var hp = Biquad.Highpass(2200);
        var bp = Biquad.Bandpass(6000, 0.7);
        var soft = Biquad.Lowpass(10000);
        var slow = Biquad.Lowpass(12);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            // The can's pressure wavers a little: slow noise on the level.
            var flutter = 1 + 3 * slow.Process(wobble.Next());
            var hiss = soft.Process(bp.Process(hp.Process(noise.Next()))) * flutter;
            var env = Dsp.Gate(t, 0.02, 0.22, length) * (0.75 + 0.25 * Math.Exp(-t / 0.08));
            buf[i] = hiss * env;
        }
        var tick = new Osc();
        for (var i = 0; i < Dsp.Samples(0.02); i++)
        {
            var t = (double)i / Dsp.Rate;
            buf[i] += 0.25 * tick.Sine(2200) * Dsp.Perc(t, 0.0005, 0.004);
        }
        return buf;
    }

    /// <summary>A force field rising: a bright chord swelling open with a shimmer.</summary>
    public static double[] Shield()
    {
        var length = 0.95;
        var buf = new double[Dsp.Samples(length)];
        int[] notes = [57, 64, 69, 73];
        foreach (var note in notes)
        {
            var a = new Osc(note * 0.17 % 1);
            var b = new Osc(note * 0.41 % 1);
            var lp = new Biquad();
            var f = Dsp.Hz(note);
            for (var i = 0; i < buf.Length; i++)
            {
                var t = (double)i / Dsp.Rate;
                lp.SetLowpass(Dsp.Glide(350, 3200, t / 0.5), 1.4);
                var x = a.Saw(f * 1.004) + b.Saw(f * 0.996);
                var shimmer = 1 - 0.35 * (0.5 + 0.5 * Math.Sin(Dsp.Tau * 11 * t)) * Dsp.Smooth(t / 0.4);
                buf[i] += 0.16 * lp.Process(x) * shimmer * Dsp.Gate(t, 0.12, 0.4, length);
            }
        }
        var rise = new Osc();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            buf[i] += 0.3 * rise.Sine(Dsp.Glide(440, 1760, t / 0.6)) * Dsp.Gate(t, 0.05, 0.5, length) * 0.6;
        }
        return buf;
    }

    /// <summary>A crack, a falling electric zap, crackle and a short rumble.</summary>
    public static double[] Lightning()
    {
        var length = 1.05;
        var buf = new double[Dsp.Samples(length)];
        var noise = new Noise(61);
        var crackle = new Noise(62);
        var crackBp = Biquad.Bandpass(2800, 0.8);
        var rumbleLp = Biquad.Lowpass(160, 0.9);
        var rumbleLp2 = Biquad.Lowpass(160, 0.9);
        var zap = new Osc();
        var zapLp = Biquad.Lowpass(5000);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            var n = noise.Next();
            var crack = n * Dsp.Perc(t, 0.0008, 0.03);
            // Sparse hard grains that thin out: the crackle of the discharge.
            var grain = crackle.Unit() < 0.02 * Math.Exp(-t / 0.15) ? crackle.Next() * 4 : 0;
            var crackles = crackBp.Process(grain);
            var z = zapLp.Process(zap.Saw(Dsp.Glide(1900, 80, t / 0.38))) * Dsp.Gate(t, 0.003, 0.2, 0.42);
            var rumble = rumbleLp2.Process(rumbleLp.Process(n)) * 9 * Dsp.Perc(t - 0.02, 0.04, 0.35);
            buf[i] = 0.7 * crack + 0.8 * crackles + 0.45 * z + rumble * Dsp.Gate(t, 0, 0.3, length);
        }
        return buf;
    }
}
