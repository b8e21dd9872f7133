/*
 * Checks how a camera maps world points to pixels and pixels back to points and rays, in
 * perspective and orthographic views. Fixed pixel values pin down the absolute scale, while round
 * trips over a shared set of poses check that the mappings agree with each other. Unless a test
 * sets another size, the numbers assume the fixture's 1920 by 1080 screen, a 60 degree vertical
 * view and a camera at the origin looking along +z. Screen y grows upward.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Physics;

public class CameraTests
{
    /// <summary>
    /// Half the 60 degree view: at depth d the top edge lies d * Tan30 above the axis, 5.7735 at
    /// depth 10.
    /// </summary>
    private static readonly float Tan30 = MathF.Tan(MathF.PI / 6f);

    [Theory]
    // Straight ahead is the screen's middle; the edges of a 60 degree view at depth 10.
    [InlineData(0f, 0f, 10f, 960f, 540f)]
    [InlineData(0f, 5.773503f, 10f, 960f, 1080f)]
    [InlineData(0f, -5.773503f, 10f, 960f, 0f)]
    [InlineData(10.264005f, 0f, 10f, 1920f, 540f)]
    [InlineData(-5.132002f, 2.886751f, 10f, 480f, 810f)]
    public void A_camera_at_the_origin_projects_onto_known_pixels(float x, float y, float z, float px, float py)
    {
        var f = new PhysicsFixture();

        // The half width at depth 10 is 5.7735 * 16 / 9 = 10.264. The last case lies half of that
        // to the left and half the height up, giving 960 - 480 = 480 and 540 + 270 = 810.
        var s = f.Camera!.WorldToScreenPoint(new Vector3(x, y, z));

        Assert.Equal(px, s.X, 1);
        Assert.Equal(py, s.Y, 1);
        // The third component carries the depth in world units, which ScreenToWorldPoint needs to
        // find the way back.
        Assert.Equal(z, s.Z, 4);
    }

    [Theory]
    // A portrait window: the 16:9 view's right edge (10.264 at depth 10) is the window's right
    // edge, and the height shown grows to match.
    [InlineData(1080, 1920, 10.264005f, 0f, 1080f, 960f)]
    [InlineData(1080, 1920, 0f, 18.247120f, 540f, 1920f)]
    // 16:9 and wider windows are as without the limit.
    [InlineData(1920, 1080, 10.264005f, 0f, 1920f, 540f)]
    [InlineData(2560, 1080, 0f, 5.773503f, 1280f, 1080f)]
    public void A_window_narrower_than_the_narrowest_view_shows_its_width_and_more_height(int w, int h, float x, float y, float px, float py)
    {
        var f = new PhysicsFixture();
        f.World.ScreenWidth = w;
        f.World.ScreenHeight = h;
        // A 1080 by 1920 window has aspect 0.5625, under this limit, so the half width stays at
        // 10.264 and the half height becomes 10.264 * 1920 / 1080 = 18.247. At 2560 by 1080 the
        // limit does nothing and the half height stays 5.7735.
        f.Camera!.MinAspect = 16f / 9f;

        var s = f.Camera.WorldToScreenPoint(new Vector3(x, y, 10f));
        // Starts from the expected pixel, not from s, so the inverse is checked on its own.
        var back = f.Camera.ScreenToWorldPoint(new Vector3(px, py, 10f));

        Assert.Equal(px, s.X, 0);
        Assert.Equal(py, s.Y, 0);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
    }

    [Theory]
    // A portrait window past the bound: 1.6 times the 16:9 view's height (9.2376 at depth 10),
    // and only the middle of its width (5.196 of 10.264 each side).
    [InlineData(1080, 1920, 5.196152f, 0f, 1080f, 960f)]
    [InlineData(1080, 1920, 0f, 9.237604f, 540f, 1920f)]
    // A 4:3 window stays within the bound: the whole 16:9 width, as without it.
    [InlineData(1440, 1080, 10.264005f, 0f, 1440f, 540f)]
    public void A_bound_on_the_added_height_makes_a_portrait_window_give_up_width(int w, int h, float x, float y, float px, float py)
    {
        var f = new PhysicsFixture();
        f.World.ScreenWidth = w;
        f.World.ScreenHeight = h;
        f.Camera!.MinAspect = 16f / 9f;
        // Keeping the full width in the portrait window would take 3.16 times the height. The cap
        // stops at 1.6, so the half height is 5.7735 * 1.6 = 9.2376 and the half width 9.2376 *
        // 0.5625 = 5.196. A 4:3 window needs only 1.333 times and never meets the cap.
        f.Camera.MaxNarrowFit = 1.6f;

        var s = f.Camera.WorldToScreenPoint(new Vector3(x, y, 10f));

        Assert.Equal(px, s.X, 0);
        Assert.Equal(py, s.Y, 0);
    }

    /// <summary>
    /// Position, Euler degrees, and whether the view is orthographic. The third pose looks almost
    /// backwards with some roll, so a swapped axis or sign cannot cancel out.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, false },
        { new Vector3(0f, 1f, -10f), new Vector3(10f, 20f, 0f), false },
        { new Vector3(3f, -2f, 4f), new Vector3(-30f, 170f, 15f), false },
        { new Vector3(0f, 1f, -10f), new Vector3(10f, 20f, 5f), true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_and_back_at_that_depth_returns_the_point(Vector3 position, Vector3 euler, bool orthographic)
    {
        var f = new PhysicsFixture();
        f.CameraObject!.Transform.LocalPosition = position;
        f.CameraObject.Transform.LocalEulerAngles = euler;
        f.Camera!.Orthographic = orthographic;
        var camera = f.Camera;

        // The points are given in the camera's own space, which keeps them in front of it in every
        // pose and makes local.Z the depth to expect.
        foreach (var local in new[] { new Vector3(0f, 0f, 5f), new Vector3(2f, -1f, 9.6f), new Vector3(-4f, 3f, 20f) })
        {
            var world = camera.CameraToWorldPoint(local);
            var screen = camera.WorldToScreenPoint(world);
            var back = camera.ScreenToWorldPoint(screen);

            Assert.Equal(local.Z, screen.Z, 3);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_ray_through_a_pixel_passes_through_that_pixel_at_every_depth(Vector3 position, Vector3 euler, bool orthographic)
    {
        var f = new PhysicsFixture();
        f.CameraObject!.Transform.LocalPosition = position;
        f.CameraObject.Transform.LocalEulerAngles = euler;
        f.Camera!.Orthographic = orthographic;
        var pixel = new Vector2(300f, 820f);

        var ray = f.Camera.ScreenPointToRay(pixel);

        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Staying on one pixel at several distances means that a perspective ray lies on a line
        // through the eye, and that an orthographic one runs parallel to the view.
        foreach (float along in new[] { 1f, 10f, 50f })
        {
            var s = f.Camera.WorldToScreenPoint(ray.At(along));
            Assert.Equal(pixel.X, s.X, 1);
            Assert.Equal(pixel.Y, s.Y, 1);
        }
    }

    [Fact]
    public void A_camera_whose_near_plane_is_at_its_eye_still_casts_true_rays()
    {
        var f = new PhysicsFixture();
        // With the near plane at the eye, the near points of all pixels fall together at the
        // origin, so the ray's direction cannot be read from them.
        f.Camera!.Near = 0f;
        var target = new Vector3(3f, -2f, 10f);

        var ray = f.Camera.ScreenPointToRay(f.ScreenOf(target));

        Assert.Equal(Vector3.Zero, ray.Origin);
        Assert.True(Vector3.Distance(Vector3.Normalize(target), ray.Direction) < 1e-4f, $"direction {ray.Direction}");
    }

    [Fact]
    public void Pixels_per_unit_shrink_with_depth_in_perspective_and_stay_put_in_orthographic()
    {
        var f = new PhysicsFixture();
        var camera = f.Camera!;

        // 540 pixels over 5.7735 units is about 93.53 per unit, and twice the depth gives half of
        // that. A depth behind the camera gives 0, not a negative scale.
        Assert.Equal(540f / (10f * Tan30), camera.PixelsPerUnitAt(10f), 2);
        Assert.Equal(camera.PixelsPerUnitAt(10f) / 2f, camera.PixelsPerUnitAt(20f), 2);
        Assert.Equal(0f, camera.PixelsPerUnitAt(-1f));

        camera.Orthographic = true;
        // The size is half the view's height, so 540 / 6 = 90 at every depth.
        camera.OrthographicSize = 6f;
        Assert.Equal(90f, camera.PixelsPerUnitAt(1f), 3);
        Assert.Equal(90f, camera.PixelsPerUnitAt(30f), 3);
    }

    [Fact]
    public void A_unit_seen_on_screen_measures_pixels_per_unit()
    {
        var f = new PhysicsFixture();
        f.CameraObject!.Transform.LocalPosition = new Vector3(1f, 2f, -3f);
        var camera = f.Camera!;
        // The camera stands at z = -3, so both points are at depth 12, one unit apart along its x
        // axis.
        var a = camera.WorldToScreenPoint(new Vector3(1f, 2f, 9f));
        var b = camera.WorldToScreenPoint(new Vector3(2f, 2f, 9f));

        Assert.Equal(camera.PixelsPerUnitAt(12f), b.X - a.X, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_view_projection_matrix_lands_on_the_same_pixels(bool orthographic)
    {
        var f = new PhysicsFixture();
        f.CameraObject!.Transform.LocalPosition = new Vector3(0f, 1f, -10f);
        f.CameraObject.Transform.LocalEulerAngles = new Vector3(5f, -15f, 0f);
        var camera = f.Camera!;
        camera.Orthographic = orthographic;
        var world = new Vector3(-3f, 4f, 9.6f);

        // The matrix takes row vectors. Dividing by W gives -1 to 1 across the screen in x and y,
        // but 0 to 1 in depth.
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewProjection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var s = camera.WorldToScreenPoint(world);

        Assert.Equal(s.X, (ndc.X + 1f) * 0.5f * 1920f, 1);
        Assert.Equal(s.Y, (ndc.Y + 1f) * 0.5f * 1080f, 1);
        Assert.InRange(ndc.Z, 0f, 1f);
    }

    [Fact]
    public void The_aspect_follows_the_window()
    {
        var f = new PhysicsFixture();
        f.World.ScreenWidth = 1280;
        f.World.ScreenHeight = 720;

        // The right edge of the view: half the height, 5.7735, times the window's aspect.
        var right = f.Camera!.WorldToScreenPoint(new Vector3(10f * Tan30 * 1280f / 720f, 0f, 10f));

        Assert.Equal(1280f, right.X, 1);
        Assert.Equal(360f, right.Y, 1);
    }

    [Fact]
    public void The_first_live_camera_is_the_main_one()
    {
        var f = new PhysicsFixture();
        var second = f.World.CreateObject("Second").AddComponent<Camera>();
        Assert.Same(f.Camera, f.World.MainCamera);

        // No step runs before the next lookup, so the main camera must change as soon as the
        // object is switched off.
        f.CameraObject!.SetActive(false);
        Assert.Same(second, f.World.MainCamera);
    }
}
