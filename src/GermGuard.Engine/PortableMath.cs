using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// Trigonometry and blends that give the same bits on every machine, for the paths a level's
/// outcome depends on (where a virus flies, what a tap hits). The runtime's MathF.Sin, Cos, Tan,
/// Asin and Atan2 call the platform's C library, whose last bit may differ between Linux and
/// Windows, and the vector library's Lerp fuses multiplies and adds where the processor can, so
/// its bits depend on the processor. These use only +, -, *, / and square roots, which IEEE 754
/// rounds exactly the same everywhere: range reduction and series in double precision, then
/// rounded once to float.
/// </summary>
public static class PortableMath
{
    private const double HalfPi = 1.5707963267948966;
    // π/2 split in two parts, so k·π/2 is taken off a large angle without losing its low bits.
    private const double HalfPiHigh = 1.5707963267341256, HalfPiLow = 6.0771005065061922e-11;

    public static float Sin(float x) => (float)Sin((double)x);

    public static float Cos(float x) => (float)Cos((double)x);

    public static float Tan(float x)
    {
        var (s, c) = SinCos(x);
        return (float)(s / c);
    }

    public static float Asin(float x) => (float)Atan2(x, Math.Sqrt(Math.Max(0.0, 1.0 - (double)x * x)));

    public static float Atan2(float y, float x) => (float)Atan2((double)y, x);

    /// <summary>The sine and cosine of x, in double.</summary>
    public static (double Sin, double Cos) SinCos(double x)
    {
        if (!double.IsFinite(x)) return (double.NaN, double.NaN);
        double k = Math.Floor(x / HalfPi + 0.5);
        double r = x - k * HalfPiHigh - k * HalfPiLow;
        double s = SinSeries(r), c = CosSeries(r);
        return ((long)k & 3) switch
        {
            0 => (s, c),
            1 => (c, -s),
            2 => (-s, -c),
            _ => (-c, s),
        };
    }

    public static double Sin(double x) => SinCos(x).Sin;

    public static double Cos(double x) => SinCos(x).Cos;

    // Taylor series on |r| <= π/4, highest term first: the terms left out are below 1e-19.
    private static readonly double[] SinTerms =
        [1.0 / 355687428096000.0, -1.0 / 1307674368000.0, 1.0 / 6227020800.0, -1.0 / 39916800.0, 1.0 / 362880.0, -1.0 / 5040.0, 1.0 / 120.0, -1.0 / 6.0];
    private static readonly double[] CosTerms =
        [1.0 / 6402373705728000.0, -1.0 / 20922789888000.0, 1.0 / 87178291200.0, -1.0 / 479001600.0, 1.0 / 3628800.0, -1.0 / 40320.0, 1.0 / 720.0, -1.0 / 24.0, 0.5];

    private static double SinSeries(double r) => r + r * (r * r) * Horner(SinTerms, r * r);

    private static double CosSeries(double r) => 1.0 - r * r * Horner(CosTerms, r * r);

    // Σ terms[i]·x^(n-1-i), one multiply and one add a term, in this order on every machine.
    private static double Horner(double[] terms, double x)
    {
        double sum = terms[0];
        for (int i = 1; i < terms.Length; i++) sum = sum * x + terms[i];
        return sum;
    }

    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 0.0 && y == 0.0) return double.IsNegative(x) ? (double.IsNegative(y) ? -Math.PI : Math.PI) : y;
        double ax = Math.Abs(x), ay = Math.Abs(y);
        // The angle of (ax, ay) in [0, π/2], from the smaller over the larger.
        double a = ay <= ax ? Atan(ay / ax) : HalfPi - Atan(ax / ay);
        if (x < 0) a = Math.PI - a;
        return y < 0 || (y == 0 && double.IsNegative(y)) ? -a : a;
    }

    // atan on [0, 1]: the angle halved twice (t / (1 + sqrt(1 + t²)) halves it), so the series
    // runs on |t| <= tan(π/16) and twelve terms leave less than 1e-18.
    private static double Atan(double t)
    {
        t /= 1.0 + Math.Sqrt(1.0 + t * t);
        t /= 1.0 + Math.Sqrt(1.0 + t * t);
        double t2 = t * t;
        double sum = 0;
        for (int n = 23; n >= 1; n -= 2)
            sum = 1.0 / n - t2 * sum;
        return 4.0 * t * sum;
    }

    /// <summary>a + (b - a)·t, with no fused steps.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>a + (b - a)·t part by part, with no fused steps.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => new(a.X + (b.X - a.X) * t.X, a.Y + (b.Y - a.Y) * t.Y);

    /// <summary>a + (b - a)·t, with no fused steps.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);
}
