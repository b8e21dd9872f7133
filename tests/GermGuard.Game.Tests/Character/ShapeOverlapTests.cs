/*
 * Checks the overlap test on pairs of colliders whose gap can be worked out by hand. Sphere and
 * Box place the shapes in one shared world that is never stepped, so the answer has to come from
 * the transforms as they stand and not from a physics step.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Character;

namespace GermGuard.Game.Tests.Character;

public class ShapeOverlapTests
{
    private static readonly World World = new();

    private static SphereCollider Sphere(float x, float y, float z, float radius, float scale = 1f)
    {
        var o = World.CreateObject("Sphere");
        o.Transform.LocalPosition = new Vector3(x, y, z);
        o.Transform.LocalScale = new Vector3(scale);
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    private static BoxCollider Box(float x, float y, float z, float w, float h, float d, float turnZ = 0f)
    {
        var o = World.CreateObject("Box");
        o.Transform.LocalPosition = new Vector3(x, y, z);
        o.Transform.LocalEulerAngles = new Vector3(0f, 0f, turnZ);
        var b = o.AddComponent<BoxCollider>();
        b.Size = new Vector3(w, h, d);
        return b;
    }

    /// <summary>
    /// Box sizes are full widths, so a box of 2 reaches 1 from its centre. Off the corner the
    /// sphere is 0.4 away on two axes, about 0.57 in all, more than its radius of 0.5. Turned by 45
    /// degrees the corner reaches about 1.41, past the sphere's near edge at 1.6 - 0.3 = 1.3. The
    /// long box reaches 2 upright but only 0.1 when turned, short of the other's edge at 1.
    /// </summary>
    public static TheoryData<string, Collider, Collider, bool> Cases => new()
    {
        { "spheres apart", Sphere(0, 0, 0, 1), Sphere(2.1f, 0, 0, 1), false },
        { "spheres touching", Sphere(0, 0, 0, 1), Sphere(1.9f, 0, 0, 1), true },
        { "scaled sphere reaches", Sphere(0, 0, 0, 1, scale: 2f), Sphere(2.9f, 0, 0, 1), true },
        { "sphere beside a box face", Sphere(1.6f, 0, 0, 0.5f), Box(0, 0, 0, 2, 2, 2), false },
        { "sphere on a box face", Sphere(1.4f, 0, 0, 0.5f), Box(0, 0, 0, 2, 2, 2), true },
        { "sphere off a box corner", Sphere(1.4f, 1.4f, 0, 0.5f), Box(0, 0, 0, 2, 2, 2), false },
        { "sphere inside a box", Sphere(0.2f, 0, 0, 0.1f), Box(0, 0, 0, 2, 2, 2), true },
        { "sphere at a turned box's corner", Sphere(1.6f, 0, 0, 0.3f), Box(0, 0, 0, 2, 2, 2, turnZ: 45f), true },
        { "boxes apart", Box(0, 0, 0, 2, 2, 2), Box(2.2f, 0, 0, 2, 2, 2), false },
        { "boxes overlapping", Box(0, 0, 0, 2, 2, 2), Box(1.8f, 0.5f, 0, 2, 2, 2), true },
        { "turned box clears a gap it would cross upright", Box(0, 0, 0, 4, 0.2f, 1, turnZ: 90f), Box(1.5f, 0, 0, 1, 1, 1), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Overlap_is_measured_where_the_shapes_stand(string what, Collider a, Collider b, bool overlaps)
    {
        // The result can be null, which equals neither true nor false, so a missing answer fails
        // the case too. Both orders are asked because the answer must not depend on which shape
        // comes first.
        Assert.True(overlaps == ShapeOverlap.Overlaps(a, b), what);
        Assert.True(overlaps == ShapeOverlap.Overlaps(b, a), what + " (swapped)");
    }

    [Fact]
    public void Shapes_it_cannot_measure_get_no_answer()
    {
        var capsule = World.CreateObject("Capsule").AddComponent<CapsuleCollider>();
        Assert.Null(ShapeOverlap.Overlaps(capsule, Sphere(0, 0, 0, 1)));
    }
}
