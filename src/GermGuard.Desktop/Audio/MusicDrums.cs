/*
 * Synthesises the drum part one bar at a time and adds it to the caller's buses. Bar places hits
 * on a grid of eighths; each hit is rendered into the caller's scratch array and returned as a
 * span over it, so it must be mixed before the next one is made.
 */
namespace GermGuard.Desktop.Audio;

/// <summary>The tune's soft kit: a round kick, a brushed snare and a quiet hat.</summary>
internal static class MusicDrums
{
    /// <summary>
    /// Writes one bar of drums into the dry mix (the snare also into the reverb send), each hit
    /// made in <paramref name="note"/> first.
    /// </summary>
    public static void Bar(double[] note, float[] dry, float[] send, int barStart, int bar, int eighth, Noise rnd)
    {
        Dsp.Mix(dry, Kick(note), barStart, 0.5, wrap: true);
        Dsp.Mix(dry, Kick(note), barStart + 4 * eighth, 0.4, wrap: true);
        if (bar % 4 == 3) Dsp.Mix(dry, Kick(note), barStart + 7 * eighth, 0.25, wrap: true);

        foreach (var at in new[] { 2, 6 })
        {
            // Seeds stay below 1000 here and start at 1000 for the hats, so no two noise hits of
            // the tune share one. Both buses take the span before a hat overwrites it.
            var snare = Brush(note, (ulong)(bar * 8 + at));
            Dsp.Mix(dry, snare, barStart + at * eighth, 0.16, wrap: true);
            Dsp.Mix(send, snare, barStart + at * eighth, 0.12, wrap: true);
        }
        // Eighth-note hat, offbeats a little louder; the second half adds sixteenth shakes.
        var steps = bar >= 8 ? 16 : 8;
        // With an eighth of 13230 samples, sixteen steps are 6615 apart, still a whole number, so
        // the hats stay on the grid.
        var step = 8 * eighth / steps;
        for (var s = 0; s < steps; s++)
        {
            var off = steps == 16 ? s % 4 == 2 : s % 2 == 1;
            var level = (off ? 0.11 : 0.065) * (0.85 + 0.3 * rnd.Unit());
            Dsp.Mix(dry, Hat(note, (ulong)(1000 + bar * 16 + s)), barStart + s * step, level, wrap: true);
        }
    }

    private static Span<double> Kick(double[] into)
    {
        var buf = into.AsSpan(0, Dsp.Samples(0.3));
        var osc = new Osc();
        var seconds = 0.3;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            // At 0.25 s the decay is still about 0.13; the gate fades the last 50 ms so that the
            // cut does not click.
            buf[i] = osc.Sine(Dsp.Glide(110, 48, t / 0.06)) * Dsp.Perc(t, 0.002, 0.12) * Dsp.Gate(t, 0, 0.05, seconds);
        }
        return buf;
    }

    private static Span<double> Brush(double[] into, ulong seed)
    {
        var buf = into.AsSpan(0, Dsp.Samples(0.22));
        var noise = new Noise(seed);
        var bp = Biquad.Bandpass(2500, 0.7);
        var body = new Osc();
        var seconds = 0.22;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            var x = bp.Process(noise.Next()) * Dsp.Perc(t, 0.004, 0.07) + 0.3 * body.Sine(190) * Dsp.Perc(t, 0.002, 0.03);
            buf[i] = x * Dsp.Gate(t, 0, 0.05, seconds);
        }
        return buf;
    }

    private static Span<double> Hat(double[] into, ulong seed)
    {
        var buf = into.AsSpan(0, Dsp.Samples(0.06));
        var noise = new Noise(seed);
        var hp = Biquad.Highpass(7000);
        var seconds = 0.06;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            buf[i] = hp.Process(noise.Next()) * Dsp.Perc(t, 0.001, 0.018) * Dsp.Gate(t, 0, 0.02, seconds);
        }
        return buf;
    }
}
