/*
 * Solves for the distance at which a ray enters a sphere, box or capsule, with Hit choosing the
 * test by shape kind. The capsule test builds on the sphere test for its two ends. Each test sets
 * t to 0 first, so a miss also leaves 0 and only the returned flag tells it from a start inside.
 */
using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// Where a ray first meets a placed shape. Directions are unit length. A ray that starts inside
/// a shape meets it at distance 0.
/// </summary>
internal static class RayHits
{
    public static bool Hit(Vector3 o, Vector3 d, in WorldShape s, out float t) => s.Kind switch
    {
        ShapeKind.Sphere => Sphere(o, d, s.Center, s.Radius, out t),
        ShapeKind.Box => Box(o, d, s, out t),
        _ => Capsule(o, d, s.A, s.B, s.Radius, out t),
    };

    public static bool Sphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        // Positive outside the sphere, zero or less inside or on it.
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return true;
        // Outside and heading away from the centre, so no entry lies ahead.
        if (b > 0f) return false;
        // The quadratic's leading factor is 1 only because d is unit length. From 5 units off a
        // sphere of radius 1, aimed at its centre: b = -5, cc = 24, disc = 1, t = 4.
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = MathF.Max(-b - MathF.Sqrt(disc), 0f);
        return true;
    }

    public static bool Box(Vector3 o, Vector3 d, in WorldShape box, out float t)
    {
        t = 0f;
        var rel = o - box.Center;
        // The span of the ray inside all slabs so far. Starting at 0 gives 0 for a start inside
        // and rejects a box lying behind.
        float tMin = 0f, tMax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float half = i == 0 ? box.Half.X : i == 1 ? box.Half.Y : box.Half.Z;
            float p = Vector3.Dot(rel, axis);
            float v = Vector3.Dot(d, axis);
            // Parallel to this pair of faces: dividing by v would blow up, so the origin must
            // already lie between them.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(p) > half) return false;
                continue;
            }
            float t1 = (-half - p) / v, t2 = (half - p) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        t = tMin;
        return true;
    }

    public static bool Capsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = 0f;
        if (ShapeQueries.SqDistancePointSegment(o, a, b) <= r * r) return true;
        float best = float.PositiveInfinity;
        if (Sphere(o, d, a, r, out float ta)) best = ta;
        if (Sphere(o, d, b, r, out float tb)) best = MathF.Min(best, tb);
        var ab = b - a;
        float len = ab.Length();
        // With almost no axis length the end spheres are the whole shape, and dividing by len
        // would be unsound.
        if (len > 1e-6f)
        {
            // The side: an infinite cylinder around the axis, kept where it lies between the caps.
            var u = ab / len;
            var rel = o - a;
            // Dropping the parts along the axis leaves a ray against a circle; qa near 0 means the
            // ray runs along the axis and can enter only through an end.
            var dp = d - u * Vector3.Dot(d, u);
            var op = rel - u * Vector3.Dot(rel, u);
            float qa = dp.LengthSquared();
            if (qa > 1e-12f)
            {
                float qb = Vector3.Dot(op, dp);
                float qc = op.LengthSquared() - r * r;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    float along = Vector3.Dot(rel + d * tc, u);
                    // A negative tc means the origin is already within the endless cylinder, so
                    // any entry ahead is through an end sphere.
                    if (tc >= 0f && along >= 0f && along <= len) best = MathF.Min(best, tc);
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }
}
