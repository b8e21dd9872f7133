/*
 * Follows a mouse press from the screen to the behaviours that hear it. `Scene` puts a body with a
 * child collider before the camera and a `Recorder` on each; tests then set the pointer, step
 * frames and compare the recorded lines. The collider under the pointer in the frame of the press
 * owns the drag and release that follow, wherever the pointer goes. The order of pointer changes
 * and frames therefore decides what is heard.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Physics;

public class PointerTests
{
    private static readonly Vector2 Away = new(50f, 50f);

    /// <summary>A mask (a body with a child collider) in front of the camera, and where it shows.</summary>
    private static (PhysicsFixture F, GameObject Mask, Recorder Root, Recorder Child, Vector2 On) Scene()
    {
        var f = new PhysicsFixture();
        var mask = f.World.CreateObject("Mask");
        mask.AddComponent<Rigidbody>();
        mask.Transform.LocalPosition = new Vector3(2f, 1f, 10f);
        // The child sits at the mask's own position and is a trigger by the fixture's default, so
        // these tests also need presses to reach triggers.
        var shape = f.Sphere("Shape", Vector3.Zero, parent: mask);
        var root = PhysicsFixture.Listen(mask);
        var child = PhysicsFixture.Listen(shape);
        return (f, mask, root, child, f.ScreenOf(mask.Transform.Position));
    }

    [Fact]
    public void Press_drag_and_release_reach_the_object_and_its_body_once_per_frame()
    {
        var (f, _, root, child, on) = Scene();

        f.Pointer(on, held: true);
        f.Frame();
        // At depth 10 a unit is about 94 pixels, so the sphere's radius is about 47. A shift of
        // 300 leaves it, yet the three drags must still arrive.
        f.Pointer(on + new Vector2(300f, 0f), held: true);
        f.Frame(3);
        // Released far away from the mask: it still hears the release.
        f.Pointer(Away, held: false);
        f.Frame();
        f.Frame(2);

        string[] expected = ["down", "drag", "drag", "drag", "up"];
        Assert.Equal(expected, child.Heard);
        Assert.Equal(expected, root.Heard);
    }

    [Fact]
    public void A_press_beside_the_object_gets_nothing_even_when_dragged_over_it()
    {
        var (f, _, root, child, on) = Scene();

        f.Pointer(Away, held: true);
        f.Frame();
        f.Pointer(on, held: true);
        f.Frame(2);
        f.Pointer(on, held: false);
        f.Frame();

        Assert.Empty(child.Heard);
        Assert.Empty(root.Heard);
    }

    [Theory]
    [InlineData("deactivate", 1)]
    // Destruction takes effect at the end of the frame, so that frame's drag still arrives.
    [InlineData("destroy", 2)]
    [InlineData("collider off", 1)]
    public void An_object_lost_during_a_drag_stops_hearing_without_a_release(string how, int drags)
    {
        var (f, mask, root, child, on) = Scene();
        f.Pointer(on, held: true);
        f.Frame(2);

        switch (how)
        {
            case "deactivate": mask.SetActive(false); break;
            case "destroy": f.World.Destroy(mask); break;
            default: mask.Child(0).GetComponent<Collider>()!.Enabled = false; break;
        }
        // The loss is given two frames with the button still down. Then the object is switched
        // back on, unless destroyed, to prove that a broken drag neither resumes nor ends in a
        // late "up".
        f.Frame(2);
        if (how != "destroy") mask.SetActive(true);
        mask.Child(0).GetComponent<Collider>()!.Enabled = true;
        f.Frame();
        f.Pointer(on, held: false);
        f.Frame();

        string[] expected = ["down", .. Enumerable.Repeat("drag", drags)];
        Assert.Equal(expected, child.Heard);
        Assert.Equal(expected, root.Heard);
    }

    [Fact]
    public void The_nearest_collider_under_the_pointer_takes_the_press()
    {
        var (f, mask, root, _, on) = Scene();
        // Rays from the origin spread, so the one through the mask's centre passes about 0.44 from
        // this sphere's centre, just within its radius of 0.5. Placed 3 units nearer instead of 2,
        // it would be missed.
        var front = f.Sphere("Front", mask.Transform.Position - new Vector3(0f, 0f, 2f));
        var frontHeard = PhysicsFixture.Listen(front);

        f.Pointer(on, held: true);
        f.Frame();

        Assert.Equal(["down"], frontHeard.Heard);
        Assert.Empty(root.Heard);
        Assert.Same(front.GetComponent<Collider>(), f.World.Physics.PressedCollider);
    }

    [Fact]
    public void Without_a_camera_no_collider_is_pressed()
    {
        var (f, _, root, _, on) = Scene();
        f.CameraObject!.SetActive(false);

        f.Pointer(on, held: true);
        f.Frame();

        Assert.Empty(root.Heard);
    }
}
