/*
 * Checks what CharacterScene builds: the roster and its order, where masks and colliders sit, and
 * how the mask tray lines up with the mask that is dragged from it. Tests build the scene through
 * CharacterFixture and then compare positions in the world or on the screen. Holds is the shared
 * probe for asking whether a collider contains a point. Tests that depend on reactions or layout
 * step a frame after changing something, since colliders and positions are brought up to date
 * there.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Character;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Character;

public class CharacterSceneTests
{
    // A point is held by a shape when a speck there overlaps it.
    private static bool Holds(Collider shape, Vector3 point)
    {
        // The probe is tiny, so an overlap means the point itself is inside, give or take 0.0001.
        // An answer other than true counts as not held, and the speck is destroyed afterwards so
        // it can't disturb later checks in the same world.
        var speck = shape.World.CreateObject("Speck");
        speck.Transform.LocalPosition = point;
        var probe = speck.AddComponent<SphereCollider>();
        probe.Radius = 1e-4f;
        bool held = ShapeOverlap.Overlaps(probe, shape) == true;
        shape.World.Destroy(speck);
        return held;
    }

    /// <summary>
    /// The saved choices are turned into positions in this order, so moving an entry would give
    /// players another character or mask. Places 0 to 6 are girl1 to girl7 and 7 to 13 are boy1 to
    /// boy7, hence i - 6 for the boys.
    /// </summary>
    [Fact]
    public void Fourteen_characters_girls_then_boys_each_with_seven_masks_in_skin_order()
    {
        var f = new CharacterFixture();
        var roster = f.Roster.Girls;
        Assert.Equal(14, roster.Length);
        for (int i = 0; i < 14; i++)
        {
            var o = roster[i];
            bool girl = i < 7;
            string picture = girl ? $"girl{i + 1}" : $"boy{i - 6}";
            Assert.Equal(picture, o.GetComponent<SpriteRenderer>()!.Picture);
            Assert.Equal("Character", o.Tag);
            var c = o.GetComponent<CharacterReactions>()!;
            Assert.Equal(girl, c is Characters_Girls);
            Assert.Equal(girl ? "sneeze.girl" : "sneeze.boy", c.sneeze_sound);
            Assert.Same(f.Hub, c.GameHub);
            Assert.NotNull(c.sound);
            Assert.Equal(Enumerable.Range(1, 7).Select(n => $"mask{n}"), Enumerable.Range(0, 7).Select(n => c.Mask.Child(n).GetComponent<SpriteRenderer>()!.Picture));
            // The hair clip must watch its own character's mask; sharing another one's would show
            // or hide it at the wrong time.
            Assert.Same(c.Mask, c.Hair_Acces.GetComponent<Hair_Activator>()!.Mask);
            Assert.Equal(girl ? f.Roster.Girls_SubMenu : f.Roster.Boys_Submenu, o.Parent);
        }
        Assert.Same(f.Roster.Girls_SubMenu, f.Menu.Character_Collection.Child(0));
        Assert.Same(f.Roster.Boys_Submenu, f.Menu.Character_Collection.Child(1));
    }

    [Fact]
    public void The_mask_sits_on_the_face_and_the_face_target_holds_it()
    {
        var f = new CharacterFixture();
        var c = f.Character(0);
        var sprite = c.GameObject.GetComponent<SpriteRenderer>()!;
        // The sprite's position is its centre, so the feet lie half its height below. The mask's
        // height is then compared as a share of the sprite's height, which holds for any sprite
        // size.
        float feet = c.Transform.Position.Y - sprite.Size.Y / 2f;
        Assert.Equal(CharacterScene.FeetY, feet, 3);
        Assert.Equal(CharacterScene.MaskCentreFromFeet, (c.Mask.Transform.Position.Y - feet) / sprite.Size.Y, 3);
        Assert.Equal(0f, c.Mask.Transform.Position.X, 3);

        var target = c.GameObject.FindDescendant("MaskTarget")!;
        Assert.Equal("MaskTarget", target.Tag);
        var trigger = target.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.True(Holds(trigger, c.Mask.Transform.Position));
        // The dragged mask is held in the stage plane, where the face is.
        Assert.True(Holds(trigger, new Vector3(0f, c.Mask.Transform.Position.Y, 0f)));
    }

    /// <summary>
    /// Viruses end their flight at depth 12, at differing heights. A height outside the box would
    /// let one arrive without a hit, so values near both ends are tried.
    /// </summary>
    [Theory]
    [InlineData(-2f)]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(5.9f)]
    public void Every_point_a_virus_flies_to_lies_in_the_character_box(float height)
    {
        var f = new CharacterFixture().InPlay();
        var box = f.Character(0).GameObject.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.True(Holds(box, new Vector3(0f, height, 12f)));
    }

    /// <summary>
    /// The ray returns the nearest collider, so the virus has to lie in front of the character's
    /// box and of anything on the face. The third case matters most, because there the virus and
    /// the masked face share the same spot on the screen.
    /// </summary>
    [Theory]
    [InlineData(-3.5f, 2f, 11f)] // just short of the character's box
    [InlineData(-8f, -1f, 10.5f)]
    [InlineData(0f, -1.6f, 10.2f)] // seen right over the masked face
    public void A_tap_on_a_virus_in_front_of_the_character_takes_the_virus(float x, float y, float z)
    {
        var f = new CharacterFixture().InPlay();
        f.Step(2);
        var virus = f.Virus();
        // Moved away from the hit point before a frame runs, so the virus doesn't strike the
        // character first.
        virus.Transform.LocalPosition = new Vector3(x, y, z);
        var ray = f.Camera.ScreenPointToRay(f.ScreenOf(virus.Transform.Position));
        Assert.True(f.World.Physics.Raycast(ray, out var hit));
        Assert.Same(virus, hit.Collider.GameObject);
    }

    /// <summary>
    /// The target follows the mask's visibility during a frame, so a step is needed after the mask
    /// is hidden. While a mask is worn, the disabled target can't catch rays or contacts meant for
    /// something else.
    /// </summary>
    [Fact]
    public void The_face_target_takes_part_only_while_the_face_is_bare()
    {
        var f = new CharacterFixture().InPlay();
        var c = f.Character(0);
        var target = c.GameObject.FindDescendant("MaskTarget")!.GetComponent<BoxCollider>()!;
        f.Step();
        Assert.False(target.Enabled);
        c.Mask.SetActive(false);
        f.Step();
        Assert.True(target.Enabled);
    }

    /// <summary>
    /// The tray is laid out on the screen and the mask stands in the world, so the two are compared
    /// after projecting the mask through the camera. Both are shown before the step so that they
    /// take part in that frame.
    /// </summary>
    [Fact]
    public void The_mask_rests_over_the_tray_in_front_of_the_stage()
    {
        var f = new CharacterFixture();
        f.Gp.Mask_Slider.SetActive(true);
        f.Gp.Mask_Dragable.SetActive(true);
        f.Step();
        var tray = f.Gp.Mask_Slider.GetComponent<RectTransform>()!.ScreenRect;
        var rest = f.ScreenOf(f.DragMask.Transform.Position);
        Assert.Equal(tray.Center.X, rest.X, 1);
        Assert.Equal(tray.Center.Y, rest.Y, 1);
        Assert.True(f.DragMask.Transform.Position.Z < -2f, "nearer the camera than the booster zones");
        Assert.Equal(HomeScene_.CameraDistance, f.Drag.distance);
        // Two fields name the draggable mask and must refer to one object, or code using one would
        // miss changes made through the other.
        Assert.Same(f.Gp.Mask_Dragable, f.Gp.Dragable_Mask);
        Assert.True(f.Gp.Mask_Slider.IsDescendantOf(f.Menu.Level_But));
    }

    /// <summary>
    /// The first two sizes are exactly 16 by 9 and the third is wider. The window is resized before
    /// the step so that the layout is worked out for the new size, and one pixel of difference is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_tray_and_its_mask_line_up_in_any_window_at_least_16_by_9(int width, int height)
    {
        var f = new CharacterFixture();
        f.World.ScreenWidth = width;
        f.World.ScreenHeight = height;
        f.Gp.Mask_Slider.SetActive(true);
        f.Gp.Mask_Dragable.SetActive(true);
        f.Step();
        var tray = f.Gp.Mask_Slider.GetComponent<RectTransform>()!.ScreenRect;
        var rest = f.ScreenOf(f.DragMask.Transform.Position);
        Assert.InRange(rest.X, tray.Center.X - 1f, tray.Center.X + 1f);
        Assert.InRange(rest.Y, tray.Center.Y - 1f, tray.Center.Y + 1f);
    }
}
