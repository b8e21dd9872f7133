/*
 * Checks which collider holds a given point, in space and in the flat view that drops z, and that
 * a flat move leaves z alone. No frame is stepped: queries and moves must act at once on the
 * transforms as they stand.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Physics;

public class PointQueryTests
{
    /// <summary>
    /// The disc's radius is 0.5. The point (0.3, 0.3) is 0.42 from the centre and inside; (0.4,
    /// 0.4) is 0.57 away and outside, though a square of the same size would hold it.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0f, true)]
    [InlineData(0.55f, 0f, false)]
    [InlineData(0.3f, 0.3f, true)]
    [InlineData(0.4f, 0.4f, false)]
    public void A_point_is_found_in_the_circle_that_holds_it(float x, float y, bool inside)
    {
        var f = new PhysicsFixture(withCamera: false);
        var disc = f.Sphere("Disc", new Vector3(0f, 0f, 9.6f), trigger: false);

        var found3D = f.World.Physics.OverlapPoint(new Vector3(x, y, 9.6f));
        // The flat query ignores depth: the circle is found from its own plane.
        var found2D = f.World.Physics.OverlapPoint2D(new Vector2(x, y));

        Assert.Equal(inside, found3D is not null);
        Assert.Equal(inside ? disc.GetComponent<Collider>() : null, found2D);
        // Asked directly with z = 0, the collider is 9.6 away and must say no; only the world's
        // flat query ignores depth.
        Assert.False(disc.GetComponent<Collider>()!.ContainsPoint(new Vector3(x, y, 0f)));
    }

    [Fact]
    public void Switched_off_colliders_hold_no_points()
    {
        var f = new PhysicsFixture(withCamera: false);
        var box = f.Box("Box", Vector3.Zero, new Vector3(2f, 2f, 2f));
        box.GetComponent<Collider>()!.Enabled = false;

        Assert.Null(f.World.Physics.OverlapPoint(Vector3.Zero));
        Assert.Null(f.World.Physics.OverlapPoint2D(Vector2.Zero));
    }

    [Fact]
    public void Moving_a_flat_body_keeps_its_depth()
    {
        var f = new PhysicsFixture(withCamera: false);
        var o = f.World.CreateObject("Disc");
        o.Transform.LocalPosition = new Vector3(1f, 1f, 9.6f);
        var body = o.AddComponent<Rigidbody>();

        body.MovePosition(new Vector2(-3f, 2f));

        Assert.Equal(new Vector3(-3f, 2f, 9.6f), o.Transform.Position);
    }
}
