/*
 * Compares Rotations.Rotate with Vector3.Transform for several angles and points, then turns each
 * result back.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Core;

public sealed class RotationsTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(30f, -45f, 60f)]
    [InlineData(-170f, 89f, 12.5f)]
    [InlineData(359f, 270f, -90f)]
    public void A_point_turns_as_the_librarys_rotation_turns_it_and_back(float yaw, float pitch, float roll)
    {
        // The test data is in degrees, the library call takes radians.
        var q = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(3.5f, -2f, 120f), new Vector3(-0.01f, 7f, -40f) })
        {
            var turned = Rotations.Rotate(v, q);
            var expected = Vector3.Transform(v, q);
            // The allowed error grows with length, as float rounding does: about 0.0012 for the
            // vector of length 120.
            Assert.True(Vector3.Distance(expected, turned) <= 1e-5f * MathF.Max(1f, v.Length()), $"{v} by {q}: {turned}, expected {expected}");
            // The conjugate of a unit quaternion is its inverse, so this must lead back to v.
            var back = Rotations.Rotate(turned, Quaternion.Conjugate(q));
            Assert.True(Vector3.Distance(v, back) <= 1e-5f * MathF.Max(1f, v.Length()), $"{v} back: {back}");
        }
    }
}
