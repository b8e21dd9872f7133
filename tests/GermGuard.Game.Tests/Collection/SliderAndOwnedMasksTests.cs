/*
 * Tests two small menu components, each in a bare scene made by HudScene. Mask_Prefs switches on a
 * mask object once the profile marks it as owned and does not switch it off again. Menu_Slider
 * follows a held pointer sideways, and stays put after release. Both work frame by frame, so each
 * test changes the profile or the mouse first and then runs a frame before it looks.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Menu;
using GermGuard.Game.Tests.Hud;

namespace GermGuard.Game.Tests.Collection;

public class SliderAndOwnedMasksTests
{
    [Fact]
    public void The_first_four_masks_show_once_owned_and_stay_shown()
    {
        Mask_Prefs? prefs = null;
        var world = HudScene.Load((w, canvas) =>
        {
            prefs = w.CreateObject("Mask_Prefs").AddComponent<Mask_Prefs>();
            // The masks start hidden, so one that is active later was switched on by the
            // component.
            GameObject Hidden(string name) { var o = w.CreateObject(name); o.SetActive(false); return o; }
            prefs.Mask1 = Hidden("Mask1");
            prefs.Mask2 = Hidden("Mask2");
            prefs.Mask3 = Hidden("Mask3");
            prefs.Mask4 = Hidden("Mask4");
        }, p => { p.SetInt("MASK1", 1); p.SetInt("MASK3", 2); });
        world.Frames(1);
        // MASK3 is stored as 2 and its mask stays hidden, so a value above zero is not enough to
        // count as owned.
        Assert.Equal([true, false, false, false], new[] { prefs!.Mask1, prefs.Mask2, prefs.Mask3, prefs.Mask4 }.Select(m => m.ActiveSelf));

        world.Prefs.SetInt("MASK4", 1);
        world.Frames(1);
        Assert.True(prefs.Mask4.ActiveSelf);
        // Taking the ownership away does not hide the mask, which shows that the component only
        // ever needs to see the 1 once.
        world.Prefs.SetInt("MASK4", 0);
        world.Frames(1);
        Assert.True(prefs.Mask4.ActiveSelf);
    }

    [Fact]
    public void A_dragged_slider_follows_the_pointer_sideways_from_its_first_position()
    {
        Menu_Slider? slider = null;
        var world = HudScene.Load((w, _) =>
        {
            var cam = w.CreateObject("Main Camera");
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var o = w.CreateObject("Slider");
            o.Transform.LocalPosition = new Vector3(0, 540, 10);
            o.AddComponent<SphereCollider>().Radius = 3f;
            slider = o.AddComponent<Menu_Slider>();
        });
        world.Frames(1);
        Assert.Equal(new Vector3(0, 540, 10), slider!.origin_position);
        var camera = world.MainCamera!;
        var start = camera.WorldToScreenPoint(slider.Transform.Position);

        // The press has to land on the slider's collider, so the pointer first goes to the
        // slider's own place on the screen; the moves after it continue that drag.
        world.Input.SetMouse(new Vector2(start.X, start.Y), true);
        world.Frames(1);
        // Lower than any position, so the first comparison in the loop passes.
        float previous = float.NegativeInfinity;
        foreach (float x in new[] { start.X + 40, start.X + 120, start.X + 260 })
        {
            world.Input.SetMouse(new Vector2(x, start.Y + 50), true);
            world.Frames(1);
            // Screen height and depth use 540 and 10, the numbers of the slider's first y and z,
            // and only x comes from the pointer. The pointer is 50 higher than at the start, which
            // must not matter.
            var expected = camera.ScreenToWorldPoint(new Vector3(x, 540, 10));
            Assert.Equal(expected.X, slider.Transform.LocalPosition.X, 3);
            Assert.True(slider.Transform.LocalPosition.X > previous);
            previous = slider.Transform.LocalPosition.X;
        }
        var held = slider.Transform.LocalPosition;
        // The pointer jumps far to the left with the button up, so a slider still being dragged
        // would move.
        world.Input.SetMouse(new Vector2(start.X - 300, start.Y), false);
        world.Frames(2);
        Assert.Equal(held, slider.Transform.LocalPosition);
    }
}
