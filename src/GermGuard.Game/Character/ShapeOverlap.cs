/*
 * Sorts a pair of colliders by shape and turns each into a world-space Sphere or Box, with scale,
 * rotation and centre offset already applied, so the tests below are plain vector arithmetic. A
 * mixed pair goes to one routine whichever comes first. Exact touching counts as overlap in all
 * three tests. MouseDrag.OnTarget calls this when the mask is let go, and on null falls back to
 * its own contact flag.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Character;

/// <summary>
/// Do two colliders overlap where their objects stand right now (not at the last physics step).
/// Spheres and boxes (turned with their objects); other shapes are not answered.
/// </summary>
public static class ShapeOverlap
{
    /// <summary>True or false for spheres and boxes; null when either shape is of another kind.</summary>
    public static bool? Overlaps(Collider a, Collider b) => (a, b) switch
    {
        (SphereCollider s, SphereCollider t) => SphereSphere(Sphere.Of(s), Sphere.Of(t)),
        (SphereCollider s, BoxCollider t) => SphereBox(Sphere.Of(s), Box.Of(t)),
        (BoxCollider s, SphereCollider t) => SphereBox(Sphere.Of(t), Box.Of(s)),
        (BoxCollider s, BoxCollider t) => BoxBox(Box.Of(s), Box.Of(t)),
        _ => null,
    };

    private static bool SphereSphere(Sphere a, Sphere b)
    {
        float r = a.Radius + b.Radius;
        return Vector3.DistanceSquared(a.Centre, b.Centre) <= r * r;
    }

    private static bool SphereBox(Sphere s, Box b)
    {
        var d = s.Centre - b.Centre;
        var closest = b.Centre;
        for (int i = 0; i < 3; i++)
        {
            // Limits the offset to the box along this axis: with a half size of 1.2, an offset of
            // 3 becomes 1.2 and 0.5 stays 0.5. A centre inside the box is its own closest point,
            // so the distance is about zero.
            float along = Math.Clamp(Vector3.Dot(d, b.Axes[i]), -b.Half[i], b.Half[i]);
            closest += b.Axes[i] * along;
        }
        return Vector3.DistanceSquared(closest, s.Centre) <= s.Radius * s.Radius;
    }

    // Separating axes: the three faces of each box and the nine edge crossings.
    private static bool BoxBox(Box a, Box b)
    {
        var t = b.Centre - a.Centre;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = 0;
        for (int i = 0; i < 3; i++) axes[n++] = a.Axes[i];
        for (int i = 0; i < 3; i++) axes[n++] = b.Axes[i];
        // Turned boxes can be apart edge to edge while all six face directions still show them
        // overlapping.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++) axes[n++] = Vector3.Cross(a.Axes[i], b.Axes[j]);
        foreach (var axis in axes)
        {
            // Parallel edges cross to almost zero, leaving only rounding noise as a direction; the
            // face axes already cover that case.
            if (axis.LengthSquared() < 1e-10f) continue;
            // The axis needs no normalising, since its length scales both sides alike. One gap
            // proves separation: centres 3 apart with reaches 1.2 and 1 give 3 > 2.2.
            if (MathF.Abs(Vector3.Dot(t, axis)) > a.Reach(axis) + b.Reach(axis)) return false;
        }
        return true;
    }

    private readonly record struct Sphere(Vector3 Centre, float Radius)
    {
        public static Sphere Of(SphereCollider c)
        {
            var s = c.Transform.LossyScale;
            // The largest scale wins, so the shape stays a sphere: scale (1, 2, 1) doubles the
            // radius.
            float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return new Sphere(Rotations.TransformPoint(c.Center, c.Transform.LocalToWorld), c.Radius * k);
        }
    }

    private readonly struct Box
    {
        public readonly Vector3 Centre;
        public readonly Vector3[] Axes;
        public readonly float[] Half;

        private Box(Vector3 centre, Vector3[] axes, float[] half)
        {
            Centre = centre;
            Axes = axes;
            Half = half;
        }

        public static Box Of(BoxCollider c)
        {
            var t = c.Transform;
            // Abs keeps a mirrored scale from making half sizes negative, which would make
            // Math.Clamp in SphereBox throw.
            var s = Vector3.Abs(t.LossyScale) * c.Size * 0.5f;
            var rot = t.Rotation;
            Vector3[] axes = [Rotations.Rotate(Vector3.UnitX, rot), Rotations.Rotate(Vector3.UnitY, rot), Rotations.Rotate(Vector3.UnitZ, rot)];
            return new Box(Rotations.TransformPoint(c.Center, t.LocalToWorld), axes, [s.X, s.Y, s.Z]);
        }

        /// <summary>Half the box's extent along a direction.</summary>
        public float Reach(Vector3 axis) =>
            Half[0] * MathF.Abs(Vector3.Dot(Axes[0], axis))
            + Half[1] * MathF.Abs(Vector3.Dot(Axes[1], axis))
            + Half[2] * MathF.Abs(Vector3.Dot(Axes[2], axis));
    }
}
