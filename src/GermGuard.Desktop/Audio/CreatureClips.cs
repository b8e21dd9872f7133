namespace GermGuard.Desktop.Audio;

/// <summary>Virus noises: squelchy, bubbly, a little silly, never scary.</summary>
internal static class CreatureClips
{
    /// <summary>A wet splat with a falling "blorp": a virus squashed by a tap.</summary>
    public static double[] Smash()
    {
        var buf = new double[Dsp.Samples(0.36)];
        var noise = new Noise(71);
        var lp = new Biquad();
        var blorp = new Osc();
        var drops = new Noise(72);
        var dropBp = Biquad.Bandpass(1400, 3);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            lp.SetLowpass(Dsp.Glide(4500, 300, t / 0.18), 1.1);
            var splat = lp.Process(noise.Next()) * Dsp.Perc(t, 0.001, 0.07);
            var low = blorp.Sine(Dsp.Glide(280, 65, t / 0.16)) * Dsp.Perc(t, 0.002, 0.09);
            var drop = dropBp.Process(drops.Unit() < 0.004 * Math.Exp(-t / 0.1) ? drops.Next() * 6 : 0);
            buf[i] = 0.9 * splat + 0.8 * low + 0.5 * drop;
        }
        return buf;
    }

    /// <summary>A quick upward bubble pop: a virus cleared by a booster.</summary>
    public static double[] Burst()
    {
        var buf = new double[Dsp.Samples(0.24)];
        var pop = new Osc();
        var noise = new Noise(81);
        var hp = Biquad.Highpass(1200);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            var chirp = pop.Sine(Dsp.Glide(320, 1500, t / 0.045)) * Dsp.Perc(t, 0.001, 0.045);
            var snap = hp.Process(noise.Next()) * Dsp.Perc(t, 0.0005, 0.008);
            buf[i] = chirp + 0.5 * snap;
        }
        EffectClips.Marimba(buf, Dsp.Samples(0.03), 2200, 0.05, 0.25);
        return buf;
    }

    /// <summary>A soft body thump with a squish: a virus landed on the character.</summary>
    public static double[] Hit()
    {
        var buf = new double[Dsp.Samples(0.3)];
        var thump = new Osc();
        var noise = new Noise(91);
        var lp = new Biquad();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            var low = thump.Sine(Dsp.Glide(130, 55, t / 0.1)) * Dsp.Perc(t, 0.002, 0.08);
            lp.SetLowpass(Dsp.Glide(1800, 250, t / 0.1), 2);
            var squish = lp.Process(noise.Next()) * Dsp.Perc(t, 0.003, 0.05);
            buf[i] = low + 0.7 * squish;
        }
        return buf;
    }

    /// <summary>
    /// The call of display virus <paramref name="skin"/> (1 to 7): a few buzzy syllables through
    /// a moving formant, with pitch, rhythm and mouth shape of its own.
    /// </summary>
    public static double[] Idle(int skin)
    {
        double[] roots = [330, 392, 262, 440, 294, 523, 349];
        double[] widths = [0.5, 0.3, 0.2, 0.4, 0.15, 0.35, 0.25];
        int[] syllables = [2, 3, 2, 3, 4, 2, 3];
        var k = skin - 1;
        var root = roots[k];
        var count = syllables[k];
        var step = count == 4 ? 0.11 : 0.15;
        var syl = step * 0.85;
        var buf = new double[Dsp.Samples(step * (count - 1) + syl + 0.08)];
        var rnd = new Noise(100 + (ulong)skin);
        for (var s = 0; s < count; s++)
        {
            var osc = new Osc();
            var sub = new Osc();
            var bp = new Biquad();
            var lp = Biquad.Lowpass(3500);
            // Odd skins ask (pitch goes up), even ones answer (it goes down).
            var from = root * (1 + 0.12 * rnd.Next());
            var to = from * (skin % 2 == 1 ? 1.35 : 0.75);
            var opening = s % 2 == 0;
            var offset = Dsp.Samples(step * s);
            for (var i = 0; i < Dsp.Samples(syl); i++)
            {
                var t = (double)i / Dsp.Rate;
                var x = t / syl;
                var vib = 1 + 0.03 * Math.Sin(Dsp.Tau * (14 + skin) * t);
                var f = Dsp.Glide(from, to, x) * vib;
                var formant = opening ? Dsp.Glide(500, 2200, x) : Dsp.Glide(2200, 600, x);
                bp.SetBandpass(formant, 3);
                var v = 2 * bp.Process(lp.Process(osc.Square(f, widths[k]))) + 0.12 * sub.Triangle(f * 0.5);
                buf[offset + i] += v * Dsp.Gate(t, 0.012, 0.05, syl);
            }
        }
        return buf;
    }
}
