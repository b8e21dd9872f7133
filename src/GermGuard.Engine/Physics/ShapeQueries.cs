/*
 * Measures how placed spheres, boxes and capsules lie to one another, with no state of its own.
 * Overlap picks a test by the two kinds: round shapes become a point or a segment with a radius,
 * so their tests compare a squared core distance with a squared radius, and two boxes go to a
 * separating axis test. Point queries on colliders come in through SqDistanceToShape, and
 * BodyStepper uses the closest points to push circles out. Box axes must be unit length and
 * perpendicular with half sizes of zero or more, because offsets are projected on them without
 * normalising.
 */
using System.Numerics;

namespace GermGuard.Engine;

/// <summary>Overlap and distance tests between placed shapes. Touching counts as overlapping.</summary>
internal static class ShapeQueries
{
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // The cases below cover each mixed pair in one order only, so a capsule against a sphere
        // is asked again as sphere against capsule. This leans on the order of the ShapeKind
        // values: sphere, box, capsule.
        if (a.Kind > b.Kind) return Overlap(b, a);
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
            {
                float r = a.Radius + b.Radius;
                return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
            }
            case (ShapeKind.Sphere, ShapeKind.Box):
                return SqDistancePointBox(a.Center, b) <= a.Radius * a.Radius;
            case (ShapeKind.Sphere, ShapeKind.Capsule):
            {
                float r = a.Radius + b.Radius;
                return SqDistancePointSegment(a.Center, b.A, b.B) <= r * r;
            }
            case (ShapeKind.Box, ShapeKind.Box):
                return BoxesOverlap(a, b);
            case (ShapeKind.Box, ShapeKind.Capsule):
                return SqDistanceSegmentBox(b.A, b.B, a) <= b.Radius * b.Radius;
            // After the swap only capsule against capsule is left for this branch.
            default:
            {
                float r = a.Radius + b.Radius;
                return SqDistanceSegmentSegment(a.A, a.B, b.A, b.B) <= r * r;
            }
        }
    }

    /// <summary>Squared distance from a point to the shape (0 inside).</summary>
    public static float SqDistanceToShape(Vector3 p, in WorldShape s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box: return SqDistancePointBox(p, s);
            default:
            {
                // Spheres take this path too, so their A and B must be set. The root is needed
                // because the radius comes off the distance, not its square: 5 from the core with
                // radius 2 gives 9, not 21.
                float d = MathF.Sqrt(SqDistancePointSegment(p, s.A, s.B)) - s.Radius;
                return d <= 0f ? 0f : d * d;
            }
        }
    }

    /// <summary>
    /// Clamps the offset along each box axis. A point inside comes back as itself, up to rounding,
    /// which BodyStepper.Penetration reads as a centre inside the box.
    /// </summary>
    public static Vector3 ClosestPointBox(Vector3 p, in WorldShape box)
    {
        var d = p - box.Center;
        return box.Center
               + box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X)
               + box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y)
               + box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
    }

    public static float SqDistancePointBox(Vector3 p, in WorldShape box)
    {
        var d = p - box.Center;
        // Only the part beyond the face counts: a projection of 3 on a half size of 1 leaves 2,
        // and one within the half size leaves 0.
        float ex = MathF.Max(MathF.Abs(Vector3.Dot(d, box.AxisX)) - box.Half.X, 0f);
        float ey = MathF.Max(MathF.Abs(Vector3.Dot(d, box.AxisY)) - box.Half.Y, 0f);
        float ez = MathF.Max(MathF.Abs(Vector3.Dot(d, box.AxisZ)) - box.Half.Z, 0f);
        return ex * ex + ey * ey + ez * ez;
    }

    public static Vector3 ClosestPointSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment without length would divide by zero below; either end will do.
        if (len2 <= 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static float SqDistancePointSegment(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, ClosestPointSegment(p, a, b));

    /// <summary>Squared distance between two segments (closest points of both, clamped).</summary>
    public static float SqDistanceSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and the steps
                // below correct it.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, s no longer fits and is solved again for that end.
                // Segments (0,0)-(2,0) and (3,1)-(5,1) give t = -1.5, so t becomes 0, s becomes 1
                // and the squared distance is 2.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Squared distance from a segment to a box. The distance to a convex shape is convex along
    /// the segment, so a golden-section search finds its least value.
    /// </summary>
    public static float SqDistanceSegmentBox(Vector3 a, Vector3 b, in WorldShape box)
    {
        if ((b - a).LengthSquared() <= 1e-12f) return SqDistancePointBox(a, box);
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = SqDistancePointBox(PortableMath.Lerp(a, b, x1), box);
        float f2 = SqDistancePointBox(PortableMath.Lerp(a, b, x2), box);
        // Stops early when a probe touches the box, since no distance is below 0. Each pass keeps
        // 0.618 of the interval and reuses one probe, so it costs one new distance.
        for (int i = 0; i < 40 && (f1 > 0f && f2 > 0f); i++)
        {
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = SqDistancePointBox(PortableMath.Lerp(a, b, x1), box); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = SqDistancePointBox(PortableMath.Lerp(a, b, x2), box); }
        }
        // The probes only approach the ends of the segment, so a least value there is measured
        // directly.
        float ends = MathF.Min(SqDistancePointBox(a, box), SqDistancePointBox(b, box));
        return MathF.Min(ends, MathF.Min(f1, f2));
    }

    /// <summary>Oriented boxes by separating axes: three of each box and the nine edge crossings.</summary>
    public static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<float> rot = stackalloc float[9];
        Span<float> absRot = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(a.Axis(i), b.Axis(j));
                rot[i * 3 + j] = v;
                // The small bias keeps near-parallel edges from producing a false separation.
                absRot[i * 3 + j] = MathF.Abs(v) + 1e-6f;
            }
        var d = b.Center - a.Center;
        // The offset in a's own axes, so the tests below need no further world vectors.
        Span<float> t = stackalloc float[] { Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ) };
        Span<float> ha = stackalloc float[] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> hb = stackalloc float[] { b.Half.X, b.Half.Y, b.Half.Z };

        for (int i = 0; i < 3; i++)
        {
            float ra = ha[i];
            float rb = hb[0] * absRot[i * 3] + hb[1] * absRot[i * 3 + 1] + hb[2] * absRot[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ha[0] * absRot[j] + ha[1] * absRot[3 + j] + ha[2] * absRot[6 + j];
            float rb = hb[j];
            float proj = t[0] * rot[j] + t[1] * rot[3 + j] + t[2] * rot[6 + j];
            if (MathF.Abs(proj) > ra + rb) return false;
        }
        // The axis here is a's edge i crossed with b's edge j. It is not normalised, which is
        // harmless because the offset and both reaches scale by the same length.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ha[i1] * absRot[i2 * 3 + j] + ha[i2] * absRot[i1 * 3 + j];
                float rb = hb[j1] * absRot[i * 3 + j2] + hb[j2] * absRot[i * 3 + j1];
                float proj = t[i2] * rot[i1 * 3 + j] - t[i1] * rot[i2 * 3 + j];
                if (MathF.Abs(proj) > ra + rb) return false;
            }
        }
        return true;
    }
}
