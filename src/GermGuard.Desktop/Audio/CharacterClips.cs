/*
 * Synthesises the character's sounds as arrays of samples at Dsp.Rate. Each public method
 * allocates a silent buffer, adds its layers on top of one another with +=, and returns the buffer
 * to the caller. Sneeze builds its voiced parts through Vowel and Fall its impacts through Thump,
 * while Scared and Dizzy do their mixing inline. Noise and voices get fixed seeds, and oscillators
 * and filters are created inside the call, so no state is carried from one clip to the next.
 */
namespace GermGuard.Desktop.Audio;

/// <summary>The character's voice and body: sneeze, gasp, fall and wooziness.</summary>
internal static class CharacterClips
{
    // Vowel formants (Hz) of the boy's voice; the girl's are scaled up.
    private static readonly (double F1, double F2, double F3) Ah = (800, 1250, 2600);
    private static readonly (double F1, double F2, double F3) Oo = (330, 800, 2300);
    private static readonly (double F1, double F2, double F3) Uh = (600, 1150, 2500);

    /// <summary>"Ah... ah... CHOO!" in a girl's (higher) or a boy's voice.</summary>
    public static double[] Sneeze(bool girl)
    {
        // Base pitch in Hz that the three vowels scale. For the boy the first breath climbs from
        // 175 to 227.5, the second from 201 to 280, and the "oo" drops from 262.5 to 166.
        var p0 = girl ? 300.0 : 175.0;
        var voice = new Voice(girl ? 201UL : 202UL) { FormantScale = girl ? 1.18 : 1.0 };
        var buf = new double[Dsp.Samples(1.25)];

        // Two building breaths, the second higher and tighter.
        Vowel(buf, voice, 0.00, 0.30, p0 * 1.0, p0 * 1.3, Ah, 0.2, 0.55);
        Vowel(buf, voice, 0.38, 0.32, p0 * 1.15, p0 * 1.6, Ah, 0.15, 0.75);

        // "Ch": a bright burst of air.
        var noise = new Noise(girl ? 203UL : 204UL);
        var bp = Biquad.Bandpass(girl ? 4200 : 3400, 0.9);
        var hp = Biquad.Highpass(1500);
        var lp = Biquad.Lowpass(9000);
        // The burst starts in the gap after the second breath, which ends at 0.70 s, and is still
        // decaying when the "oo" enters at 0.84 s.
        var burstAt = Dsp.Samples(0.8);
        for (var i = 0; burstAt + i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            buf[burstAt + i] += 0.9 * lp.Process(bp.Process(hp.Process(noise.Next()))) * Dsp.Perc(t, 0.004, 0.07);
        }
        // "...oo", falling away.
        Vowel(buf, voice, 0.84, 0.38, p0 * 1.5, p0 * 0.95, Oo, 0.3, 1.0);
        return buf;
    }

    /// <summary>A short frightened gasp with a trembling tail: the mask has fallen.</summary>
    public static double[] Scared()
    {
        var buf = new double[Dsp.Samples(0.65)];
        var noise = new Noise(211);
        var bp = Biquad.Bandpass(1600, 1.2);
        for (var i = 0; i < Dsp.Samples(0.14); i++)
        {
            var t = (double)i / Dsp.Rate;
            buf[i] += 0.5 * bp.Process(noise.Next()) * Dsp.Gate(t, 0.03, 0.05, 0.14);
        }
        var voice = new Voice(212) { FormantScale = 1.1 };
        var start = Dsp.Samples(0.1);
        // The loop below has no bounds check: 0.1 s of start plus 0.5 s of voice must stay within
        // the 0.65 s buffer.
        var length = 0.5;
        for (var i = 0; i < Dsp.Samples(length); i++)
        {
            var t = (double)i / Dsp.Rate;
            // Pitch leaps from 300 to 470 Hz in 60 ms, then shakes by 3% nine times a second,
            // roughly between 456 and 484 Hz.
            var pitch = t < 0.06 ? Dsp.Glide(300, 470, t / 0.06) : 470 * (1 + 0.03 * Math.Sin(Dsp.Tau * 9 * t));
            var x = t / length;
            var f1 = Dsp.Lerp(Uh.F1, Oo.F1, x);
            var f2 = Dsp.Lerp(Uh.F2, Oo.F2, x);
            // Loudness shakes at the same 9 Hz, dipping to 0.6. Smooth is 0 until 0.1 s and 1 from
            // 0.2 s, so the attack stays steady.
            var tremble = 1 - 0.4 * (0.5 + 0.5 * Math.Sin(Dsp.Tau * 9 * t)) * Dsp.Smooth((t - 0.1) / 0.1);
            var env = Dsp.Gate(t, 0.015, 0.25, length) * (0.5 + 0.5 * Math.Exp(-t / 0.1));
            buf[start + i] += voice.Next(pitch, f1, f2, Uh.F3, 0.3, 0) * tremble * env;
        }
        return buf;
    }

    /// <summary>A falling slide whistle, a thump and a small bounce.</summary>
    public static double[] Fall()
    {
        var buf = new double[Dsp.Samples(1.05)];
        var whistle = new Osc();
        var airNoise = new Noise(221);
        var air = Biquad.Bandpass(1200, 2);
        var slide = 0.58;
        for (var i = 0; i < Dsp.Samples(slide); i++)
        {
            var t = (double)i / Dsp.Rate;
            // The exponent 0.8 makes the fall quicker at first: halfway through, the pitch is
            // about 524 Hz, where a plain glide would be at 600.
            var f = Dsp.Glide(1500, 240, Math.Pow(t / slide, 0.8)) * (1 + 0.012 * Math.Sin(Dsp.Tau * 7 * t));
            // The filter is retuned for each sample so that the breath noise follows the whistle
            // down.
            air.SetBandpass(f, 3);
            var env = Dsp.Gate(t, 0.02, 0.08, slide);
            buf[i] += (0.5 * whistle.Sine(f) + 0.3 * air.Process(airNoise.Next())) * env;
        }
        Thump(buf, 0.6, 1.0, 222);
        Thump(buf, 0.78, 0.35, 223);
        return buf;
    }

    /// <summary>Woozy wobbling tones with a couple of cartoon tweets circling.</summary>
    public static double[] Dizzy()
    {
        var length = 0.95;
        var buf = new double[Dsp.Samples(length)];
        var a = new Osc();
        var b = new Osc();
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            // One sine bends the two tones in opposite directions, so their 3:2 interval narrows
            // to about 1.36 and widens to about 1.66.
            var wobble = Math.Sin(Dsp.Tau * 4 * t);
            var fall = Dsp.Glide(1, 0.8, t / length);
            var env = Dsp.Gate(t, 0.05, 0.3, length);
            buf[i] += 0.3 * (a.Sine(620 * fall * (1 + 0.05 * wobble)) + 0.6 * b.Triangle(930 * fall * (1 - 0.05 * wobble))) * env;
        }
        // The last tweet ends at 0.79 s, inside the 0.95 s buffer, which is why the inner loop
        // needs no bounds check.
        foreach (var at in new[] { 0.12, 0.42, 0.7 })
        {
            var tweet = new Osc();
            var offset = Dsp.Samples(at);
            for (var i = 0; i < Dsp.Samples(0.09); i++)
            {
                var t = (double)i / Dsp.Rate;
                buf[offset + i] += 0.25 * tweet.Sine(Dsp.Glide(2600, 3400, t / 0.09)) * Dsp.Gate(t, 0.01, 0.04, 0.09);
            }
        }
        return buf;
    }

    /// <summary>
    /// Adds one gliding vowel to the buffer and stops early at its end. The envelope scales with
    /// the length: 35% rise, 25% hold, 40% fall. The caller's voice is passed in, so successive
    /// vowels continue with the same Voice object.
    /// </summary>
    private static void Vowel(double[] buf, Voice voice, double at, double length, double fromHz, double toHz,
        (double F1, double F2, double F3) vowel, double breath, double gain)
    {
        var offset = Dsp.Samples(at);
        for (var i = 0; i < Dsp.Samples(length) && offset + i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            var x = t / length;
            var env = Dsp.Gate(t, length * 0.35, length * 0.4, length);
            buf[offset + i] += gain * voice.Next(Dsp.Glide(fromHz, toHz, x), vowel.F1, vowel.F2, vowel.F3, breath) * env;
        }
    }

    /// <summary>
    /// Adds a falling low tone and a short noise slap from the given second to the end of the
    /// buffer. No gate closes it, so the buffer must leave room for the 0.1 s decay.
    /// </summary>
    private static void Thump(double[] buf, double at, double gain, ulong seed)
    {
        var osc = new Osc();
        var noise = new Noise(seed);
        var lp = Biquad.Lowpass(600);
        var offset = Dsp.Samples(at);
        for (var i = 0; offset + i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            var body = osc.Sine(Dsp.Glide(95, 45, t / 0.12)) * Dsp.Perc(t, 0.002, 0.1);
            var slap = lp.Process(noise.Next()) * Dsp.Perc(t, 0.001, 0.03);
            buf[offset + i] += gain * (body + 0.8 * slap);
        }
    }
}
