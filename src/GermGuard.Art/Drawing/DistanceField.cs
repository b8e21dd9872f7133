namespace GermGuard.Art;

/// <summary>
/// Distance to the nearest solid pixel by a two-pass chamfer (steps of 1 and the square root of 2):
/// within a few per cent of the true distance, which is plenty for outlines a few pixels wide.
/// </summary>
internal static class DistanceField
{
    private const float Far = 1e9f;
    private const float Diagonal = 1.41421356f;

    /// <summary>Distance in pixels from every pixel of a w x h grid to the nearest solid one.</summary>
    public static void ToSolid(bool[] solid, int w, int h, float[] d)
    {
        for (var i = 0; i < w * h; i++) d[i] = solid[i] ? 0f : Far;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = y * w + x;
                var v = d[i];
                if (v == 0f) continue;
                if (x > 0) v = MathF.Min(v, d[i - 1] + 1f);
                if (y > 0)
                {
                    v = MathF.Min(v, d[i - w] + 1f);
                    if (x > 0) v = MathF.Min(v, d[i - w - 1] + Diagonal);
                    if (x < w - 1) v = MathF.Min(v, d[i - w + 1] + Diagonal);
                }
                d[i] = v;
            }
        for (var y = h - 1; y >= 0; y--)
            for (var x = w - 1; x >= 0; x--)
            {
                var i = y * w + x;
                var v = d[i];
                if (v == 0f) continue;
                if (x < w - 1) v = MathF.Min(v, d[i + 1] + 1f);
                if (y < h - 1)
                {
                    v = MathF.Min(v, d[i + w] + 1f);
                    if (x < w - 1) v = MathF.Min(v, d[i + w + 1] + Diagonal);
                    if (x > 0) v = MathF.Min(v, d[i + w - 1] + Diagonal);
                }
                d[i] = v;
            }
    }
}
