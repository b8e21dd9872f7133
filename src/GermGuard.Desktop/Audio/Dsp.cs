namespace GermGuard.Desktop.Audio;

/// <summary>Small deterministic building blocks the clips are made of.</summary>
internal static class Dsp
{
    /// <summary>Sample rate of every clip.</summary>
    public const int Rate = 44100;

    public const double Tau = Math.PI * 2;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Equal-tempered pitch of a note number (69 = A 440).</summary>
    public static double Hz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    public static double Db(double db) => Math.Pow(10, db / 20);

    /// <summary>Rises from 0 to 1 over <paramref name="attack"/> seconds, then decays exponentially.</summary>
    public static double Perc(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) return Smooth(t / attack);
        return Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, hold at 1, then a smooth release that reaches exactly 0 at <paramref name="length"/>.</summary>
    public static double Gate(double t, double attack, double release, double length)
    {
        if (t < 0 || t >= length) return 0;
        var a = t < attack ? Smooth(t / attack) : 1;
        var r = t > length - release ? Smooth((length - t) / release) : 1;
        return a * r;
    }

    /// <summary>Raised-cosine step: 0 at 0, 1 at 1, flat at both ends.</summary>
    public static double Smooth(double x)
    {
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        return 0.5 - 0.5 * Math.Cos(Math.PI * x);
    }

    public static double Lerp(double a, double b, double x) => a + (b - a) * x;

    /// <summary>Exponential glide from a to b (both positive) as x goes 0 to 1.</summary>
    public static double Glide(double a, double b, double x) => a * Math.Pow(b / a, Math.Clamp(x, 0, 1));

    /// <summary>Soft saturation that keeps small signals unchanged.</summary>
    public static double Soft(double x) => Math.Tanh(x);

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at an offset, scaled; wraps when asked.</summary>
    public static void Mix(float[] dst, ReadOnlySpan<double> src, int offset, double gain = 1, bool wrap = false)
    {
        for (var i = 0; i < src.Length; i++)
        {
            var j = offset + i;
            if (wrap) j %= dst.Length;
            else if (j >= dst.Length) break;
            if (j >= 0) dst[j] = (float)(dst[j] + src[i] * gain);
        }
    }
}
