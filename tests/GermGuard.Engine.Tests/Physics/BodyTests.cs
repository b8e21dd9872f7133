/*
 * Runs rigid bodies through fixed steps of 0.02 s and compares where they end up with hand-worked
 * motion. Most tests build a camera-less `PhysicsFixture`, place bodies and floors, call `Frame`
 * and then read velocity and transform. The last one skips the world and calls
 * `BodyStepper.Bounce` directly, so the bounce arithmetic is checked apart from collision finding.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_falling_body_gains_gravity_times_its_scale_each_step()
    {
        var f = new PhysicsFixture(withCamera: false);
        var o = f.World.CreateObject("Ball");
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.GravityScale = 2f;
        body.Velocity = new Vector3(1f, 0f, 0f);

        f.Frame(10);

        // Velocity first, then position, each step of 0.02 s.
        float g = -9.81f * 2f * 0.02f;
        // Ten steps add g = -0.3924 each, giving -3.924. Since velocity changes before position,
        // step n moves the body by n x g x 0.02, and 1 + 2 + ... + 10 = 55 gives a drop of about
        // 0.432. Moving first would give 45 instead.
        Assert.Equal(10 * g, body.Velocity.Y, 4);
        Assert.Equal(g * 0.02f * 55, o.Transform.Position.Y, 4);
        Assert.Equal(0.2f, o.Transform.Position.X, 4);
    }

    [Fact]
    public void Kinematic_bodies_and_paused_time_leave_bodies_where_they_are()
    {
        var f = new PhysicsFixture(withCamera: false);
        var still = f.World.CreateObject("Still").AddComponent<Rigidbody>();
        still.Velocity = Vector3.One;
        still.GravityScale = 1f;
        var paused = f.World.CreateObject("Paused").AddComponent<Rigidbody>();
        paused.IsKinematic = false;
        paused.GravityScale = 1f;
        // With time scale 0 even a non-kinematic body under gravity must gain no velocity, which
        // is why the velocity is checked as well as the position.
        f.World.Time.TimeScale = 0f;

        f.Frame(5);

        Assert.Equal(Vector3.Zero, still.Position);
        Assert.Equal(Vector3.Zero, paused.Position);
        Assert.Equal(Vector3.Zero, paused.Velocity);
    }

    [Fact]
    public void A_flat_body_stays_in_its_plane_and_turns_unless_frozen()
    {
        var f = new PhysicsFixture(withCamera: false);
        var o = f.World.CreateObject("Disc");
        o.Transform.LocalPosition = new Vector3(0f, 0f, 9.6f);
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.Is2D = true;
        // The z speed of 5 would carry the disc 5 units in the 50 steps (one second) if the flat
        // body did not hold its depth. The same second at 90 degrees per second makes the quarter
        // turn.
        body.Velocity = new Vector3(1f, 1f, 5f);
        body.AngularVelocity = 90f;

        f.Frame(50);
        Assert.Equal(9.6f, o.Transform.Position.Z, 5);
        Assert.Equal(90f, o.Transform.LocalEulerAngles.Z, 1);

        body.FreezeRotation = true;
        f.Frame(50);
        Assert.Equal(90f, o.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void A_bouncy_flat_ball_bounces_off_a_solid_floor_and_comes_to_rest_on_it()
    {
        var f = new PhysicsFixture(withCamera: false);
        // The floor stands at another depth: flat bodies meet it all the same.
        f.Box("Floor", new Vector3(0f, -0.5f, 3f), new Vector3(20f, 1f, 1f), trigger: false);
        // The floor's top is at y = 0, so a ball of radius 0.5 rests with its centre at 0.5. The
        // 400 steps are 8 s, long enough for the bounces to die out.
        var ball = f.Sphere("Ball", new Vector3(0f, 3f, 9.6f), radius: 0.5f, trigger: false);
        ball.GetComponent<Collider>()!.Material = new PhysicsMaterial(0.75f, 0.4f);
        var body = ball.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.Is2D = true;
        body.GravityScale = 1f;

        float lowest = float.MaxValue, fallSpeed = 0f, riseSpeed = 0f;
        for (int i = 0; i < 400; i++)
        {
            float before = body.Velocity.Y;
            f.Frame();
            lowest = MathF.Min(lowest, ball.Transform.Position.Y);
            // Only the first change from falling to rising is recorded. `before` is read ahead of
            // the step, so it can lack that step's gravity (about 0.2), hence the ratio is
            // compared to one decimal only.
            if (riseSpeed == 0f && body.Velocity.Y > 0f) { fallSpeed = -before; riseSpeed = body.Velocity.Y; }
        }

        Assert.True(lowest >= 0.5f - 1e-3f, $"sank to {lowest}");
        Assert.Equal(0.75f, riseSpeed / fallSpeed, 1);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 2);
        Assert.Equal(9.6f, ball.Transform.Position.Z, 5);
    }

    [Fact]
    public void A_trigger_floor_lets_a_ball_fall_through()
    {
        var f = new PhysicsFixture(withCamera: false);
        f.Box("Zone", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 1f), trigger: true);
        var ball = f.Sphere("Ball", new Vector3(0f, 1f, 0f), trigger: false);
        var body = ball.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.Is2D = true;
        body.GravityScale = 1f;

        // Two seconds of free fall cover nearly 20 units, far past the zone's underside at y = -1,
        // so -5 leaves a wide margin.
        f.Frame(100);

        Assert.True(ball.Transform.Position.Y < -5f);
    }

    [Theory]
    [InlineData(0.75f, 0f, -4f, 3f)]
    [InlineData(0f, 0f, -4f, 0f)]
    [InlineData(0.75f, 0.2f, -4f, 3f)]
    public void Bouncing_keeps_the_share_of_speed_the_material_gives(float bounciness, float friction, float falling, float rising)
    {
        var v = BodyStepper.Bounce(new Vector3(1f, falling, 0f), Vector3.UnitY, bounciness, friction);

        // In the third case the normal push is 1.75 x 4 = 7 and friction may take 0.2 x 7 = 1.4.
        // That exceeds the sideways speed of 1, so the result stops at 0 rather than reversing.
        Assert.Equal(rising, v.Y, 4);
        // Friction takes up to friction x the normal push off the sideways speed.
        Assert.Equal(MathF.Max(0f, 1f - friction * (1f + bounciness) * 4f), v.X, 4);
    }
}
