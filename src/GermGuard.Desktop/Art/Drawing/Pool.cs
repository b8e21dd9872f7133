using System.Buffers;

namespace GermGuard.Desktop.Art;

/// <summary>Shared scratch buffers, so drawing many pictures does not churn the large-object heap.</summary>
internal static class Pool
{
    /// <summary>A zeroed buffer of at least n floats; give it back with <see cref="Return"/>.</summary>
    public static float[] Floats(int n)
    {
        var a = ArrayPool<float>.Shared.Rent(Math.Max(1, n));
        Array.Clear(a, 0, n);
        return a;
    }

    public static void Return(float[] a) => ArrayPool<float>.Shared.Return(a);
}
