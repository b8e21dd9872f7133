/*
 * Renders the whole tune into one mono buffer that can repeat without a seam. Render walks the
 * bars, has each instrument write a note into a shared scratch array, and mixes the returned span
 * into up to three buses before the next note overwrites it. Notes running past the end wrap to
 * the start. Only when all bars are in do the reverb and echo replace their send buses with pure
 * effect signal, which is then added to the dry bus.
 */
namespace GermGuard.Desktop.Audio;

/// <summary>
/// The background tune: sixteen bars at 100 beats a minute in F (38.4 s), soft pad, electric
/// piano, round bass, a kalimba melody and brushed drums. Every note tail and every echo wraps
/// around the end, so the last sample runs straight into the first.
/// </summary>
internal static class MusicLoop
{
    /// <summary>
    /// Chords and Melody are indexed by bar, so both need at least this many entries.
    /// </summary>
    private const int Bars = 16;
    /// <summary>
    /// Multiplying first keeps this exact: 26460 samples a beat, 13230 an eighth, 105840 a bar. A
    /// tempo that does not divide evenly would truncate, and eight eighths would no longer fill a
    /// bar.
    /// </summary>
    private const int BeatSamples = Dsp.Rate * 60 / 100;
    private const int EighthSamples = BeatSamples / 2;
    private const int BarSamples = BeatSamples * 4;

    /// <summary>One chord a bar: bass root and the three upper voices.</summary>
    private static readonly (int Bass, int[] Voicing)[] Chords =
    [
        (41, [57, 60, 64]), (45, [55, 60, 64]), (46, [57, 62, 65]), (48, [58, 60, 64]),
        (41, [57, 60, 64]), (45, [55, 60, 64]), (43, [58, 62, 65]), (48, [58, 60, 64]),
        (38, [57, 62, 65]), (46, [57, 62, 65]), (41, [57, 60, 64]), (48, [55, 60, 64]),
        (38, [57, 62, 65]), (46, [57, 62, 65]), (43, [58, 62, 65]), (48, [58, 60, 64]),
    ];

    /// <summary>The tune, bar by bar: (start in eighths, length in eighths, note).</summary>
    private static readonly (int At, int Len, int Note)[][] Melody =
    [
        [(0, 2, 72), (2, 1, 69), (3, 1, 72), (4, 3, 77)],
        [(0, 2, 76), (2, 2, 72), (4, 2, 69), (6, 2, 72)],
        [(0, 3, 74), (3, 1, 77), (4, 2, 74), (6, 2, 70)],
        [(0, 2, 72), (2, 2, 76), (4, 4, 79)],
        [(0, 2, 81), (2, 1, 79), (3, 1, 77), (4, 2, 72), (6, 2, 69)],
        [(0, 3, 72), (3, 1, 76), (4, 2, 76), (6, 2, 72)],
        [(0, 2, 70), (2, 2, 74), (4, 2, 79), (6, 1, 77), (7, 1, 74)],
        [(0, 3, 76), (3, 1, 74), (4, 4, 72)],
        [(0, 2, 77), (2, 1, 76), (3, 1, 74), (4, 4, 69)],
        [(0, 2, 74), (2, 2, 77), (4, 2, 82), (6, 1, 81), (7, 1, 77)],
        [(0, 3, 81), (3, 1, 79), (4, 2, 77), (6, 2, 72)],
        [(0, 2, 76), (2, 2, 79), (4, 2, 76), (6, 2, 72)],
        [(0, 2, 74), (2, 1, 77), (3, 3, 81), (6, 1, 79), (7, 1, 77)],
        [(0, 3, 74), (3, 1, 72), (4, 2, 70), (6, 2, 74)],
        [(0, 2, 67), (2, 2, 70), (4, 2, 74), (6, 2, 76)],
        [(0, 3, 72), (3, 1, 70), (4, 2, 69), (6, 2, 67)],
    ];

    /// <summary>
    /// The tune in single precision: its three buses (dry, reverb send, echo send) are the
    /// biggest arrays made at start, and each is worked in place, so making it holds three.
    /// </summary>
    public static float[] Render()
    {
        var n = BarSamples * Bars;
        var dry = new float[n];
        var send = new float[n];
        var echoSend = new float[n];
        // every note is made in this one buffer, mixed in, and the buffer reused for the next
        var note = new double[BarSamples + BeatSamples];
        // The piano draws nine values a bar from this generator and the hats then draw 8 or 16, so
        // an added or moved draw changes the levels of everything after it.
        var rnd = new Noise(301);

        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * BarSamples;
            var (bass, voicing) = Chords[bar];
            foreach (var pitch in voicing)
            {
                // The pad fills the whole scratch buffer, a bar plus a beat. Its 0.6 s release is
                // exactly that extra beat, so it fades under the next bar's chord; the last bar's
                // release wraps into the first beat of the loop.
                var pad = Pad(note, Dsp.Hz(pitch), BarSamples + BeatSamples, pitch);
                Dsp.Mix(dry, pad, barStart, 0.05, wrap: true);
                Dsp.Mix(send, pad, barStart, 0.05, wrap: true);
            }
            foreach (var (at, len, vel) in new[] { (0, 3, 1.0), (3, 2, 0.7), (6, 2, 0.8) })
                foreach (var pitch in voicing)
                {
                    var key = EPiano(note, Dsp.Hz(pitch), len * EighthSamples, vel * (0.9 + 0.1 * rnd.Unit()));
                    Dsp.Mix(dry, key, barStart + at * EighthSamples, 0.07, wrap: true);
                    Dsp.Mix(send, key, barStart + at * EighthSamples, 0.06, wrap: true);
                }
            foreach (var (at, len, offset) in new[] { (0, 3, 0), (3, 1, 0), (4, 3, 7), (7, 1, 0) })
                Dsp.Mix(dry, Bass(note, Dsp.Hz(bass + offset), len * EighthSamples), barStart + at * EighthSamples, 0.32, wrap: true);
            foreach (var (at, len, pitch) in Melody[bar])
            {
                // This span goes to three buses before Glock reuses the same memory.
                var pluck = Kalimba(note, Dsp.Hz(pitch), len * EighthSamples);
                var start = barStart + at * EighthSamples;
                Dsp.Mix(dry, pluck, start, 0.26, wrap: true);
                Dsp.Mix(send, pluck, start, 0.1, wrap: true);
                Dsp.Mix(echoSend, pluck, start, 0.12, wrap: true);
                // The second half lifts with a quiet glockenspiel an octave up.
                if (bar >= 8)
                    Dsp.Mix(dry, Glock(note, Dsp.Hz(pitch + 12)), start, 0.035, wrap: true);
            }
            MusicDrums.Bar(note, dry, send, barStart, bar, EighthSamples, rnd);
        }

        // The effects must wait for the last bar, because its wrapped tails also land in the first
        // bar of the send buses.
        Reverb(send);
        Echo(echoSend, 3 * EighthSamples);
        for (var i = 0; i < n; i++) dry[i] = (float)(dry[i] + 0.35 * send[i] + echoSend[i]);
        return dry;
    }

    private static Span<double> Pad(double[] into, double hz, int length, int seed)
    {
        var buf = into.AsSpan(0, length);
        // Pitch 57 gives 0.27 here and 0.09 below, so the voices of a chord get different values
        // while a repeated pitch gets the same ones.
        var a = new Osc(seed * 0.11 % 1);
        var b = new Osc(seed * 0.37 % 1);
        var lp = Biquad.Lowpass(2400, 0.6);
        var seconds = (double)length / Dsp.Rate;
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / Dsp.Rate;
            // The two saws sit 0.3% either side of the pitch and beat slowly against each other,
            // about 1.3 times a second at 220 Hz.
            var x = a.Saw(hz * 1.003) + b.Saw(hz * 0.997);
            buf[i] = lp.Process(x) * Dsp.Gate(t, 0.35, 0.6, seconds);
        }
        return buf;
    }

    private static Span<double> EPiano(double[] into, double hz, int length, double velocity)
    {
        var release = Dsp.Samples(0.12);
        var buf = into.AsSpan(0, length + release);
        var mod = new Osc();
        var phase = 0.0;
        var seconds = (double)buf.Length / Dsp.Rate;
        var held = (double)length / Dsp.Rate;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            // Velocity sets brightness as well as loudness: at 1 the modulation depth starts at
            // 2.3 and settles towards 0.5, while softer notes start duller.
            var index = 0.5 + 1.8 * velocity * Math.Exp(-t / 0.15);
            var m = mod.Sine(hz) * index;
            var tone = Math.Sin(Dsp.Tau * phase + m);
            phase += hz / Dsp.Rate;
            // Dropping whole cycles leaves the sine unchanged and keeps the phase small.
            phase -= Math.Floor(phase);
            var env = Dsp.Perc(t, 0.004, 0.7) * Dsp.Gate(t, 0, 0.12, seconds) * (t > held ? 0.8 : 1);
            buf[i] = velocity * tone * env;
        }
        return buf;
    }

    private static Span<double> Bass(double[] into, double hz, int length)
    {
        var release = Dsp.Samples(0.06);
        var buf = into.AsSpan(0, length + release);
        var a = new Osc();
        var b = new Osc();
        var seconds = (double)buf.Length / Dsp.Rate;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            // The exponential applies only to the triangle an octave up, which marks the attack
            // and leaves a plain sine.
            var x = a.Sine(hz) + 0.25 * b.Triangle(hz * 2) * Math.Exp(-t / 0.08);
            buf[i] = x * Dsp.Perc(t, 0.006, 0.5) * Dsp.Gate(t, 0, 0.06, seconds);
        }
        return buf;
    }

    private static Span<double> Kalimba(double[] into, double hz, int length)
    {
        // The note rings past its written length: three eighths (0.9 s) take 1.25 s, with the
        // gate's fade starting at 0.95 s.
        var buf = into.AsSpan(0, length + Dsp.Samples(0.35));
        var a = new Osc();
        var b = new Osc();
        var c = new Osc();
        var seconds = (double)buf.Length / Dsp.Rate;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            var x = a.Sine(hz) + 0.3 * b.Sine(hz * 2) * Math.Exp(-t / 0.3) + 0.45 * c.Sine(hz * 5.4) * Math.Exp(-t / 0.1);
            buf[i] = x * Dsp.Perc(t, 0.003, 0.55) * Dsp.Gate(t, 0, 0.3, seconds);
        }
        return buf;
    }

    private static Span<double> Glock(double[] into, double hz)
    {
        var buf = into.AsSpan(0, Dsp.Samples(0.5));
        var a = new Osc();
        var b = new Osc();
        var seconds = (double)buf.Length / Dsp.Rate;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = (double)i / Dsp.Rate;
            buf[i] = (a.Sine(hz) + 0.25 * b.Sine(hz * 2.76)) * Dsp.Perc(t, 0.001, 0.2) * Dsp.Gate(t, 0, 0.1, seconds);
        }
        return buf;
    }

    /// <summary>
    /// A small room (parallel combs into allpasses), run twice round the loop so its tail wraps;
    /// the second round writes its output over the input it has just read.
    /// </summary>
    private static void Reverb(float[] input)
    {
        int[] combs = [1557, 1617, 1491, 1422];
        int[] allpasses = [556, 225];
        var combBuf = combs.Select(d => new double[d]).ToArray();
        var combIdx = new int[combs.Length];
        var combLp = new double[combs.Length];
        var apBuf = allpasses.Select(d => new double[d]).ToArray();
        var apIdx = new int[allpasses.Length];
        // The first round only fills the delay lines, as if the loop had already played once, and
        // must leave the input intact for the second. One such round is enough, since the feedback
        // dies away long before 38.4 s are over.
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < input.Length; i++)
            {
                var x = input[i];
                var sum = 0.0;
                for (var k = 0; k < combs.Length; k++)
                {
                    var y = combBuf[k][combIdx[k]];
                    // This one-pole lowpass has unity gain at DC (0.6 / (1 - 0.4)), so the 0.8
                    // feedback below stays under 1 and the tail decays, its highs fastest.
                    combLp[k] = y * 0.6 + combLp[k] * 0.4;
                    combBuf[k][combIdx[k]] = x + combLp[k] * 0.8;
                    combIdx[k] = (combIdx[k] + 1) % combs[k];
                    sum += y;
                }
                var v = sum * 0.25;
                for (var k = 0; k < allpasses.Length; k++)
                {
                    var d = apBuf[k][apIdx[k]];
                    // The two 0.5 factors must match for an allpass. An impulse of 1 comes out as
                    // -0.5 at once, then 0.75 and 0.375 one and two delays later.
                    var w = v + d * 0.5;
                    apBuf[k][apIdx[k]] = w;
                    v = d - w * 0.5;
                    apIdx[k] = (apIdx[k] + 1) % allpasses[k];
                }
                if (pass == 1) input[i] = (float)v;
            }
    }

    /// <summary>A darkening echo; like the reverb, computed over two rounds of the loop, in place.</summary>
    private static void Echo(float[] input, int delay)
    {
        var line = new double[delay];
        var idx = 0;
        var lp = Biquad.Lowpass(2500);
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < input.Length; i++)
            {
                var delayed = line[idx];
                // The line is exactly one delay long, so the slot just read is the one to refill.
                // The first repeat returns unfiltered, the next at 0.35 and darker. The input has
                // to be read here, before the second round overwrites it.
                line[idx] = input[i] + lp.Process(delayed) * 0.35;
                idx = (idx + 1) % delay;
                if (pass == 1) input[i] = (float)delayed;
            }
    }
}
