/*
 * Compares the engine's own trigonometry with System.Math in double precision, and its rotation
 * and affine matrix helpers with System.Numerics. The scalar theory draws inputs from a fixed seed
 * and sends them through one switch that returns both answers. The transform theory builds one
 * quaternion and then matrices from it, so an error in an early step also shows in the later ones.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Core;

/// <summary>Our own trigonometry and transforms agree with the runtime's to float precision (they differ only in where the last bit may fall).</summary>
public sealed class PortableMathTests
{
    public static TheoryData<string> Functions => new() { "sin", "cos", "tan", "asin", "atan2" };

    /// <summary>
    /// The inputs run from -20 to 20, so asin takes a / 20, clamped to the -1 to 1 where arcsine is
    /// defined. A name outside the first four falls through to atan2, the one case that reads b.
    /// </summary>
    private static (float Ours, double Exact) Both(string function, float a, float b) => function switch
    {
        "sin" => (PortableMath.Sin(a), Math.Sin(a)),
        "cos" => (PortableMath.Cos(a), Math.Cos(a)),
        "tan" => (PortableMath.Tan(a), Math.Tan(a)),
        "asin" => (PortableMath.Asin(Math.Clamp(a / 20f, -1f, 1f)), Math.Asin(Math.Clamp(a / 20f, -1f, 1f))),
        _ => (PortableMath.Atan2(a, b), Math.Atan2(a, b)),
    };

    [Theory]
    [MemberData(nameof(Functions))]
    public void A_function_is_within_a_float_step_of_the_exact_value(string function)
    {
        var random = new Random(4);
        for (int i = 0; i < 20_000; i++)
        {
            float a = (float)(random.NextDouble() * 40 - 20), b = (float)(random.NextDouble() * 40 - 20);
            var (ours, exact) = Both(function, a, b);
            // Within one float step of the exact value (the float nearest it, or the next one).
            float near = (float)exact;
            // The gap from |near| to the next float up, about 1.19e-7 when near is 1. For results
            // close to zero the gap drops under 1e-12, and that floor becomes the tolerance.
            double step = MathF.BitIncrement(MathF.Abs(near)) - MathF.Abs(near);
            Assert.True(Math.Abs(ours - exact) <= Math.Max(step, 1e-12), $"{function}({a}, {b}) = {ours}, exact {exact}");
        }
        Assert.Equal(0f, PortableMath.Sin(0f));
        Assert.Equal(1f, PortableMath.Cos(0f));
        Assert.Equal(MathF.PI, PortableMath.Atan2(0f, -1f), 6);
        Assert.Equal(-MathF.PI / 2f, PortableMath.Atan2(-3f, 0f), 6);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, -45f, 60f)]
    [InlineData(-170f, 89f, 12.5f)]
    [InlineData(359f, 270f, -90f)]
    public void The_transform_steps_match_the_vector_library(float yaw, float pitch, float roll)
    {
        const float r = MathF.PI / 180f;
        var q = Rotations.FromYawPitchRoll(yaw * r, pitch * r, roll * r);
        Near(Quaternion.CreateFromYawPitchRoll(yaw * r, pitch * r, roll * r), q);
        var about = Rotations.AboutAxis(Vector3.UnitZ, roll * r);
        Near(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * r), about);
        Near(Quaternion.Concatenate(q, about), Rotations.Concatenate(q, about));

        var a = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(3f, -4f, 12f);
        var b = Matrix4x4.CreateFromQuaternion(about) * Matrix4x4.CreateTranslation(-1f, 2f, 0.5f);
        var v = new Vector3(0.7f, -3f, 9f);
        Assert.True(Vector3.Distance(Vector3.Transform(v, a), Rotations.TransformPoint(v, a)) < 1e-4f);
        // Vectors are rows here, so a * b applies a first and then b.
        Assert.True(Vector3.Distance(Vector3.Transform(v, a * b), Rotations.TransformPoint(v, Rotations.MultiplyAffine(a, b))) < 1e-4f);
        Assert.True(Vector3.Distance(v, Rotations.TransformPoint(Rotations.TransformPoint(v, a), Rotations.InvertAffine(a))) < 1e-4f);
        // A zero scale has no inverse, and the helper reports that with NaN, not an exception.
        Assert.True(float.IsNaN(Rotations.InvertAffine(Matrix4x4.CreateScale(0f)).M11));
    }

    /// <summary>
    /// q and -q are the same rotation, so the dot product may be near 1 or near -1; the absolute
    /// value accepts both.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-6f, $"{actual}, expected {expected}");
}
