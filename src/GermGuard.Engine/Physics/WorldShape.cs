using System.Numerics;

namespace GermGuard.Engine;

internal enum ShapeKind : byte { Sphere, Box, Capsule }

/// <summary>
/// A collider's shape placed in the world for one query: centre, unit axes and half sizes of a
/// box, radius of a sphere, segment and radius of a capsule, and the bounds around it.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public float Radius;
    public Vector3 A, B;
    public Vector3 Min, Max;

    // Written field by field in place: the struct is large and placed for every collider every step.
    public void SetSphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        Kind = ShapeKind.Sphere;
        Center = center;
        Radius = radius;
        A = center;
        B = center;
        Min = center - r;
        Max = center + r;
    }

    public void SetBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        var extent = Vector3.Abs(axisX) * half.X + Vector3.Abs(axisY) * half.Y + Vector3.Abs(axisZ) * half.Z;
        Kind = ShapeKind.Box;
        Center = center;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        Half = half;
        Min = center - extent;
        Max = center + extent;
    }

    public void SetCapsule(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        Kind = ShapeKind.Capsule;
        Center = (a + b) * 0.5f;
        A = a;
        B = b;
        Radius = radius;
        Min = Vector3.Min(a, b) - r;
        Max = Vector3.Max(a, b) + r;
    }

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
}
