/*
 * Casts rays along z from the origin and compares the collider hit and its distance with worked
 * values. `Row` lines up three shapes for the tests about order, limits and switched-off
 * colliders; the others place a single shape. Queries run straight after setup, and a frame is
 * stepped only where a destroyed object has to be gone.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>A sphere, a box and a capsule in a row on the z axis; the box is a trigger.</summary>
    private static (PhysicsFixture F, GameObject Sphere, GameObject Box, GameObject Capsule) Row()
    {
        var f = new PhysicsFixture(withCamera: false);
        // Built farthest first, so results that merely followed creation order would fail the
        // nearest-first checks. Direction 1 stands the capsule along y, so the ray meets its side
        // at 11 - 0.5 = 10.5.
        var capsule = f.Capsule("Capsule", new Vector3(0f, 0f, 11f), radius: 0.5f, height: 3f, direction: 1, trigger: false);
        var box = f.Box("Box", new Vector3(0f, 0f, 8f), Vector3.One, trigger: true);
        var sphere = f.Sphere("Sphere", new Vector3(0f, 0f, 5f), trigger: false);
        return (f, sphere, box, capsule);
    }

    /// <summary>
    /// With radius or half size 0.5, the near surfaces lie at 4.5, 7.5 and 10.5. An empty expected
    /// name means no hit, and the distance is then not compared.
    /// </summary>
    [Theory]
    [InlineData("", "Sphere", 4.5f)]
    [InlineData("Sphere", "Box", 7.5f)]
    [InlineData("Sphere Box", "Capsule", 10.5f)]
    [InlineData("Sphere Box Capsule", "", 0f)]
    public void The_nearest_live_collider_is_hit_triggers_included(string switchedOff, string expected, float distance)
    {
        var (f, sphere, box, capsule) = Row();
        // Switch off in different ways: the sphere's collider, the box's object, the capsule's collider.
        if (switchedOff.Contains("Sphere")) sphere.GetComponent<Collider>()!.Enabled = false;
        if (switchedOff.Contains("Box")) box.SetActive(false);
        if (switchedOff.Contains("Capsule")) capsule.GetComponent<Collider>()!.Enabled = false;

        bool hit = f.World.Physics.Raycast(AlongZ, out var h);

        Assert.Equal(expected != "", hit);
        if (!hit) return;
        Assert.Equal(expected, h.GameObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, distance), h.Point);
    }

    [Fact]
    public void A_collider_beyond_the_limit_is_not_hit_and_a_destroyed_one_never()
    {
        var (f, sphere, _, _) = Row();
        // The sphere's surface is at 4.5, so a limit of 4 stops short of it.
        Assert.False(f.World.Physics.Raycast(AlongZ, out _, maxDistance: 4f));

        f.World.Destroy(sphere);
        // Destruction takes effect at the end of a frame, so without this step the sphere could
        // still be hit.
        f.Frame();
        Assert.True(f.World.Physics.Raycast(AlongZ, out var h));
        Assert.Equal("Box", h.GameObject.Name);
    }

    [Fact]
    public void Every_collider_on_the_ray_comes_nearest_first()
    {
        var (f, _, _, _) = Row();
        var hits = new List<RaycastHit>();

        int count = f.World.Physics.RaycastAll(AlongZ, hits);

        Assert.Equal(3, count);
        Assert.Equal(["Sphere", "Box", "Capsule"], hits.Select(h => h.GameObject.Name));
    }

    // Shape, Euler degrees, scale, expected distance along z from the origin (the shape sits at z 10).
    [Theory]
    [InlineData("sphere", "0 0 0", "2 2 2", 9f)]
    [InlineData("box", "0 45 0", "1 1 1", 9.2929f)]
    [InlineData("box", "0 0 0", "1 1 4", 8f)]
    [InlineData("capsule-z", "0 0 0", "1 1 1", 9f)]
    [InlineData("capsule-y", "0 0 0", "1 1 1", 9.5f)]
    [InlineData("capsule-y", "90 0 0", "1 1 1", 9f)]
    public void Rays_meet_turned_and_scaled_shapes_where_their_surface_is(string shape, string euler, string scale, float distance)
    {
        // The distance is 10 less the shape's reach towards the origin. A box turned 45 degrees
        // reaches half its diagonal, 0.7071, giving 9.2929; one scaled by 4 along z reaches 2,
        // giving 8. A capsule's height includes its round ends, so height 2 along z reaches 1, and
        // the upright one turned 90 degrees about x gives the same 9.
        var f = new PhysicsFixture(withCamera: false);
        var o = shape switch
        {
            "sphere" => f.Sphere("S", new Vector3(0f, 0f, 10f)),
            "box" => f.Box("S", new Vector3(0f, 0f, 10f), Vector3.One),
            "capsule-z" => f.Capsule("S", new Vector3(0f, 0f, 10f), 0.5f, 2f, 2),
            _ => f.Capsule("S", new Vector3(0f, 0f, 10f), 0.5f, 2f, 1),
        };
        o.Transform.LocalEulerAngles = Parse(euler);
        o.Transform.LocalScale = Parse(scale);

        Assert.True(f.World.Physics.Raycast(AlongZ, out var h));
        Assert.Equal(distance, h.Distance, 3);
    }

    /// <summary>
    /// The capsule's radius is 0.5 and the ray runs along x = 0, so an offset of 0.6 clears it and
    /// 0.4 does not.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.4f, false)]
    public void A_ray_passing_beside_a_capsule_misses_it(float offsetX, bool miss)
    {
        var f = new PhysicsFixture(withCamera: false);
        f.Capsule("C", new Vector3(offsetX, 0f, 10f), 0.5f, 2f, 1);

        Assert.Equal(miss, !f.World.Physics.Raycast(AlongZ, out _));
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_hits_it_at_once()
    {
        var f = new PhysicsFixture(withCamera: false);
        f.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f));

        Assert.True(f.World.Physics.Raycast(AlongZ, out var h));
        // The ray starts at the box's centre; the distance must be 0, not the 2 units to the far
        // wall.
        Assert.Equal(0f, h.Distance);
    }

    [Fact]
    public void A_direction_that_is_not_unit_length_still_measures_world_distance()
    {
        var (f, _, _, _) = Row();

        // In multiples of this direction the sphere is 1.5 away, but the distance must come out as
        // 4.5 world units. A zero direction has no line to follow and must report no hit.
        Assert.True(f.World.Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0f, 0f, 3f)), out var h));
        Assert.Equal(4.5f, h.Distance, 4);
        Assert.False(f.World.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
    }

    /// <summary>
    /// Attribute arguments cannot hold a `Vector3`, so the cases pass "x y z" text. It needs at
    /// least three numbers parted by single spaces; the invariant culture keeps parsing the same
    /// under any machine's settings.
    /// </summary>
    private static Vector3 Parse(string s)
    {
        var p = s.Split(' ').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(p[0], p[1], p[2]);
    }
}
