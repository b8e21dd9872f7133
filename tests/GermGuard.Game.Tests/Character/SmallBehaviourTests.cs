/*
 * Checks small behaviours one at a time: a rag doll losing its animation, the choice of a pose, a
 * thrown body and a flat body dragged by a finger. NewWorld supplies a seeded world with a camera,
 * and each test adds the component it needs and steps frames of a sixtieth of a second. Pointer
 * tests set the mouse first and then step, because the step is what lets the behaviour see it.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Character;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Character;

public class SmallBehaviourTests
{
    private const float Frame = 1f / 60f;

    private static World NewWorld(int seed = 3)
    {
        var world = new World(seed);
        world.Hooks.Rethrow = true;
        var cam = world.CreateObject("Main Camera");
        // The camera stands this far in front of the plane z = 0, so a screen point taken back
        // into the world at the same depth lands on that plane.
        cam.Transform.LocalPosition = new Vector3(0, 0, -HomeScene_.CameraDistance);
        cam.AddComponent<Camera>();
        return world;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_rag_doll_lets_go_of_its_animation_after_one_to_four_seconds(int seed)
    {
        var world = NewWorld(seed);
        var body = world.CreateObject("Body");
        var animator = body.AddComponent<Animator>();
        body.AddComponent<RagDoll>();
        double t = 0;
        // The limit of 5 seconds ends the loop if the animator is never switched off, so a failure
        // shows in the asserts and does not hang the run.
        while (animator.Enabled && t < 5)
        {
            world.Step(Frame);
            t += Frame;
        }
        Assert.False(animator.Enabled);
        // Time moves in whole frames, so the upper bound leaves room for two frames beyond the 4
        // seconds.
        Assert.InRange(t, 1.0, 4.0 + 2 * Frame);
        animator.Enabled = true;
        world.Step(Frame);
        Assert.False(animator.Enabled); // switched off again every frame after
    }

    [Theory]
    [InlineData(12, 12, 12)]
    [InlineData(1, 1, 1)]
    [InlineData(7, 7, 7)]
    [InlineData(0, 1, 11)]
    [InlineData(-4, 1, 11)]
    [InlineData(13, 1, 11)]
    [InlineData(40, 1, 11)]
    public void A_pose_keeps_a_preset_from_1_to_12_and_draws_1_to_11_otherwise(int preset, int low, int high)
    {
        // Many seeds are tried because a single draw could fit by luck. A kept preset has equal
        // bounds: 12 must stay 12, which a draw from 1 to 11 could never give.
        for (int seed = 0; seed < 30; seed++)
        {
            var world = NewWorld(seed);
            var body = world.CreateObject("Body");
            var animator = body.AddComponent<Animator>();
            var pose = body.AddComponent<poses>();
            pose.pose = preset;
            world.Step(Frame);
            Assert.InRange(pose.pose, low, high);
            // The number must also reach the animator, not only the field.
            Assert.Equal(pose.pose, animator.GetInteger("pose"));
        }
    }

    private static (World World, Rigidbody Body, Drag Drag) Throwable(float topSpeed = 10f)
    {
        var world = NewWorld();
        var o = world.CreateObject("Ball");
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        o.AddComponent<SphereCollider>().Radius = 1f;
        var drag = o.AddComponent<Drag>();
        drag.topSpeed = topSpeed;
        return (world, body, drag);
    }

    private static Vector2 ScreenOf(World world, Vector3 p)
    {
        var s = world.MainCamera!.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    [Theory]
    [InlineData(12f, 10f)] // thrown too fast: held to the top speed, same direction
    [InlineData(6f, 6f)]   // slow enough: keeps the last movement
    public void A_thrown_body_keeps_moving_at_most_at_top_speed(float pixelsPerFrame, float speed)
    {
        var (world, body, _) = Throwable();
        var at = ScreenOf(world, Vector3.Zero);
        // The first frame presses on the ball without moving; the four after it carry the ball
        // along.
        world.Input.SetMouse(at, true);
        world.Step(Frame);
        for (int i = 0; i < 4; i++)
        {
            // The factors 0.6 and 0.8 form a direction of length 1, so the pointer moves exactly
            // pixelsPerFrame: 12 gives a step of 7.2 by 9.6. The same factors are expected in the
            // velocity, which shows that the limit shortens it without turning it.
            at += new Vector2(pixelsPerFrame * 0.6f, pixelsPerFrame * 0.8f);
            world.Input.SetMouse(at, true);
            world.Step(Frame);
        }
        world.Input.SetMouse(at, false);
        // Five frames pass after the release, so the check is on a speed that lasts, not just on
        // the one at the moment of letting go.
        for (int i = 0; i < 5; i++) world.Step(Frame);
        Assert.Equal(speed, body.Velocity.Length(), 3);
        Assert.Equal(0.6f, body.Velocity.X / speed, 3);
        Assert.Equal(0.8f, body.Velocity.Y / speed, 3);
    }

    private static (World World, GameObject Ball, Rigidbody Body) FlatBall()
    {
        var world = NewWorld();
        var o = world.CreateObject("Ball");
        var body = o.AddComponent<Rigidbody>();
        body.Is2D = true;
        body.IsKinematic = false;
        body.GravityScale = 2f;
        o.AddComponent<SphereCollider>().Radius = 1f;
        o.AddComponent<DragandDrop>();
        // After this frame the ball already has its bouncy material, but gravity may have moved
        // it, so tests read its position afresh.
        world.Step(Frame);
        return (world, o, body);
    }

    [Fact]
    public void A_flat_body_bounces_until_a_finger_takes_it_then_follows_the_finger_and_falls_when_let_go()
    {
        var (world, ball, body) = FlatBall();
        var circle = ball.GetComponent<SphereCollider>()!;
        Assert.Equal(new PhysicsMaterial(0.75f, 0.4f), circle.Material);

        // Gripped off centre on purpose: the ball must keep this offset from the finger and not
        // jump to put its centre under it.
        var gripAt = ball.Transform.Position + new Vector3(0.3f, 0.2f, 0f);
        var grip = ScreenOf(world, gripAt);
        world.Input.SetMouse(grip, true);
        world.Step(Frame);
        // Where the finger took hold of the body (it may have fallen a little before the grab).
        var hold = gripAt - ball.Transform.Position;
        Assert.Equal(0f, body.GravityScale);
        Assert.True(body.FreezeRotation);
        Assert.Null(circle.Material);

        var start = ball.Transform.Position;
        var moved = grip + new Vector2(40f, 10f);
        world.Input.SetMouse(moved, true);
        world.Step(Frame);
        var finger = world.MainCamera!.ScreenToWorldPoint(new Vector3(moved, HomeScene_.CameraDistance));
        Assert.Equal(finger.X - hold.X, ball.Transform.Position.X, 3);
        Assert.Equal(finger.Y - hold.Y, ball.Transform.Position.Y, 3);
        Assert.NotEqual(start, ball.Transform.Position);

        world.Input.SetMouse(moved, false);
        world.Step(Frame);
        // Letting go must restore what the grab took away: the gravity scale of 2 from FlatBall,
        // free rotation and the bouncy material.
        Assert.Equal(2f, body.GravityScale);
        Assert.False(body.FreezeRotation);
        Assert.Equal(new PhysicsMaterial(0.75f, 0.4f), circle.Material);
    }

    [Fact]
    public void A_touch_that_begins_beside_the_flat_body_never_moves_it()
    {
        var (world, ball, body) = FlatBall();
        // With gravity off and the body kinematic, only the touch could move it, so the position
        // can be compared exactly.
        body.GravityScale = 0f;
        body.IsKinematic = true;
        var start = ball.Transform.Position;
        var beside = ScreenOf(world, start + new Vector3(3f, 0f, 0f));
        world.Input.SetMouse(beside, true);
        world.Step(Frame);
        // The press was 3 units from the centre of a ball of radius 1. The finger now slides from
        // outside, at 1.5, across the ball, which must still ignore it because the touch began
        // elsewhere.
        foreach (var dx in new[] { 1.5f, 0.5f, 0f, -0.4f })
        {
            world.Input.SetMouse(ScreenOf(world, start + new Vector3(dx, 0f, 0f)), true);
            world.Step(Frame);
        }
        Assert.Equal(start, ball.Transform.Position);
    }
}
