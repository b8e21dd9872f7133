using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// Turning a point by a rotation with plain multiplies and adds. The library's own form fuses
/// them where the processor can, so it is compiled only when the game runs (slowly at first) and
/// rounds differently from one machine to the next; this one is compiled ahead and gives the same
/// bits everywhere.
/// </summary>
internal static class Rotations
{
    /// <summary>v turned by the unit quaternion q: v + 2w(u x v) + 2u x (u x v), u = q's vector part.</summary>
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        float tx = 2f * (q.Y * v.Z - q.Z * v.Y);
        float ty = 2f * (q.Z * v.X - q.X * v.Z);
        float tz = 2f * (q.X * v.Y - q.Y * v.X);
        return new Vector3(
            v.X + q.W * tx + (q.Y * tz - q.Z * ty),
            v.Y + q.W * ty + (q.Z * tx - q.X * tz),
            v.Z + q.W * tz + (q.X * ty - q.Y * tx));
    }
}
