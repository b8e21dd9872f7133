namespace GermGuard.Art;

/// <summary>
/// Float buffers reused by the drawing on one thread, so that drawing a batch of pictures does not
/// grow the heap by hundreds of megabytes of short-lived canvases. Each thread keeps a few buffers;
/// <see cref="Release"/> lets a thread drop its own when its batch is done.
/// </summary>
internal static class Scratch
{
    private const int Kept = 6;
    private const long KeptBytes = 16L << 20;

    [ThreadStatic] private static List<float[]>? _free;

    /// <summary>A zeroed buffer of at least n floats (longer ones may be handed out).</summary>
    public static float[] Floats(int n)
    {
        n = Math.Max(1, n);
        var free = _free;
        if (free != null)
        {
            var best = -1;
            for (var i = 0; i < free.Count; i++)
                if (free[i].Length >= n && (best < 0 || free[i].Length < free[best].Length)) best = i;
            if (best >= 0)
            {
                var a = free[best];
                free.RemoveAt(best);
                Array.Clear(a, 0, n);
                return a;
            }
        }
        return new float[n];
    }

    /// <summary>Gives a buffer back for reuse on this thread.</summary>
    public static void Return(float[] a)
    {
        var free = _free ??= new List<float[]>();
        free.Add(a);
        long bytes = 0;
        foreach (var f in free) bytes += f.Length * 4L;
        while (free.Count > 0 && (free.Count > Kept || bytes > KeptBytes))
        {
            var smallest = 0;
            for (var i = 1; i < free.Count; i++)
                if (free[i].Length < free[smallest].Length) smallest = i;
            bytes -= free[smallest].Length * 4L;
            free.RemoveAt(smallest);
        }
    }

    /// <summary>Drops this thread's kept buffers.</summary>
    public static void Release() => _free = null;
}
