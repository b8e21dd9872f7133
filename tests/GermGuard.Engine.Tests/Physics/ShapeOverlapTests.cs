using System.Globalization;
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Physics;

/// <summary>Pairs of shapes placed just inside and just outside each other's reach.</summary>
public class ShapeOverlapTests
{
    // Shapes: "sphere r", "box sx sy sz", "capsule r h dir"; then position, Euler degrees, scale.
    public static TheoryData<string, string, bool> Cases => new()
    {
        // Two half-unit spheres touch up to a distance of 1.
        { "sphere 0.5 | 0 0 0", "sphere 0.5 | 0.95 0 0", true },
        { "sphere 0.5 | 0 0 0", "sphere 0.5 | 1.05 0 0", false },
        // A doubled scale doubles the radius.
        { "sphere 0.5 | 0 0 0 | 0 0 0 | 2 1 1", "sphere 0.5 | 1.45 0 0", true },
        { "sphere 0.5 | 0 0 0 | 0 0 0 | 2 1 1", "sphere 0.5 | 1.55 0 0", false },
        // Sphere and unit box: the face at 0.5, and a corner once the box turns 45 degrees.
        { "box 1 1 1 | 0 0 0", "sphere 0.1 | 0.58 0 0", true },
        { "box 1 1 1 | 0 0 0", "sphere 0.1 | 0.62 0 0", false },
        { "box 1 1 1 | 0 0 0 | 0 0 45", "sphere 0.1 | 0.78 0 0", true },
        { "box 1 1 1 | 0 0 0 | 0 0 45", "sphere 0.1 | 0.82 0 0", false },
        { "box 1 1 1 | 0 0 0 | 0 0 0 | 1 1 3", "sphere 0.1 | 0 0 1.55", true },
        // A capsule of height 2 along y reaches 1 up; along x it reaches 1 sideways.
        { "capsule 0.5 2 1 | 0 0 0", "sphere 0.1 | 0 1.05 0", true },
        { "capsule 0.5 2 1 | 0 0 0", "sphere 0.1 | 0 1.15 0", false },
        { "capsule 0.5 2 1 | 0 0 0", "sphere 0.1 | 1.05 0 0", false },
        { "capsule 0.5 2 0 | 0 0 0", "sphere 0.1 | 1.05 0 0", true },
        { "capsule 0.5 2 1 | 0 0 0 | 90 0 0", "sphere 0.1 | 0 0 1.05", true },
        // Boxes: a turned one's corner reaches 0.707 from its centre.
        { "box 1 1 1 | 0 0 0 | 0 0 45", "box 1 1 1 | 1.15 0 0", true },
        { "box 1 1 1 | 0 0 0 | 0 0 45", "box 1 1 1 | 1.25 0 0", false },
        { "box 1 1 1 | 0 0 0 | 0 45 0", "box 1 1 1 | 0 0 1.25", false },
        { "box 1 1 1 | 0 0 0 | 0 45 0", "box 1 1 1 | 0 0 1.15", true },
        // Box and capsule: the capsule's side, and its end.
        { "box 1 1 1 | 0 0 0", "capsule 0.2 4 1 | 0.65 0 0", true },
        { "box 1 1 1 | 0 0 0", "capsule 0.2 4 1 | 0.75 0 0", false },
        { "box 1 1 1 | 0 0 0", "capsule 0.2 1 1 | 0 0.95 0", true },
        { "box 1 1 1 | 0 0 0", "capsule 0.2 1 1 | 0 1.05 0", false },
        { "box 1 1 1 | 0 0 0 | 0 0 45", "capsule 0.2 4 1 | 0.85 0 0", true },
        // Capsules: parallel, and crossed.
        { "capsule 0.5 2 1 | 0 0 0", "capsule 0.5 2 1 | 0.95 0 0", true },
        { "capsule 0.5 2 1 | 0 0 0", "capsule 0.5 2 1 | 1.05 0 0", false },
        { "capsule 0.5 4 0 | 0 0 0", "capsule 0.5 4 2 | 0 0.95 0", true },
        { "capsule 0.5 4 0 | 0 0 0", "capsule 0.5 4 2 | 0 1.05 0", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_touch_exactly_within_their_reach(string first, string second, bool touching)
    {
        var f = new PhysicsFixture();
        var a = Place(f, "A", first);
        var b = Place(f, "B", second);

        f.Frame();

        Assert.Equal(touching, f.World.Physics.AreTouching(a, b));
    }

    private static Collider Place(PhysicsFixture f, string name, string spec)
    {
        var parts = spec.Split('|', StringSplitOptions.TrimEntries);
        var shape = parts[0].Split(' ');
        var o = f.World.CreateObject(name);
        o.Transform.LocalPosition = Vec(parts[1]);
        if (parts.Length > 2) o.Transform.LocalEulerAngles = Vec(parts[2]);
        if (parts.Length > 3) o.Transform.LocalScale = Vec(parts[3]);
        Collider c = shape[0] switch
        {
            "sphere" => o.AddComponent<SphereCollider>(),
            "box" => o.AddComponent<BoxCollider>(),
            _ => o.AddComponent<CapsuleCollider>(),
        };
        switch (c)
        {
            case SphereCollider s: s.Radius = F(shape[1]); break;
            case BoxCollider box: box.Size = new Vector3(F(shape[1]), F(shape[2]), F(shape[3])); break;
            case CapsuleCollider cap: cap.Radius = F(shape[1]); cap.Height = F(shape[2]); cap.Direction = int.Parse(shape[3], CultureInfo.InvariantCulture); break;
        }
        c.IsTrigger = true;
        return c;
    }

    private static float F(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    private static Vector3 Vec(string s)
    {
        var p = s.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return new Vector3(F(p[0]), F(p[1]), F(p[2]));
    }

    [Fact]
    public void A_child_collider_follows_its_parents_move_turn_and_scale()
    {
        var f = new PhysicsFixture();
        var parent = f.World.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // One unit along the parent's x: after the turn and scale, two units up from (10, 0, 0).
        var child = f.Sphere("Child", new Vector3(1f, 0f, 0f), radius: 0.25f, parent: parent);
        var probe = f.Sphere("Probe", new Vector3(10f, 2.55f, 0f), radius: 0.1f);

        f.Frame();

        var c = child.GetComponent<Collider>()!;
        var p = probe.GetComponent<Collider>()!;
        Assert.True(f.World.Physics.AreTouching(c, p));
        probe.Transform.LocalPosition = new Vector3(10f, 2.65f, 0f);
        f.Frame();
        Assert.False(f.World.Physics.AreTouching(c, p));
    }
}
