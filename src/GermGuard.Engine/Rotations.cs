using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// Rotations and the transform's matrices with plain multiplies and adds. The vector library's
/// own forms fuse them where the processor can (and take the C library's sine), so they are
/// compiled only when the game runs (slowly at first) and round differently from one machine to
/// the next; these are compiled ahead and give the same bits everywhere.
/// </summary>
public static class Rotations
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

    /// <summary>The rotation first, then second (as Quaternion.Concatenate).</summary>
    public static Quaternion Concatenate(Quaternion first, Quaternion second)
    {
        var (a, b) = (second, first);
        float cx = a.Y * b.Z - a.Z * b.Y;
        float cy = a.Z * b.X - a.X * b.Z;
        float cz = a.X * b.Y - a.Y * b.X;
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        return new Quaternion(
            a.X * b.W + b.X * a.W + cx,
            a.Y * b.W + b.Y * a.W + cy,
            a.Z * b.W + b.Z * a.W + cz,
            a.W * b.W - dot);
    }

    /// <summary>Yaw about Y, pitch about X, roll about Z, in radians (as Quaternion.CreateFromYawPitchRoll).</summary>
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        var (sr, cr) = SinCosHalf(roll);
        var (sp, cp) = SinCosHalf(pitch);
        var (sy, cy) = SinCosHalf(yaw);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>A turn of angle radians about a unit axis (as Quaternion.CreateFromAxisAngle).</summary>
    public static Quaternion AboutAxis(Vector3 axis, float angle)
    {
        var (s, c) = SinCosHalf(angle);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    private static (float Sin, float Cos) SinCosHalf(float angle)
    {
        var (s, c) = PortableMath.SinCos(angle * 0.5f);
        return ((float)s, (float)c);
    }

    /// <summary>A point through a row-vector matrix: v * m.</summary>
    public static Vector3 TransformPoint(Vector3 v, in Matrix4x4 m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31 + m.M41,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + m.M42,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33 + m.M43);

    /// <summary>a * b for matrices whose last column is (0, 0, 0, 1), as every transform's is.</summary>
    public static Matrix4x4 MultiplyAffine(in Matrix4x4 a, in Matrix4x4 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31, a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32, a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33, 0f,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31, a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32, a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33, 0f,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31, a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32, a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33, 0f,
        a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + b.M41, a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + b.M42,
        a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + b.M43, 1f);

    /// <summary>The inverse of a matrix whose last column is (0, 0, 0, 1); NaNs when it has none (a zero scale).</summary>
    public static Matrix4x4 InvertAffine(in Matrix4x4 m)
    {
        // The 3 x 3 part by its cofactors, then the move undone through it.
        float c11 = m.M22 * m.M33 - m.M23 * m.M32, c12 = m.M23 * m.M31 - m.M21 * m.M33, c13 = m.M21 * m.M32 - m.M22 * m.M31;
        float det = m.M11 * c11 + m.M12 * c12 + m.M13 * c13;
        if (det == 0f || !float.IsFinite(det)) return new Matrix4x4(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
            float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
        float k = 1f / det;
        float i11 = c11 * k, i21 = c12 * k, i31 = c13 * k;
        float i12 = (m.M13 * m.M32 - m.M12 * m.M33) * k, i22 = (m.M11 * m.M33 - m.M13 * m.M31) * k, i32 = (m.M12 * m.M31 - m.M11 * m.M32) * k;
        float i13 = (m.M12 * m.M23 - m.M13 * m.M22) * k, i23 = (m.M13 * m.M21 - m.M11 * m.M23) * k, i33 = (m.M11 * m.M22 - m.M12 * m.M21) * k;
        return new Matrix4x4(
            i11, i12, i13, 0f,
            i21, i22, i23, 0f,
            i31, i32, i33, 0f,
            -(m.M41 * i11 + m.M42 * i21 + m.M43 * i31), -(m.M41 * i12 + m.M42 * i22 + m.M43 * i32), -(m.M41 * i13 + m.M42 * i23 + m.M43 * i33), 1f);
    }
}
